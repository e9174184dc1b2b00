namespace Domora.Engine.Desktop.Windowing;

/// <summary>
/// Gives each SDL finger a small fixed slot number for as long as it touches: the lowest free slot
/// when it goes down, freed when it lifts, so finger ids stay stable and small like a phone's.
/// </summary>
internal sealed class FingerSlots
{
    private readonly List<ulong?> _slots = new();

    /// <summary>The slot of a finger going down (a finger already down keeps its slot).</summary>
    public int Press(ulong finger)
    {
        var existing = Find(finger);
        if (existing >= 0)
        {
            return existing;
        }

        var free = _slots.IndexOf(null);
        if (free < 0)
        {
            _slots.Add(finger);
            return _slots.Count - 1;
        }

        _slots[free] = finger;
        return free;
    }

    /// <summary>The slot of a finger that is down, or -1.</summary>
    public int Find(ulong finger)
    {
        for (var i = 0; i < _slots.Count; i++)
        {
            if (_slots[i] == finger)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Frees the finger's slot; returns it, or -1 when the finger was not down.</summary>
    public int Lift(ulong finger)
    {
        var slot = Find(finger);
        if (slot >= 0)
        {
            _slots[slot] = null;
        }

        return slot;
    }
}
