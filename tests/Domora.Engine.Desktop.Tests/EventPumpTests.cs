/*
 * Feeds synthetic SDL events through an SdlEventPump and checks what the engine's world sees of
 * them. Tests push events with Push, call Pump to translate them, and then, where they check
 * input, call Step on the host so that it becomes the current frame's state. Positions are checked
 * for the turn from SDL's top-left origin to the engine's lower-left one, with and without a
 * viewport. Smaller tests cover the key map, finger slots and SDL error checks on their own.
 */
using System.Numerics;
using Domora.Engine.Desktop.Sdl;
using Domora.Engine.Desktop.Windowing;
using Domora.Engine.Hosting;
using Domora.Engine.Input;
using Domora.Testing;
using SDL;
using static SDL.SDL3;

namespace Domora.Engine.Desktop.Tests;

[Collection(GlCollection.Name)]
public unsafe class EventPumpTests(GlThread gl)
{
    private const int S = GlThread.Size;

    [Fact]
    public void MouseKeysWheelAndPinchArriveAsEngineInputInLowerLeftPixels()
    {
        InputState? input = null;
        gl.Run(() =>
        {
            using var host = new HeadlessFrameRunner();
            var pump = new SdlEventPump(gl.Window, host.World);
            // Empties SDL's queue first. It is shared by the process, so events from the window or
            // from earlier tests could otherwise mix with those pushed below.
            pump.Pump();
            // SDL numbers the right button 3, which the engine knows as button 1. The y of 20
            // counts from the top, so in the 64-pixel window it becomes 44.
            Push(new SDL_Event { button = new SDL_MouseButtonEvent { type = SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, button = 3, down = true, x = 10, y = 20 } });
            Push(new SDL_Event { key = new SDL_KeyboardEvent { type = SDL_EventType.SDL_EVENT_KEY_DOWN, key = SDL_Keycode.SDLK_F, down = true } });
            Push(new SDL_Event { key = new SDL_KeyboardEvent { type = SDL_EventType.SDL_EVENT_KEY_DOWN, key = SDL_Keycode.SDLK_LSHIFT, down = true } });
            Push(new SDL_Event { wheel = new SDL_MouseWheelEvent { type = SDL_EventType.SDL_EVENT_MOUSE_WHEEL, y = -2 } });
            Push(new SDL_Event { pinch = new SDL_PinchFingerEvent { type = SDL_EventType.SDL_EVENT_PINCH_UPDATE, scale = 1.25f } });
            // Two pinch updates within one frame multiply: 1.25 × 2 gives the 2.5 expected below.
            Push(new SDL_Event { pinch = new SDL_PinchFingerEvent { type = SDL_EventType.SDL_EVENT_PINCH_UPDATE, scale = 2f } });
            Assert.True(pump.Pump());
            host.Step();
            input = host.Input;
        });

        Assert.True(input!.GetMouseButtonDown(1));
        Assert.Equal(new Vector2(10, S - 20), input.MousePosition);
        // 102 is the character code of a lower-case f, which is what the engine uses for letter
        // keys.
        Assert.True(input.GetKey(102));
        Assert.True(input.GetKey(KeyCodes.LeftShift));
        Assert.Equal(new Vector2(0, -2), input.WheelNotches);
        Assert.Equal(2.5f, input.TrackpadPinchScale);
    }

    [Fact]
    public void FingersTakeFixedSlotsWithNormalisedPositionsTurnedIntoPixels()
    {
        var frames = new List<IReadOnlyList<TouchPoint>>();
        gl.Run(() =>
        {
            using var host = new HeadlessFrameRunner();
            var pump = new SdlEventPump(gl.Window, host.World);
            pump.Pump();
            // Finger positions are fractions of the window measured from the top: 0.25 of 64 is 16
            // across, and 64 - 16 = 48 up from the bottom.
            Push(Finger(SDL_EventType.SDL_EVENT_FINGER_DOWN, 900, 0.25f, 0.25f));
            Push(Finger(SDL_EventType.SDL_EVENT_FINGER_DOWN, 901, 0.5f, 0.5f));
            Step();
            Push(Finger(SDL_EventType.SDL_EVENT_FINGER_UP, 900, 0.25f, 0.25f));
            Push(Finger(SDL_EventType.SDL_EVENT_FINGER_MOTION, 901, 0.75f, 0.5f));
            Step();
            // Finger 900 was lifted in the frame before, so this new finger takes its slot 0,
            // while 901 keeps slot 1.
            Push(Finger(SDL_EventType.SDL_EVENT_FINGER_DOWN, 902, 0f, 1f));
            Step();

            void Step()
            {
                pump.Pump();
                host.Step();
                // ToList takes a copy, so that later frames cannot change what was recorded for
                // this one.
                frames.Add(host.Input.Touches.ToList());
            }
        });

        Assert.Equal([(0, new Vector2(16, 48)), (1, new Vector2(32, 32))], frames[0].Select(t => (t.FingerId, t.Position)));
        // A lifted finger is still listed in the frame of its release, with the phase Ended.
        Assert.Equal([(0, TouchPhase.Ended), (1, TouchPhase.Moved)], frames[1].Select(t => (t.FingerId, t.Phase)));
        Assert.Equal([(0, new Vector2(0, 0)), (1, new Vector2(48, 32))], frames[2].Select(t => (t.FingerId, t.Position)));
    }

    [Fact]
    public void CloseRequestAsksTheApplicationToQuitAndFocusLossIsDelivered()
    {
        var (keepGoing, quit, focused) = (true, false, true);
        gl.Run(() =>
        {
            using var host = new HeadlessFrameRunner();
            var pump = new SdlEventPump(gl.Window, host.World);
            pump.Pump();
            Push(new SDL_Event { window = new SDL_WindowEvent { type = SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST } });
            Push(new SDL_Event { window = new SDL_WindowEvent { type = SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED } });
            // A close request makes Pump return false and also sets the application's quit flag;
            // both are checked.
            keepGoing = pump.Pump();
            quit = host.World.Application.QuitRequested;
            focused = host.World.Application.IsFocused;
        });

        Assert.False(keepGoing);
        Assert.True(quit);
        Assert.False(focused);
    }

    /// <summary>
    /// Letters and digits map to their character codes, as with 97 for a. A key without a mapping
    /// gives -1.
    /// </summary>
    [Theory]
    [InlineData(SDL_Keycode.SDLK_A, 97)]
    [InlineData(SDL_Keycode.SDLK_Z, 122)]
    [InlineData(SDL_Keycode.SDLK_SPACE, KeyCodes.Space)]
    [InlineData(SDL_Keycode.SDLK_0, 48)]
    [InlineData(SDL_Keycode.SDLK_ESCAPE, KeyCodes.Escape)]
    [InlineData(SDL_Keycode.SDLK_UP, KeyCodes.UpArrow)]
    [InlineData(SDL_Keycode.SDLK_LEFT, KeyCodes.LeftArrow)]
    [InlineData(SDL_Keycode.SDLK_RSHIFT, KeyCodes.RightShift)]
    [InlineData(SDL_Keycode.SDLK_LCTRL, KeyCodes.LeftControl)]
    [InlineData(SDL_Keycode.SDLK_RALT, KeyCodes.RightAlt)]
    [InlineData(SDL_Keycode.SDLK_F1, KeyCodes.F1)]
    [InlineData(SDL_Keycode.SDLK_F12, KeyCodes.F12)]
    [InlineData(SDL_Keycode.SDLK_CAPSLOCK, -1)]
    public void SdlKeysMapToEngineKeyCodes(SDL_Keycode key, int expected) => Assert.Equal(expected, KeyMap.ToEngine(key));

    [Fact]
    public void FingerSlotsReuseTheLowestFreeSlot()
    {
        var slots = new FingerSlots();

        Assert.Equal((0, 1), (slots.Press(10), slots.Press(11)));
        Assert.Equal(0, slots.Lift(10));
        // Slot 0 was freed by lifting 10, so 12 takes it; 11 stays in slot 1 and 13 gets the next
        // one, 2.
        Assert.Equal((0, 1, 2), (slots.Press(12), slots.Find(11), slots.Press(13)));
        // Lifting a finger that was not pressed gives -1 instead of throwing.
        Assert.Equal(-1, slots.Lift(99));
    }

    [Fact]
    public void FailedSdlCallsThrowWithTheCallAndSdlError()
    {
        // A null window makes SDL refuse the call, so the failure is certain and the real window
        // keeps its size.
        var error = Assert.Throws<SdlException>(() => SdlCheck.Ok(SDL_SetWindowSize(null, 1, 1), "SDL_SetWindowSize(1, 1)"));

        Assert.StartsWith("SDL_SetWindowSize(1, 1) failed: ", error.Message);
        Assert.Contains("window", error.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void WithAViewportTheWorldSeesItsPixelsAndPressesOutsideGoToTheHost()
    {
        var pressedInView = false;
        var position = Vector2.Zero;
        (int Width, int Height) screen = default;
        var outside = new List<Vector2>();
        var frames = new List<IReadOnlyList<TouchPoint>>();
        gl.Run(() =>
        {
            using var host = new HeadlessFrameRunner();
            // The viewport leaves the host a strip 16 pixels wide on the left and 8 high at the
            // top, so the world gets 48x56 of the 64x64 window.
            var pump = new SdlEventPump(gl.Window, host.World)
            {
                Viewport = (w, h) => new Hosting.ViewportRect(16, 8, w - 16, h - 8),
                PressedOutside = outside.Add,
            };
            pump.Pump();
            pump.RefreshScreen();
            screen = (host.World.Screen.Width, host.World.Screen.Height);
            Push(new SDL_Event { button = new SDL_MouseButtonEvent { type = SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, button = 1, down = true, x = 4, y = 30 } });
            // 0.125 × 64 = 8 lies left of the viewport's edge at 16, so this finger belongs to the
            // host; the next one, at 32, is inside.
            Push(Finger(SDL_EventType.SDL_EVENT_FINGER_DOWN, 910, 0.125f, 0.5f));
            Push(Finger(SDL_EventType.SDL_EVENT_FINGER_DOWN, 911, 0.5f, 0.5f));
            pump.Pump();
            host.Step();
            Assert.False(host.Input.GetMouseButtonDown(0), "a press on the host's side does not reach the world");
            frames.Add(host.Input.Touches.ToList());
            Push(new SDL_Event { button = new SDL_MouseButtonEvent { type = SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, button = 1, down = true, x = 40, y = 20 } });
            pump.Pump();
            host.Step();
            (pressedInView, position) = (host.Input.GetMouseButtonDown(0), host.Input.MousePosition);
            Push(Finger(SDL_EventType.SDL_EVENT_FINGER_UP, 911, 0.5f, 0.5f));
            Push(new SDL_Event { button = new SDL_MouseButtonEvent { type = SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP, button = 1, down = false, x = 40, y = 20 } });
            pump.Pump();
            host.Step();
        });

        Assert.Equal((S - 16, S - 8), screen);
        // Outside presses reach the host in window pixels from the top-left, not flipped: the
        // finger's 0.125 and 0.5 become 8 and 32.
        Assert.Equal([new Vector2(4, 30), new Vector2(8, 32)], outside);
        // The outside finger used up no slot, so 911 gets slot 0. Its x is counted from the
        // viewport's left edge: 32 - 16 = 16.
        Assert.Equal([(0, new Vector2(32 - 16, S - 32))], frames[0].Select(t => (t.FingerId, t.Position)));
        Assert.True(pressedInView);
        // The viewport reaches the window's bottom edge (8 + 56 = 64), so the height above the
        // bottom is the same in both: 64 - 20 = 44.
        Assert.Equal(new Vector2(40 - 16, S - 20), position);
    }

    private static SDL_Event Finger(SDL_EventType type, ulong id, float x, float y) =>
        new() { tfinger = new SDL_TouchFingerEvent { type = type, fingerID = (SDL_FingerID)id, touchID = (SDL_TouchID)1, x = x, y = y } };

    /// <summary>
    /// SDL copies the event into its queue, so the address of the parameter needs to be valid just
    /// for the call. A refused event throws through SdlCheck instead of being lost unnoticed.
    /// </summary>
    private static void Push(SDL_Event e) => SdlCheck.Ok(SDL_PushEvent(&e));
}
