using Domora.Engine.Core;
using Domora.Engine.Timing;

namespace Domora.Player.Input;

/// <summary>
/// Plays an input script into the window's input queue, the same records the window makes from
/// real events, each once its time has come; then removes itself.
/// </summary>
public sealed class InputPlayback : Behaviour
{
    private IReadOnlyList<TimedInput> _records = [];
    private int _next;
    private double _start = double.NaN;

    public void Play(IReadOnlyList<TimedInput> records) => _records = records;

    /// <summary>Starts playing <paramref name="records"/> on a new object; nothing when there are none.</summary>
    public static void Start(IReadOnlyList<TimedInput> records)
    {
        if (records.Count > 0)
        {
            new GameObject(nameof(InputPlayback)).AddComponent<InputPlayback>().Play(records);
        }
    }

    /// <summary>
    /// The records of every playback not yet played, their times counted from now: what a module
    /// restart, which tears the playback down with everything else, carries over to the new start.
    /// </summary>
    public static IReadOnlyList<TimedInput> Unplayed()
    {
        var unplayed = new List<TimedInput>();
        foreach (var playback in FindObjectsOfType<InputPlayback>())
        {
            var elapsed = double.IsNaN(playback._start) ? 0 : Time.TimeSinceStart - playback._start;
            for (var i = playback._next; i < playback._records.Count; i++)
            {
                var record = playback._records[i];
                unplayed.Add(record with { AtSeconds = Math.Max(0, record.AtSeconds - elapsed) });
            }
        }

        return unplayed;
    }

    protected override void Update()
    {
        if (double.IsNaN(_start))
        {
            _start = Time.TimeSinceStart;
        }

        var world = World.Current;
        var now = Time.TimeSinceStart - _start;
        while (_next < _records.Count && _records[_next].AtSeconds <= now)
        {
            world.Input.Enqueue(_records[_next++].Make(world.Screen.Height));
        }

        if (_next >= _records.Count)
        {
            Destroy(GameObject);
        }
    }
}
