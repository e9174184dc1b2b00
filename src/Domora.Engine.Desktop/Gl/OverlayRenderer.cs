/*
 * Uploads a list of overlay vertices and indices and draws it as triangles over the bound target,
 * using one program, one vertex array and one atlas texture made in the constructor. Draw sets the
 * GL state it depends on, has UploadAtlas bind and, if needed, refill the atlas, then streams both
 * buffers and issues the draw. The state it changes is not restored, so later drawing must set its
 * own. The context has to be current for construction, Draw and Dispose alike.
 */
using System.Runtime.InteropServices;
using Domora.Engine.Desktop.Overlay;
using Silk.NET.OpenGL;

namespace Domora.Engine.Desktop.Gl;

/// <summary>
/// Draws overlay geometry over the frame target in one alpha-blended draw without depth: vertices in
/// pixels from the top-left, coverage from the atlas's single channel times the vertex colour. The
/// atlas is uploaded again whenever its version changes.
/// </summary>
internal sealed unsafe class OverlayRenderer : IDisposable
{
    /// <summary>
    /// Pixels become clip coordinates with y flipped, because GL's y axis points up. On an 800 ×
    /// 600 screen, pixel (200, 150) gives x = 200 / 800 * 2 - 1 = -0.5 and y = 1 - 150 / 600 * 2 =
    /// 0.5.
    /// </summary>
    private const string VertexSource = """
        #version 330 core
        layout(location = 0) in vec2 a_Position;
        layout(location = 1) in vec2 a_Uv;
        layout(location = 2) in vec4 a_Color;
        uniform vec2 u_Screen;
        out vec2 v_Uv;
        out vec4 v_Color;
        void main()
        {
            v_Uv = a_Uv;
            v_Color = a_Color;
            gl_Position = vec4(a_Position.x / u_Screen.x * 2.0 - 1.0, 1.0 - a_Position.y / u_Screen.y * 2.0, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// Coverage is read from red directly, as this atlas texture has no swizzle set. Only alpha is
    /// scaled, so colour stays unpremultiplied, which the blend factors in Draw rely on.
    /// </summary>
    private const string FragmentSource = """
        #version 330 core
        in vec2 v_Uv;
        in vec4 v_Color;
        uniform sampler2D u_Atlas;
        out vec4 fragColor;
        void main()
        {
            fragColor = vec4(v_Color.rgb, v_Color.a * texture(u_Atlas, v_Uv).r);
        }
        """;

    private readonly GL _gl;
    private readonly uint _program;
    private readonly int _screenLocation;
    private readonly int _atlasLocation;
    private readonly uint _vao;
    private readonly uint _vbo;
    private readonly uint _ebo;
    private readonly uint _atlas;
    /// <summary>
    /// These three fields describe what the atlas texture currently holds; null and -1 mean nothing
    /// has been uploaded.
    /// </summary>
    private CoverageAtlas? _uploadedAtlas;
    private int _uploadedVersion = -1;
    private (int Width, int Height) _uploadedSize;

    /// <summary>Takes over the GL context current on the calling thread; <paramref name="programCache"/> keeps its program's binary (null keeps none).</summary>
    public OverlayRenderer(GL gl, string? programCache = null)
    {
        _gl = gl;
        _program = new GlShaderLinker(gl, new ProgramBinaryCache(gl, programCache)).Link("overlay shader", VertexSource, FragmentSource, []);
        _screenLocation = gl.GetUniformLocation(_program, "u_Screen");
        _atlasLocation = gl.GetUniformLocation(_program, "u_Atlas");
        _vao = gl.GenVertexArray();
        _vbo = gl.GenBuffer();
        _ebo = gl.GenBuffer();
        _atlas = gl.GenTexture();
        gl.BindVertexArray(_vao);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, _vbo);
        // The element buffer binding is recorded in the vertex array, so it must be bound while
        // that array is; Draw then gets it back by binding the array alone.
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, _ebo);
        var stride = (uint)sizeof(OverlayVertex);
        gl.EnableVertexAttribArray(0);
        // Each pointer call captures the buffer bound to ArrayBuffer at that moment. Locations 0
        // to 2 and the 2, 2 and 4 float counts must match the shader's inputs and OverlayVertex's
        // fields.
        gl.VertexAttribPointer(0, 2, VertexAttribPointerType.Float, false, stride, (void*)Marshal.OffsetOf<OverlayVertex>(nameof(OverlayVertex.Position)));
        gl.EnableVertexAttribArray(1);
        gl.VertexAttribPointer(1, 2, VertexAttribPointerType.Float, false, stride, (void*)Marshal.OffsetOf<OverlayVertex>(nameof(OverlayVertex.Uv)));
        gl.EnableVertexAttribArray(2);
        gl.VertexAttribPointer(2, 4, VertexAttribPointerType.Float, false, stride, (void*)Marshal.OffsetOf<OverlayVertex>(nameof(OverlayVertex.Color)));
        gl.BindVertexArray(0);
    }

    /// <summary>Draws <paramref name="geometry"/> into the currently bound target of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(OverlayGeometry geometry, int width, int height)
    {
        if (geometry.Indices.Count == 0)
        {
            return;
        }

        // Earlier passes may have left any of these on: depth, stencil or scissor could reject
        // overlay pixels, and culling would drop triangles of one winding.
        _gl.Disable(EnableCap.DepthTest);
        _gl.Disable(EnableCap.CullFace);
        _gl.Disable(EnableCap.StencilTest);
        _gl.Disable(EnableCap.ScissorTest);
        _gl.ColorMask(true, true, true, true);
        _gl.Enable(EnableCap.Blend);
        // Alpha uses One as its source factor so that an opaque target stays opaque: source 0.5
        // over 1 gives 0.5 + 1 * 0.5 = 1, whereas SrcAlpha would give 0.25 + 0.5 = 0.75.
        _gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
        _gl.UseProgram(_program);
        _gl.Uniform2(_screenLocation, (float)width, height);
        _gl.ActiveTexture(TextureUnit.Texture0);
        // Must follow the choice of unit 0, since the atlas is bound on the active unit and the
        // sampler is set to 0.
        UploadAtlas(geometry.Atlas);
        _gl.Uniform1(_atlasLocation, 0);
        _gl.BindVertexArray(_vao);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, _vbo);
        // The span looks straight into the list's storage, so the list must not grow during the
        // call; GL has copied the data when BufferData returns.
        _gl.BufferData<OverlayVertex>(BufferTargetARB.ArrayBuffer, CollectionsMarshal.AsSpan(geometry.Vertices), BufferUsageARB.StreamDraw);
        _gl.BufferData<uint>(BufferTargetARB.ElementArrayBuffer, CollectionsMarshal.AsSpan(geometry.Indices), BufferUsageARB.StreamDraw);
        // With an element buffer bound, the null pointer is a byte offset of 0 into it.
        _gl.DrawElements(PrimitiveType.Triangles, (uint)geometry.Indices.Count, DrawElementsType.UnsignedInt, null);
        _gl.BindVertexArray(0);
    }

    public void Dispose()
    {
        _gl.DeleteProgram(_program);
        _gl.DeleteVertexArray(_vao);
        _gl.DeleteBuffer(_vbo);
        _gl.DeleteBuffer(_ebo);
        _gl.DeleteTexture(_atlas);
    }

    private void UploadAtlas(CoverageAtlas atlas)
    {
        // Bound before the early return because other code may have bound another texture to this
        // unit since the last draw.
        _gl.BindTexture(TextureTarget.Texture2D, _atlas);
        // Identity is tested too, as two different atlases can carry equal versions and sizes.
        if (ReferenceEquals(atlas, _uploadedAtlas) && atlas.Version == _uploadedVersion && _uploadedSize == (atlas.Width, atlas.Height))
        {
            return;
        }

        _gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        fixed (byte* pixels = atlas.Pixels)
        {
            _gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.R8, (uint)atlas.Width, (uint)atlas.Height, 0, PixelFormat.Red, PixelType.UnsignedByte, pixels);
        }

        GlTextures.SetSampling(_gl, Rendering.FilterMode.Bilinear);
        _uploadedAtlas = atlas;
        _uploadedVersion = atlas.Version;
        _uploadedSize = (atlas.Width, atlas.Height);
    }
}
