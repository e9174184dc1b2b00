/*
 * Checks the life cycle of the UnityBridge singleton, the path of a host message through it, and
 * the remote content address it builds. Reading UnityBridge.Instance finds or creates the
 * component, and the first creation also fills the UnityMethodRegistry table. That table outlives
 * the bridge object, so the tests destroy or reset the bridge and then invoke a method to see
 * whether it still answers. The address tests choose a platform through the harness and read the
 * static RemoteURL, which needs a live bridge.
 */
using Domora.Engine.Core;
using Domora.Engine.Logging;
using Domora.Engine.Platform;

namespace Domora.Module.Tests.Bridge;

public class UnityBridgeTests
{
    /// <summary>
    /// The complete log of a first creation, in order: the bridge announces itself, then the
    /// registry reports the start and end of registration.
    /// </summary>
    private static readonly string[] FirstCreation =
    [
        "[UnityBridge] 首次创建，注册方法",
        "[UnityMethodRegistry] 注册 Unity 方法",
        "[UnityMethodRegistry] 方法注册完成",
    ];

    [Fact]
    public void FirstUseCreatesAPersistentBridgeObjectAndRegistersTheInboundMethods()
    {
        using var m = new ModuleHarness();

        var bridge = UnityBridge.Instance;

        Assert.Equal("UnityBridge", bridge.GameObject.Name);
        Assert.Same(m.Host.World.Scenes.Persistent, bridge.GameObject.Scene);
        // The second read must return the same object. The exact log comparison that follows also
        // shows that it registered nothing again.
        Assert.Same(bridge, UnityBridge.Instance);
        Assert.Equal(FirstCreation, m.Log.Messages);
    }

    /// <summary>
    /// A component already present in the world is returned as it is: it stays in its own scene
    /// instead of moving to the persistent one, and no methods are registered for it.
    /// </summary>
    [Fact]
    public void AnExistingBridgeComponentIsAdoptedWithoutRegistering()
    {
        using var m = new ModuleHarness();
        var existing = new GameObject("Elsewhere").AddComponent<UnityBridge>();

        Assert.Same(existing, UnityBridge.Instance);
        Assert.Empty(m.Log.Messages);
        Assert.NotSame(m.Host.World.Scenes.Persistent, existing.GameObject.Scene);
    }

    /// <summary>
    /// Replacing a destroyed bridge skips registration, because the handlers live in the static
    /// registry and not in the component. The ChangeUnityState call proves that they still answer.
    /// </summary>
    [Fact]
    public void ADestroyedBridgeIsReplacedWithoutRegisteringAgainAndTheTableStays()
    {
        using var m = new ModuleHarness();
        var first = UnityBridge.Instance;
        m.Log.Clear();

        EngineObject.DestroyImmediate(first.GameObject);
        var second = UnityBridge.Instance;

        Assert.NotSame(first, second);
        Assert.Equal(["[UnityBridge] OnDestroy called", "[UnityBridge] 重新创建实例，跳过方法注册"], m.Log.Messages);
        m.Log.Clear();
        UnityMethodRegistry.Invoke(ModuleHarness.Request("ChangeUnityState", "x"));
        Assert.Contains("Unity received [ChangeUnityState] from Native: x", m.Log.Messages);
    }

    /// <summary>
    /// ResetInstance makes the next bridge count as a first creation again, but the registry keeps
    /// its own record of having registered. It therefore warns and refuses, and the handlers from
    /// the first round stay in use.
    /// </summary>
    [Fact]
    public void AfterResetInstanceAloneTheSecondRegistrationIsRefusedAndTheOldTableStaysInForce()
    {
        using var m = new ModuleHarness();
        EngineObject.DestroyImmediate(UnityBridge.Instance.GameObject);
        UnityBridge.ResetInstance();
        m.Log.Clear();

        _ = UnityBridge.Instance;

        Assert.Equal(["[UnityBridge] 首次创建，注册方法"], m.Log.MessagesAt(LogLevel.Info));
        Assert.Equal(["[UnityMethodRegistry] 方法已注册，跳过重复注册"], m.Log.MessagesAt(LogLevel.Warning));
        m.Log.Clear();
        UnityMethodRegistry.Invoke(ModuleHarness.Request("PrintMessage", "still here"));
        Assert.Contains("Unity received message from Native: still here", m.Log.Messages);
    }

    /// <summary>
    /// The time line comes from the bridge before the registry sees the record, so the order is
    /// stamp, echoed request, handler line. The stamp is in Unix milliseconds and must lie between
    /// the two clock readings.
    /// </summary>
    [Fact]
    public void AHostCallReachesTheRegistryStampedWithTheCurrentTime()
    {
        using var m = new ModuleHarness();
        _ = UnityBridge.Instance;
        m.Log.Clear();
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        m.Send("PrintMessage", "hello");

        var after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var lines = m.Log.Messages.ToArray();
        const string stamp = "UnityBridge received JSON at time: ";
        Assert.StartsWith(stamp, lines[0]);
        Assert.InRange(long.Parse(lines[0][stamp.Length..]), before, after);
        Assert.Equal("[UnityMethodRegistry] 接收到JSON请求: " + ModuleHarness.Request("PrintMessage", "hello"), lines[1]);
        Assert.Equal("Unity received message from Native: hello", lines[2]);
    }

    /// <summary>
    /// The editor and the player on Windows share one folder. A platform without a folder name,
    /// such as LinuxPlayer, gets the base address with its slash and nothing after it.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, "https://content.domora.example/casanexoLTS/Android")]
    [InlineData(RuntimePlatform.WindowsPlayer, "https://content.domora.example/casanexoLTS/Windows")]
    [InlineData(RuntimePlatform.WindowsEditor, "https://content.domora.example/casanexoLTS/Windows")]
    [InlineData(RuntimePlatform.IPhonePlayer, "https://content.domora.example/casanexoLTS/iOS")]
    [InlineData(RuntimePlatform.LinuxPlayer, "https://content.domora.example/casanexoLTS/")]
    public void TheRemoteAddressEndsInThePlatformFolder(RuntimePlatform platform, string expected)
    {
        using var m = new ModuleHarness(platform);
        _ = UnityBridge.Instance;

        Assert.Equal(expected, UnityBridge.RemoteURL);
    }

    /// <summary>
    /// The separator is added just when needed, so both spellings give one slash before the
    /// platform folder.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/house")]
    [InlineData("https://cdn.example/house/")]
    public void ATrailingSlashGivesTheSameAddress(string remoteUrl)
    {
        using var m = new ModuleHarness(RuntimePlatform.Android);
        UnityBridge.Instance.SetRemoteURL(remoteUrl);

        Assert.Equal("https://cdn.example/house/Android", UnityBridge.RemoteURL);
    }

    /// <summary>
    /// A set without a bridge is dropped, not kept for later: once the bridge exists the default
    /// address appears, and a new set then takes effect.
    /// </summary>
    [Fact]
    public void WithoutALiveBridgeTheRemoteAddressIsEmptyAndCannotBeSet()
    {
        using var m = new ModuleHarness(RuntimePlatform.Android);

        UnityBridge.RemoteURL = "https://ignored.example";

        Assert.Equal("", UnityBridge.RemoteURL);
        _ = UnityBridge.Instance;
        Assert.Equal("https://content.domora.example/casanexoLTS/Android", UnityBridge.RemoteURL);
        UnityBridge.RemoteURL = "https://set.example";
        Assert.Equal("https://set.example/Android", UnityBridge.RemoteURL);
    }
}
