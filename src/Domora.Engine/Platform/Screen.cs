/*
 * Gives static access to the ScreenState of World.Current. The state is looked up on every access
 * and nothing is kept here, so values read before and after a change of world can come from
 * different screens.
 */
using Domora.Engine.Core;

namespace Domora.Engine.Platform;

/// <summary>The current world's screen.</summary>
public static class Screen
{
    private static ScreenState State => World.Current.Screen;

    public static int Width => State.Width;

    public static int Height => State.Height;

    public static float Dpi => State.Dpi;

    public static Resolution CurrentResolution => State.CurrentResolution;

    public static ScreenOrientation Orientation
    {
        get => State.Orientation;
        // Raises the state's OrientationChanged before returning, even when the value is the same
        // as before.
        set => State.Orientation = value;
    }

    /// <summary>
    /// Setting an autorotation flag only stores it; unlike Orientation, it raises no event.
    /// </summary>
    public static bool AutorotateToPortrait
    {
        get => State.AutorotateToPortrait;
        set => State.AutorotateToPortrait = value;
    }

    public static bool AutorotateToPortraitUpsideDown
    {
        get => State.AutorotateToPortraitUpsideDown;
        set => State.AutorotateToPortraitUpsideDown = value;
    }

    public static bool AutorotateToLandscapeLeft
    {
        get => State.AutorotateToLandscapeLeft;
        set => State.AutorotateToLandscapeLeft = value;
    }

    public static bool AutorotateToLandscapeRight
    {
        get => State.AutorotateToLandscapeRight;
        set => State.AutorotateToLandscapeRight = value;
    }
}
