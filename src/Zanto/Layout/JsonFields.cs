/*
 * Turns members of a parsed JSON tree into typed layout values, or throws a HouseFormatException
 * that carries the member's path. Callers pass the owner's path, Join extends it with the key, and
 * Bad words the mismatch. The optional readers treat an absent member and an explicit JSON null
 * alike, then hand anything else to the strict reader, so a present value of the wrong kind still
 * fails. No state is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using Domora.Engine.Maths;
using Newtonsoft.Json.Linq;

namespace Zanto.Layout;

/// <summary>Typed reads of JSON members that name the member's path when it does not fit.</summary>
public static class JsonFields
{
    /// <summary>
    /// An explicit JSON null is a JValue, so the cast gives null and it is refused like any other
    /// non-object.
    /// </summary>
    public static JObject Object(JToken? token, string path) =>
        token as JObject ?? throw Bad(path, token, "an object");

    public static JObject? OptionalObject(JObject owner, string key, string path) =>
        owner[key] is null or { Type: JTokenType.Null } ? null : Object(owner[key], Join(path, key));

    public static JArray Array(JObject owner, string key, string path) =>
        owner[key] as JArray ?? throw Bad(Join(path, key), owner[key], "an array");

    /// <summary>
    /// The empty array stands apart from the owner, so adding to it leaves the JSON tree unchanged.
    /// </summary>
    public static JArray OptionalArray(JObject owner, string key, string path) =>
        owner[key] is null or { Type: JTokenType.Null } ? new JArray() : Array(owner, key, path);

    public static string Text(JObject owner, string key, string path)
    {
        var token = owner[key];
        // Numbers and booleans are refused, not converted to text; a string of spaces alone
        // passes.
        if (token is not JValue { Type: JTokenType.String } value || string.IsNullOrEmpty((string?)value))
        {
            throw Bad(Join(path, key), token, "a text that is not empty");
        }

        return (string)value!;
    }

    public static string? OptionalText(JObject owner, string key, string path) =>
        owner[key] is null or { Type: JTokenType.Null } ? null : Text(owner, key, path);

    public static float Number(JObject owner, string key, string path) => Number(owner[key], Join(path, key));

    public static float? OptionalNumber(JObject owner, string key, string path) =>
        owner[key] is null or { Type: JTokenType.Null } ? null : Number(owner, key, path);

    /// <summary>A positive number, or null when the member is absent.</summary>
    public static float? OptionalPositive(JObject owner, string key, string path)
    {
        var value = OptionalNumber(owner, key, path);
        // Zero is refused, and so is a positive number so small that it became 0 when narrowed to
        // float.
        return value is null or > 0f ? value : throw Bad(Join(path, key), owner[key], "a positive number");
    }

    /// <summary>A whole number that fits 32 bits; the reader holds larger ones as big integers.</summary>
    public static int Integer(JObject owner, string key, string path) =>
        owner[key] is JValue { Type: JTokenType.Integer, Value: not BigInteger } v && v.Value<long>() is >= int.MinValue and <= int.MaxValue
            ? v.Value<int>()
            : throw Bad(Join(path, key), owner[key], $"a whole number from {int.MinValue} to {int.MaxValue}");

    public static bool? OptionalBool(JObject owner, string key, string path) =>
        owner[key] switch
        {
            null or { Type: JTokenType.Null } => null,
            JValue { Type: JTokenType.Boolean } v => (bool)v,
            var other => throw Bad(Join(path, key), other, "true or false"),
        };

    /// <summary>Two numbers [x, z].</summary>
    public static Vector2 Point2(JToken? token, string path)
    {
        // The count is checked first, so both indexes below exist; a missing token fails the
        // pattern too.
        if (token is not JArray { Count: 2 } a)
        {
            throw Bad(path, token, "a pair [x, z]");
        }

        return new Vector2(Number(a[0], path + "[0]"), Number(a[1], path + "[1]"));
    }

    /// <summary>Three numbers [x, y, z].</summary>
    public static Vector3 Point3(JToken? token, string path)
    {
        if (token is not JArray { Count: 3 } a)
        {
            throw Bad(path, token, "a triple [x, y, z]");
        }

        return new Vector3(Number(a[0], path + "[0]"), Number(a[1], path + "[1]"), Number(a[2], path + "[2]"));
    }

    /// <summary>A colour "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Colour(JObject owner, string key, string path)
    {
        var text = Text(owner, key, path);
        // Length 7 or 9 leaves 6 or 8 digits after the '#', which fit in 32 bits; the hex style
        // accepts no sign or spaces.
        if ((text.Length != 7 && text.Length != 9) || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits))
        {
            throw Bad(Join(path, key), owner[key], "a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        }

        if (text.Length == 7)
        {
            // Six digits carry no alpha, so they move up a byte and gain an opaque one: 336699
            // becomes 336699FF.
            bits = (bits << 8) | 0xFF;
        }

        // Bytes run red, green, blue, alpha from the top; 336699FF gives 0.2, 0.4, 0.6 and 1.
        return new Color(((bits >> 24) & 0xFF) / 255f, ((bits >> 16) & 0xFF) / 255f, ((bits >> 8) & 0xFF) / 255f, (bits & 0xFF) / 255f);
    }

    /// <summary>
    /// An empty path means the root, which adds no leading dot: "regions" there, but
    /// "regions[0].corners" deeper down.
    /// </summary>
    public static string Join(string path, string key) => path.Length == 0 ? key : path + "." + key;

    // Integers beyond 64 bits arrive as big integers, and floats as doubles that a float may not hold.
    private static float Number(JToken? token, string path)
    {
        // A token that is not a number becomes NaN, which fails the comparison below and so
        // reaches the same throw.
        var value = token is JValue { Type: JTokenType.Integer or JTokenType.Float } v
            ? v.Value switch
            {
                BigInteger b => (double)b,
                IConvertible c => c.ToDouble(CultureInfo.InvariantCulture),
                _ => double.NaN,
            }
            : double.NaN;
        // Compared as a double, before narrowing, so infinities and huge values are refused here.
        if (Math.Abs(value) <= HouseLimits.Metres)
        {
            return (float)value;
        }

        throw Bad(path, token, $"a number from {-HouseLimits.Metres} to {HouseLimits.Metres}");
    }

    /// <summary>
    /// Returns the exception for the caller to throw, which lets it follow ?? and sit in switch
    /// arms. Only an absent member reads "is missing"; a JSON null is described as a value.
    /// </summary>
    private static HouseFormatException Bad(string path, JToken? token, string expected) =>
        new(path, token is null ? "is missing; expected " + expected : "is " + Describe(token) + "; expected " + expected);

    /// <summary>
    /// Containers are named by kind alone, which keeps their whole content out of the message.
    /// </summary>
    private static string Describe(JToken token) => token.Type switch
    {
        JTokenType.String => "\"" + (string?)token + "\"",
        JTokenType.Object => "an object",
        JTokenType.Array => "an array",
        _ => token.ToString(Newtonsoft.Json.Formatting.None),
    };
}
