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
        // A blue-grey unit on the wall, not a pale box that reads as a label.
        DeviceType.AirConditioner => new Color(0.62f, 0.7f, 0.8f, 1f),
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

    /// <summary>The icon's state: a curtain counts as on while it is open at all.</summary>
    public static IconState Icon(DeviceData device) =>
        device.State.Alarm ? IconState.Alarm
        : (device.Type == DeviceType.Curtain ? device.State.Open > 0f : device.State.On) ? IconState.On
        : IconState.Off;

    /// <summary>The icon's word: a sensor's reading (and an air conditioner's in the environment scene), else the state.</summary>
    public static string IconWord(DeviceData device, HouseSceneMode mode) => device switch
    {
        { State.Alarm: true } => "报警",
        { Type: DeviceType.Sensor } => device.State.Value ?? (mode == HouseSceneMode.Environment ? "--" : device.State.On ? "开" : "关"),
        { Type: DeviceType.AirConditioner, State.Value: { } reading } when mode == HouseSceneMode.Environment => reading,
        { Type: DeviceType.Curtain } => device.State.Open > 0f ? $"开 {device.State.Open * 100f:0}%" : "关",
        { Type: DeviceType.Lock } => device.State.On ? "已锁" : "未锁",
        _ => device.State.On ? "开" : "关",
    };

    /// <summary>The picture of the device in its state: a lit or dark bulb, a closed or open lock, a curtain as open as it is.</summary>
    public static IconPicture Picture(DeviceData device) => device switch
    {
        { State.Alarm: true } => IconPicture.Alarm,
        { Type: DeviceType.Light } => device.State.On ? IconPicture.BulbOn : IconPicture.BulbOff,
        { Type: DeviceType.Lock } => device.State.On ? IconPicture.LockClosed : IconPicture.LockOpen,
        { Type: DeviceType.Curtain } => IconSheet.Curtain(device.State.Open),
        { Type: DeviceType.Camera } => IconPicture.Camera,
        { Type: DeviceType.Sensor } => IconPicture.Sensor,
        { Type: DeviceType.AirConditioner } => IconPicture.AirConditioner,
        _ => IconPicture.Socket,
    };

    /// <summary>
    /// The picture's colour: a light that is on in its own colour, brighter with its brightness; an
    /// open lock in amber; an alarm red; anything else in its state's colour, grey when off.
    /// </summary>
    public static Color PictureColour(DeviceData device)
    {
        var state = device.State;
        if (state.Alarm)
        {
            return DeviceIcon.ColourOf(IconState.Alarm);
        }

        return device.Type switch
        {
            DeviceType.Light when state.On => Lit(state),
            DeviceType.Lock => state.On ? new Color(0.12f, 0.58f, 0.3f, 1f) : new Color(0.93f, 0.55f, 0.08f, 1f),
            DeviceType.Curtain => state.Open > 0f ? new Color(0.2f, 0.48f, 0.85f, 1f) : Grey,
            DeviceType.Camera or DeviceType.Sensor or DeviceType.AirConditioner or DeviceType.Socket when state.On => new Color(0.15f, 0.5f, 0.8f, 1f),
            _ => Grey,
        };
    }

    private static readonly Color Grey = new(0.62f, 0.64f, 0.68f, 1f);

    // A pale light colour would vanish on the pale backing: deepen it towards amber while keeping its hue.
    private static Color Lit(DeviceState state)
    {
        var c = state.Color;
        var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        var min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        var saturation = max > 0f ? (max - min) / max : 0f;
        var k = 0.75f + (0.25f * state.Brightness / 100f);
        if (saturation < 0.5f)
        {
            // Near-white light: a warm yellow bulb, so "on" never reads as grey.
            return new Color(1f * k, 0.78f * k, 0.15f * k, 1f);
        }

        return new Color(c.R / max * k, c.G / max * k, c.B / max * k, 1f);
    }

    /// <summary>Whether the scene shows the device's icon at all.</summary>
    public static bool IconShown(DeviceType type, HouseSceneMode mode) => mode switch
    {
        HouseSceneMode.Illumination => type == DeviceType.Light,
        HouseSceneMode.Sunshade => type == DeviceType.Curtain,
        HouseSceneMode.Environment => type is DeviceType.Sensor or DeviceType.AirConditioner,
        HouseSceneMode.Security => type is DeviceType.Camera or DeviceType.Lock or DeviceType.Sensor,
        _ => true,
    };

    /// <summary>The material a body is drawn with: lit, or unlit when it glows.</summary>
    public static Material MakeMaterial(DeviceData device) =>
        Glows(device) ? DefaultMaterials.Unlit(Colour(device)) : DefaultMaterials.Lit(Colour(device));
}
