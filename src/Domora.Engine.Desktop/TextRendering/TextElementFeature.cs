using Domora.Engine.Core;
using Domora.Engine.Desktop.Gl;
using Domora.Engine.Desktop.Overlay;
using Domora.Engine.Desktop.Text;
using Domora.Engine.Rendering;

namespace Domora.Engine.Desktop.TextRendering;

/// <summary>
/// Shows <see cref="Engine.Text.TextElement"/> components in the 3D view: for every camera, after the
/// opaques, the elements on its layers and inside its frustum are drawn in world space in their own
/// colour, over the same glyph atlas as the overlay when one is shared. The window and context frame runners add it.
/// </summary>
/// <example><code>
/// pipeline.AddFeature(new TextElementFeature(fonts, tessellator.Atlas));
/// </code></example>
public sealed class TextElementFeature(FontLibrary fonts, GlyphAtlas atlas) : RendererFeature
{
    /// <summary>The shader asset the text is drawn with.</summary>
    public const string ShaderName = "Domora/Text";

    private static readonly int MainTexId = Shader.PropertyToID(ShaderGlobals.MainTex);

    private TextElementMeshes? _meshes;
    private CoverageTexture? _texture;
    private Material? _material;
    private TextElementPass? _pass;

    public override void Create()
    {
        Name = "Text Elements";
        _texture = new CoverageTexture(atlas.Texture);
        _material = new Material(DefaultMaterials.Require(ShaderName)) { Name = "Text Elements" };
        _material.SetTexture(MainTexId, _texture);
        _meshes = new TextElementMeshes(new TextMeshBuilder(fonts, atlas));
        _pass = new TextElementPass(_meshes, _material);
    }

    public override void AddRenderPasses(ForwardRenderer renderer, ref RenderingData renderingData)
    {
        if (_pass is not null)
        {
            renderer.EnqueuePass(_pass);
        }
    }

    public override void OnFrameRendered()
    {
        _pass?.ForgetFrame();
        _meshes?.Sweep();
    }

    protected override void Dispose(bool disposing)
    {
        _pass?.Dispose();
        _meshes?.Dispose();
        EngineObject.DestroyImmediate(_material);
        EngineObject.DestroyImmediate(_texture);
        _meshes = null;
        _pass = null;
    }
}
