/*
 * Follows whole pipeline runs over the packed content, and the replay of the cached InitData on
 * its own. In a run, InitData is cached and starts the pipeline; once the logic assembly is
 * loaded, the cached text is wrapped in a JSON request, sent again so that it reaches the logic,
 * and dropped from the cache. The tests check the exact log order, the calls to the host, the
 * timing in frames and seconds, and the state left on static members.
 */
using Domora.Engine.Logging;
using Domora.Engine.Obfuscation;
using Newtonsoft.Json.Linq;

namespace Domora.Module.Tests.Pipeline;

public sealed class PipelineRunTests
{
    /// <summary>
    /// The request expected for PipelineHarness.InitDataParameter. The parameter travels as a JSON
    /// string, not as a nested object, so its quotes are escaped; a change to that constant must be
    /// repeated here.
    /// </summary>
    private const string Replayed =
        """{"callId":"hotfix_reload","methodName":"InitData","parameter":"{\"settings\":{\"showDebug\":true},\"house\":{\"id\":\"test-house\",\"name\":\"测试之家\",\"floors\":[]}}"}""";

    [Fact]
    public void ACompleteRunLoadsTheLogicReplaysInitDataAndCreatesTheSceneComponent()
    {
        using var p = new PipelineHarness().WithPackedLogic();

        p.SendInitData();
        p.RunPipeline();

        // The whole sequence is compared, so a step moved, added or dropped fails. The screen
        // rotation line comes twice because InitData passes through the module twice, once from
        // the host and once as the replay.
        Assert.Equal(
        [
            "[initMain] 提前设置屏幕旋转参数 isPadStyle: ",
            "[initMain] 外部触发更新检查流程",
            "[initMain] 开始检查更新 initStartCount:1",
            "[initMain] Addressables初始化完成",
            "[initMain] 预加载字体...",
            "[initMain] 混淆虚拟机启动完成",
            "[initMain] 开始加载AOT元数据DLL,平台: ",
            "[initMain] 找到 3 个AOT元数据DLL文件",
            "[initMain] AOT元数据DLL加载完成",
            "[initMain] 开始加载热更新DLL,平台: ",
            "[initMain] 找到 1 个热更新DLL文件",
            "[initMain] 准备加载热更DLL: Zanto.dll",
            "[initMain] 找到BridgeAction: True",
            "[initMain] 热更新DLL加载完成",
            "[initMain] 发现缓存的InitData参数,重新调用UnityMethodRegistry.InitData",
            "[initMain] 构造的JSON请求: " + Replayed,
            "[initMain] 提前设置屏幕旋转参数 isPadStyle: ",
            "[initMain] 成功重新调用UnityMethodRegistry.InitData并清除缓存",
            "[initMain] BridgeAction 实例: True",
            "[initMain] 成功通过反射创建SceneLoaderManager组件: True",
            "[initMain] SceneLoaderManager 实例: True",
        ],
        p.PipelineLines);
        Assert.Equal([("正在检查更新", 10), ("正在加载安全程序", 20), ("正在加载程序", 20), ("正在加载程序", 30)], p.ShowLoadingCalls);
        Assert.Empty(p.ErrorOccuredCalls);
        Assert.True(p.Bootstrap.AreYouOK);
        Assert.Equal(0.9f, p.Bootstrap.loadingProgress);
        Assert.Equal(["Domora.Engine.metadata", "Domora.Module.metadata", "Newtonsoft.Json.metadata"], initMain.loadedAOTMetadata.Order());
        Assert.Equal(["Zanto"], initMain.loadedHotfixAssemblies);
        var (method, argument) = LastLogicCall();
        Assert.Equal("InitData", method);
        // The logic receives a parsed object, so structure is compared rather than text; an
        // argument of another type turns into null and fails.
        Assert.True(JToken.DeepEquals(JObject.Parse(PipelineHarness.InitDataParameter), argument as JObject));
        Assert.False(UnityMethodRegistry.HasCachedInitDataParameter());
        Assert.True(p.HasSceneLoaderManager);
        Assert.NotNull(ObfuscationRuntime.DynamicDecryptor);

        // The logic opened its protected greeting with the packed dynamic key.
        p.Host.Step();
        Assert.Contains("[SceneLoaderManager] 欢迎回家", p.Log.Messages);
        Assert.Empty(p.Errors);
    }

    [Fact]
    public void TheOverlayHidesAfterAFifthOfASecondAndTheGuardClearsAfterTwoSeconds()
    {
        using var p = new PipelineHarness().WithPackedLogic();
        p.SendInitData();
        p.RunPipeline();

        // RunPipeline returns when the last status text is set, with the guard still on. After
        // 0.25 s the overlay is cleared but a new trigger is refused; 1.8 s more makes 2.05 s,
        // just past the guard's two seconds.
        p.RunFor(0.25);
        Assert.Equal(("", false, false), (p.Bootstrap.currentStatusMessage, p.Bootstrap.isLoadingInProgress, p.Bootstrap.hasError));
        p.Log.Clear();
        p.Bootstrap.TriggerUpdateProcess();
        Assert.Equal(["[initMain] 热更新流程正在进行中,忽略重复调用"], p.Log.Messages);

        p.RunFor(1.8);
        Assert.Equal(["[initMain] 热更新流程正在进行中,忽略重复调用", "[initMain] 热更新流程标志已重置"], p.Log.Messages);
        Assert.False(initMain.isUpdateInProgress);
    }

    [Fact]
    public void TheLogicIsReadyWithinTheLoadedAssetsPlusFiveFrames()
    {
        using var p = new PipelineHarness().WithPackedLogic();
        var assets = 1 + RealContent.Labelled("MetaDLL_").Count + 1;

        p.SendInitData();
        var frames = p.RunPipeline();

        Assert.True(p.Bootstrap.AreYouOK);
        // With the three packed images the lower bound is 1 + 3 + 1 = 5, so the run must take 5 to
        // 10 frames, both ends included.
        Assert.InRange(frames, assets, assets + 5);
    }

    [Fact]
    public void TheReplayedCallHoldsTheCachedTextAsItsParameterAndIsThenForgotten()
    {
        using var p = new PipelineHarness();
        // The text already holds escaped quotes, so wrapping it escapes twice: \" becomes \\\" in
        // the request, while the Chinese characters stay as they are.
        const string cached = """{"note":"a \"quoted\" 文本"}""";
        UnityMethodRegistry.SetCachedInitDataParameter(cached);
        p.Log.Clear();

        p.Bootstrap.CallCachedInitDataAfterHotfixLoaded();

        Assert.Contains(
            """[initMain] 构造的JSON请求: {"callId":"hotfix_reload","methodName":"InitData","parameter":"{\"note\":\"a \\\"quoted\\\" 文本\"}"}""",
            p.Log.Messages);
        Assert.Equal("[initMain] 成功重新调用UnityMethodRegistry.InitData并清除缓存", p.Log.Messages.Last());
        Assert.False(UnityMethodRegistry.HasCachedInitDataParameter());
    }

    [Fact]
    public void WithoutACachedInitDataTheReplayOnlySaysSo()
    {
        using var p = new PipelineHarness();
        p.Log.Clear();

        p.Bootstrap.CallCachedInitDataAfterHotfixLoaded();

        Assert.Equal(["[initMain] 没有找到缓存的InitData参数"], p.Log.Messages);
    }

    private static (string, object?) LastLogicCall()
    {
        // Takes the newest recorded call, which after a run is the replay. Single throws unless
        // that call had exactly one argument.
        var call = BridgeAction.Instance!.Calls[^1];
        return (call.Method, call.Arguments.Single());
    }
}
