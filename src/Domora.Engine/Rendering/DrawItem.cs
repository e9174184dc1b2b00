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

/// <summary>Queue, then nearest first; ties in renderer and sub-mesh order.</summary>
internal readonly struct FrontToBack : IComparer<DrawItem>
{
    public int Compare(DrawItem a, DrawItem b)
    {
        var c = a.Queue.CompareTo(b.Queue);
        if (c == 0)
        {
            c = a.Depth.CompareTo(b.Depth);
        }

        return c != 0 ? c : InOrder.Ties(a, b);
    }
}

/// <summary>Queue, then farthest first; ties in renderer and sub-mesh order.</summary>
internal readonly struct BackToFront : IComparer<DrawItem>
{
    public int Compare(DrawItem a, DrawItem b)
    {
        var c = a.Queue.CompareTo(b.Queue);
        if (c == 0)
        {
            c = b.Depth.CompareTo(a.Depth);
        }

        return c != 0 ? c : InOrder.Ties(a, b);
    }
}

/// <summary>Renderer registration order, then sub-mesh.</summary>
internal readonly struct InOrder : IComparer<DrawItem>
{
    public int Compare(DrawItem a, DrawItem b) => Ties(a, b);

    public static int Ties(in DrawItem a, in DrawItem b)
    {
        var c = a.Sequence.CompareTo(b.Sequence);
        return c != 0 ? c : a.SubMesh.CompareTo(b.SubMesh);
    }
}
