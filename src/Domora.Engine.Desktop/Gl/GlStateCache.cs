/*
 * Translates the engine's render state into GL calls for blending, culling, depth, stencil and
 * colour writes. Apply compares the whole state with the last one applied and returns at once if
 * they are equal; otherwise it sets each group again, not just the part that differs. This holds
 * only while nothing else changes the same GL state, so code that does must call Invalidate before
 * the next Apply.
 */
using Domora.Engine.Rendering;
using Silk.NET.OpenGL;
using GlStencilOp = Silk.NET.OpenGL.StencilOp;
using StencilOp = Domora.Engine.Rendering.StencilOp;

namespace Domora.Engine.Desktop.Gl;

/// <summary>Applies a pass's render state to GL, skipping the calls when the state did not change since the last draw.</summary>
internal sealed class GlStateCache(GL gl)
{
    /// <summary>
    /// Null means the GL state is unknown, so the next Apply issues its calls whatever it is given.
    /// </summary>
    private RenderState? _current;

    /// <summary>Forgets what was applied (after a clear or foreign GL calls changed the masks).</summary>
    public void Invalidate() => _current = null;

    public void Apply(in RenderState state)
    {
        if (_current is { } current && current == state)
        {
            return;
        }

        _current = state;
        ApplyBlend(state.Blend);
        if (state.Cull == CullMode.Off)
        {
            gl.Disable(EnableCap.CullFace);
        }
        else
        {
            gl.Enable(EnableCap.CullFace);
            // Any mode other than Off and Back culls front faces.
            gl.CullFace(state.Cull == CullMode.Back ? GLEnum.Back : GLEnum.Front);
        }

        if (state.Depth.Compare == CompareFunction.Disabled)
        {
            gl.Disable(EnableCap.DepthTest);
        }
        else
        {
            gl.Enable(EnableCap.DepthTest);
            gl.DepthFunc((DepthFunction)Compare(state.Depth.Compare));
        }

        // Set even when the depth test is off, because the mask also governs depth clears.
        gl.DepthMask(state.Depth.WriteEnabled);
        var s = state.Stencil;
        // A stencil state that is enabled but has its comparison disabled counts as off. The
        // function, operations and write mask then keep their earlier values.
        if (s.Enabled && s.Compare != CompareFunction.Disabled)
        {
            gl.Enable(EnableCap.StencilTest);
            gl.StencilFunc((StencilFunction)Compare(s.Compare), state.StencilReference, s.ReadMask);
            gl.StencilOp(Op(s.Fail), Op(s.ZFail), Op(s.Pass));
            gl.StencilMask(s.WriteMask);
        }
        else
        {
            gl.Disable(EnableCap.StencilTest);
        }

        gl.ColorMask(state.ColorWrite, state.ColorWrite, state.ColorWrite, state.ColorWrite);
    }

    private void ApplyBlend(BlendMode blend)
    {
        if (blend == BlendMode.Off)
        {
            gl.Disable(EnableCap.Blend);
            return;
        }

        gl.Enable(EnableCap.Blend);
        switch (blend)
        {
            case BlendMode.Alpha:
                // Alpha has its own factors so that coverage adds up: source alpha 0.5 over
                // destination alpha 0.5 gives 0.5 + 0.5 * 0.5 = 0.75, where SrcAlpha as the factor
                // would give 0.5.
                gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
                break;
            case BlendMode.Premultiplied:
                gl.BlendFunc(BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
                break;
            case BlendMode.Additive:
                // Adds the colour weighted by source alpha and leaves the destination's alpha as
                // it was (factors zero and one).
                gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.One, BlendingFactor.Zero, BlendingFactor.One);
                break;
        }
    }

    /// <summary>
    /// Both callers handle Disabled before calling, so it does not reach the fallback to Always
    /// here.
    /// </summary>
    private static GLEnum Compare(CompareFunction f) => f switch
    {
        CompareFunction.Never => GLEnum.Never,
        CompareFunction.Less => GLEnum.Less,
        CompareFunction.Equal => GLEnum.Equal,
        CompareFunction.LessEqual => GLEnum.Lequal,
        CompareFunction.Greater => GLEnum.Greater,
        CompareFunction.NotEqual => GLEnum.Notequal,
        CompareFunction.GreaterEqual => GLEnum.Gequal,
        _ => GLEnum.Always,
    };

    /// <summary>
    /// Values not listed fall back to Keep, which leaves the stored stencil value unchanged.
    /// </summary>
    private static GlStencilOp Op(StencilOp op) => op switch
    {
        StencilOp.Zero => GlStencilOp.Zero,
        StencilOp.Replace => GlStencilOp.Replace,
        StencilOp.IncrementSaturate => GlStencilOp.Incr,
        StencilOp.DecrementSaturate => GlStencilOp.Decr,
        StencilOp.Invert => GlStencilOp.Invert,
        StencilOp.IncrementWrap => GlStencilOp.IncrWrap,
        StencilOp.DecrementWrap => GlStencilOp.DecrWrap,
        _ => GlStencilOp.Keep,
    };
}
