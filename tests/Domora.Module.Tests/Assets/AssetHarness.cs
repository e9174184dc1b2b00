using Domora.Engine.Assets;
using Domora.Engine.Core;
using Domora.Engine.Hosting;
using Domora.Engine.Logging;
using Domora.Engine.Text;

namespace Domora.Module.Tests.Assets;

/// <summary>
/// A headless engine with an initialised in-memory asset system installed, and the font manager of
/// this world torn down again afterwards so its static instance does not leak into the next test.
/// </summary>
public sealed class AssetHarness : IDisposable
{
    public AssetHarness()
    {
        Host = new HeadlessFrameRunner();
        Assets = ReplaceAssets();
    }

    public HeadlessFrameRunner Host { get; }

    public MemoryAssetSystem Assets { get; private set; }

    public MemoryLogSink Log => Host.Log!;

    /// <summary>The log entries as (level, text) pairs.</summary>
    public IEnumerable<(LogLevel, string)> Lines => Log.Entries.Select(e => (e.Level, e.Message));

    /// <summary>A font asset over the smallest bytes the text system accepts as a font file.</summary>
    public static FontAsset Font(string name) => new(name, [0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0]);

    /// <summary>A one-pixel sprite sheet without glyphs.</summary>
    public static SpriteFontAsset Sprite(string name) => new(name, new byte[4], 1, 1, []);

    /// <summary>Installs a new, empty, initialised asset system (content swapped behind the manager's back).</summary>
    public MemoryAssetSystem ReplaceAssets()
    {
        var system = new MemoryAssetSystem();
        Addressables.Install(system);
        Await(async () =>
        {
            await system.InitializeAsync();
            return true;
        });
        return Assets = system;
    }

    /// <summary>Stores the three standard assets under their keys.</summary>
    public (FontAsset Demibold, FontAsset Medium, SpriteFontAsset Icons) AddStandardAssets()
    {
        var assets = (Font("ZantoSans-Demibold"), Font("ZantoSans-Medium"), Sprite("3D-ICON"));
        Assets.Add("ZantoSans_Demibold", assets.Item1).Add("ZantoSans_Medium", assets.Item2).Add("3D-ICON", assets.Item3);
        return assets;
    }

    /// <summary>
    /// Starts asynchronous work as frame code does, under the main-thread context, so its awaits
    /// resume inside later frames (started outside it, they would resume on the thread pool).
    /// </summary>
    public T Start<T>(Func<T> start)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Host.World.Context);
        try
        {
            return start();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Starts <paramref name="start"/> on the main thread and runs frames until its task has finished.</summary>
    public T Await<T>(Func<Task<T>> start) => Finish(Start(start));

    /// <summary>Runs frames until <paramref name="task"/> has finished, and gives its result.</summary>
    public T Finish<T>(Task<T> task)
    {
        Host.StepUntil(() => task.IsCompleted, maxFrames: 20);
        return task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        foreach (var manager in EngineObject.FindObjectsOfType<FontManager>(includeInactive: true))
        {
            EngineObject.DestroyImmediate(manager.GameObject);
        }

        Addressables.Install(null);
        Host.Dispose();
    }
}
