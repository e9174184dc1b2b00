using System.Text.Json;
using System.Text.Unicode;

namespace Domora.Relay;

/// <summary>The frame types a device sends that the relay acts on.</summary>
internal enum DeviceFrameType
{
    Other,
    Register,
    Heartbeat,
    UnityMessage,
}

/// <summary>What one pass over a device frame found: its "type", and where its "data" value lies (empty when absent).</summary>
internal readonly record struct CheckedFrame(DeviceFrameType Type, Range Data);

/// <summary>
/// Checks a device frame once, without building objects: valid UTF-8, exactly one strict JSON object, its "type" and the
/// place of its "data" value, so a mirrored call can be passed on as the very bytes the device sent. A repeated member
/// counts by its last occurrence, as the JSON library on the client's side reads it.
/// </summary>
internal static class DeviceFrameCheck
{
    /// <summary>Null when the frame is a JSON object (and <paramref name="result"/> says what it holds), else why not.</summary>
    public static string? Check(ReadOnlySpan<byte> frame, out CheckedFrame result)
    {
        result = default;
        if (!Utf8.IsValid(frame))
        {
            return "invalid UTF-8";
        }

        var type = DeviceFrameType.Other;
        var data = new Range(0, 0);
        try
        {
            var reader = new Utf8JsonReader(frame);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return "not a JSON object";
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var isType = reader.ValueTextEquals("type"u8);
                var isData = !isType && reader.ValueTextEquals("data"u8);
                reader.Read();
                var start = (int)reader.TokenStartIndex;
                reader.Skip();
                if (isType)
                {
                    type = reader.TokenType == JsonTokenType.String ? TypeOf(ref reader) : DeviceFrameType.Other;
                }
                else if (isData)
                {
                    data = new Range(start, (int)reader.BytesConsumed);
                }
            }

            // Anything after the object but white space makes the reader throw.
            if (reader.Read())
            {
                return "not a JSON object";
            }
        }
        catch (JsonException)
        {
            return "not a JSON object";
        }

        result = new CheckedFrame(type, data);
        return null;
    }

    private static DeviceFrameType TypeOf(ref Utf8JsonReader reader) =>
        reader.ValueTextEquals("unity_message"u8) ? DeviceFrameType.UnityMessage
        : reader.ValueTextEquals("heartbeat"u8) ? DeviceFrameType.Heartbeat
        : reader.ValueTextEquals("register"u8) ? DeviceFrameType.Register
        : DeviceFrameType.Other;
}
