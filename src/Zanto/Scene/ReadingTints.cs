using System.Globalization;
using System.Numerics;
using Domora.Engine.Maths;
using Zanto.Layout;

namespace Zanto.Scene;

/// <summary>
/// The environment scene's room tints: each room with a temperature or humidity reading is washed
/// in a colour for it through the polygon overlay (blue cool or damp, green comfortable, red hot or
/// dry), and a room with an alarm in red. Rooms without a reading stay as they are.
/// </summary>
public sealed class ReadingTints
{
    private const float Lift = 0.015f;
    private const float Alpha = 0.38f;

    private readonly List<string> _drawn = new();

    /// <summary>The tint of each room drawn now.</summary>
    public Dictionary<string, Color> Tints { get; } = new(StringComparer.Ordinal);

    public void Sync(HouseScene scene)
    {
        Clear();
        if (scene.Mode != HouseSceneMode.Environment)
        {
            return;
        }

        foreach (var device in scene.House.Devices)
        {
            if (device.Type is not (DeviceType.Sensor or DeviceType.AirConditioner) || scene.House.FindRoom(device.RoomId) is not { } room
                || Tints.ContainsKey(room.Id) && !device.State.Alarm || TintOf(device.State) is not { } tint)
            {
                continue;
            }

            Tints[room.Id] = tint;
        }

        foreach (var (roomId, tint) in Tints)
        {
            var room = scene.House.FindRoom(roomId)!;
            var floor = scene.Floors[room.FloorId];
            if (!floor.Root.ActiveInHierarchy)
            {
                continue;
            }

            var key = "reading:" + roomId;
            var y = floor.Data.Elevation + Lift;
            DrawRectangleFeature.AddPolygon(key, room.Corners.Select(c => new Vector3(c.X, y, c.Y)).ToArray(), tint, isOutline: false, isSolid: true);
            _drawn.Add(key);
        }
    }

    public void Clear()
    {
        foreach (var key in _drawn)
        {
            DrawRectangleFeature.RemovePolygon(key);
        }

        _drawn.Clear();
        Tints.Clear();
    }

    /// <summary>The tint for a reading such as "22.5°C" or "65%RH"; null for one that is not a temperature or humidity.</summary>
    public static Color? TintOf(DeviceState state)
    {
        if (state.Alarm)
        {
            return new Color(0.95f, 0.1f, 0.05f, Alpha + 0.1f);
        }

        if (state.Value is not { } text || LeadingNumber(text) is not { } value)
        {
            return null;
        }

        // From cold/damp through comfortable to hot/dry.
        float? warmth = text.Contains("°C", StringComparison.Ordinal) ? (value - 22f) / 6f
            : text.Contains('%') ? (45f - value) / 20f
            : null;
        return warmth is { } w ? Scale(Math.Clamp(w, -1f, 1f)) : null;
    }

    private static Color Scale(float w)
    {
        var cool = new Vector3(0.2f, 0.5f, 1f);
        var comfortable = new Vector3(0.3f, 0.85f, 0.4f);
        var hot = new Vector3(1f, 0.35f, 0.15f);
        var c = w < 0f ? Vector3.Lerp(comfortable, cool, -w) : Vector3.Lerp(comfortable, hot, w);
        return new Color(c.X, c.Y, c.Z, Alpha);
    }

    private static float? LeadingNumber(string text)
    {
        var end = 0;
        while (end < text.Length && (char.IsDigit(text[end]) || text[end] is '.' or '-'))
        {
            end++;
        }

        return end > 0 && float.TryParse(text.AsSpan(0, end), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
    }
}
