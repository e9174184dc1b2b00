using System.Security.Cryptography;
using Domora.Engine.Logging;

namespace Domora.Module.Tests.Pipeline;

/// <summary>The pipeline over the content the build packed: it loads as it is, and is refused once changed.</summary>
public sealed class ContentCheckTests : IDisposable
{
    private const string LoadingFailed = "AOT元数据DLL或热更DLL加载失败,无法继续启动";

    /// <summary>
    /// xUnit creates a new instance for each test, so each one gets its own folder and a change
    /// cannot leak into another test or into the packed content.
    /// </summary>
    private readonly string _copy = RealContent.CopyToTemporaryFolder();

    /// <summary>
    /// Runs after the test method has returned, when the harness declared with using there has
    /// already been disposed.
    /// </summary>
    public void Dispose() => Directory.Delete(_copy, recursive: true);

    [Fact]
    public void ThePackedContentPassesItsChecksAndLoadsTheLogic()
    {
        using var p = new PipelineHarness().WithFolderContent(RealContent.Settings);

        p.SendInitData();
        p.RunPipeline();
        p.Host.Step();

        Assert.True(p.Bootstrap.AreYouOK);
        Assert.Equal(RealContent.Labelled("MetaDLL_").Count, initMain.loadedAOTMetadata.Count);
        Assert.Contains("[FontManager] 预加载字体成功：ZantoSans_Medium", p.Log.Messages);
        Assert.Contains("[SceneLoaderManager] 欢迎回家", p.Log.Messages);
        Assert.Empty(p.Problems);
    }

    [Fact]
    public void OneChangedByteInThePackedLogicIsRefusedAndThePlayerKeepsRunning()
    {
        var logic = Path.Combine(_copy, "code", "Zanto.dll");
        var bytes = File.ReadAllBytes(logic);
        bytes[bytes.Length / 2] ^= 0x01;
        File.WriteAllBytes(logic, bytes);
        using var p = new PipelineHarness().WithFolderContent(RealContent.Settings with { ContentFolder = _copy });

        p.SendInitData();
        p.RunPipeline();

        const string refusal = "the file of asset \"Zanto.dll\" (code/Zanto.dll) does not match its SHA-256 in the catalog";
        string[] run =
        [
            "[Addressables] Refused to load Zanto.dll: " + refusal,
            "[initMain] Content was refused, so none of its logic is loaded: " + refusal,
            LoadingFailed,
            "[UnityMethodRegistry] InitData参数已缓存，忽略重复调用",
        ];
        AssertRefused(p, run);
        Assert.Equal([LoadingFailed], p.ErrorOccuredCalls);
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == "Zanto");

        // The module goes on: the guard clears, and the host's next InitData runs the pipeline again, refused the same way.
        p.RunFor(2.1);
        Assert.Contains("[initMain] 热更新流程标志已重置", p.Log.Messages);
        p.Log.Clear();
        p.SendInitData();
        p.RunPipeline();
        Assert.Contains("[initMain] 外部触发更新检查流程", p.Log.Messages);
        AssertRefused(p, run);
        Assert.False(p.Bootstrap.AreYouOK);
    }

    // Without the logic, the component step finds no assembly to look in.
    private static void AssertRefused(PipelineHarness p, string[] expected)
    {
        var problems = p.Problems.ToArray();
        Assert.Equal(expected, problems[..^1]);
        Assert.StartsWith("[initMain] 初始化组件时发生错误: System.InvalidOperationException: no assembly named Zanto is loaded", problems[^1]);
    }

    [Fact]
    public void AChangedCatalogFailsItsSignatureAndTheAssetSystemDoesNotStart()
    {
        var catalog = Path.Combine(_copy, "catalog.json");
        // Swapping a letter for a digit keeps the catalog readable and equally long, so the run
        // gets as far as the signature check and fails there.
        File.WriteAllText(catalog, File.ReadAllText(catalog).Replace("\"Zanto.dll\"", "\"Zant0.dll\""));
        using var p = new PipelineHarness().WithFolderContent(RealContent.Settings with { ContentFolder = _copy });

        p.SendInitData();
        p.RunPipeline();

        // Only the start is compared, because the exception's full description follows in the same
        // line; Assert.Single also demands that there is no second error.
        Assert.StartsWith(
            "[initMain] Addressables初始化失败: Domora.Engine.Assets.ContentCheckException: the content catalog's signature does not verify with the configured public key",
            Assert.Single(p.Errors));
        Assert.Equal(["Addressables初始化失败,请确保已正确构建Addressables内容"], p.ErrorOccuredCalls);
    }

    [Fact]
    public void AWrongDynamicKeyShowsAsTheLogicsErrorAndTheSceneGoesOn()
    {
        // Thirty-two random bytes pass as a key, so the pipeline completes and the mismatch
        // appears only when the logic decrypts its greeting.
        using var p = new PipelineHarness().WithPackedLogic(dynamicKey: RandomNumberGenerator.GetBytes(32));

        p.SendInitData();
        p.RunPipeline();
        p.Host.Step(3);

        Assert.True(p.Bootstrap.AreYouOK);
        Assert.True(p.HasSceneLoaderManager);
        Assert.Equal(
            ["[SceneLoaderManager] Cannot open the protected greeting: The computed authentication tag did not match the input authentication tag."],
            p.Errors);
        // The scene still logs its greeting line, with nothing after the prefix because the text
        // could not be opened.
        Assert.Contains("[SceneLoaderManager] ", p.Log.MessagesAt(LogLevel.Info));
    }
}
