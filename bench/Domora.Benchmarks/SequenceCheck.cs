using System.Text.Json;

namespace Domora.Benchmarks;

/// <summary>
/// Reads the "sequence" numbers out of messages a relay passed on, whatever their layout (one call per message or
/// several, compact or indented), and fails at the first call that is missing, repeated or out of order.
/// </summary>
internal sealed class SequenceCheck
{
    /// <summary>The sequence number the next call must carry.</summary>
    public int Next { get; set; }

    /// <summary>Checks every call in one message.</summary>
    public void Read(ReadOnlySpan<byte> message)
    {
        var reader = new Utf8JsonReader(message);
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.PropertyName && reader.ValueTextEquals("sequence"u8))
            {
                reader.Read();
                var sequence = reader.GetInt32();
                if (sequence != Next)
                {
                    throw new InvalidOperationException($"call {Next} expected, {sequence} arrived: lost or reordered");
                }

                Next++;
            }
        }
    }
}
