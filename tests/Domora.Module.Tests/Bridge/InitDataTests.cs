using Domora.Engine.Logging;
using Domora.Engine.Platform;
using Newtonsoft.Json.Linq;

namespace Domora.Module.Tests.Bridge;

public class InitDataTests
{
    private const string Settings = "{\"settings\":{\"showDebug\":true,\"remoteURL\":\"https://cdn.example/v2\"},\"house\":{\"id\":\"h1\"}}";

    [Fact]
    public void TheFirstInitDataIsHeldBackSetsTheRemoteAddressAndStartsThePipeline()
    {
        using var m = new ModuleHarness(RuntimePlatform.Android);
        m.StartBootstrap();
        m.Log.Clear();

        m.Send("InitData", Settings);

        var lines = m.Log.Messages.ToList();
        // The received line shows the parameter parsed and indented, while the caching line
        // further down holds the raw text as it was sent.
        var received = lines.IndexOf("Unity received [InitData] from Native: " + JObject.Parse(Settings));
        var caching = lines.IndexOf("[UnityMethodRegistry] DLL未加载，缓存InitData参数并触发热更新流程");
        // IndexOf gives -1 for a missing line, so this proves that both lines exist as well as
        // their order. Above 0 also means that another line comes first.
        Assert.True(received > 0 && caching > received);
        // The order matters: the text is cached and the address set before the pipeline starts
        // checking. The platform name is appended to the address, here "/Android" from the harness
        // argument. Later lines are not compared.
        Assert.Equal(
            [
                "[UnityMethodRegistry] 缓存InitData参数: " + Settings,
                "Setting remoteURL to: https://cdn.example/v2",
                "Use remoteURL : https://cdn.example/v2/Android",
                "[initMain] 外部触发更新检查流程",
                "[initMain] 开始检查更新 initStartCount:1",
            ],
            lines.Skip(caching + 1).Take(5));
        Assert.True(UnityMethodRegistry.HasCachedInitDataParameter());
        Assert.Equal("https://cdn.example/v2/Android", UnityBridge.RemoteURL);
    }

    [Fact]
    public void ASecondInitDataBeforeTheLogicIsLoadedIsDroppedWithItsSettings()
    {
        using var m = new ModuleHarness(RuntimePlatform.Android);
        m.StartBootstrap();
        m.Send("InitData", Settings);
        m.Log.Clear();

        m.Send("InitData", "{\"settings\":{\"showDebug\":true,\"remoteURL\":\"https://other.example\"}}");

        Assert.Equal(["[UnityMethodRegistry] InitData参数已缓存，忽略重复调用"], m.Log.MessagesAt(LogLevel.Warning));
        Assert.DoesNotContain("[initMain] 外部触发更新检查流程", m.Log.Messages);
        Assert.Equal("https://cdn.example/v2/Android", UnityBridge.RemoteURL);
        // The first text stays cached, so neither the second parameter nor its address has any
        // effect.
        Assert.Equal(Settings, UnityMethodRegistry.GetCachedInitDataParameter());
    }

    /// <summary>
    /// The rows are an empty address, settings that are a string instead of an object, and no
    /// settings at all.
    /// </summary>
    [Theory]
    [InlineData("{\"settings\":{\"remoteURL\":\"\",\"showDebug\":true}}")]
    [InlineData("{\"settings\":\"https://x.example\"}")]
    [InlineData("{\"house\":{}}")]
    public void SettingsWithoutAUsableRemoteAddressLeaveItButStillCacheAndStart(string parameter)
    {
        using var m = new ModuleHarness(RuntimePlatform.Android);
        m.StartBootstrap();
        // Taken after the bootstrap has started, so a change made during start-up is not mistaken
        // for an effect of InitData.
        var before = UnityBridge.RemoteURL;
        m.Log.Clear();

        m.Send("InitData", parameter);

        Assert.Equal(before, UnityBridge.RemoteURL);
        Assert.DoesNotContain(m.Log.Messages, l => l.StartsWith("Setting remoteURL to: ", StringComparison.Ordinal));
        Assert.Equal(parameter, UnityMethodRegistry.GetCachedInitDataParameter());
        Assert.Contains("[initMain] 外部触发更新检查流程", m.Log.Messages);
    }

    [Theory]
    [InlineData("{\"settings\":{}}", "\"settings\" has neither \"showDebug\" nor \"ShowDebug\"")]
    [InlineData("{\"settings\":[]}", "\"settings\" is Array, not an object")]
    public void SettingsWithoutTheDebugSwitchLeaveOneErrorLineAndStillCacheAndStart(string parameter, string problem)
    {
        using var m = new ModuleHarness(RuntimePlatform.Android);
        m.StartBootstrap();
        m.Log.Clear();

        m.Send("InitData", parameter);

        Assert.Equal(["[initMain] SetShowDebug 处理时发生错误: System.InvalidOperationException: " + problem], m.Log.MessagesAt(LogLevel.Error));
        Assert.Empty(m.Log.MessagesAt(LogLevel.Warning));
        Assert.Equal(parameter, UnityMethodRegistry.GetCachedInitDataParameter());
        Assert.Contains("[initMain] 外部触发更新检查流程", m.Log.Messages);
    }

    [Fact]
    public void AnEmptyInitDataIsReportedAndNeitherCachedNorStarted()
    {
        using var m = new ModuleHarness();
        m.StartBootstrap();
        m.Log.Clear();

        m.Send("InitData", "");

        // The first line after the clear is left unchecked. The rest must match completely, which
        // rules out any caching or pipeline line.
        Assert.Equal(
            [
                "[UnityMethodRegistry] 接收到JSON请求: " + ModuleHarness.Request("InitData", ""),
                "initData parameter is null or empty",
                "Unity received [InitData] from Native: ",
            ],
            m.Log.Messages.Skip(1));
        Assert.False(UnityMethodRegistry.HasCachedInitDataParameter());
    }

    [Fact]
    public void OnceTheLogicIsReadyInitDataGoesStraightToItAndNoLongerChangesTheAddress()
    {
        using var m = new ModuleHarness(RuntimePlatform.Android);
        var bootstrap = m.StartBootstrap();
        var logic = m.LoadLogic();
        // The ready flag is set by hand after the logic is loaded; the direct route is tested with
        // both in place.
        bootstrap.AreYouOK = true;
        m.Log.Clear();

        m.Send("InitData", Settings);

        Assert.Contains("[UnityMethodRegistry] DLL已加载，直接调用BridgeAction.InitData", m.Log.Messages);
        var call = Assert.Single(logic.Calls);
        Assert.Equal("InitData", call.Method);
        // The logic receives the parsed object with its settings intact, although the bridge no
        // longer applies the address in them.
        Assert.True(JToken.DeepEquals(JObject.Parse(Settings), (JObject)call.Arguments[0]!));
        Assert.False(UnityMethodRegistry.HasCachedInitDataParameter());
        Assert.Equal("https://content.domora.example/casanexoLTS/Android", UnityBridge.RemoteURL);
    }

    [Fact]
    public void TheBootstrapAppliesTheDebugSwitchAndOrientationBeforeAnythingElse()
    {
        using var m = new ModuleHarness();
        var bootstrap = m.StartBootstrap();

        m.Send("InitData", "{\"settings\":{\"showDebug\":false,\"isPadStyle\":false}}");

        Assert.False(bootstrap.showDebug);
        // With isPadStyle false the screen is set to portrait.
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
    }

    [Fact]
    public void WithoutABootstrapTheCallIsHeldBackAndTheMissingPipelineStartIsReported()
    {
        using var m = new ModuleHarness();
        // The bridge is created without a bootstrap, so initMain.Instance keeps the null that the
        // harness reset gave it.
        _ = UnityBridge.Instance;
        m.Log.Clear();

        m.Send("InitData", Settings);

        // The text is cached even though no pipeline could start, and the missing bootstrap counts
        // as a warning, not an error.
        Assert.Equal(Settings, UnityMethodRegistry.GetCachedInitDataParameter());
        Assert.Equal(["[UnityMethodRegistry] initMain is missing; the update pipeline was not started"], m.Log.MessagesAt(LogLevel.Warning));
        Assert.Empty(m.Log.MessagesAt(LogLevel.Error));
    }
}
