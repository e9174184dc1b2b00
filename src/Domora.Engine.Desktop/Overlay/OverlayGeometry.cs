using System.Numerics;

namespace Domora.Engine.Desktop.Overlay;

/// <summary>One overlay vertex: pixels from the top-left (y down), atlas coordinates and a colour.</summary>
public struct OverlayVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Vector4 Color;

    public OverlayVertex(Vector2 position, Vector2 uv, Vector4 color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}

/// <summary>
/// The overlay of one frame as triangles over a single-channel coverage atlas: glyphs sample their
/// coverage, solid fills sample the atlas's always-opaque texel, so the whole overlay is one draw.
/// The GL renderer uploads <see cref="Atlas"/> again whenever its version changes.
/// </summary>
public sealed class OverlayGeometry
{
    public List<OverlayVertex> Vertices { get; } = new();

    public List<uint> Indices { get; } = new();

    /// <summary>Coverage texture (one byte per texel, row 0 at the top).</summary>
    public required CoverageAtlas Atlas { get; init; }

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
    }
}

/// <summary>A single-channel texture that grows as glyphs are added; <see cref="Version"/> changes on every write.</summary>
public sealed class CoverageAtlas(int width, int height)
{
    public int Width { get; private set; } = width;

    public int Height { get; private set; } = height;

    public byte[] Pixels { get; private set; } = new byte[width * height];

    public int Version { get; private set; }

    /// <summary>Marks the pixels changed so the renderer uploads them again.</summary>
    public void Touch() => Version++;

    /// <summary>Grows the atlas to a new height, keeping existing rows.</summary>
    public void GrowTo(int newHeight)
    {
        if (newHeight <= Height)
        {
            return;
        }

        var pixels = new byte[Width * newHeight];
        Pixels.CopyTo(pixels, 0);
        Pixels = pixels;
        Height = newHeight;
        Version++;
    }
}
