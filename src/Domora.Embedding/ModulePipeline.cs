using Domora.Engine.Rendering;

namespace Domora.Embedding;

/// <summary>The render features the module's 3D view needs, with their configured settings.</summary>
public static class ModulePipeline
{
    /// <summary>Adds the outline, the polygon overlay and the x-ray highlight to <paramref name="pipeline"/>.</summary>
    public static void Configure(ForwardRenderer pipeline)
    {
        ArgumentNullException.ThrowIfNull(pipeline);
        pipeline.AddFeature(new OutlineRenderFeature
        {
            Name = nameof(OutlineRenderFeature),
            m_Settings = { outlineShader = DefaultMaterials.Require(OutlineRenderFeature.ShaderName), outlineWidth = 3f, highlightAlpha = 0.35f },
        });
        PolygonAndHighlightFeatures.Add(pipeline);
    }
}
