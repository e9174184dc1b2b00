using Domora.Engine.Maths;
using Domora.Engine.Rendering;

namespace Domora.Embedding;

/// <summary>
/// The module's configuration of the polygon overlay and the highlight redraw: the batch shader with
/// culling, and an x-ray highlight of the objects on <see cref="XRayLayer"/> wherever something
/// stands in front of them.
/// </summary>
public static class PolygonAndHighlightFeatures
{
    /// <summary>The rendering-layer bit of the objects shown through whatever hides them.</summary>
    public const uint XRayLayer = 1u << 4;

    /// <summary>The polygon overlay's batch shader asset.</summary>
    public const string BatchShader = "Zanto/DrawRectangleBatch";
    /// <summary>The shader asset of the highlight's stencil marks.</summary>
    public const string StencilMarkShader = "Zanto/HighLightStencilMark";

    /// <summary>The flat colour of an x-rayed object's hidden part.</summary>
    public static readonly Color XRayColor = new(1f, 0.78f, 0.1f, 0.75f);

    /// <summary>Adds both features to <paramref name="pipeline"/>.</summary>
    public static void Add(ForwardRenderer pipeline)
    {
        ArgumentNullException.ThrowIfNull(pipeline);
        var polygons = new DrawRectangleFeature { Name = "Polygons" };
        polygons.settings.batchShader = DefaultMaterials.Require(BatchShader);
        polygons.settings.enableFrustumCulling = true;
        pipeline.AddFeature(polygons);
        pipeline.AddFeature(XRay());
    }

    /// <summary>
    /// The first pass marks the stencil where an object on the layer lies behind the depth already
    /// drawn; the second draws the flat colour on the marks and clears them, so overlapping faces
    /// blend once.
    /// </summary>
    public static HighLightRenderFeature XRay()
    {
        var feature = new HighLightRenderFeature { Name = "X-ray highlight" };
        var mark = feature.highLightsettings;
        mark.Material = new Material(DefaultMaterials.Require(StencilMarkShader));
        mark.RenderingLayerMask = XRayLayer;
        mark.passEvent = RenderPassEvent.AfterRenderingOpaques;
        mark.depthCompareFunction = CompareFunction.Greater;
        mark.enableWrite = false;
        mark.stencilSettings.overrideStencilState = true;
        mark.stencilSettings.stencilReference = 1;
        mark.stencilSettings.stencilCompareFunction = CompareFunction.Always;
        mark.stencilSettings.passOperation = StencilOp.Replace;

        var tint = feature.outlinesettings;
        tint.Material = DefaultMaterials.UnlitTransparent(XRayColor);
        tint.RenderingLayerMask = XRayLayer;
        tint.passEvent = RenderPassEvent.AfterRenderingOpaques;
        tint.depthCompareFunction = CompareFunction.Always;
        tint.enableWrite = false;
        tint.stencilSettings.overrideStencilState = true;
        tint.stencilSettings.stencilReference = 1;
        tint.stencilSettings.stencilCompareFunction = CompareFunction.Equal;
        tint.stencilSettings.passOperation = StencilOp.Zero;
        return feature;
    }
}
