using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Desktop.Hosting;
using Domora.Engine.Input;
using SDL;
using static SDL.SDL3;

namespace Domora.Engine.Desktop.Windowing;

/// <summary>
/// Drains SDL's event queue into the world: mouse, wheel, keys, fingers and trackpad pinches become
/// queued input events in lower-left-origin pixels; focus, minimise, restore, close, resize and
/// display changes go to the world's application and screen state.
/// </summary>
public sealed unsafe class SdlEventPump(DesktopWindow window, World world)
{
    private readonly FingerSlots _fingers = new();
    private bool _minimized;

    /// <summary>Where the world's screen lies in the window, given the window's drawable size; null is the whole window.</summary>
    public Func<int, int, ViewportRect>? Viewport { get; init; }

    /// <summary>Receives presses outside <see cref="Viewport"/> (window pixels from the top-left) instead of the world.</summary>
    public Action<Vector2>? PressedOutside { get; init; }

    /// <summary>The world's screen in the window now.</summary>
    public ViewportRect CurrentViewport
    {
        get
        {
            var (w, h) = window.PixelSize;
            return Viewport?.Invoke(w, h) ?? ViewportRect.Whole(w, h);
        }
    }

    /// <summary>Handles every pending event; false once the application should stop.</summary>
    public bool Pump()
    {
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            Handle(e);
        }

        return !world.Application.QuitRequested;
    }

    /// <summary>Copies the window's pixel size, density and display resolution into the screen state.</summary>
    public void RefreshScreen()
    {
        var view = CurrentViewport;
        if (view.Width > 0 && view.Height > 0)
        {
            world.Screen.SetSize(view.Width, view.Height);
        }

        world.Screen.Dpi = window.Dpi;
        if (window.DisplayResolution is { } resolution)
        {
            world.Screen.CurrentResolution = resolution;
        }
    }

    private void Handle(in SDL_Event e)
    {
        switch (e.Type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                world.Application.RequestQuit(world.Application.ExitCode);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                var focused = e.Type == SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED;
                world.Input.Enqueue(new FocusEvent(focused));
                world.NotifyFocus(focused);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
                _minimized = true;
                world.NotifyPause(true);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED when _minimized:
                _minimized = false;
                world.NotifyPause(false);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
                // What the window showed was lost (uncovered, restored): draw it again.
                world.MarkFrameDirty();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
                RefreshScreen();
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION when e.motion.which != SDL_TOUCH_MOUSEID:
                world.Input.Enqueue(new MouseMoveEvent(FromWindow(e.motion.x, e.motion.y)));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN or SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP when e.button.which != SDL_TOUCH_MOUSEID:
                if (EngineButton(e.button.button) is var button and >= 0 && !PressOutside(e.button.down, WindowPixels(e.button.x, e.button.y)))
                {
                    world.Input.Enqueue(new MouseButtonEvent(button, e.button.down, FromWindow(e.button.x, e.button.y)));
                }

                break;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                var flip = e.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED ? -1f : 1f;
                world.Input.Enqueue(new MouseWheelEvent(new Vector2(e.wheel.x, e.wheel.y) * flip));
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN or SDL_EventType.SDL_EVENT_KEY_UP when !e.key.repeat:
                if (KeyMap.ToEngine(e.key.key) is var code and >= 0)
                {
                    world.Input.Enqueue(new KeyEvent(code, e.key.down));
                }

                break;
            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
            case SDL_EventType.SDL_EVENT_FINGER_MOTION:
            case SDL_EventType.SDL_EVENT_FINGER_UP:
            case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                HandleFinger(e.Type, e.tfinger);
                break;
            case SDL_EventType.SDL_EVENT_PINCH_UPDATE:
                world.Input.Enqueue(new TrackpadPinchEvent(e.pinch.scale));
                break;
        }
    }

    private void HandleFinger(SDL_EventType type, in SDL_TouchFingerEvent f)
    {
        // Finger coordinates are normalised to the window, y down.
        var (w, h) = window.PixelSize;
        var at = new Vector2(f.x * w, f.y * h);
        if (type == SDL_EventType.SDL_EVENT_FINGER_DOWN && PressOutside(true, at))
        {
            return;
        }

        var id = (ulong)f.fingerID;
        var (action, slot) = type switch
        {
            SDL_EventType.SDL_EVENT_FINGER_DOWN => (FingerAction.Down, _fingers.Press(id)),
            SDL_EventType.SDL_EVENT_FINGER_MOTION => (FingerAction.Move, _fingers.Find(id)),
            SDL_EventType.SDL_EVENT_FINGER_UP => (FingerAction.Up, _fingers.Lift(id)),
            _ => (FingerAction.Cancel, _fingers.Lift(id)),
        };
        if (slot < 0)
        {
            return;
        }

        world.Input.Enqueue(new FingerEvent(slot, action, InView(at)));
    }

    // A press outside the viewport is the host's; its release still reaches the world, which may hold a press.
    private bool PressOutside(bool down, Vector2 windowPixels)
    {
        if (!down || Viewport is null || CurrentViewport.Contains(windowPixels))
        {
            return false;
        }

        PressedOutside?.Invoke(windowPixels);
        return true;
    }

    /// <summary>A window point (screen units, y down) in the world's screen pixels from the lower-left.</summary>
    private Vector2 FromWindow(float x, float y) => InView(WindowPixels(x, y));

    private Vector2 WindowPixels(float x, float y)
    {
        var density = window.PixelDensity;
        return new Vector2(x * density, y * density);
    }

    /// <summary>Window pixels from the top-left in the viewport's pixels from its lower-left.</summary>
    private Vector2 InView(Vector2 windowPixels)
    {
        var view = CurrentViewport;
        return new Vector2(windowPixels.X - view.X, view.Y + view.Height - windowPixels.Y);
    }

    // SDL numbers buttons 1 left, 2 middle, 3 right; the engine 0 left, 1 right, 2 middle.
    private static int EngineButton(byte sdlButton) => sdlButton switch
    {
        1 => 0,
        2 => 2,
        3 => 1,
        _ => -1,
    };
}
