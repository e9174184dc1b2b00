using System.Runtime.CompilerServices;
using Domora.Engine.Core;
using Domora.Engine.Hosting;
using Domora.Engine.HotUpdate;
using Domora.Player.Hosts;

namespace Domora.Player.Tests;

/// <summary>
/// The player booted in this process on a headless world, with the demo host unless told otherwise. Disposing unloads the
/// module and its logic as a restart would, so the next in-process player starts from scratch.
/// </summary>
internal sealed class InProcessPlayer : IDisposable
{
    public const string Built = "[SceneLoaderManager] built 示例之家 Demo House";

    /// <param name="silentHost">A host that sends nothing, so the module never loads its logic.</param>
    /// <param name="settings">The player's options; by default the relay link is switched off.</param>
    public InProcessPlayer(Action<HeadlessFrameRunner>? beforeBoot = null, bool silentHost = false, PlayerSettings? settings = null)
    {
        Headless = new HeadlessFrameRunner();
        Host = silentHost ? new ScriptedHostSession(Headless.World, []) : new DemoHostSession(Headless.World);
        beforeBoot?.Invoke(Headless);
        new PlayerRun(settings ?? new PlayerSettings { RelayEnabled = false }, () => Stream.Null, () => Stream.Null).Boot(Headless.World, Host);
    }

    public HeadlessFrameRunner Headless { get; }

    public HostSession Host { get; }

    public int Builds => Headless.Log!.Messages.Count(m => m.StartsWith(Built, StringComparison.Ordinal));

    /// <summary>
    /// Steps until the house has been built <paramref name="builds"/> times. The content is read and
    /// checked on worker threads, so frames are a millisecond apart to give them wall time.
    /// </summary>
    public void WaitForHouse(int builds)
    {
        for (var frame = 0; Builds < builds; frame++)
        {
            if (frame == 2_000)
            {
                throw new TimeoutException($"the house was not built {builds} times within 2000 frames");
            }

            Headless.Step();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        // The pipeline's guard outlives the module for 2 s of real time after a run.
        Headless.Step(150);
        Headless.World.UnloadModule();

        // As in a restart, the frames after the teardown let go of the objects the last frame held; a
        // recording pipeline keeps its last frame's commands, so it goes too (the world outlives the
        // test in the editor configuration's cache).
        Headless.Step(2);
        Headless.World.RenderCameras = null;
        UnloadLogic();
        for (var i = 0; i < 10; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Host.Dispose();
        Headless.Dispose();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void UnloadLogic()
    {
        if (HotUpdateRuntime.LoadContext.IsCollectible)
        {
            HotUpdateRuntime.LoadContext.Unload();
        }

        HotUpdateRuntime.LoadContext = System.Runtime.Loader.AssemblyLoadContext.Default;
    }
}
