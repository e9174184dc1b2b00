/*
 * Wraps raw input events in chainable helpers that go through Queue into the input of a headless
 * host. Queued events wait until Step runs frames, so calls chained before one Step share a frame,
 * and a Step between them spreads them over several.
 */
using System.Numerics;
using Domora.Engine.Hosting;
using Domora.Engine.Input;
using Domora.Engine.Platform;

namespace Domora.Engine.Tests.Touch;

/// <summary>A headless world with helpers that queue raw input and run one frame per gesture step.</summary>
internal sealed class TouchRig : IDisposable
{
    public TouchRig(RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
    {
        Host = new HeadlessFrameRunner(platform: platform);
    }

    public HeadlessFrameRunner Host { get; }

    public TouchRig Mouse(Vector2 position) => Queue(new MouseMoveEvent(position));

    /// <summary>
    /// The position travels inside the button event; no separate mouse move is queued.
    /// </summary>
    public TouchRig Press(Vector2 position, int button = 0) => Queue(new MouseButtonEvent(button, true, position));

    public TouchRig Release(Vector2 position, int button = 0) => Queue(new MouseButtonEvent(button, false, position));

    public TouchRig Key(int keyCode, bool down = true) => Queue(new KeyEvent(keyCode, down));

    /// <summary>
    /// Use the same id for the down, move and up of one finger, and different ids for fingers that
    /// are down together.
    /// </summary>
    public TouchRig FingerDown(int id, Vector2 position) => Queue(new FingerEvent(id, FingerAction.Down, position));

    public TouchRig FingerMove(int id, Vector2 position) => Queue(new FingerEvent(id, FingerAction.Move, position));

    public TouchRig FingerUp(int id, Vector2 position) => Queue(new FingerEvent(id, FingerAction.Up, position));

    /// <summary>
    /// Notches go into the vertical part of the wheel vector.
    /// </summary>
    public TouchRig Wheel(float notches) => Queue(new MouseWheelEvent(new Vector2(0f, notches)));

    public TouchRig TrackpadPinch(float factor) => Queue(new TrackpadPinchEvent(factor));

    public TouchRig Step(int frames = 1)
    {
        Host.Step(frames);
        return this;
    }

    public void Dispose() => Host.Dispose();

    private TouchRig Queue(InputEvent e)
    {
        Host.Input.Enqueue(e);
        return this;
    }
}
