using System.Runtime.CompilerServices;
using Domora.Engine.Hosting;
using Domora.Engine.HotUpdate;
using Domora.Engine.Input;
using Domora.Player.Hosts;

namespace Domora.Player.Tests;

/// <summary>F5 in the player: the module unloads, the logic's context is unloaded, and a fresh start builds the house again.</summary>
public sealed class ModuleRestartTests
{
    private const string Built = "[SceneLoaderManager] built 示例之家 Demo House";

    [Fact]
    public void F5RestartsTheModuleThreeTimesInOneProcess()
    {
        using var headless = new HeadlessHost();
        using var host = new DemoHostSession(headless.World);
        PlayerRun.Boot(headless.World, host);
        WaitForHouse(headless, 1);

        var collected = new List<bool>();
        for (var round = 1; round <= 3; round++)
        {
            // The pipeline's guard stays up for 2 s after a run.
            headless.Step(150);
            var old = CurrentContext();
            PressF5(headless);
            WaitForHouse(headless, round + 1);

            collected.Add(!old.IsAlive);
            Assert.Equal(round + 1, ((LogicLoadContext)HotUpdateRuntime.LoadContext).Generation);
            Assert.Single(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == "Zanto");
        }

        // The first restart frees the logic the player started with, and the next start loads it anew.
        Assert.True(collected[0], "the logic of the first start is collected");
        Assert.Equal(4, headless.Log!.Messages.Count(m => m == "[UnityMethodRegistry] BridgeAction Instance found via reflection"));
    }

    private static void PressF5(HeadlessHost headless)
    {
        headless.Input.Enqueue(new KeyEvent(RestartKey.F5, true));
        headless.Step();
        headless.Input.Enqueue(new KeyEvent(RestartKey.F5, false));
    }

    // Not inlined, so no reference to the context outlives the call in a local of the test.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference CurrentContext() => new(HotUpdateRuntime.LoadContext);

    private static void WaitForHouse(HeadlessHost headless, int builds) =>
        headless.StepUntil(() => headless.Log!.Messages.Count(m => m.StartsWith(Built, StringComparison.Ordinal)) >= builds, maxFrames: 2_000);
}
