/*
 * Covers the module's unload, the trigger for the update run and the logging of failures in work
 * that nobody awaits. The load records, the method registry and the in-progress flag are static,
 * so they outlive a single bootstrap, and the tests set or read them through their types. The
 * unload test therefore uses two harnesses in turn to show that a later start finds that state
 * reset.
 */
using Domora.Engine.Core;
using Domora.Engine.Logging;
using Domora.Engine.Threading;
using Domora.Module.Tests.Bridge;

namespace Domora.Module.Tests.Bootstrap;

public class UnloadAndTriggerTests
{
    [Fact]
    public void UnloadingResetsTheBridgeAndTheRecordsAndALaterStartRegistersAgain()
    {
        // The block disposes the first harness before the second is made, so the two worlds do not
        // overlap.
        using (var first = new ModuleHarness())
        {
            first.Host.Boot("Start", _ => new GameObject("initMain").AddComponent<initMain>(), typeof(initMain).Assembly);
            first.Host.Step();
            // Filled by hand, so that the emptiness checked after the unload is the result of
            // clearing.
            initMain.loadedAOTMetadata.Add("mscorlib.dll");
            initMain.loadedHotfixAssemblies.Add("Zanto");
            first.Log.Clear();

            first.Host.World.NotifyUnload();

            Assert.Equal(
                [
                    "OnUnload called",
                    "[UnityBridge] 重置单例状态",
                    "[UnityMethodRegistry] 重置注册状态",
                    "[initMain] 已清除程序集加载记录",
                ],
                first.Log.Messages);
            Assert.Empty(initMain.loadedAOTMetadata);
            Assert.Empty(initMain.loadedHotfixAssemblies);
            first.Log.Clear();
            // Called on the registry itself, so the error shows that the method table was emptied
            // and not merely that the bridge object is gone.
            UnityMethodRegistry.Invoke(ModuleHarness.Request("PrintMessage", "x"));
            Assert.Contains("No Unity method registered with name: PrintMessage", first.Log.MessagesAt(LogLevel.Error));
        }

        using var later = new ModuleHarness();
        later.StartBootstrap();
        Assert.Contains("[UnityBridge] 首次创建，注册方法", later.Log.Messages);
        later.Log.Clear();
        later.Send("PrintMessage", "back");
        Assert.Contains("Unity received message from Native: back", later.Log.Messages);
    }

    [Fact]
    public void ATriggerDuringARunIsRefused()
    {
        using var m = new ModuleHarness();
        var bootstrap = m.StartBootstrap();
        // Simulates a run under way; the refusal must be the only line, so no second run has
        // begun.
        initMain.isUpdateInProgress = true;
        m.Log.Clear();

        bootstrap.TriggerUpdateProcess();

        Assert.Equal(["[initMain] 热更新流程正在进行中,忽略重复调用"], m.Log.Messages);
    }

    [Fact]
    public void ATriggerStartsARun()
    {
        using var m = new ModuleHarness();
        var bootstrap = m.StartBootstrap();
        m.Log.Clear();

        bootstrap.TriggerUpdateProcess();

        // Only the first two lines are compared, because the run that was started may go on to log
        // more.
        Assert.Equal(["[initMain] 外部触发更新检查流程", "[initMain] 开始检查更新 initStartCount:1"], m.Log.Messages.Take(2));
    }

    [Fact]
    public void AFailureOfWorkThatNobodyAwaitsReachesTheLogAsAnError()
    {
        using var m = new ModuleHarness();

        DetachedTask.Forget(FailAfterAFrame());
        // This task has already failed when it is handed over, so its error is logged before any
        // step, while the one above is still waiting for its frame.
        DetachedTask.Forget(Task.FromException(new InvalidOperationException("failed at once")));
        Assert.StartsWith("System.InvalidOperationException: failed at once", Assert.Single(m.Log.MessagesAt(LogLevel.Error)));

        m.Host.Step();

        var errors = m.Log.MessagesAt(LogLevel.Error).ToArray();
        Assert.Equal(2, errors.Length);
        Assert.StartsWith("System.InvalidOperationException: pipeline broke", errors[1]);

        static async Task FailAfterAFrame()
        {
            // Without this wait the task would already have failed when passed to Forget, and both
            // cases would test the same path.
            await Awaitables.NextFrame();
            throw new InvalidOperationException("pipeline broke");
        }
    }
}
