/*
 * Follows the ways a start-up run can fail and what each leaves behind. Every test plants one
 * fault in the harness's assets before sending InitData, runs the pipeline, and then checks the
 * errors, the on-screen state and the update guard. The paths differ in whether the InitData stays
 * cached: while it is, another InitData is ignored as a repeat, and once it has been cleared a new
 * one starts a fresh run.
 */
using Domora.Engine.Assets;
using Domora.Engine.Logging;
using Domora.Engine.Obfuscation;

namespace Domora.Module.Tests.Pipeline;

public sealed class FailurePathTests
{
    private const string LoadingFailed = "AOT元数据DLL或热更DLL加载失败,无法继续启动";

    [Fact]
    public void PathAAnAssetSystemThatCannotStartLeavesTheErrorOnScreenAndTheCacheInPlace()
    {
        using var p = new PipelineHarness().WithPackedLogic();
        p.Assets.FailInitialization(new InvalidOperationException("content missing"));

        p.SendInitData();
        p.RunPipeline();
        // Long enough for a delayed reset to show: the failed loading step below clears its screen
        // and guard within about two seconds, but here the error must still stand.
        p.RunFor(2.5);

        var error = Assert.Single(p.Errors);
        Assert.StartsWith("[initMain] Addressables初始化失败: System.InvalidOperationException: content missing", error);
        Assert.Equal(["Addressables初始化失败,请确保已正确构建Addressables内容"], p.ErrorOccuredCalls);
        Assert.Empty(p.ShowLoadingCalls);
        // The error and the loading state are both still on, although the guard checked next has
        // been released.
        Assert.Equal(("Addressables初始化失败,请确保已正确构建Addressables内容", true, true), (p.Bootstrap.currentStatusMessage, p.Bootstrap.hasError, p.Bootstrap.isLoadingInProgress));
        Assert.False(initMain.isUpdateInProgress);

        // Nothing retries by itself, and the host's next InitData counts as a repeat of the cached one.
        p.Log.Clear();
        p.SendInitData();
        Assert.Contains("[UnityMethodRegistry] InitData参数已缓存，忽略重复调用", p.Log.MessagesAt(LogLevel.Warning));
        Assert.DoesNotContain("[initMain] 外部触发更新检查流程", p.Log.Messages);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("too-short")]
    [InlineData("invalid-handle")]
    [InlineData("failed")]
    public void PathBADynamicKeyThatCannotBeHadStopsTheRunWithTheLoadingStateOnScreen(string fault)
    {
        using var p = new PipelineHarness().WithFonts();
        // The "missing" case needs no branch, since WithFonts alone supplies no key. The other
        // three give a key of 16 bytes, an unusable handle, or a load that ends in failure.
        switch (fault)
        {
            case "too-short":
                p.Assets.AddBytes("defaultDynamicSecretKey", new byte[16]);
                break;
            case "invalid-handle":
                p.WithDynamicKey().Assets.InvalidHandleFor("defaultDynamicSecretKey");
                break;
            case "failed":
                p.WithDynamicKey().Assets.FailLoad("defaultDynamicSecretKey", new IOException("unreadable"));
                break;
        }

        p.SendInitData();
        p.RunPipeline();

        Assert.Equal(["[initMain] 加载DynamicSecretKey失败,无法启动混淆虚拟机"], p.Errors);
        Assert.Equal(["加载DynamicSecretKey失败,无法继续启动"], p.ErrorOccuredCalls);
        Assert.Equal([("正在检查更新", 10), ("正在加载安全程序", 20)], p.ShowLoadingCalls);
        // The bootstrap's own status still shows the font step at 0.1 although the loading calls
        // went on to 20, and hasError stays false: this failure is reported through the error call
        // alone.
        Assert.Equal(("正在预加载字体...", 0.1f, true, false), (p.Bootstrap.currentStatusMessage, p.Bootstrap.loadingProgress, p.Bootstrap.isLoadingInProgress, p.Bootstrap.hasError));
        Assert.False(initMain.isUpdateInProgress);
        // The key comes before the code groups in the run, so without it no decryptor is installed
        // and no metadata is requested.
        Assert.Null(ObfuscationRuntime.DynamicDecryptor);
        Assert.DoesNotContain(p.Assets.Requests, r => r.StartsWith("MetaDLL_", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("ZantoSans_Demibold")]
    [InlineData("MetaDLL_")]
    [InlineData("DLL_")]
    public void PathCAFailureRaisedInsideTheRunIsReportedAndPassedOnToTheEngineLog(string raisingLoad)
    {
        using var p = new PipelineHarness().WithPackedLogic();
        // ThrowOnLoad raises the exception from the load call itself, unlike FailLoad, which
        // returns a failed handle. It therefore leaves the run and is logged twice: first as the
        // pipeline's own message, then as the exception.
        p.Assets.ThrowOnLoad(raisingLoad, new IOException("disk gone"));

        p.SendInitData();
        p.RunPipeline();

        var errors = p.Errors.ToArray();
        Assert.Equal("热更新过程中发生错误: disk gone", errors[0]);
        Assert.StartsWith("System.IO.IOException: disk gone", errors[1]);
        Assert.Equal(2, errors.Length);
        Assert.Equal(["热更新过程中发生错误: disk gone"], p.ErrorOccuredCalls);
        Assert.False(initMain.isUpdateInProgress);
        Assert.False(p.Bootstrap.AreYouOK);
        // The parameter is still cached after this path, in contrast to the failed loading step in
        // the next test.
        Assert.True(UnityMethodRegistry.HasCachedInitDataParameter());
    }

    [Fact]
    public void PathNoneAFailedLoadingStepReportsTheFailureAndTheNextInitDataStartsANewRun()
    {
        using var p = new PipelineHarness().WithPackedLogic();
        p.Assets.FailLoad("MetaDLL_", new InvalidDataException("bad image"));

        p.SendInitData();
        p.RunPipeline();

        Assert.Equal(
        [
            "[initMain] LoadAssetsAsync for MetaDLL_ failed with status: Failed",
            "[initMain] Exception: System.IO.InvalidDataException: bad image",
            LoadingFailed,
            "[UnityMethodRegistry] InitData参数已缓存，忽略重复调用",
        ],
        p.Problems);
        Assert.Equal([LoadingFailed], p.ErrorOccuredCalls);
        // A failed metadata group does not stop the logic group from loading, yet both are needed
        // for AreYouOK.
        Assert.True(p.Bootstrap.isHotfixDllLoaded);
        Assert.False(p.Bootstrap.isAOTLoaded);
        Assert.False(p.Bootstrap.AreYouOK);
        Assert.False(UnityMethodRegistry.HasCachedInitDataParameter());
        Assert.True(p.Bootstrap.hasError);

        // The clean-up comes in two stages: the error and loading display are gone after 0.25 s,
        // and the guard is released by 2.05 s in total. Only then can the next InitData start a
        // run.
        p.RunFor(0.25);
        Assert.False(p.Bootstrap.hasError || p.Bootstrap.isLoadingInProgress);
        p.RunFor(1.8);
        Assert.False(initMain.isUpdateInProgress);

        p.Log.Clear();
        p.SendInitData();
        Assert.Contains("[initMain] 外部触发更新检查流程", p.Log.Messages);
    }
}
