/*
 * Derives extra fingers from one mouse or trackpad and feeds them into the session's finger list.
 * The session calls Update after it has read touches and mouse, because each mode depends on this
 * frame's mouse finger, and before it refreshes over-interface flags and raises notifications, so
 * virtual fingers are included in both. Each mode keeps its finger in a field while it runs, moves
 * it every frame and clears the field on lifting.
 */
using System.Numerics;
using Domora.Engine.Input;

namespace Domora.Engine.Touch;

/// <summary>
/// Adds the virtual fingers of <see cref="GestureSimulationSettings"/> to a session each frame: the
/// mirrored finger of a pinch-twist drag, the companion finger of a two-finger drag, and the pair of a
/// trackpad pinch.
/// </summary>
internal sealed class GestureSimulator(TouchSession session)
{
    private const int PinchTwistIndex = -3;
    private const int TwoFingerDragIndex = -4;
    private const int TrackpadFirstIndex = -5;
    private const int TrackpadSecondIndex = -6;

    // Keeps the trackpad pair's spread measurable and its positions finite however long the pinch runs.
    private const float MaximumTrackpadRadius = 1e6f;

    /// <summary>
    /// Non-null only while that finger is down. The session pools lifted fingers and reuses them,
    /// so a reference kept past the lift could end up pointing at an unrelated finger.
    /// </summary>
    private Finger? _pinchTwist;
    private Finger? _twoFingerDrag;
    private Finger? _trackpadFirst;
    private Finger? _trackpadSecond;
    private Vector2 _pivot;
    private float _trackpadRadius;
    private double _lastTrackpadPinch;

    public void Update(InputState input, double now)
    {
        var settings = session.Simulation;
        var active = settings.IsActiveOn(session.World.Application.Platform);
        var mouse = session.MouseFinger;
        // A mouse finger released normally this frame still passes, so its virtual finger gets a
        // last move before FollowLift ends it.
        var dragging = active && mouse is { Button: 0 } && !mouse.Cancelled;
        var pinchTwist = dragging && AnyHeld(input, settings.PinchTwistKeys);
        var twoFingerDrag = dragging && !pinchTwist && AnyHeld(input, settings.TwoFingerDragKeys);
        UpdatePinchTwist(pinchTwist, mouse);
        UpdateTwoFingerDrag(twoFingerDrag, mouse);
        UpdateTrackpad(active, input, now);
    }

    private void UpdatePinchTwist(bool on, Finger? mouse)
    {
        if (!on || mouse is null)
        {
            Lift(ref _pinchTwist);
            return;
        }

        if (_pinchTwist is null)
        {
            // Fixed for the whole drag; pressing the key mid-drag puts it where the mouse is then,
            // not where the button went down.
            _pivot = mouse.ScreenPosition;
            _pinchTwist = session.Begin(FingerSource.Simulated, PinchTwistIndex, _pivot, -1, mouse.StartedOverGui);
        }

        // Point reflection: with the pivot at (100, 100) and the mouse at (130, 110), the finger
        // goes to (70, 90).
        TouchSession.MoveTo(_pinchTwist, 2f * _pivot - mouse.ScreenPosition);
        FollowLift(ref _pinchTwist, mouse);
    }

    private void UpdateTwoFingerDrag(bool on, Finger? mouse)
    {
        if (!on || mouse is null)
        {
            Lift(ref _twoFingerDrag);
            return;
        }

        _twoFingerDrag ??= session.Begin(FingerSource.Simulated, TwoFingerDragIndex, mouse.ScreenPosition, -1, mouse.StartedOverGui);
        TouchSession.MoveTo(_twoFingerDrag, mouse.ScreenPosition);
        FollowLift(ref _twoFingerDrag, mouse);
    }

    private void UpdateTrackpad(bool active, InputState input, double now)
    {
        var settings = session.Simulation;
        // A mouse finger or touch lifting this frame still blocks, since it stays listed until the
        // next update.
        var blocked = !active || !session.UseMouse || session.MouseFinger is not null || HasTouch();
        var scale = input.TrackpadPinchScale;
        if (blocked)
        {
            Lift(ref _trackpadFirst);
            Lift(ref _trackpadSecond);
            return;
        }

        var mouse = session.MousePosition;
        if (scale != 1f)
        {
            _lastTrackpadPinch = now;
            if (_trackpadFirst is null || _trackpadSecond is null)
            {
                _trackpadRadius = MathF.Max(settings.TrackpadPinchRadius, 2f * Gesture.MinimumSpread);
                var overGui = session.PointOverGui(mouse);
                // The pair begins at the unscaled radius and moves below in the same frame, so the
                // first event already shows as motion: at radius 100, a scale of 1.1 widens the
                // spread from 200 to 220.
                _trackpadFirst = session.Begin(FingerSource.Simulated, TrackpadFirstIndex, mouse - new Vector2(_trackpadRadius, 0f), -1, overGui);
                _trackpadSecond = session.Begin(FingerSource.Simulated, TrackpadSecondIndex, mouse + new Vector2(_trackpadRadius, 0f), -1, overGui);
            }

            _trackpadRadius = Math.Clamp(_trackpadRadius * scale, 2f * Gesture.MinimumSpread, MaximumTrackpadRadius);
        }
        else if (_trackpadFirst is null || now - _lastTrackpadPinch > settings.TrackpadPinchTimeout)
        {
            Lift(ref _trackpadFirst);
            Lift(ref _trackpadSecond);
            return;
        }

        TouchSession.MoveTo(_trackpadFirst, mouse - new Vector2(_trackpadRadius, 0f));
        // Both fingers begin and lift together, so a non-null first implies a non-null second.
        TouchSession.MoveTo(_trackpadSecond!, mouse + new Vector2(_trackpadRadius, 0f));
    }

    private bool HasTouch()
    {
        foreach (var f in session.Fingers)
        {
            if (f.Source == FingerSource.Touch)
            {
                return true;
            }
        }

        return false;
    }

    private static bool AnyHeld(InputState input, int[] keys)
    {
        foreach (var k in keys)
        {
            if (input.GetKey(k))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Lifts a virtual finger together with the mouse finger that drives it.</summary>
    private static void FollowLift(ref Finger? virtualFinger, Finger mouse)
    {
        if (mouse.Up)
        {
            Lift(ref virtualFinger);
        }
    }

    private static void Lift(ref Finger? virtualFinger)
    {
        if (virtualFinger is not null)
        {
            // The finger stays listed with Up set for the rest of this frame, so FingerUp is still
            // raised for it.
            TouchSession.End(virtualFinger, cancelled: true);
            virtualFinger = null;
        }
    }
}
