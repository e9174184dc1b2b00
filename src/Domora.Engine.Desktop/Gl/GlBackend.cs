using System.Numerics;
using Domora.Engine.Logging;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Silk.NET.OpenGL;
using Shader = Domora.Engine.Rendering.Shader;
using Texture = Domora.Engine.Rendering.Texture;

namespace Domora.Engine.Desktop.Gl;

/// <summary>
/// Executes command lists with OpenGL 3.3. Cameras without a target texture draw into the frame
/// target, an offscreen framebuffer the size of the screen with depth and stencil, which the host
/// then presents to the window and reads back for screenshots. The frame target may be multisampled;
/// it is resolved whenever its colour is read (a blit or sampler reading the camera target, the
/// present, a read-back). What the commands mean is the interpreter's; this carries them out. A
/// sampler with nothing bound samples white.
/// </summary>
public sealed unsafe class GlBackend : CommandInterpreter, IGraphicsLimits, IDisposable
{
    private readonly GL _gl;
    private readonly GlPrograms _programs;
    private readonly GlMeshes _meshes;
    private readonly GlTextures _textures;
    private readonly GlDataArrays _dataArrays;
    private readonly GlTemporaryTargets _temporaries;
    private readonly GlStateCache _state;
    private readonly GlInstanceBuffer _instances;
    private readonly GlRenderTarget _frame;
    private readonly GlUniformUpload _uniforms;
    private GlRenderTarget? _scratch;
    private GlRenderTarget _cameraTarget;
    private Rect _viewport;

    // The scissor rectangle relative to the viewport's lower-left, while a list limits its drawing.
    private Rect? _scissor;
    private GlRenderTarget _bound;
    private Material? _blitMaterial;
    private bool _reportedGlError;

    // The program this backend last made current; the overlay renderer uses its own between frames.
    private uint _usedProgram;

    /// <summary>
    /// Takes over the GL context current on the calling thread. Linked programs are kept as driver
    /// binaries in <paramref name="programCache"/>, a folder, for later runs; null keeps none. The frame
    /// target gets <paramref name="samples"/> samples per pixel, as many as the driver offers up to it
    /// (0 or 1: no multisampling). <paramref name="ownsWindow"/> false leaves the context's window
    /// framebuffer alone: it is the host app's, which draws there itself.
    /// </summary>
    public GlBackend(GL gl, int width, int height, string? programCache = null, int samples = 0, bool ownsWindow = true)
    {
        _gl = gl;
        _programs = new GlPrograms(gl, new GlShaderLinker(gl, new ProgramBinaryCache(gl, programCache)));
        _meshes = new GlMeshes(gl);
        _textures = new GlTextures(gl);
        _dataArrays = new GlDataArrays(gl);
        _temporaries = new GlTemporaryTargets(gl);
        _state = new GlStateCache(gl);
        _instances = new GlInstanceBuffer(gl);
        _uniforms = new GlUniformUpload(gl, Globals, SamplerTexture);
        _frame = new GlRenderTarget(gl, Math.Max(1, width), Math.Max(1, height), 24, RenderTextureFormat.ARGB32, FilterMode.Bilinear, OfferedSamples(gl, samples));
        _cameraTarget = _frame;
        _bound = _frame;

        // Engine meshes wind clockwise seen from the front.
        gl.FrontFace(FrontFaceDirection.CW);
        ClearNewTargets(ownsWindow);
    }

    /// <summary>The first shader that failed to compile or link, once one has.</summary>
    public ShaderCompilationException? ShaderFailure { get; private set; }

    /// <summary>Width of the frame target in pixels.</summary>
    public int FrameWidth => _frame.Width;

    public int FrameHeight => _frame.Height;

    public int MaxTextureSize => _textures.MaxSize;

    /// <summary>Samples per pixel of the frame target; 0 when it is not multisampled.</summary>
    public int FrameSamples => _frame.Samples;

    /// <summary>Compiles every pass of <paramref name="shader"/> now; throws <see cref="ShaderCompilationException"/> naming the failing pass.</summary>
    public void Compile(Shader shader)
    {
        try
        {
            _programs.Compile(shader);
        }
        catch (ShaderCompilationException ex)
        {
            ShaderFailure ??= ex;
            throw;
        }
    }

    /// <summary>
    /// Uniform components the driver counts active in the program of <paramref name="pass"/> (its
    /// instanced variant with <paramref name="instanced"/>, 0 when it has none), linking it first.
    /// </summary>
    public int ActiveUniformComponents(ShaderPass pass, bool instanced = false)
    {
        var program = instanced ? InstancedProgram(pass) : Program(pass);
        return program is null ? 0 : GlUniformComponents.Of(_gl, program.Handle);
    }

    /// <summary>The frame target's pixels, RGBA, bottom row first.</summary>
    public byte[] ReadFrame() => Read(_frame);

    /// <summary>A render texture's pixels, RGBA, bottom row first.</summary>
    public byte[] ReadTexture(RenderTexture texture) => Read(_textures.Target(texture));

    /// <summary>Copies the frame target into the window's framebuffer (<paramref name="width"/> × <paramref name="height"/> pixels).</summary>
    /// <remarks>
    /// Drawn with the blit shader rather than a framebuffer blit: software drivers set up a whole blit
    /// pipeline of their own on the first framebuffer blit, which costs more than the frame itself.
    /// </remarks>
    public void PresentTo(int width, int height) => PresentTo(0, 0, width, height);

    /// <summary>Draws the frame into a rectangle of the window's framebuffer (GL's lower-left origin).</summary>
    public void PresentTo(int x, int y, int width, int height)
    {
        var source = Resolved(_frame);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        _gl.Viewport(x, y, (uint)width, (uint)height);
        DrawFullScreen(BlitMaterial, 0, source, "present");
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _bound.Framebuffer);
        Viewport(_viewport);
    }

    /// <summary>Binds the frame target with a full viewport and forgets cached state, for drawing that bypasses command lists (the overlay).</summary>
    internal void BindFrameForOverlay()
    {
        Bind(_frame, new Rect(0, 0, _frame.Width, _frame.Height));
        _frame.MarkDrawn();
        _state.Invalidate();
        _usedProgram = 0;
    }

    public void Dispose()
    {
        _programs.Dispose();
        _instances.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _dataArrays.Dispose();
        _temporaries.Dispose();
        _scratch?.Dispose();
        _frame.Dispose();
    }

    protected override void OnBeginFrame(int screenWidth, int screenHeight)
    {
        _usedProgram = 0;
        _instances.BeginFrame();
        _frame.Resize(Math.Max(1, screenWidth), Math.Max(1, screenHeight));
        Bind(_frame, new Rect(0, 0, _frame.Width, _frame.Height));
        ClearBound(true, true, Color.Black);
    }

    protected override void OnBeginCamera(in CameraTarget target)
    {
        _cameraTarget = target.Texture is null ? _frame : _textures.Target(target.Texture);
        SetScissor(null);
    }

    protected override void BindTarget(RenderTargetId id)
    {
        var target = Resolve(id);
        Bind(target, id.Kind == RenderTargetKind.CameraTarget ? CurrentCamera.PixelRect : new Rect(0, 0, target.Width, target.Height));
    }

    protected override void ClearTarget(bool color, bool depth, Color value) => ClearBound(color, depth, value);

    protected override void SetViewport(Rect pixels) => Viewport(pixels);

    protected override void SetScissor(Rect? pixels)
    {
        _scissor = pixels;
        ApplyScissor();
    }

    protected override void SetViewProjection(in Matrix4x4 view, in Matrix4x4 projection) => _uniforms.SetViewProjection(view, projection);

    protected override void AllocateTemporary(int propertyId, in TemporaryTargetDescriptor descriptor) => _temporaries.Allocate(propertyId, descriptor);

    protected override void ReleaseTemporary(int propertyId) => _temporaries.Release(propertyId);

    protected override void OnEndFrame()
    {
        // The present and the overlay draw over the whole window.
        SetScissor(null);

        // The driver starts drawing the cameras' work while the overlay is built.
        _gl.Flush();
        _temporaries.EndFrame();
        _instances.EndFrame();
        _meshes.Sweep();
        _textures.Sweep();
        _dataArrays.Sweep();
        var error = _gl.GetError();
        if (error != GLEnum.NoError && !_reportedGlError)
        {
            _reportedGlError = true;
            Log.Warning($"OpenGL reported {error} during a frame");
        }
    }

    // Fresh targets hold undefined pixels; clearing them now, without waiting, also lets a software
    // driver fault in their memory on its own threads before the first frame needs it.
    private void ClearNewTargets(bool window)
    {
        if (window)
        {
            _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
            _gl.ClearColor(0f, 0f, 0f, 1f);
            _gl.Clear(ClearBufferMask.ColorBufferBit);
        }

        Bind(_frame, new Rect(0, 0, _frame.Width, _frame.Height));
        ClearBound(true, true, Color.Black);
        _gl.Flush();
    }

    private byte[] Read(GlRenderTarget target)
    {
        var pixels = new byte[target.Width * target.Height * 4];
        target.Resolve();
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, target.ResolveFramebuffer);
        _gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        fixed (byte* p = pixels)
        {
            _gl.ReadPixels(0, 0, (uint)target.Width, (uint)target.Height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        }

        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _bound.Framebuffer);
        return pixels;
    }

    private void Bind(GlRenderTarget target, Rect viewport)
    {
        _bound = target;
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, target.Framebuffer);
        Viewport(viewport);
    }

    private void Viewport(Rect r)
    {
        _viewport = r;
        _gl.Viewport((int)MathF.Round(r.X), (int)MathF.Round(r.Y), (uint)MathF.Round(r.Width), (uint)MathF.Round(r.Height));
        if (_scissor is not null)
        {
            ApplyScissor();
        }
    }

    // GL's scissor is in the framebuffer's pixels: the list's rectangle is moved to the viewport and
    // kept inside it.
    private void ApplyScissor()
    {
        if (_scissor is not { } s)
        {
            _gl.Disable(EnableCap.ScissorTest);
            return;
        }

        _gl.Enable(EnableCap.ScissorTest);
        ScissorTo(Intersect(_viewport, new Rect(_viewport.X + s.X, _viewport.Y + s.Y, s.Width, s.Height)));
    }

    private void ScissorTo(Rect r) =>
        _gl.Scissor((int)MathF.Round(r.X), (int)MathF.Round(r.Y), (uint)MathF.Round(r.Width), (uint)MathF.Round(r.Height));

    private static Rect Intersect(Rect a, Rect b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(0f, MathF.Min(a.X + a.Width, b.X + b.Width) - x), MathF.Max(0f, MathF.Min(a.Y + a.Height, b.Y + b.Height) - y));
    }

    private void ClearBound(bool color, bool depth, Color value)
    {
        // Clears obey the write masks and the scissor: open the masks, and limit the clear to the viewport
        // (and the list's scissor rectangle) so that a camera with a partial rectangle leaves the rest of the target alone.
        _gl.ColorMask(true, true, true, true);
        _gl.DepthMask(true);
        _gl.StencilMask(0xFF);
        _gl.Enable(EnableCap.ScissorTest);
        ScissorTo(_viewport);
        if (_scissor is not null)
        {
            ApplyScissor();
        }

        _gl.ClearColor(value.R, value.G, value.B, value.A);
        _gl.ClearDepth(1.0);
        _gl.ClearStencil(0);
        var mask = (color ? ClearBufferMask.ColorBufferBit : 0) | (depth ? ClearBufferMask.DepthBufferBit | ClearBufferMask.StencilBufferBit : 0);
        if (mask != 0)
        {
            _gl.Clear(mask);
            _bound.MarkDrawn();
        }

        ApplyScissor();
        _state.Invalidate();
    }

    // The interpreter checked the target, so a temporary is allocated and a texture is a render texture.
    private GlRenderTarget Resolve(RenderTargetId id) => id.Kind switch
    {
        RenderTargetKind.CameraTarget => _cameraTarget,
        RenderTargetKind.Temporary when _temporaries.TryGet(id.PropertyId, out var t) => t,
        RenderTargetKind.Texture when id.Texture is RenderTexture rt => _textures.Target(rt),
        _ => throw new InvalidOperationException($"{id} is not a render target"),
    };

    protected override void DrawMesh(in RenderCommand command, ShaderPass pass, Mesh mesh) => DrawMesh(command, pass, mesh, command.Matrix);

    private void DrawMesh(in RenderCommand c, ShaderPass pass, Mesh mesh, in Matrix4x4 model)
    {
        var program = Program(pass);
        var subMesh = mesh.SubMeshes[DrawChecks.SubMeshOf(mesh, c.SubMesh)];
        _state.Apply(c.StateOverride.Apply(pass.State));
        UseProgram(program.Handle);
        _uniforms.Apply(program, c.Material!, model, 0);
        _meshes.Bind(mesh);
        _gl.DrawElements(ModeOf(subMesh), (uint)subMesh.IndexCount, DrawElementsType.UnsignedInt, (void*)(subMesh.IndexStart * sizeof(uint)));
        _bound.MarkDrawn();
    }

    // A pass without an instanced variant, or a batch with a projective object matrix (whose last row the
    // instance layout leaves out), draws instance by instance: still one draw of the list.
    protected override void DrawInstanced(in RenderCommand c, ShaderPass pass, Mesh mesh, ReadOnlySpan<Matrix4x4> models)
    {
        Program(pass);
        if (InstancedProgram(pass) is not { } program || !GlInstanceBuffer.AllAffine(models))
        {
            foreach (ref readonly var model in models)
            {
                DrawMesh(c, pass, mesh, model);
            }

            return;
        }

        var subMesh = mesh.SubMeshes[DrawChecks.SubMeshOf(mesh, c.SubMesh)];
        _state.Apply(c.StateOverride.Apply(pass.State));
        UseProgram(program.Handle);
        _uniforms.Apply(program, c.Material!, Matrix4x4.Identity, 0);
        _meshes.Bind(mesh);
        _instances.Upload(models, program.InstanceInverse);
        _gl.DrawElementsInstanced(ModeOf(subMesh), (uint)subMesh.IndexCount, DrawElementsType.UnsignedInt, (void*)(subMesh.IndexStart * sizeof(uint)), (uint)models.Length);
        _bound.MarkDrawn();
    }

    // Draws of one batch after another mostly share the program: switching costs the driver a validation.
    private void UseProgram(uint handle)
    {
        if (handle != _usedProgram)
        {
            _gl.UseProgram(handle);
            _usedProgram = handle;
        }
    }

    private static PrimitiveType ModeOf(in SubMesh subMesh) => subMesh.Topology == MeshTopology.Lines ? PrimitiveType.Lines : PrimitiveType.Triangles;

    protected override void DrawProcedural(in RenderCommand c, ShaderPass pass)
    {
        var program = Program(pass);
        _state.Apply(c.StateOverride.Apply(pass.State));
        UseProgram(program.Handle);
        _uniforms.Apply(program, c.Material!, c.Matrix, 0);
        _gl.BindVertexArray(_meshes.Empty);
        var mode = c.Topology == MeshTopology.Lines ? PrimitiveType.Lines : PrimitiveType.Triangles;
        _gl.DrawArrays(mode, 0, (uint)c.VertexCount);
        _bound.MarkDrawn();
    }

    protected override void Blit(in RenderCommand c, string listName)
    {
        var destination = Resolve(c.Target);
        uint source;
        if (c.Source.Kind == RenderTargetKind.Texture && c.Source.Texture is Texture2D texture)
        {
            source = _textures.Sample(texture);
        }
        else if (!ReadsSource(c.Material ?? BlitMaterial, c.Pass, listName))
        {
            // A pass that only blends over the target reads nothing of it: no copy, no resolve.
            source = 0;
        }
        else
        {
            // A multisampled target draws into its own buffers, so its resolved texture can be read while it is drawn into.
            var from = Resolve(c.Source);
            source = ReferenceEquals(from, destination) && from.Samples == 0 ? CopyToScratch(from) : Resolved(from);
        }

        BindTarget(c.Target);
        DrawFullScreen(c.Material ?? BlitMaterial, c.Pass, source, listName);
        _bound.MarkDrawn();
    }

    private bool ReadsSource(Material material, int passIndex, string listName) =>
        Program(DrawChecks.PassOf(new RenderCommand { Material = material, Pass = passIndex }, listName)).SamplesMainTexture;

    private Material BlitMaterial => _blitMaterial ??= new Material(DefaultMaterials.Require(DefaultMaterials.BlitShader));

    // One full-screen triangle into the bound framebuffer, sampling source as the main texture.
    private void DrawFullScreen(Material material, int passIndex, uint source, string listName)
    {
        var command = new RenderCommand { Material = material, Pass = passIndex };
        var pass = DrawChecks.PassOf(command, listName);
        var program = Program(pass);
        _state.Apply(pass.State);
        UseProgram(program.Handle);
        _uniforms.Apply(program, material, Matrix4x4.Identity, source);
        _gl.BindVertexArray(_meshes.Empty);
        _gl.DrawArrays(PrimitiveType.Triangles, 0, 3);
    }

    // The target's colour texture, up to date with what was drawn into it; the bound framebuffer stays bound.
    private uint Resolved(GlRenderTarget target)
    {
        target.Resolve();
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _bound.Framebuffer);
        return target.ColorTexture;
    }

    private static int OfferedSamples(GL gl, int requested)
    {
        if (requested <= 1)
        {
            return 0;
        }

        var offered = gl.GetInteger(GLEnum.MaxSamples);
        return Math.Min(requested, offered) > 1 ? Math.Min(requested, offered) : 0;
    }

    // A target cannot be sampled while it is drawn into, so a blit onto itself reads a copy.
    private uint CopyToScratch(GlRenderTarget from)
    {
        if (_scratch is null || !_scratch.Matches(new TemporaryTargetDescriptor(from.Width, from.Height, 0, from.Filter, from.Format)))
        {
            _scratch?.Dispose();
            _scratch = new GlRenderTarget(_gl, from.Width, from.Height, 0, from.Format, from.Filter);
        }

        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, from.Framebuffer);
        _gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, _scratch.Framebuffer);
        _gl.BlitFramebuffer(0, 0, from.Width, from.Height, 0, 0, from.Width, from.Height, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _bound.Framebuffer);
        return _scratch.ColorTexture;
    }

    private GlProgram? InstancedProgram(ShaderPass pass)
    {
        try
        {
            return _programs.GetInstanced(pass);
        }
        catch (ShaderCompilationException ex)
        {
            ShaderFailure ??= ex;
            throw;
        }
    }

    private GlProgram Program(ShaderPass pass)
    {
        try
        {
            return _programs.Get(pass);
        }
        catch (ShaderCompilationException ex)
        {
            ShaderFailure ??= ex;
            throw;
        }
    }

    // A vector array read through a sampler of its name arrives as a data texture.
    private uint SamplerTexture(int propertyId, Material material)
    {
        if (material.Properties.TryGet(propertyId, out var value) && value.Texture is { } texture)
        {
            return _textures.Sample(texture);
        }

        if (value.Kind == PropertyKind.VectorArray)
        {
            return _dataArrays.Upload(material, propertyId, value.ArrayValues);
        }

        if (!Globals.TryGet(propertyId, out value))
        {
            return _textures.White;
        }

        return value.Target.Kind switch
        {
            RenderTargetKind.Temporary => _temporaries.TryGet(value.Target.PropertyId, out var t) ? t.ColorTexture : _textures.White,
            RenderTargetKind.CameraTarget => Resolved(_cameraTarget),
            RenderTargetKind.Texture when value.Texture is { } global => _textures.Sample(global),
            _ => _textures.White,
        };
    }
}
