using System.Numerics;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Zanto.Layout;

namespace Zanto.Scene;

/// <summary>How a device looks: its body's size by type, and its colour and icon by state and scene.</summary>
public static class DeviceLook
{
    /// <summary>The body's size in metres (x, y, z); lights are spheres of this diameter.</summary>
    public static Vector3 BodySize(DeviceType type) => type switch
    {
        DeviceType.Light => new Vector3(0.3f),
        DeviceType.Curtain => new Vector3(1.2f, 2f, 0.06f),
        DeviceType.Sensor => new Vector3(0.15f),
        DeviceType.AirConditioner => new Vector3(0.9f, 0.3f, 0.25f),
        DeviceType.Camera => new Vector3(0.15f, 0.15f, 0.3f),
        DeviceType.Lock => new Vector3(0.1f, 0.2f, 0.08f),
        _ => new Vector3(0.12f, 0.12f, 0.04f),
    };

    public static Color BaseColour(DeviceType type) => type switch
    {
        DeviceType.Curtain => new Color(0.85f, 0.75f, 0.55f, 1f),
        DeviceType.Sensor => new Color(0.3f, 0.7f, 0.8f, 1f),
        DeviceType.AirConditioner => new Color(0.92f, 0.94f, 0.96f, 1f),
        DeviceType.Camera => new Color(0.2f, 0.22f, 0.25f, 1f),
        DeviceType.Lock => new Color(0.75f, 0.6f, 0.2f, 1f),
        DeviceType.Socket => new Color(0.95f, 0.95f, 0.9f, 1f),
        _ => new Color(0.6f, 0.6f, 0.6f, 1f),
    };

    /// <summary>An unlit light shows its colour at its brightness, and glows even in the dimmed scene.</summary>
    public static Color LightColour(DeviceState state)
    {
        var k = 0.35f + (0.65f * state.Brightness / 100f);
        return new Color(state.Color.R * k, state.Color.G * k, state.Color.B * k, 1f);
    }

    /// <summary>Whether the body glows (drawn unlit) rather than shaded.</summary>
    public static bool Glows(DeviceData device) => device.Type == DeviceType.Light && device.State.On;

    /// <summary>The body's colour for the device's state.</summary>
    public static Color Colour(DeviceData device) => device.State.Alarm
        ? DeviceIcon.ColourOf(IconState.Alarm)
        : Glows(device) ? LightColour(device.State) : BaseColour(device.Type);

    /// <summary>The body's scale: a curtain gathers to a fifth of its width when open.</summary>
    public static Vector3 BodyScale(DeviceData device)
    {
        var size = BodySize(device.Type);
        return device.Type == DeviceType.Curtain ? size with { X = size.X * (1f - (0.8f * device.State.Open)) } : size;
    }

    public static IconState Icon(DeviceData device) =>
        device.State.Alarm ? IconState.Alarm : device.State.On ? IconState.On : IconState.Off;

    /// <summary>The icon's word: the reading for a sensor in the environment scene, else the state.</summary>
    public static string IconWord(DeviceData device, HouseSceneMode mode) => device switch
    {
        { State.Alarm: true } => "报警",
        { Type: DeviceType.Sensor } when mode == HouseSceneMode.Environment => device.State.Value ?? "--",
        { Type: DeviceType.Curtain } => device.State.Open > 0f ? $"开 {device.State.Open * 100f:0}%" : "关",
        { Type: DeviceType.Lock } => device.State.On ? "已锁" : "未锁",
        _ => device.State.On ? "开" : "关",
    };

    /// <summary>The "3D-ICON" sprite that pictures the device type, or null where the sheet has none.</summary>
    public static string? IconSprite(DeviceType type) => type switch
    {
        DeviceType.Light => "bulb",
        DeviceType.Socket => "plug",
        DeviceType.Lock => "lock",
        _ => null,
    };

    /// <summary>Whether the scene shows the device's icon at all.</summary>
    public static bool IconShown(DeviceType type, HouseSceneMode mode) => mode switch
    {
        HouseSceneMode.Illumination => type == DeviceType.Light,
        HouseSceneMode.Sunshade => type == DeviceType.Curtain,
        HouseSceneMode.Environment => type is DeviceType.Sensor or DeviceType.AirConditioner,
        HouseSceneMode.Security => type is DeviceType.Camera or DeviceType.Lock,
        _ => true,
    };

    /// <summary>The material a body is drawn with: lit, or unlit when it glows.</summary>
    public static Material MakeMaterial(DeviceData device) =>
        Glows(device) ? DefaultMaterials.Unlit(Colour(device)) : DefaultMaterials.Lit(Colour(device));
}
