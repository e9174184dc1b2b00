using System.Runtime.CompilerServices;
using Domora.Embedding;
using Domora.Engine.Hosting;
using Domora.Engine.HotUpdate;
using Domora.Engine.Input;

namespace Domora.Player.Tests;

/// <summary>F5 in the player: the module unloads, the logic's context is collected, and a fresh start loads the logic again and builds the house.</summary>
public sealed class ModuleRestartTests
{
    [Fact]
    public void F5RestartsTheModuleThreeTimesWithTheOldLogicCollectedEachTime()
    {
        using var player = new InProcessPlayer();
        var headless = player.Headless;
        player.WaitForHouse(1);

        for (var round = 1; round <= 3; round++)
        {
            // The pipeline's guard stays up for 2 s after a run.
            headless.Step(150);
            var old = CurrentContext();
            PressF5(headless);
            player.WaitForHouse(round + 1);

            Assert.False(old.IsAlive, $"round {round}: the previous logic context is collected");
            Assert.Equal(round + 1, Generation());
            Assert.Equal(1, LoadedLogicAssemblies());
        }

        Assert.DoesNotContain(headless.Log!.Messages, m => m.Contains("[initMain] 程序集 Zanto 已经加载", StringComparison.Ordinal));
        Assert.Equal(4, headless.Log!.Messages.Count(m => m == "[UnityMethodRegistry] BridgeAction Instance found via reflection"));
    }

    private static void PressF5(HeadlessFrameRunner headless)
    {
        headless.Input.Enqueue(new KeyEvent(RestartKey.F5, true));
        headless.Step();
        headless.Input.Enqueue(new KeyEvent(RestartKey.F5, false));
    }

    // Not inlined, so that no reference to a context or the logic outlives the call in a slot of the test's frame.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference CurrentContext() => new(HotUpdateRuntime.LoadContext);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Generation() => ((LogicLoadContext)HotUpdateRuntime.LoadContext).Generation;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int LoadedLogicAssemblies() => AppDomain.CurrentDomain.GetAssemblies().Count(a => a.GetName().Name == "Zanto");
}
