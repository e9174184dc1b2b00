using System.Globalization;
using System.Numerics;
using Domora.Engine.Input;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Domora.Player.Input;

/// <summary>One input record of a script, due at a time after the start scene has loaded.</summary>
/// <param name="AtSeconds">Game seconds after the start.</param>
/// <param name="Make">Builds the record for a window of the given height (scripts give y from the top).</param>
public readonly record struct TimedInput(double AtSeconds, Func<int, InputEvent> Make);

/// <summary>
/// Reads an input script: JSON lines (blank lines and lines starting with '#' skipped), each
/// {"t": seconds, "type": "down" | "up" | "move" | "wheel" | "key", ...}. Pointer records carry "x" and
/// "y" in window pixels from the top-left and an optional "button" (0 left, 1 middle, 2 right); "wheel"
/// carries "notches"; "key" carries "code" (a key code, letters lower-case, or a key name of
/// <see cref="KeyNames"/>) and "down". A module
/// restart (F5) carries the records not yet played over to the new start, their times counted from the press.
/// </summary>
public static class InputScript
{
    public static IReadOnlyList<TimedInput> Load(string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"input script \"{path}\" does not exist", path);
        }

        var lines = File.ReadAllLines(path);
        var records = new List<TimedInput>();
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            try
            {
                records.Add(Parse(JObject.Parse(line)));
            }
            catch (Exception ex) when (ex is JsonException or FormatException or InvalidCastException or ArgumentException)
            {
                throw new FormatException($"{path}:{i + 1}: {ex.Message}", ex);
            }
        }

        return records.OrderBy(r => r.AtSeconds).ToList();
    }

    private static TimedInput Parse(JObject o)
    {
        var at = Number(o, "t");
        if (at < 0)
        {
            throw new FormatException("\"t\" must not be negative");
        }

        var type = (string?)o["type"] ?? throw new FormatException("\"type\" is missing");
        Func<int, InputEvent> make = type switch
        {
            "down" or "up" => Pointer(o, type == "down"),
            "move" => Move(o),
            "wheel" => _ => new MouseWheelEvent(new Vector2(0f, Number(o, "notches"))),
            "key" => Key(o),
            _ => throw new FormatException($"\"type\" is \"{type}\"; expected down, up, move, wheel or key"),
        };
        return new TimedInput(at, make);
    }

    private static Func<int, InputEvent> Pointer(JObject o, bool down)
    {
        var (x, y) = (Number(o, "x"), Number(o, "y"));
        var button = (int?)o["button"] ?? 0;
        return height => new MouseButtonEvent(button, down, new Vector2(x, height - y));
    }

    private static Func<int, InputEvent> Key(JObject o)
    {
        var code = KeyNames.CodeOf(o["code"]);
        var down = (bool?)o["down"] ?? throw new FormatException("\"down\" is missing");
        return _ => new KeyEvent(code, down);
    }

        private static Func<int, InputEvent> Move(JObject o)
    {
        var (x, y) = (Number(o, "x"), Number(o, "y"));
        return height => new MouseMoveEvent(new Vector2(x, height - y));
    }

    private static float Number(JObject o, string key) =>
        o[key] is JValue { Type: JTokenType.Integer or JTokenType.Float } v
            ? v.Value<float>()
            : throw new FormatException($"\"{key}\" must be a number, not {o[key]?.ToString(Formatting.None) ?? "missing"}");
}
