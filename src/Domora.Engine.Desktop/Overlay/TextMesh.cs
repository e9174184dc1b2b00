using System.Numerics;
using Domora.Engine.Text;

namespace Domora.Engine.Desktop.Overlay;

/// <summary>One vertex of 3D text: position in the text element's local space, atlas coordinates and a colour.</summary>
public struct TextVertex
{
    public Vector3 Position;
    public Vector2 Uv;
    public Vector4 Color;

    public TextVertex(Vector3 position, Vector2 uv, Vector4 color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}

/// <summary>
/// The glyph quads of one text element, in its local space (x right, y up, on the z = 0 plane, read
/// from the -z side), sampling the coverage atlas like the overlay does.
/// </summary>
public sealed class TextMesh
{
    public List<TextVertex> Vertices { get; } = new();

    public List<uint> Indices { get; } = new();

    /// <summary>The element version the mesh was built from; -1 before the first build.</summary>
    public int ElementVersion { get; internal set; } = -1;

    /// <summary>Atlas height the coordinates were normalised against; growing the atlas stales them.</summary>
    public int AtlasHeight { get; internal set; }

    /// <summary>The font the mesh was built with, so a change of the global default is noticed.</summary>
    internal FontAsset? Font { get; set; }

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
    }
}
