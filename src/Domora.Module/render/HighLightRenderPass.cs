/*
 * Holds one redraw's configuration and issues it as a single draw per Execute. The constructor
 * copies the material, layer mask, depth choices and event, so later changes to those settings
 * need a new pass, while the stencil record is kept by reference. Execute builds the draw settings
 * and state block afresh from these fields and applies them to the camera's culled objects.
 */
using Domora.Engine.Rendering;

/// <summary>
/// Redraws the culled opaque objects of a rendering-layer mask that have a "UniversalForward" pass,
/// with a replacement material and the configured depth and stencil state.
/// </summary>
public sealed class HighLightRenderPass : RenderPass
{
    private const string ForwardTag = "UniversalForward";

    internal readonly Material? overrideMaterial;
    internal FilteringSettings filteringSettings;
    internal readonly CompareFunction depthCompareFunction;
    internal readonly bool enableWrite;
    internal readonly StencilStateData stencilSettings;

    /// <summary>A pass drawing with <paramref name="material"/> the opaque objects that meet <paramref name="renderingLayerMask"/>.</summary>
    public HighLightRenderPass(Material? material, uint renderingLayerMask, HighLightRendererFeatureSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        overrideMaterial = material;
        filteringSettings = new FilteringSettings(RenderQueueRange.Opaque, -1, renderingLayerMask);
        depthCompareFunction = settings.depthCompareFunction;
        enableWrite = settings.enableWrite;
        stencilSettings = settings.stencilSettings;
        RenderPassEvent = settings.passEvent;
    }

    public override void Execute(RenderContext context, ref RenderingData renderingData)
    {
        var cmd = CommandListPool.Get("HighLight Pass");
        try
        {
            var drawing = new DrawingSettings(ForwardTag, SortingCriteria.CommonOpaque)
            {
                OverrideMaterial = overrideMaterial,
                OverrideMaterialPassIndex = 0,
            };
            // Stencil testing is on whatever overrideStencilState holds; with the default Always
            // and Keep values it rejects no pixel and leaves the stencil buffer unchanged. The
            // record is read here at each draw, so a value changed in place applies from the next
            // Execute.
            var state = new RenderStateBlock(RenderStateMask.Depth | RenderStateMask.Stencil)
            {
                DepthState = new DepthState(enableWrite, depthCompareFunction),
                StencilState = new StencilState(
                    Enabled: true,
                    Compare: stencilSettings.stencilCompareFunction,
                    Pass: stencilSettings.passOperation,
                    Fail: stencilSettings.failOperation,
                    ZFail: stencilSettings.zFailOperation),
                StencilReference = stencilSettings.stencilReference,
            };
            context.DrawRenderers(renderingData.CullResults, drawing, filteringSettings, state);
            context.ExecuteCommandList(cmd);
        }
        finally
        {
            // The pooled list goes back even when the draw throws.
            CommandListPool.Release(cmd);
        }
    }
}
