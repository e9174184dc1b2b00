using System.Diagnostics;
using Domora.Engine.Core;
using Domora.Engine.Logging;
using Domora.Engine.Platform;
using Domora.Module.Tests.Bridge;

namespace Domora.Module.Tests.RemoteLink;

/// <summary>
/// A headless module with a relay link client. Frames are stepped with a short real pause, so the
/// loopback network keeps pace with the engine's clock (real time advances one fixed step per frame).
/// </summary>
public sealed class LinkHarness : IDisposable
{
    public const string Identifier = "0123456789abcdef0123456789abcdef0123c0de";

    public LinkHarness(float fixedDelta = 1f / 60f)
    {
        Module = new ModuleHarness();
        Module.Host.FixedDelta = fixedDelta;
        DeviceIdentifier.Override(Identifier);
    }

    public ModuleHarness Module { get; }

    public MemoryLogSink Log => Module.Log;

    public World World => Module.Host.World;

    public float GameTime => (float)World.Clock.Time;

    /// <summary>Adds a client for 127.0.0.1:<paramref name="port"/>; <paramref name="configure"/> runs before it is enabled.</summary>
    public UnityTCPClient AddClient(int port, Action<UnityTCPClient>? configure = null)
    {
        var go = new GameObject("UnityTCPClient");
        go.SetActive(false);
        var client = go.AddComponent<UnityTCPClient>();
        client.serverPort = port;
        configure?.Invoke(client);
        go.SetActive(true);
        return client;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Module.Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds, failing after <paramref name="seconds"/> of real time.</summary>
    public void StepUntil(Func<bool> condition, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
            {
                throw new TimeoutException("condition not met in time");
            }

            Step();
        }
    }

    /// <summary>Steps game time forward by at least <paramref name="seconds"/>.</summary>
    public void StepFor(float seconds)
    {
        var end = GameTime + seconds;
        while (GameTime < end - 1e-6f)
        {
            Step();
        }
    }

    /// <summary>Connects a client to <paramref name="relay"/>, reads its register frame and confirms it.</summary>
    public (UnityTCPClient Client, RelayPeer Peer) ConnectAndRegister(FakeRelay relay, Action<UnityTCPClient>? configure = null)
    {
        var client = AddClient(relay.Port, configure);
        StepUntil(() => client.IsConnected);
        var peer = relay.Accept();
        _ = peer.NextFrame();
        peer.Send("{\"type\":\"registered\",\"success\":true,\"code\":\"c0de\"}\n");
        StepUntil(() => client.IsRegistered);
        return (client, peer);
    }

    public int CountLogs(string prefix) => Log.Messages.Count(m => m.StartsWith(prefix, StringComparison.Ordinal));

    public void Dispose()
    {
        if (UnityTCPClient.Instance is { } client && client.IsAlive)
        {
            client.Disconnect(true);
        }

        DeviceIdentifier.Override(null);
        Module.Dispose();
    }
}
