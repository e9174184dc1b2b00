using Newtonsoft.Json.Linq;

namespace Domora.Module.HostCalls;

/// <summary>The JSON type of one member of a call's argument object.</summary>
public enum MemberType
{
    String,
    Integer,

    /// <summary>Any JSON number; an integer fits too.</summary>
    Number,
    Boolean,
    Object,

    /// <summary>Any JSON value.</summary>
    Any,
    StringArray,
    IntegerArray,
    ObjectArray,

    /// <summary>An array of <see cref="NativeMethod.Room"/> objects.</summary>
    RoomArray,

    /// <summary>An array of <see cref="NativeMethod.Floor"/> objects.</summary>
    FloorArray,
}

/// <summary>How a member type reads in the reference and which JSON values fit it.</summary>
public static class MemberTypes
{
    /// <summary>The type's name as the reference and the exported table write it.</summary>
    public static string JsonName(this MemberType type) => type switch
    {
        MemberType.String => "string",
        MemberType.Integer => "integer",
        MemberType.Number => "number",
        MemberType.Boolean => "boolean",
        MemberType.Object => "object",
        MemberType.Any => "any",
        MemberType.StringArray => "array of string",
        MemberType.IntegerArray => "array of integer",
        MemberType.ObjectArray => "array of object",
        MemberType.RoomArray => "array of Room",
        MemberType.FloorArray => "array of Floor",
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    /// <summary>Whether <paramref name="value"/> is a JSON value of this type.</summary>
    public static bool Fits(this MemberType type, JToken value) => type switch
    {
        MemberType.String => value.Type == JTokenType.String,
        MemberType.Integer => value.Type == JTokenType.Integer,
        MemberType.Number => value.Type is JTokenType.Integer or JTokenType.Float,
        MemberType.Boolean => value.Type == JTokenType.Boolean,
        MemberType.Object => value.Type == JTokenType.Object,
        MemberType.Any => true,
        MemberType.StringArray => AllItems(value, JTokenType.String),
        MemberType.IntegerArray => AllItems(value, JTokenType.Integer),
        MemberType.ObjectArray or MemberType.RoomArray or MemberType.FloorArray => AllItems(value, JTokenType.Object),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    private static bool AllItems(JToken value, JTokenType itemType) =>
        value is JArray array && array.All(item => item.Type == itemType);
}
