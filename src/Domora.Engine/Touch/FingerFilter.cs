namespace Domora.Engine.Touch;

/// <summary>
/// Selects fingers for a gesture: every finger except the hover finger, optionally leaving out those
/// that went down over the user interface, and optionally only when exactly a required number remain.
/// </summary>
public sealed class FingerFilter
{
    private readonly List<Finger> _fingers = new();

    public FingerFilter(bool ignoreStartedOverGui = true, int requiredFingerCount = 0)
    {
        IgnoreStartedOverGui = ignoreStartedOverGui;
        RequiredFingerCount = requiredFingerCount;
    }

    /// <summary>Leave out fingers that went down over the user interface.</summary>
    public bool IgnoreStartedOverGui { get; set; }

    /// <summary>When above 0, the list is empty unless exactly this many fingers pass.</summary>
    public int RequiredFingerCount { get; set; }

    /// <summary>
    /// The fingers that pass this frame, in a list owned by the filter and refilled on every call.
    /// Fingers that lifted this frame are included unless <paramref name="ignoreUpFingers"/> is set.
    /// </summary>
    public List<Finger> GetFingers(bool ignoreUpFingers = false)
    {
        TouchPackage.Collect(_fingers, IgnoreStartedOverGui, ignoreOverGui: false, ignoreUpFingers, RequiredFingerCount);
        return _fingers;
    }
}
