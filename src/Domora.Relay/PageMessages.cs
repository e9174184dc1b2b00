using System.Buffers;
using System.Buffers.Text;
using System.Text;
using Newtonsoft.Json;

namespace Domora.Relay;

/// <summary>
/// One message queued for a page: a whole UTF-8 JSON text, or (with <see cref="CodeJson"/>) a mirrored call's "data"
/// exactly as the device sent it, which the page's sender wraps with the code and the time it arrived. The one array
/// is shared by every page the call goes to.
/// </summary>
internal readonly record struct PageMessage(byte[] Bytes, byte[]? CodeJson = null, long Time = 0) : IQueuedBytes
{
    /// <inheritdoc/>
    public int ByteCount => Bytes.Length + (CodeJson is null ? 0 : CodeJson.Length + PageMessages.MirroredOverhead);
}

/// <summary>Writes the messages the relay sends to pages as UTF-8 bytes.</summary>
internal static class PageMessages
{
    /// <summary>Bytes a mirrored call's wrapping adds besides the code: the fixed members and a time of up to 20 digits.</summary>
    public const int MirroredOverhead = 24 + 8 + 20 + 8 + 1;

    /// <summary>A code as a JSON string, kept by the device so each mirrored call does not encode it again.</summary>
    public static byte[] CodeJson(string code) => Encoding.UTF8.GetBytes(JsonConvert.ToString(code));

    /// <summary>A mirrored call: only its "data" is copied out of the frame; absent data counts as JSON null.</summary>
    public static PageMessage Mirrored(byte[] codeJson, long time, ReadOnlySpan<byte> data) =>
        new(data.IsEmpty ? "null"u8.ToArray() : data.ToArray(), codeJson, time);

    /// <summary>
    /// Writes one message; a mirrored call becomes {"type":"unity_message","code":…,"time":…,"data":…}, its data
    /// spanning several lines when the device indented it (JSON allows white space there).
    /// </summary>
    public static void Write(IBufferWriter<byte> output, in PageMessage message)
    {
        if (message.CodeJson is null)
        {
            output.Write(message.Bytes);
            return;
        }

        output.Write("""{"type":"unity_message","code":"""u8);
        output.Write(message.CodeJson);
        output.Write(""","time":"""u8);
        Utf8Formatter.TryFormat(message.Time, output.GetSpan(20), out var digits);
        output.Advance(digits);
        output.Write(""","data":"""u8);
        output.Write(message.Bytes);
        output.Write("}"u8);
    }
}
