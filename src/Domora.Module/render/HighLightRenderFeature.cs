using Domora.Engine.Rendering;

/// <summary>
/// Redraws the opaque objects of chosen rendering layers twice per camera, through a highlight pass
/// and an outline pass, each with its own replacement material and depth and stencil state.
/// </summary>
public sealed class HighLightRenderFeature : RendererFeature
{
    public HighLightRendererFeatureSettings highLightsettings = new();

    public HighLightRendererFeatureSettings outlinesettings = new();

    private HighLightRenderPass? highLightRenderPass;
    private HighLightRenderPass? outlineRenderPass;

    internal HighLightRenderPass? HighLightPass => highLightRenderPass;

    internal HighLightRenderPass? OutlinePass => outlineRenderPass;

    public override void Create()
    {
        highLightRenderPass = new HighLightRenderPass(highLightsettings.Material, highLightsettings.RenderingLayerMask, highLightsettings);
        outlineRenderPass = new HighLightRenderPass(outlinesettings.Material, outlinesettings.RenderingLayerMask, outlinesettings);
    }

    // The passes read the stencil records on every draw, and callers change them in place.
    public override int ContentChecksum() =>
        HashCode.Combine(DrawnStateChecksum.Of(highLightsettings.stencilSettings), DrawnStateChecksum.Of(outlinesettings.stencilSettings));

    // A pass is scheduled only when something in view is on its rendering layers: otherwise it would draw nothing.
    public override void AddRenderPasses(ForwardRenderer renderer, ref RenderingData renderingData)
    {
        EnqueueWithWork(renderer, highLightRenderPass!, renderingData.CullResults);
        EnqueueWithWork(renderer, outlineRenderPass!, renderingData.CullResults);
    }

    private static void EnqueueWithWork(ForwardRenderer renderer, HighLightRenderPass pass, CullingResults cull)
    {
        if (cull.AnyVisibleOnRenderingLayers(pass.filteringSettings.RenderingLayerMask))
        {
            renderer.EnqueuePass(pass);
        }
    }
}
