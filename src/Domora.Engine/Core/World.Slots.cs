using Domora.Engine.Gui;

namespace Domora.Engine.Core;

// The per-frame slots an owner fills for a while (a host session, a window): each use hands back a
// handle, and disposing it empties the slot unless a later owner has filled it since.
public sealed partial class World
{
    /// <summary>Makes <paramref name="deliver"/> the <see cref="HostCalls"/> step until the returned handle is disposed.</summary>
    public IDisposable UseHostCalls(Action deliver)
    {
        HostCalls = deliver;
        return new SlotRelease(() =>
        {
            if (ReferenceEquals(HostCalls, deliver))
            {
                HostCalls = null;
            }
        });
    }

    /// <summary>Makes <paramref name="render"/> the <see cref="RenderCameras"/> step until the returned handle is disposed.</summary>
    public IDisposable UseRenderCameras(Action render)
    {
        RenderCameras = render;
        return new SlotRelease(() =>
        {
            if (ReferenceEquals(RenderCameras, render))
            {
                RenderCameras = null;
            }
        });
    }

    /// <summary>Makes <paramref name="present"/> the <see cref="PresentOverlay"/> step until the returned handle is disposed.</summary>
    public IDisposable UsePresentOverlay(Action<OverlayFrame> present)
    {
        PresentOverlay = present;
        return new SlotRelease(() =>
        {
            if (ReferenceEquals(PresentOverlay, present))
            {
                PresentOverlay = null;
            }
        });
    }

    private sealed class SlotRelease(Action release) : IDisposable
    {
        private Action? _release = release;

        public void Dispose()
        {
            Interlocked.Exchange(ref _release, null)?.Invoke();
        }
    }
}
