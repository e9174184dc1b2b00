namespace Domora.Engine.Rendering;

/// <summary>Render queue numbers: lower queues draw first; above <see cref="OpaqueLast"/> draws as transparent.</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;

    /// <summary>The last queue drawn with the opaques, front to back.</summary>
    public const int OpaqueLast = 2500;

    public const int Transparent = 3000;
    public const int Overlay = 4000;
}

/// <summary>An inclusive range of render queues.</summary>
public readonly record struct RenderQueueRange(int LowerBound, int UpperBound)
{
    public static RenderQueueRange Opaque => new(0, RenderQueue.OpaqueLast);

    public static RenderQueueRange Transparent => new(RenderQueue.OpaqueLast + 1, 5000);

    public bool Contains(int queue) => queue >= LowerBound && queue <= UpperBound;
}
