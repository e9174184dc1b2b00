using Domora.Engine.Core;

namespace Domora.Engine.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>Texel format of a render texture.</summary>
public enum RenderTextureFormat
{
    /// <summary>8 bits per channel, red, green, blue and alpha.</summary>
    ARGB32,

    /// <summary>16-bit float per channel.</summary>
    ARGBHalf,
}

/// <summary>A texture that materials and global properties refer to. Backends keep their own copies keyed by the object.</summary>
public abstract class Texture : EngineObject
{
    protected Texture(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size must be positive, got {width}x{height}");
        }

        Width = width;
        Height = height;
    }

    public string Name { get; set; } = "";

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
}

/// <summary>A texture with pixels in memory: 8-bit RGBA, row 0 at the bottom.</summary>
public sealed class Texture2D : Texture
{
    public Texture2D(int width, int height)
        : base(width, height)
    {
        Pixels = new byte[width * height * 4];
    }

    /// <summary>RGBA bytes, bottom row first.</summary>
    public byte[] Pixels { get; }

    /// <summary>Changes whenever <see cref="Apply"/> is called, so backends upload again.</summary>
    public int Version { get; private set; }

    public void SetPixel(int x, int y, Maths.Color color)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = ToByte(color.R);
        Pixels[i + 1] = ToByte(color.G);
        Pixels[i + 2] = ToByte(color.B);
        Pixels[i + 3] = ToByte(color.A);
    }

    /// <summary>Marks the pixels changed.</summary>
    public void Apply() => Version++;

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}

/// <summary>A texture that passes draw into, optionally with a depth and stencil buffer.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depthBits = 24, RenderTextureFormat format = RenderTextureFormat.ARGB32)
        : base(width, height)
    {
        if (depthBits is not (0 or 16 or 24))
        {
            throw new ArgumentOutOfRangeException(nameof(depthBits), $"depth bits must be 0, 16 or 24, got {depthBits}");
        }

        DepthBits = depthBits;
        Format = format;
    }

    /// <summary>0 for none; 24 also gives an 8-bit stencil buffer.</summary>
    public int DepthBits { get; }

    public RenderTextureFormat Format { get; }
}
