using Domora.Engine.Input;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Domora.Player.Input;

/// <summary>
/// The key names an input script may give instead of a key code: a letter or digit ("F", "f", "3"),
/// "F1" to "F12", and the named keys below; case does not matter.
/// </summary>
public static class KeyNames
{
    private static readonly Dictionary<string, int> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Space"] = KeyCodes.Space,
        ["Return"] = KeyCodes.Return,
        ["Enter"] = KeyCodes.Return,
        ["Escape"] = KeyCodes.Escape,
        ["Tab"] = KeyCodes.Tab,
        ["Backspace"] = KeyCodes.Backspace,
        ["Delete"] = KeyCodes.Delete,
        ["Up"] = KeyCodes.UpArrow,
        ["Down"] = KeyCodes.DownArrow,
        ["Left"] = KeyCodes.LeftArrow,
        ["Right"] = KeyCodes.RightArrow,
        ["LeftShift"] = KeyCodes.LeftShift,
        ["RightShift"] = KeyCodes.RightShift,
        ["LeftControl"] = KeyCodes.LeftControl,
        ["RightControl"] = KeyCodes.RightControl,
        ["LeftAlt"] = KeyCodes.LeftAlt,
        ["RightAlt"] = KeyCodes.RightAlt,
    };

    /// <summary>The key code a script's "code" member gives: a whole number as it is, or a key name.</summary>
    public static int CodeOf(JToken? code) => code switch
    {
        JValue { Type: JTokenType.Integer } number => (int)number,
        JValue { Type: JTokenType.String, Value: string name } => Parse(name),
        null => throw new FormatException("\"code\" is missing"),
        _ => throw new FormatException($"\"code\" must be a key code or a key name, not {code.ToString(Formatting.None)}"),
    };

    private static int Parse(string name)
    {
        if (name.Length == 1 && char.IsAsciiLetterOrDigit(name[0]))
        {
            return KeyCodes.Of(name[0]);
        }

        if (Named.TryGetValue(name, out var code))
        {
            return code;
        }

        if (name.Length is 2 or 3 && name[0] is 'F' or 'f' && int.TryParse(name.AsSpan(1), out var n) && n is >= 1 and <= 12 && name[1] != '0')
        {
            return KeyCodes.F1 + n - 1;
        }

        throw new FormatException($"\"code\" \"{name}\" is no key name; use a letter, a digit, F1 to F12, or one of {string.Join(", ", Named.Keys)}");
    }
}
