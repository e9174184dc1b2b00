namespace Domora.Engine.Rendering;

/// <summary>How a pass's output is combined with the target's colour.</summary>
public enum BlendMode
{
    /// <summary>Replace the target colour.</summary>
    Off,

    /// <summary>Source alpha over the target: src × a + dst × (1 − a).</summary>
    Alpha,

    /// <summary>Premultiplied alpha: src + dst × (1 − a).</summary>
    Premultiplied,

    /// <summary>src × a + dst.</summary>
    Additive,
}

/// <summary>Which faces are discarded; front faces wind clockwise as seen by the camera.</summary>
public enum CullMode
{
    Off,
    Front,
    Back,
}

/// <summary>Depth and stencil comparison.</summary>
public enum CompareFunction
{
    Disabled,
    Never,
    Less,
    Equal,
    LessEqual,
    Greater,
    NotEqual,
    GreaterEqual,
    Always,
}

/// <summary>What a stencil test does to the stored value.</summary>
public enum StencilOp
{
    Keep,
    Zero,
    Replace,
    IncrementSaturate,
    DecrementSaturate,
    Invert,
    IncrementWrap,
    DecrementWrap,
}

/// <summary>Depth test and write of a draw.</summary>
public record struct DepthState(bool WriteEnabled = true, CompareFunction Compare = CompareFunction.LessEqual);

/// <summary>Stencil test of a draw; the same state applies to front and back faces.</summary>
public record struct StencilState(
    bool Enabled = false,
    CompareFunction Compare = CompareFunction.Always,
    StencilOp Pass = StencilOp.Keep,
    StencilOp Fail = StencilOp.Keep,
    StencilOp ZFail = StencilOp.Keep,
    byte ReadMask = 255,
    byte WriteMask = 255);

/// <summary>The fixed-function state of one shader pass.</summary>
public record struct RenderState
{
    public RenderState()
    {
    }

    public BlendMode Blend { get; set; } = BlendMode.Off;

    public CullMode Cull { get; set; } = CullMode.Back;

    public DepthState Depth { get; set; } = new();

    public StencilState Stencil { get; set; } = new();

    public int StencilReference { get; set; }

    /// <summary>Whether the pass writes colour at all (false for depth- or stencil-only passes).</summary>
    public bool ColorWrite { get; set; } = true;
}

/// <summary>Which parts of a <see cref="RenderStateBlock"/> replace the pass's own state.</summary>
[Flags]
public enum RenderStateMask
{
    Nothing = 0,
    Depth = 1,
    Stencil = 2,
    Blend = 4,
}

/// <summary>A depth, stencil and blend override applied over a pass's own state for one draw.</summary>
public record struct RenderStateBlock(RenderStateMask Mask)
{
    public DepthState DepthState { get; set; } = new();

    public StencilState StencilState { get; set; } = new();

    public int StencilReference { get; set; }

    public BlendMode Blend { get; set; }

    /// <summary>The state a draw runs with: <paramref name="own"/> with the masked parts replaced.</summary>
    public readonly RenderState Apply(RenderState own)
    {
        if ((Mask & RenderStateMask.Depth) != 0)
        {
            own.Depth = DepthState;
        }

        if ((Mask & RenderStateMask.Stencil) != 0)
        {
            own.Stencil = StencilState;
            own.StencilReference = StencilReference;
        }

        if ((Mask & RenderStateMask.Blend) != 0)
        {
            own.Blend = Blend;
        }

        return own;
    }
}
