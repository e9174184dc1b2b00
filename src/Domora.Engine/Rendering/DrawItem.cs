namespace Domora.Engine.Rendering;

/// <summary>One sub-mesh draw chosen by <see cref="RenderContext.DrawRenderers"/>, with its sort keys.</summary>
internal struct DrawItem
{
    public MeshRenderer Renderer;
    public int SubMesh;
    public Material Material;
    public int Pass;
    public int Queue;
    public float Depth;
    public long Sequence;
}

/// <summary>
/// The orders of draw items. Cached delegates: sorting a span through an <see cref="IComparer{T}"/>
/// boxes the comparer and wraps it in a delegate on every call, which a per-frame sort cannot afford.
/// </summary>
internal static class DrawOrder
{
    /// <summary>Queue, then nearest first; ties in renderer and sub-mesh order.</summary>
    public static readonly Comparison<DrawItem> FrontToBack = static (a, b) =>
    {
        var c = a.Queue.CompareTo(b.Queue);
        if (c == 0)
        {
            c = a.Depth.CompareTo(b.Depth);
        }

        return c != 0 ? c : Ties(a, b);
    };

    /// <summary>Queue, then farthest first; ties in renderer and sub-mesh order.</summary>
    public static readonly Comparison<DrawItem> BackToFront = static (a, b) =>
    {
        var c = a.Queue.CompareTo(b.Queue);
        if (c == 0)
        {
            c = b.Depth.CompareTo(a.Depth);
        }

        return c != 0 ? c : Ties(a, b);
    };

    /// <summary>Renderer registration order, then sub-mesh.</summary>
    public static readonly Comparison<DrawItem> InOrder = static (a, b) => Ties(a, b);

    private static int Ties(in DrawItem a, in DrawItem b)
    {
        var c = a.Sequence.CompareTo(b.Sequence);
        return c != 0 ? c : a.SubMesh.CompareTo(b.SubMesh);
    }
}
