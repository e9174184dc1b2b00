namespace Domora.Engine.Rendering;

/// <summary>Which criteria order the draws of <see cref="RenderContext.DrawRenderers"/>.</summary>
public enum SortingCriteria
{
    /// <summary>Renderer order.</summary>
    None,

    /// <summary>Render queue, then front to back.</summary>
    CommonOpaque,

    /// <summary>Render queue, then back to front.</summary>
    CommonTransparent,
}

/// <summary>
/// How culled renderers are drawn: the renderers whose material's shader has a pass with this
/// light-mode tag are selected; each is drawn with that pass, or with the override material's pass
/// when one is given.
/// </summary>
public struct DrawingSettings(string lightMode, SortingCriteria sorting)
{
    public string LightMode = lightMode;
    public SortingCriteria Sorting = sorting;

    /// <summary>Replaces every selected renderer's material, when set.</summary>
    public Material? OverrideMaterial;

    /// <summary>The pass of <see cref="OverrideMaterial"/> to draw with.</summary>
    public int OverrideMaterialPassIndex;
}

/// <summary>Which culled renderers are drawn: a render-queue range, a layer mask and a rendering-layer mask.</summary>
public struct FilteringSettings(RenderQueueRange queueRange, int layerMask = -1, uint renderingLayerMask = uint.MaxValue)
{
    public RenderQueueRange RenderQueueRange = queueRange;
    public int LayerMask = layerMask;
    public uint RenderingLayerMask = renderingLayerMask;

    /// <summary>Whether a renderer's sub-mesh drawn with a material of <paramref name="queue"/> passes the filter.</summary>
    public readonly bool Admits(MeshRenderer renderer, int queue) =>
        RenderQueueRange.Contains(queue) && AdmitsLayers(renderer.Layer, renderer.RenderingLayerMask);

    /// <summary>Whether a renderer on object layer <paramref name="layer"/> with <paramref name="renderingLayers"/> passes the filter's masks.</summary>
    public readonly bool AdmitsLayers(int layer, uint renderingLayers) =>
        (LayerMask & (1 << layer)) != 0 && (RenderingLayerMask & renderingLayers) != 0;
}
