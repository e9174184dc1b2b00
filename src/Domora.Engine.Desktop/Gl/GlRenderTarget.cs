using Domora.Engine.Rendering;
using Silk.NET.OpenGL;

namespace Domora.Engine.Desktop.Gl;

/// <summary>
/// A framebuffer with one colour texture and, when asked for, a 24-bit depth with 8-bit stencil buffer.
/// A multisampled target draws into multisampled renderbuffers instead and resolves them into the
/// colour texture when it is read (<see cref="Resolve"/>).
/// </summary>
internal sealed unsafe class GlRenderTarget : IDisposable
{
    private readonly GL _gl;
    private readonly uint _multisampleColor;
    private bool _drawnSinceResolve;

    public GlRenderTarget(GL gl, int width, int height, int depthBits, RenderTextureFormat format, FilterMode filter, int samples = 0)
    {
        _gl = gl;
        DepthBits = depthBits;
        Format = format;
        Filter = filter;
        Samples = samples > 1 ? samples : 0;
        ResolveFramebuffer = gl.GenFramebuffer();
        ColorTexture = gl.GenTexture();
        Framebuffer = ResolveFramebuffer;
        if (Samples > 0)
        {
            Framebuffer = gl.GenFramebuffer();
            _multisampleColor = gl.GenRenderbuffer();
        }

        if (depthBits > 0)
        {
            DepthStencil = gl.GenRenderbuffer();
        }

        Allocate(width, height);
    }

    /// <summary>The framebuffer draws go to: the multisampled one, or the colour texture's.</summary>
    public uint Framebuffer { get; }

    /// <summary>The framebuffer of the colour texture, which reads come from.</summary>
    public uint ResolveFramebuffer { get; }

    /// <summary>Samples per pixel of the drawing framebuffer; 0 when it is the colour texture itself.</summary>
    public int Samples { get; }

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

    /// <summary>Notes a draw into <see cref="Framebuffer"/>, so the next read resolves it first.</summary>
    public void MarkDrawn() => _drawnSinceResolve = Samples > 0;

    /// <summary>
    /// Brings the colour texture up to date with what was drawn into the multisampled buffers. Leaves
    /// the read and draw framebuffer bindings changed when it had to resolve.
    /// </summary>
    public void Resolve()
    {
        if (!_drawnSinceResolve)
        {
            return;
        }

        _drawnSinceResolve = false;
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, Framebuffer);
        _gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, ResolveFramebuffer);
        _gl.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
    }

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
        _gl.DeleteFramebuffer(ResolveFramebuffer);
        _gl.DeleteTexture(ColorTexture);
        if (Samples > 0)
        {
            _gl.DeleteFramebuffer(Framebuffer);
            _gl.DeleteRenderbuffer(_multisampleColor);
        }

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
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, ResolveFramebuffer);
        _gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, ColorTexture, 0);
        if (Samples > 0)
        {
            CheckComplete(width, height);
            _gl.BindFramebuffer(FramebufferTarget.Framebuffer, Framebuffer);
            _gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, _multisampleColor);
            _gl.RenderbufferStorageMultisample(RenderbufferTarget.Renderbuffer, (uint)Samples, internalFormat, (uint)width, (uint)height);
            _gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, RenderbufferTarget.Renderbuffer, _multisampleColor);
        }

        if (DepthStencil != 0)
        {
            _gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, DepthStencil);
            _gl.RenderbufferStorageMultisample(RenderbufferTarget.Renderbuffer, (uint)Samples, InternalFormat.Depth24Stencil8, (uint)width, (uint)height);
            _gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthStencilAttachment, RenderbufferTarget.Renderbuffer, DepthStencil);
        }

        CheckComplete(width, height);
    }

    private void CheckComplete(int width, int height)
    {
        var status = _gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        if (status != GLEnum.FramebufferComplete)
        {
            throw new InvalidOperationException($"render target {width}x{height} (depth {DepthBits}, {Format}, {Samples} samples) is incomplete: {status}");
        }
    }
}
