using Domora.Engine.Rendering;
using Silk.NET.OpenGL;

namespace Domora.Engine.Desktop.Gl;

/// <summary>A framebuffer with one colour texture and, when asked for, a 24-bit depth with 8-bit stencil buffer.</summary>
internal sealed unsafe class GlRenderTarget : IDisposable
{
    private readonly GL _gl;

    public GlRenderTarget(GL gl, int width, int height, int depthBits, RenderTextureFormat format, FilterMode filter)
    {
        _gl = gl;
        DepthBits = depthBits;
        Format = format;
        Filter = filter;
        Framebuffer = gl.GenFramebuffer();
        ColorTexture = gl.GenTexture();
        if (depthBits > 0)
        {
            DepthStencil = gl.GenRenderbuffer();
        }

        Allocate(width, height);
    }

    public uint Framebuffer { get; }

    public uint ColorTexture { get; }

    /// <summary>The depth and stencil renderbuffer, or 0.</summary>
    public uint DepthStencil { get; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public int DepthBits { get; }

    public RenderTextureFormat Format { get; }

    public FilterMode Filter { get; }

    /// <summary>The frame it was last handed out (temporary pool bookkeeping).</summary>
    public long LastUsedFrame { get; set; }

    public bool Matches(in TemporaryTargetDescriptor d) =>
        Width == d.Width && Height == d.Height && DepthBits == d.DepthBits && Format == d.Format && Filter == d.Filter;

    /// <summary>Reallocates the storage at a new size (contents are lost).</summary>
    public void Resize(int width, int height)
    {
        if (width != Width || height != Height)
        {
            Allocate(width, height);
        }
    }

    public void Dispose()
    {
        _gl.DeleteFramebuffer(Framebuffer);
        _gl.DeleteTexture(ColorTexture);
        if (DepthStencil != 0)
        {
            _gl.DeleteRenderbuffer(DepthStencil);
        }
    }

    private void Allocate(int width, int height)
    {
        Width = width;
        Height = height;
        _gl.BindTexture(TextureTarget.Texture2D, ColorTexture);
        var (internalFormat, type) = Format == RenderTextureFormat.ARGBHalf
            ? (InternalFormat.Rgba16f, PixelType.HalfFloat)
            : (InternalFormat.Rgba8, PixelType.UnsignedByte);
        _gl.TexImage2D(TextureTarget.Texture2D, 0, internalFormat, (uint)width, (uint)height, 0, PixelFormat.Rgba, type, null);
        GlTextures.SetSampling(_gl, Filter);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, Framebuffer);
        _gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, ColorTexture, 0);
        if (DepthStencil != 0)
        {
            _gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, DepthStencil);
            _gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, InternalFormat.Depth24Stencil8, (uint)width, (uint)height);
            _gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthStencilAttachment, RenderbufferTarget.Renderbuffer, DepthStencil);
        }

        var status = _gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        if (status != GLEnum.FramebufferComplete)
        {
            throw new InvalidOperationException($"render target {width}x{height} (depth {DepthBits}, {Format}) is incomplete: {status}");
        }
    }
}
