using System.Numerics;
using Domora.Engine.Core;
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
        var (w, h) = window.PixelSize;
        if (w > 0 && h > 0)
        {
            world.Screen.SetSize(w, h);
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
                if (EngineButton(e.button.button) is var button and >= 0)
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

        // Finger coordinates are normalised to the window, y down.
        var (w, h) = window.PixelSize;
        world.Input.Enqueue(new FingerEvent(slot, action, new Vector2(f.x * w, (1f - f.y) * h)));
    }

    /// <summary>A window point (screen units, y down) in drawable pixels from the lower-left.</summary>
    private Vector2 FromWindow(float x, float y)
    {
        var density = window.PixelDensity;
        var (_, h) = window.PixelSize;
        return new Vector2(x * density, h - y * density);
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
