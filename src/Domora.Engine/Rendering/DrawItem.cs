namespace Domora.Engine.Rendering;

/// <summary>One sub-mesh draw chosen by <see cref="RenderContext.DrawRenderers"/>, with its sort keys.</summary>
internal struct DrawItem
{
    public MeshRenderer Renderer;

    /// <summary>The renderer's mesh or its low-detail one, as culling chose for the camera.</summary>
    public Mesh Mesh;
    public int SubMesh;
    public Material Material;
    public int Pass;
    public int Queue;
    public float Depth;
    public long Sequence;
}

/// <summary>
/// A draw item's place in an order, worked out once per item so that sorting compares two integers
/// instead of calling a comparison on every step: queue and depth in <see cref="Primary"/>, then
/// renderer registration order and sub-mesh in <see cref="Ties"/>.
/// </summary>
internal readonly struct DrawOrderKey(ulong primary, ulong ties) : IComparable<DrawOrderKey>
{
    public ulong Primary { get; } = primary;

    public ulong Ties { get; } = ties;

    /// <summary>Queue, then nearest first (<paramref name="farthestFirst"/>: farthest first); ties in renderer and sub-mesh order.</summary>
    public static DrawOrderKey ByDepth(in DrawItem item, bool farthestFirst)
    {
        var depth = OrderedBits(item.Depth);
        return new DrawOrderKey(((ulong)OrderedBits(item.Queue) << 32) | (farthestFirst ? ~depth : depth), TiesOf(item));
    }

    /// <summary>Renderer registration order, then sub-mesh.</summary>
    public static DrawOrderKey InOrder(in DrawItem item) => new(0, TiesOf(item));

    public int CompareTo(DrawOrderKey other)
    {
        var c = Primary.CompareTo(other.Primary);
        return c != 0 ? c : Ties.CompareTo(other.Ties);
    }

    // Sequences count renderers made in a process and sub-mesh indices stay far below 2^16.
    private static ulong TiesOf(in DrawItem item) => ((ulong)item.Sequence << 16) | (ushort)item.SubMesh;

    private static uint OrderedBits(int value) => (uint)value ^ 0x8000_0000u;

    // Unsigned order of the bits equals the order float.CompareTo gives: NaN first, -0 equal to +0.
    private static uint OrderedBits(float value)
    {
        if (float.IsNaN(value))
        {
            return 0;
        }

        var bits = BitConverter.SingleToUInt32Bits(value == 0f ? 0f : value);
        return (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
    }
}
