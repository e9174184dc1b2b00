/*
 * Covers the bootstrap's start: the singleton, the bridge it creates, the init message to the host
 * and the platform name. StartBootstrap brings up the first instance, and whatever the start
 * reads, such as the resolution or the platform, has to be set on the harness before that call.
 */
using Domora.Engine.Core;
using Domora.Engine.Logging;
using Domora.Engine.Platform;
using Domora.Module.Tests.Bridge;

namespace Domora.Module.Tests.Bootstrap;

public class StartSequenceTests
{
    [Fact]
    public void StartingCreatesTheBridgeAndAnnouncesInitToTheHost()
    {
        using var m = new ModuleHarness();
        m.Host.World.Screen.CurrentResolution = new Resolution(1080, 2400);

        var bootstrap = m.StartBootstrap();

        Assert.Same(bootstrap, initMain.Instance);
        // Living in the persistent scene is what lets the bootstrap outlast a scene change, which
        // the next test relies on.
        Assert.Same(m.Host.World.Scenes.Persistent, bootstrap.GameObject.Scene);
        Assert.Equal((1080, 2400), (bootstrap.screenWidth, bootstrap.screenHeight));
        Assert.Equal(1, bootstrap.initStartCount);
        Assert.NotNull(bootstrap.whiteTextStyle);
        // The order counts: the bridge and its methods are registered before init is announced, so
        // a host that answers at once finds them in place. Later lines are left out by Take.
        Assert.Equal(
            [
                "[UnityBridge] 首次创建，注册方法",
                "[UnityMethodRegistry] 注册 Unity 方法",
                "[UnityMethodRegistry] 方法注册完成",
                "[initMain] isDLLLoaded: False, initStartCount:1",
                "初始化:init parameters：{\"status\":\"init\"}",
            ],
            m.Log.MessagesAt(LogLevel.Info).Take(5));
        var announce = m.HostCalls.Last;
        Assert.Equal("LifeCycleChanged", (string?)announce["methodName"]);
        // The parameter travels as a string holding JSON, not as a nested object.
        Assert.Equal("{\"status\":\"init\"}", (string?)announce["parameter"]);
        Assert.NotNull(GameObject.Find("UnityBridge"));
    }

    [Fact]
    public void ASecondBootstrapInALaterSceneDestroysItsOwnObject()
    {
        using var m = new ModuleHarness();
        var first = m.StartBootstrap();
        initMain? second = null;
        m.Host.World.Scenes.Register("House", _ => second = new GameObject("initMain").AddComponent<initMain>());
        m.Host.World.Scenes.Load("House");
        m.Log.Clear();

        // The duplicate is detected during this step, which is why the log can be cleared after
        // the scene has loaded without losing its line.
        m.Host.Step();

        Assert.Equal(["[initMain] 检测到重复实例,销毁当前对象。initStartCount: 1"], m.Log.Messages);
        Assert.False(second!.GameObject.IsAlive);
        Assert.True(first.IsAlive);
        Assert.Same(first, initMain.Instance);
        // The one recorded call is the first instance's announcement; the duplicate goes away
        // without sending its own.
        Assert.Single(m.HostCalls.Calls);
    }

    /// <summary>
    /// Player and editor share one name on Windows, and a platform without a name of its own gives
    /// null instead of a fallback.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.WindowsPlayer, "Windows")]
    [InlineData(RuntimePlatform.WindowsEditor, "Windows")]
    [InlineData(RuntimePlatform.IPhonePlayer, "iOS")]
    [InlineData(RuntimePlatform.Android, "Android")]
    [InlineData(RuntimePlatform.LinuxPlayer, null)]
    [InlineData(RuntimePlatform.OSXEditor, null)]
    public void ThePlatformNameFollowsTheRunningPlatform(RuntimePlatform running, string? expected)
    {
        using var m = new ModuleHarness(running);

        Assert.Equal(expected, m.StartBootstrap().platform);
    }
}
