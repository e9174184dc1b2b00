using System.Numerics;
using Domora.Engine.Hosting;
using Domora.Engine.Input;
using Domora.Engine.Platform;

namespace Domora.Testing;

/// <summary>A headless world with helpers that queue raw input and run frames, chained one gesture step at a time.</summary>
public class InputRig : IDisposable
{
    public InputRig(float fixedDelta = 1f / 60f, RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
    {
        Host = new HeadlessFrameRunner(fixedDelta, platform);
    }

    public HeadlessFrameRunner Host { get; }

    public InputRig Mouse(Vector2 position) => Queue(new MouseMoveEvent(position));

    public InputRig Press(Vector2 position, int button = 0) => Queue(new MouseButtonEvent(button, true, position));

    public InputRig Release(Vector2 position, int button = 0) => Queue(new MouseButtonEvent(button, false, position));

    public InputRig Key(int keyCode, bool down = true) => Queue(new KeyEvent(keyCode, down));

    public InputRig FingerDown(int id, Vector2 position) => Queue(new FingerEvent(id, FingerAction.Down, position));

    public InputRig FingerMove(int id, Vector2 position) => Queue(new FingerEvent(id, FingerAction.Move, position));

    public InputRig FingerUp(int id, Vector2 position) => Queue(new FingerEvent(id, FingerAction.Up, position));

    public InputRig Wheel(float notches) => Queue(new MouseWheelEvent(new Vector2(0f, notches)));

    public InputRig TrackpadPinch(float factor) => Queue(new TrackpadPinchEvent(factor));

    public InputRig Step(int frames = 1)
    {
        Host.Step(frames);
        return this;
    }

    public void Dispose()
    {
        Host.Dispose();
        OnDisposed();
        GC.SuppressFinalize(this);
    }

    /// <summary>Clears what a derived rig keeps beyond the world, after the world is gone.</summary>
    protected virtual void OnDisposed()
    {
    }

    private InputRig Queue(InputEvent e)
    {
        Host.Input.Enqueue(e);
        return this;
    }
}
