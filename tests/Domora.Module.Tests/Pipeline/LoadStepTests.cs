using Domora.Engine.HotUpdate;
using Domora.Engine.Logging;
using Domora.Testing;

namespace Domora.Module.Tests.Pipeline;

public sealed class LoadStepTests
{
    /// <summary>
    /// Both assemblies are loaded in the test process, so an image made from either matches its
    /// loaded build unless the module id is changed.
    /// </summary>
    private static readonly System.Reflection.Assembly Engine = typeof(Domora.Engine.Core.World).Assembly;
    private static readonly System.Reflection.Assembly Module = typeof(initMain).Assembly;

    [Fact]
    public void EmptyGroupsFinishBothStepsThoughNoLogicIsThere()
    {
        using var p = new PipelineHarness().WithFonts().WithDynamicKey();

        p.SendInitData();
        p.RunPipeline();

        Assert.Contains("[initMain] 找到 0 个AOT元数据DLL文件", p.PipelineLines);
        Assert.Contains("[initMain] 找到 0 个热更新DLL文件", p.PipelineLines);
        Assert.True(p.Bootstrap.AreYouOK);
        var errors = p.Errors.ToArray();
        // Without a Zanto assembly each later stage logs its own error and the run goes on: first
        // the component setup, then the InitData replay, then the scene component.
        Assert.Equal(3, errors.Length);
        Assert.StartsWith("[initMain] 初始化热更新组件时发生错误: System.InvalidOperationException: no assembly named Zanto is loaded", errors[0]);
        Assert.Equal("[UnityMethodRegistry] BridgeAction instance is null when calling InitData", errors[1]);
        Assert.StartsWith("[initMain] 初始化组件时发生错误: System.InvalidOperationException: no assembly named Zanto is loaded", errors[2]);
        Assert.False(p.HasSceneLoaderManager);
    }

    [Fact]
    public void EmptyEntriesAreSkippedWithAWarningAndCountAsProcessed()
    {
        using var p = new PipelineHarness().WithFonts().WithDynamicKey();
        p.Assets.AddBytes("Domora.Engine.metadata", Images.Of(Engine), "MetaDLL_")
            .AddEmptyEntries("MetaDLL_", 2)
            .AddBytes("Zanto.dll", RealContent.Bytes("Zanto.dll"), "DLL_")
            .AddEmptyEntries("DLL_");

        p.SendInitData();
        p.RunPipeline();

        // Two empty metadata entries and one empty logic entry give exactly three warnings. Both
        // steps still reach their end marks, 0.7 and 0.95, since a skipped entry moves the bar
        // too.
        Assert.Equal(["[initMain] 跳过空的AOT元数据DLL资源", "[initMain] 跳过空的AOT元数据DLL资源", "[initMain] 跳过空的热更新DLL资源"], p.Problems);
        Assert.Equal(0.7f, p.ProgressAt("[initMain] AOT元数据DLL加载完成"), 4);
        Assert.Equal(0.95f, p.ProgressAt("[initMain] 热更新DLL加载完成"), 4);
        Assert.True(p.Bootstrap.AreYouOK);
    }

    [Fact]
    public void CodeFourIsReportedButTheImageCountsAsLoaded()
    {
        using var p = new PipelineHarness().WithFonts().WithDynamicKey();
        // The image describes an assembly loaded at run time rather than one the process started
        // with, which the runtime answers with AheadOfTimeAssemblyOnly.
        p.Assets.AddBytes("Earlier.metadata", Images.OfAssemblyLoadedAtRunTime(EmittedAssembly.UniqueName("Earlier")), "MetaDLL_");

        p.SendInitData();
        p.RunPipeline();

        Assert.Equal(
            ["[initMain] 加载AOT元数据DLL:Earlier.metadata失败,错误码:AheadOfTimeAssemblyOnly", "[initMain] AOT元数据DLL Earlier.metadata 已经作为AOT程序集加载,跳过"],
            p.Problems.Take(2));
        Assert.Contains("Earlier.metadata", initMain.loadedAOTMetadata);
        Assert.True(p.Bootstrap.isAOTLoaded);
    }

    [Fact]
    public void AnyOtherCodeEndsTheMetadataStepButTheLogicStillLoads()
    {
        using var p = new PipelineHarness().WithFonts().WithDynamicKey();
        // The stale image keeps the module's name and version but has a new module id, hence
        // VersionMismatch. It is added before the valid engine image to show that the step stops
        // there: no name is remembered and the engine image stays unloaded.
        p.Assets.AddBytes("stale.metadata", Images.OfOtherBuild(Module), "MetaDLL_")
            .AddBytes("Domora.Engine.metadata", Images.Of(Engine), "MetaDLL_")
            .AddBytes("Zanto.dll", RealContent.Bytes("Zanto.dll"), "DLL_");

        p.SendInitData();
        p.RunPipeline();

        Assert.Equal(
        [
            "[initMain] 加载AOT元数据DLL:stale.metadata失败,错误码:VersionMismatch",
            "AOT元数据DLL或热更DLL加载失败,无法继续启动",
            "[UnityMethodRegistry] InitData参数已缓存，忽略重复调用",
        ],
        p.Problems);
        Assert.Empty(initMain.loadedAOTMetadata);
        Assert.False(HotUpdateRuntime.HasMetadataFor("Domora.Engine"));
        Assert.False(p.Bootstrap.isAOTLoaded);
        Assert.True(p.Bootstrap.isHotfixDllLoaded);
        Assert.Equal(0.1f, p.ProgressAt("[initMain] 加载AOT元数据DLL:stale.metadata失败,错误码:VersionMismatch"));
        Assert.Equal(3, p.Assets.ReleasedHandles);
    }

    [Fact]
    public void MetadataAlreadyLoadedByAnEarlierRunIsSkipped()
    {
        using var p = new PipelineHarness().WithPackedLogic();
        // The seeded name makes the step skip the engine image, so the runtime holds no metadata
        // for it, while the module's image, which is not seeded, is loaded.
        initMain.loadedAOTMetadata.Add("Domora.Engine.metadata");

        p.SendInitData();
        p.RunPipeline();

        Assert.Contains("[initMain] AOT元数据DLL Domora.Engine.metadata 已经加载过,跳过", p.PipelineLines);
        Assert.False(HotUpdateRuntime.HasMetadataFor("Domora.Engine"));
        Assert.True(HotUpdateRuntime.HasMetadataFor("Domora.Module"));
        Assert.True(p.Bootstrap.AreYouOK);
    }

    [Theory]
    [InlineData("present-in-process")]
    [InlineData("loaded-by-an-earlier-run")]
    public void AnAssemblyAlreadyThereIsSkippedAndCountsAsProcessed(string how)
    {
        using var p = new PipelineHarness().WithFonts().WithDynamicKey();
        var name = how == "present-in-process" ? "Newtonsoft.Json" : "Earlier";
        if (how == "loaded-by-an-earlier-run")
        {
            initMain.loadedHotfixAssemblies.Add(name);
        }

        // Three bytes are no assembly and would end the step with BadImageFormatException, so
        // reaching 0.95 shows that the name, without its .dll ending, is checked before the bytes
        // are loaded.
        p.Assets.AddBytes(name + ".dll", [1, 2, 3], "DLL_");

        p.SendInitData();
        p.RunPipeline();

        Assert.Equal("[initMain] 程序集 " + name + " 已经加载,跳过重新加载", p.Problems.First());
        Assert.Equal(how == "loaded-by-an-earlier-run", initMain.loadedHotfixAssemblies.Contains(name));
        Assert.Equal(0.95f, p.ProgressAt("[initMain] 热更新DLL加载完成"), 4);
        Assert.True(p.Bootstrap.isHotfixDllLoaded);
    }

    [Fact]
    public void APlaceholderIsSkippedWithTheRuntimesMessageAndRemembered()
    {
        using var p = new PipelineHarness().WithFonts().WithDynamicKey();
        var name = EmittedAssembly.UniqueName("Placeholder");
        HotUpdateRuntime.ReservePlaceholder(name);
        // The bytes are a valid assembly, so the refusal comes from the reserved name alone.
        p.Assets.AddBytes(name + ".dll", EmittedAssembly.Build(name), "DLL_");

        p.SendInitData();
        p.RunPipeline();

        Assert.Equal(
            "[initMain] 程序集 " + name + ".dll 已作为占位符加载,跳过重新加载: reloading placeholder assembly is not supported: " + name,
            p.Problems.First());
        Assert.Contains(name, initMain.loadedHotfixAssemblies);
        Assert.True(p.Bootstrap.isHotfixDllLoaded);
    }

    [Fact]
    public void BytesThatAreNoAssemblyEndTheStep()
    {
        using var p = new PipelineHarness().WithFonts().WithDynamicKey();
        // The broken entry comes first. Zanto.dll behind it is valid but stays unloaded, as the
        // empty set below shows.
        p.Assets.AddBytes("broken.dll", [1, 2, 3], "DLL_").AddBytes("Zanto.dll", RealContent.Bytes("Zanto.dll"), "DLL_");

        p.SendInitData();
        p.RunPipeline();

        Assert.StartsWith("[initMain] 加载热更DLL broken.dll 失败: System.BadImageFormatException: ", p.Errors.First());
        Assert.False(p.Bootstrap.isHotfixDllLoaded);
        Assert.Empty(initMain.loadedHotfixAssemblies);
        Assert.Equal(0.7f, p.ProgressAt("[initMain] 准备加载热更DLL: broken.dll"));
    }

    [Fact]
    public void WithThreeAssembliesTheBarRisesInThirdsOfAQuarterThenFallsBackToFourFifths()
    {
        using var p = new PipelineHarness().WithFonts().WithDynamicKey();
        var names = Enumerable.Range(0, 3).Select(_ => EmittedAssembly.UniqueName("Part")).ToArray();
        foreach (var name in names)
        {
            p.Assets.AddBytes(name + ".dll", EmittedAssembly.Build(name), "DLL_");
        }

        p.SendInitData();
        p.RunPipeline();

        // The step spans 0.7 to 0.95, so each of three assemblies is worth 0.25 / 3 = 0.0833. Each
        // line is logged before its own assembly is counted, which gives 0.7, 0.7833 and 0.8667;
        // rounding hides float error.
        Assert.Equal([0.7f, 0.7833f, 0.8667f], names.Select(n => (float)Math.Round(p.ProgressAt("[initMain] 准备加载热更DLL: " + n + ".dll"), 4)));
        Assert.Equal(0.95f, p.ProgressAt("[initMain] 热更新DLL加载完成"), 4);
        // The bar has dropped from 0.95 to 0.8 by the time of the replay and ends at 0.9, so code
        // that only let it rise would fail here.
        Assert.Equal(0.8f, p.ProgressAt("[initMain] 发现缓存的InitData参数,重新调用UnityMethodRegistry.InitData"));
        Assert.Equal(0.9f, p.Bootstrap.loadingProgress);
        Assert.Equal(names.Order(), initMain.loadedHotfixAssemblies.Order());
    }
}
