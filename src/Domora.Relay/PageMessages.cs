using System.Buffers.Text;
using Newtonsoft.Json;

namespace Domora.Relay;

/// <summary>Messages the relay writes to pages about a device, built straight as UTF-8 bytes.</summary>
internal static class PageMessages
{
    private static readonly byte[] MirroredStart = """{"type":"unity_message","code":"""u8.ToArray();

    /// <summary>A code as a JSON string, kept by the device so each mirrored call does not encode it again.</summary>
    public static byte[] CodeJson(string code) => System.Text.Encoding.UTF8.GetBytes(JsonConvert.ToString(code));

    /// <summary>
    /// {"type":"unity_message","code":…,"time":…,"data":…} around the call's "data" exactly as the device sent it (it
    /// may span several lines: JSON allows white space there). One array, shared by every page the call goes to.
    /// </summary>
    public static byte[] Mirrored(ReadOnlySpan<byte> codeJson, long time, ReadOnlySpan<byte> data)
    {
        if (data.IsEmpty)
        {
            data = "null"u8;
        }

        Span<byte> timeText = stackalloc byte[20];
        Utf8Formatter.TryFormat(time, timeText, out var timeLength);
        var message = new byte[MirroredStart.Length + codeJson.Length + 8 + timeLength + 8 + data.Length + 1];
        var at = 0;
        Put(message, ref at, MirroredStart);
        Put(message, ref at, codeJson);
        Put(message, ref at, ""","time":"""u8);
        Put(message, ref at, timeText[..timeLength]);
        Put(message, ref at, ""","data":"""u8);
        Put(message, ref at, data);
        Put(message, ref at, "}"u8);
        return message;
    }

    private static void Put(byte[] message, ref int at, ReadOnlySpan<byte> part)
    {
        part.CopyTo(message.AsSpan(at));
        at += part.Length;
    }
}
