namespace Domora.Engine.Rendering;

/// <summary>
/// What the pipeline recorded in its last rendered frame, for a developer's statistics panel: draws
/// (meshes, renderers, procedural draws and blits, before the backend batches any) and the renderers
/// that survived culling, summed over cameras. Main thread only.
/// </summary>
public static class RenderStatistics
{
    private static int _draws;
    private static int _renderers;

    /// <summary>Draws recorded in the last finished frame.</summary>
    public static int DrawsRecorded { get; private set; }

    /// <summary>Renderers in view after culling in the last finished frame, over all cameras.</summary>
    public static int RenderersVisible { get; private set; }

    internal static void CountDraw() => _draws++;

    internal static void CountVisible(int renderers) => _renderers += renderers;

    /// <summary>Publishes the frame's counts and starts the next frame's from zero.</summary>
    internal static void EndFrame()
    {
        DrawsRecorded = _draws;
        RenderersVisible = _renderers;
        _draws = 0;
        _renderers = 0;
    }
}
