using Domora.Engine.Rendering;

/// <summary>
/// Draws the outlines, highlight fills, screen-space segments and filled polygons that the house
/// logic asks for, over the 3D view of every camera. The requests live in one process-wide list that
/// outlives every feature instance; <see cref="OutlineRenderPass"/> draws them each frame through
/// <see cref="Settings.outlineShader"/>.
/// </summary>
public sealed partial class OutlineRenderFeature : RendererFeature
{
    /// <summary>The shader asset that the player configures as <see cref="Settings.outlineShader"/>.</summary>
    public const string ShaderName = "Domora/Outline";

    /// <summary>The drawing entries, in drawing order, shared by every feature instance.</summary>
    internal static readonly List<PassData> m_PassDatas = new();

    public Settings m_Settings = new();

    /// <summary>Lower end of the zoom range that scales segment widths.</summary>
    public float minimunCameraDistance = 1f;

    /// <summary>Upper end of the zoom range that scales segment widths.</summary>
    public float maximunCameraDistance = 10f;

    internal OutlineRenderPass? m_ScriptablePass;

    /// <summary>The feature the pipeline created most recently; segment widths read its camera distances.</summary>
    public static OutlineRenderFeature? Feature { get; internal set; }

    /// <summary>The entries as the pass will draw them next frame.</summary>
    public static IReadOnlyList<PassData> PassDatas => m_PassDatas;

    public override void Create()
    {
        m_ScriptablePass = new OutlineRenderPass(this) { RenderPassEvent = m_Settings.renderPassEvent };
        Feature = this;
    }

    public override int ContentChecksum() => DrawnStateChecksum.Of(m_PassDatas);

    public override void AddRenderPasses(ForwardRenderer renderer, ref RenderingData renderingData)
    {
        // Without entries the pass has nothing to draw.
        if (m_ScriptablePass is not null && m_Settings.outlineShader is not null && m_PassDatas.Count > 0)
        {
            renderer.EnqueuePass(m_ScriptablePass);
        }
    }
}
