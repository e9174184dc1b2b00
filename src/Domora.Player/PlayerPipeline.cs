using Domora.Engine.Rendering;

namespace Domora.Player;

/// <summary>The render features the player's pipeline runs, with their configured settings.</summary>
internal static class PlayerPipeline
{
    /// <summary>Adds the module's render features to the window's pipeline.</summary>
    public static void Configure(ForwardRenderer pipeline)
    {
        pipeline.AddFeature(new OutlineRenderFeature
        {
            Name = nameof(OutlineRenderFeature),
            m_Settings = { outlineShader = DefaultMaterials.Require(OutlineRenderFeature.ShaderName), outlineWidth = 3f, highlightAlpha = 0.35f },
        });
    }
}
