using Domora.Engine.Rendering;

/// <summary>The configuration of one highlight redraw.</summary>
public sealed class HighLightRendererFeatureSettings
{
    /// <summary>Replacement material for every object drawn; null keeps the objects' own materials.</summary>
    public Material? Material;

    /// <summary>Only objects whose rendering-layer bits meet this mask are drawn.</summary>
    public uint RenderingLayerMask;

    /// <summary>When the pass runs.</summary>
    public RenderPassEvent passEvent = RenderPassEvent.BeforeRendering;

    public CompareFunction depthCompareFunction = CompareFunction.LessEqual;

    /// <summary>Whether the redraw writes depth.</summary>
    public bool enableWrite = true;

    /// <summary>The redraw's stencil state, shared with the pass that is made from these settings.</summary>
    public StencilStateData stencilSettings = new();
}

/// <summary>Stencil state of a highlight redraw; applied whatever <see cref="overrideStencilState"/> says.</summary>
public sealed class StencilStateData
{
    public bool overrideStencilState;

    public int stencilReference;

    public CompareFunction stencilCompareFunction = CompareFunction.Always;

    public StencilOp passOperation = StencilOp.Keep;

    public StencilOp failOperation = StencilOp.Keep;

    public StencilOp zFailOperation = StencilOp.Keep;
}
