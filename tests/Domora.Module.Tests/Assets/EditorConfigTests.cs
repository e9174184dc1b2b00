/*
 * Checks how EditorConfig.Instance is filled from the JSON text asset stored under
 * GlobalEditorConfig, and how it falls back to the defaults in code. Instance loads on its first
 * read and keeps the object for the current engine world, so a test must store or break the asset
 * before touching Instance. The AssetHarness supplies the world, the in-memory asset system and
 * the log that the assertions look into. Whole configs are compared through their serialised form.
 */
using System.ComponentModel.DataAnnotations;
using System.Reflection;
using Domora.Engine.Assets;
using Domora.Engine.Logging;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Zanto.Designer;

namespace Domora.Module.Tests.Assets;

public sealed class EditorConfigTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new class instance per test case, so each case starts with its own world and
    /// an empty asset store.
    /// </summary>
    private readonly AssetHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Turns a config into text so that two separate objects can be compared by value across all
    /// serialised members.
    /// </summary>
    private static string Json(EditorConfig config) => JsonConvert.SerializeObject(config);

    private void Store(string json) => _h.Assets.Add("GlobalEditorConfig", new TextAsset("GlobalEditorConfig", System.Text.Encoding.UTF8.GetBytes(json)));

    [Fact]
    public void TheStoredAssetSetsEveryMemberAndHoldsExactlyTheDefaults()
    {
        var stored = File.ReadAllText(ModuleAssetFiles.Path("GlobalEditorConfig.json"));
        Store(stored);

        var config = EditorConfig.Instance;

        Assert.Equal(Json(new EditorConfig()), Json(config));
        // Equal values alone would not reveal a member missing from the file, since it would
        // quietly take its default. Comparing the property paths, such as Generate.WallsHeight,
        // catches missing and surplus members; both sets are sorted because sets have no order.
        var storedMembers = JObject.Parse(stored).Descendants().OfType<JProperty>().Select(p => p.Path).ToHashSet();
        var codeMembers = JObject.FromObject(new EditorConfig()).Descendants().OfType<JProperty>().Select(p => p.Path).ToHashSet();
        Assert.Equal(codeMembers.Order(), storedMembers.Order());
    }

    [Fact]
    public void TheFirstReadLoadsSynchronouslyAndLaterReadsGiveTheSameObject()
    {
        Store("""{ "Generate": { "WallsHeight": 2.8 } }""");
        var frame = _h.Host.FrameCount;

        var first = EditorConfig.Instance;

        // An unchanged frame count shows that the load finished inside the property read, without
        // running frames.
        Assert.Equal(frame, _h.Host.FrameCount);
        Assert.Equal(2.8f, first.Generate.WallsHeight);
        Assert.Same(first, EditorConfig.Instance);
        // One request for two reads: the second was served from the kept object.
        Assert.Equal(["GlobalEditorConfig"], _h.Assets.Requests);
        Assert.Empty(_h.Log.Entries);
    }

    [Fact]
    public void StoredValuesReplaceDefaultsOnlyWhereSetAndUnknownOrNullMembersChangeNothing()
    {
        // Mixes the cases in one document: a value set beside siblings left out, an unknown
        // member, an unknown section, a null section and a null value. Unset siblings such as
        // MinAreaMultiplier must keep their default of 4.
        Store("""
            {
              "Room": { "OverlapTolerance": 0.5, "NoSuchField": 3 },
              "Door": null,
              "Device": { "SheerPrefix": null, "ClothPrefix": "[c]" },
              "Base": { "ErrorColor": { "R": 0.5, "G": 0.25, "B": 0, "A": 1 }, "CameraNear": 0.2 },
              "Retired": { "X": 1 }
            }
            """);

        var config = EditorConfig.Instance;

        Assert.Equal(0.5f, config.Room.OverlapTolerance);
        Assert.Equal(4f, config.Room.MinAreaMultiplier);
        Assert.Equal(0.5f, config.Base.ErrorColor.R);
        Assert.Equal(0.25f, config.Base.ErrorColor.G);
        Assert.Equal(0.2f, config.Base.CameraNear);
        Assert.Equal(100f, config.Base.CameraFar);
        Assert.Equal(1.55f, config.Door.OutterDoorHeight);
        Assert.Equal("[sheer]", config.Device.SheerPrefix);
        Assert.Equal("[c]", config.Device.ClothPrefix);
    }

    /// <summary>
    /// Each row holds a label, the step that breaks the store, and the text with which the logged
    /// warning must end.
    /// </summary>
    public static TheoryData<string, Action<MemoryAssetSystem>, string> BrokenStores => new()
    {
        { "missing asset", _ => { }, "No asset is stored under the key \"GlobalEditorConfig\"" },
        { "failed load", a => a.FailLoad("GlobalEditorConfig", new IOException("disk")), "disk" },
        { "raising load", a => a.ThrowOnLoad("GlobalEditorConfig", new InvalidOperationException("gone")), "gone" },
        { "invalid handle", a => a.InvalidHandleFor("GlobalEditorConfig"), "Attempting to use an invalid operation handle" },
        { "not JSON", a => a.Add("GlobalEditorConfig", new TextAsset("GlobalEditorConfig", "{ oops"u8.ToArray())), "" },
        { "JSON null", a => a.Add("GlobalEditorConfig", new TextAsset("GlobalEditorConfig", "null"u8.ToArray())), "" },
    };

    [Theory]
    [MemberData(nameof(BrokenStores))]
    public void WithoutAUsableStoredAssetTheDefaultsApplyAndNoHandleIsLeftOpen(string _, Action<MemoryAssetSystem> arrange, string reason)
    {
        arrange(_h.Assets);

        var config = EditorConfig.Instance;

        Assert.Equal(Json(new EditorConfig()), Json(config));
        // The fallback is kept like a loaded config: the second read gives the same object and, as
        // the single warning below shows, does not try the load again.
        Assert.Same(config, EditorConfig.Instance);
        Assert.Equal(0, _h.Assets.OpenHandles);
        var warning = Assert.Single(_h.Log.MessagesAt(LogLevel.Warning));
        Assert.StartsWith("[EditorConfig] 未能加载 GlobalEditorConfig，使用默认配置：", warning);
        Assert.EndsWith(reason, warning);
    }

    [Fact]
    public void DefaultsIncludeTheZeroThicknessesAndANearPlaneBelowItsEditorRange()
    {
        // Nothing is stored in this test, so the values come from the defaults in code.
        var config = EditorConfig.Instance;

        Assert.Equal(0f, config.Generate.InteriorWallThickness);
        Assert.Equal(0f, config.Generate.ExteriorWallThickness);
        Assert.Equal(0f, config.Furniture.InnerContainsTolerance);
        Assert.Equal(0.01f, config.Base.CameraNear);
        // The attribute describes the range for editing and does not clamp: the default 0.01 lies
        // below its minimum of 0.1. The bounds are typed as object, so the casts unbox them and
        // need them to be doubles.
        var range = typeof(EditorConfig.BaseSetting).GetField(nameof(EditorConfig.BaseSetting.CameraNear))!.GetCustomAttribute<RangeAttribute>()!;
        Assert.Equal((0.1, 100.0), ((double)range.Minimum, (double)range.Maximum));
    }

    [Fact]
    public void ANewEngineWorldReadsItsOwnStoredAsset()
    {
        Store("""{ "Wall": { "Width": 0.2 } }""");
        var first = EditorConfig.Instance;

        // A second harness brings a new world with an empty store. Instance must then give the
        // default width 0.1, not the 0.2 kept for the first world.
        using var next = new AssetHarness();

        Assert.NotSame(first, EditorConfig.Instance);
        Assert.Equal(0.1f, EditorConfig.Instance.Wall.Width);
    }
}
