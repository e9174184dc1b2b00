using System.ComponentModel.DataAnnotations;
using Domora.Engine.Assets;
using Domora.Engine.Core;
using Newtonsoft.Json;

namespace Zanto.Designer;

/// <summary>
/// The house editor's and viewer's tuning values, one process-wide instance. The stored asset
/// "GlobalEditorConfig" supplies the values; whatever it leaves out keeps the defaults written here.
/// </summary>
[Serializable]
public sealed partial class EditorConfig
{
    // The key the content build stores the configuration under.
    private const string AssetKey = "GlobalEditorConfig";

    private static EditorConfig? _instance;

    // Assets belong to the engine world that loaded them; a cached instance from an earlier world is gone.
    private static World? _instanceWorld;

    // A null group in the stored asset would leave readers with nothing, so null means "keep the default".
    [Display(Name = "基础设置")]
    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public BaseSetting Base = new();

    [Display(Name = "房间设置")]
    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public RoomSetting Room = new();

    [Display(Name = "窗户设置")]
    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public WindowSetting Window = new();

    [Display(Name = "门相关配置")]
    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public DoorSetting Door = new();

    [Display(Name = "设备相关配置")]
    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public DeviceSetting Device = new();

    [Display(Name = "家具相关配置")]
    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public FurnitureSetting Furniture = new();

    [Display(Name = "墙体相关配置")]
    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public WallSetting Wall = new();

    [Display(Name = "房间生成相关配置")]
    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public GenerateSetting Generate = new();

    /// <summary>
    /// The process-wide configuration: on first read the stored asset, loaded synchronously, or the
    /// defaults when it is missing or cannot be loaded. Later reads return the same object.
    /// </summary>
    public static EditorConfig Instance
    {
        get
        {
            var world = World.Current;
            if (_instance is not null && ReferenceEquals(_instanceWorld, world))
            {
                return _instance;
            }

            _instance = StoredConfigLoader.Load(AssetKey) ?? new EditorConfig();
            _instanceWorld = world;
            return _instance;
        }
    }
}
