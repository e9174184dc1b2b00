using Domora.Engine.Rendering;
using Silk.NET.OpenGL;

namespace Domora.Engine.Desktop.Gl;

/// <summary>
/// Temporary render textures by property id, backed by a pool of framebuffers matched by size and
/// format. Pooled targets unused for a few seconds of frames are freed (old sizes after a resize).
/// </summary>
internal sealed class GlTemporaryTargets(GL gl) : IDisposable
{
    private const int UnusedFramesBeforeFree = 300;

    private readonly Dictionary<int, GlRenderTarget> _held = new();
    private readonly List<GlRenderTarget> _free = new();
    private long _frame;

    public bool TryGet(int propertyId, out GlRenderTarget target) => _held.TryGetValue(propertyId, out target!);

    public GlRenderTarget Allocate(int propertyId, in TemporaryTargetDescriptor d)
    {
        Release(propertyId);
        GlRenderTarget? target = null;
        for (var i = 0; i < _free.Count; i++)
        {
            if (_free[i].Matches(d))
            {
                target = _free[i];
                _free.RemoveAt(i);
                break;
            }
        }

        target ??= new GlRenderTarget(gl, d.Width, d.Height, d.DepthBits, d.Format, d.Filter);
        target.LastUsedFrame = _frame;
        _held.Add(propertyId, target);
        return target;
    }

    public void Release(int propertyId)
    {
        if (_held.Remove(propertyId, out var target))
        {
            _free.Add(target);
        }
    }

    /// <summary>Returns every held target to the pool (the camera is done with them).</summary>
    public void ReleaseAll()
    {
        foreach (var target in _held.Values)
        {
            _free.Add(target);
        }

        _held.Clear();
    }

    /// <summary>Frees pooled targets that have not been used for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        for (var i = _free.Count - 1; i >= 0; i--)
        {
            if (_frame - _free[i].LastUsedFrame > UnusedFramesBeforeFree)
            {
                _free[i].Dispose();
                _free.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        ReleaseAll();
        foreach (var target in _free)
        {
            target.Dispose();
        }

        _free.Clear();
    }
}
