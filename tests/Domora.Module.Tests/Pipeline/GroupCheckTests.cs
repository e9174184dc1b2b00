/*
 * Checks how the pipeline handles its two code groups, the metadata and the logic, when one is
 * unusable, and which labels it requests on each platform. The first test breaks one group in one
 * of four ways and compares the logged problems, the loaded flags and the number of released
 * handles. The second supplies only fonts and the key, since the labels requested can be read
 * without any group loading.
 */
using Domora.Engine.Platform;

namespace Domora.Module.Tests.Pipeline;

public sealed class GroupCheckTests
{
    [Theory]
    [InlineData("MetaDLL_", "invalid", false)]
    [InlineData("MetaDLL_", "failed-with-error", true)]
    [InlineData("MetaDLL_", "failed-without-error", true)]
    [InlineData("MetaDLL_", "no-list", true)]
    [InlineData("DLL_", "invalid", false)]
    [InlineData("DLL_", "failed-with-error", true)]
    [InlineData("DLL_", "failed-without-error", true)]
    [InlineData("DLL_", "no-list", true)]
    public void AGroupThatCannotBeUsedEndsItsStepAndTheRunReportsIt(string label, string fault, bool released)
    {
        using var p = new PipelineHarness().WithPackedLogic();
        string[] expected = fault switch
        {
            "invalid" => [$"[initMain] LoadAssetsAsync handle for {label} is invalid"],
            "failed-with-error" => [$"[initMain] LoadAssetsAsync for {label} failed with status: Failed", "[initMain] Exception: System.IO.IOException: broken"],
            "failed-without-error" => [$"[initMain] LoadAssetsAsync for {label} failed with status: Failed"],
            _ => [$"[initMain] {label} result is null"],
        };
        // The fault is planted before InitData is sent. The discard is there because a switch
        // expression must yield a value, and the harness's return value is not needed.
        _ = fault switch
        {
            "invalid" => p.Assets.InvalidHandleFor(label),
            "failed-with-error" => p.Assets.FailLoad(label, new IOException("broken")),
            "failed-without-error" => p.Assets.FailLoad(label, null),
            _ => p.Assets.NullResultFor(label),
        };

        p.SendInitData();
        p.RunPipeline();

        var problems = p.Problems.ToArray();
        // Take leaves out the component error, which only a missing logic group adds at the end.
        Assert.Equal([.. expected, "AOT元数据DLL或热更DLL加载失败,无法继续启动", "[UnityMethodRegistry] InitData参数已缓存，忽略重复调用"], problems.Take(expected.Length + 2));
        if (label == "DLL_")
        {
            // No logic got loaded, so the component step has no assembly to look in.
            Assert.StartsWith("[initMain] 初始化组件时发生错误: System.InvalidOperationException: no assembly named Zanto is loaded", problems[^1]);
        }

        // For example, DLL_ failing with an error logs 2 + 3 = 5 problems, and an invalid MetaDLL_
        // handle logs 1 + 2 = 3.
        Assert.Equal(expected.Length + (label == "DLL_" ? 3 : 2), problems.Length);
        // The groups load independently, so the flag of the one left intact is set while the
        // broken one's stays false.
        Assert.Equal(label == "DLL_", p.Bootstrap.isAOTLoaded);
        Assert.Equal(label == "MetaDLL_", p.Bootstrap.isHotfixDllLoaded);
        Assert.True(p.Bootstrap.hasError);

        // The key's handle and the other group's are released in every case; this group's unless invalid.
        Assert.Equal(released ? 3 : 2, p.Assets.ReleasedHandles);
    }

    /// <summary>
    /// Linux and macOS have no folder name, so their labels stay bare and the log line ends right
    /// after the colon.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, "")]
    [InlineData(RuntimePlatform.OSXPlayer, "")]
    [InlineData(RuntimePlatform.WindowsPlayer, "Windows")]
    [InlineData(RuntimePlatform.IPhonePlayer, "iOS")]
    [InlineData(RuntimePlatform.Android, "Android")]
    public void TheLabelsCarryThePlatformFolder(RuntimePlatform platform, string folder)
    {
        using var p = new PipelineHarness(platform).WithFonts().WithDynamicKey();

        p.SendInitData();
        p.RunPipeline();

        // "DLL_" also occurs in "MetaDLL_", so this filter keeps both group requests and drops the
        // fonts and the key. The comparison fixes their order too: metadata first, then logic.
        Assert.Equal(["MetaDLL_" + folder, "DLL_" + folder], p.Assets.Requests.Where(r => r.Contains("DLL_", StringComparison.Ordinal)));
        Assert.Contains("[initMain] 开始加载AOT元数据DLL,平台: " + folder, p.PipelineLines);
        Assert.Contains("[initMain] 开始加载热更新DLL,平台: " + folder, p.PipelineLines);
    }
}
