using System.Diagnostics;
using Domora.Engine.Assets;
using Domora.Engine.Core;
using Domora.Engine.Logging;
using Domora.Engine.Text;
using Newtonsoft.Json;
using Zanto.Designer;

namespace Domora.Module.Tests.Assets;

/// <summary>The fonts, the icon sheet and the editor configuration as the content build packs them beside the tests.</summary>
public sealed class PackedContentTests : IDisposable
{
    private readonly AssetHarness _h = new();

    public PackedContentTests()
    {
        var system = new FolderAssetSystem(Pipeline.RealContent.Settings);
        Addressables.Install(system);
        var init = _h.Start(system.InitializeAsync);

        // The catalog is read and checked on a worker thread, so frames need wall time between them.
        var watch = Stopwatch.StartNew();
        while (!init.IsCompleted && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            _h.Host.Step();
            Thread.Sleep(1);
        }

        init.GetAwaiter().GetResult();
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void TheStandardFontsAndIconsPreloadBecomeTheTextDefaultsAndUnloadAtQuit()
    {
        var manager = FontManager.Instance;
        _h.Log.Clear();

        manager.PreloadFontsBlocking();
        manager.SetTextFont(new GameObject("Label").AddComponent<TextElement>(), "ZantoSans_Demibold");

        Assert.Empty(_h.Log.MessagesAt(LogLevel.Warning));
        var icons = TextSettings.DefaultSpriteAsset!;
        Assert.Same(manager.GetAny("3D-ICON"), icons);
        Assert.Equal(["bulb", "plug", "door", "lock"], icons.Glyphs.Select(g => g.Name));
        // The lookup by code point must lead to the same glyph that comes first in the name list
        // above.
        Assert.True(icons.TryGetGlyph(0xE001, out var bulb) && bulb.Name == "bulb");
        var medium = TextSettings.DefaultFontAsset!;
        Assert.Same(manager.GetFont("ZantoSans_Medium"), medium);

        // The two assets were fetched into locals beforehand, because they are checked once the
        // world has been told to quit and the manager that held them is destroyed.
        _h.Host.World.NotifyQuit();
        EngineObject.DestroyImmediate(manager.GameObject);

        Assert.False(medium.IsAlive);
        Assert.False(icons.IsAlive);
    }

    [Fact]
    public void ThePackedEditorConfigurationLoadsWithTheDefaults()
    {
        var config = EditorConfig.Instance;

        Assert.Empty(_h.Log.Entries);
        // Comparing the serialised text checks the serialised values without needing an equality
        // method on EditorConfig, and a mismatch shows up as readable JSON.
        Assert.Equal(JsonConvert.SerializeObject(new EditorConfig()), JsonConvert.SerializeObject(config));
    }
}
