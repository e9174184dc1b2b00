using Domora.Engine.Logging;

namespace Domora.Engine.Core;

// One frame: input, start, posted work and host calls, update, due timers, late update, rendering (when dirty), overlay, destruction.
public sealed partial class World
{
    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> game time.</summary>
    public void RunFrame(float deltaSeconds)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        IsInFrame = true;
        try
        {
            Clock.Advance(deltaSeconds);
            Input.BeginFrame(Clock.RealtimeSinceStartup);
            if (Input.EventsThisFrame > 0)
            {
                MarkFrameDirty();
            }

            UpdateInputServices();
            var frame = SnapshotFrameBehaviours();
            foreach (var b in frame)
            {
                if (!b.Started && b.IsActiveAndEnabled)
                {
                    b.Started = true;
                    Call(b, Callback.Start);
                }
            }

            // Posted work (host messages) runs after the start step, so objects that the start
            // sequence creates exist when the first messages arrive.
            Context.Pump();
            DeliverHostCalls();
            frame = SnapshotFrameBehaviours();

            foreach (var b in frame)
            {
                if (b.Started && b.IsActiveAndEnabled)
                {
                    Call(b, Callback.Update);
                }
            }

            Scheduler.RunDue();
            Context.Pump();
            foreach (var b in frame)
            {
                if (b.Started && b.IsActiveAndEnabled)
                {
                    Call(b, Callback.LateUpdate);
                }
            }

            var draw = DecideDraw();
            if (draw)
            {
                Render();
            }

            // Marks made while drawing are the pipeline's own (per-draw material values), not changes.
            _frameDirty = false;
            Overlay.Begin(Screen.Width, Screen.Height);
            foreach (var b in frame)
            {
                if (b.Started && b.IsActiveAndEnabled)
                {
                    Call(b, Callback.OnGUI);
                }
            }

            Overlay.End();

            // The overlay is recorded every frame; a frame whose overlay differs from the one on screen draws.
            if (!draw && OverlayChanged())
            {
                draw = true;
                Render();
            }

            if (draw)
            {
                KeepDrawnOverlay();
            }

            if (draw && PresentOverlay is { } present)
            {
                try
                {
                    present(Overlay);
                }
                catch (Exception ex)
                {
                    LogFailure(ex);
                }
            }

            CountFrame(draw);
            FlushDestroyed();
        }
        finally
        {
            IsInFrame = false;
            SynchronizationContext.SetSynchronizationContext(previous);

            // One write of the frame's log lines instead of one per line.
            Log.Flush();
        }
    }

    private void DeliverHostCalls()
    {
        if (HostCalls is not { } deliver)
        {
            return;
        }

        try
        {
            deliver();
        }
        catch (Exception ex)
        {
            LogFailure(ex);
        }
    }

    private void Render()
    {
        if (RenderCameras is { } render)
        {
            try
            {
                render();
            }
            catch (Exception ex)
            {
                LogFailure(ex);
            }
        }
    }

    // Touch and tweens follow the frame's input and game time before any behaviour starts or updates.
    private void UpdateInputServices()
    {
        try
        {
            Touch.Update();
            Tweens.Advance();
        }
        catch (Exception ex)
        {
            LogFailure(ex);
        }
    }
}
