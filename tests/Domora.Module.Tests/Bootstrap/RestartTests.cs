/*
 * Runs the unload and start cycle three times in one process and expects each round to behave like
 * a first start. A round unloads the module, checks that its objects are gone, boots the start
 * scene again, sends the init data, runs the pipeline and finally sends a request through the
 * bridge. Static state that survived an unload would show up here as a missing registration or a
 * duplicate instance.
 */
using Domora.Engine.Core;
using Domora.Module.Tests.Pipeline;

namespace Domora.Module.Tests.Bootstrap;

public sealed class RestartTests
{
    private static readonly System.Reflection.Assembly Module = typeof(initMain).Assembly;

    [Fact]
    public void AfterEachUnloadANewStartInTheSameProcessRegistersAnnouncesInitAndLoadsTheLogicAgain()
    {
        using var p = new PipelineHarness().WithPackedLogic();

        // The harness booted the start scene; the player's boot also runs the after-load start-up methods.
        World.RunStartupMethods([Module], RuntimeLoadPhase.AfterSceneLoad);
        for (var start = 1; start <= 3; start++)
        {
            p.Log.Clear();
            p.Host.World.UnloadModule();

            Assert.Equal("OnUnload called", p.Log.Messages.First());
            Assert.Contains("[UnityBridge] OnDestroy called", p.Log.Messages);
            Assert.Null(GameObject.Find("UnityBridge"));
            Assert.Null(GameObject.Find("initMain"));

            p.Log.Clear();
            // The recorded host calls pile up over the rounds, so the check below looks for one
            // more than before and not for a fixed number.
            var initCalls = p.HostCalls.Count(IsInit);
            p.Host.Boot("Start", _ => new GameObject("initMain").AddComponent<initMain>(), Module);
            p.Host.Step();

            Assert.Contains("[UnityBridge] 首次创建，注册方法", p.Log.Messages);
            Assert.Contains("[UnityMethodRegistry] 方法注册完成", p.Log.Messages);
            // An instance left over from the previous round would make the new bootstrap take
            // itself for a duplicate and destroy its own object.
            Assert.DoesNotContain(p.Log.Messages, m => m.StartsWith("[initMain] 检测到重复实例", StringComparison.Ordinal));
            Assert.Equal(initCalls + 1, p.HostCalls.Count(IsInit));

            p.SendInitData();
            p.RunPipeline();
            p.Host.Step();

            Assert.True(initMain.Instance!.AreYouOK, $"start {start}: the logic is ready");
            Assert.True(p.HasSceneLoaderManager);
            Assert.Contains(p.Log.Messages, m => m.StartsWith("[SceneLoaderManager] 欢迎回家", StringComparison.Ordinal));
            Assert.Empty(p.Errors);
            p.Host.World.SendMessage("UnityBridge", "CallUnityMethod", Bridge.ModuleHarness.Request("ChangeTab", """{"tab":2}"""));
            // Takes the latest call, since the request just sent is the last thing to have reached
            // the logic.
            var (method, arguments) = BridgeAction.Instance!.Calls[^1];
            Assert.Equal(("ChangeTab", """{"tab":2}"""), (method, (arguments.Single() as Newtonsoft.Json.Linq.JObject)?.ToString(Newtonsoft.Json.Formatting.None)));

            // The pipeline's guard clears 2 s after its run.
            p.RunFor(2.5);
        }
    }

    /// <summary>
    /// A call without a parameter or without a status compares null with the text and so does not
    /// count.
    /// </summary>
    private static bool IsInit((string Method, Newtonsoft.Json.Linq.JObject? Parameter) call) =>
        call.Method == "LifeCycleChanged" && (string?)call.Parameter?["status"] == "init";
}
