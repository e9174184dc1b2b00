/*
 * Feeds mutated JSON texts to the catalog parser in batches of BatchSize. A parsed catalog and a
 * ContentCheckException both pass, while another exception type escapes the loop and fails the
 * sample. After each batch the unmutated catalog is parsed again, which would expose state left
 * behind by a broken input.
 */
using System.Text;
using CsCheck;
using Domora.Engine.Assets;
using Domora.Testing;

namespace Domora.Engine.Tests.Fuzzing;

/// <summary>Mutated content catalogs: the reader returns a catalog or refuses with its content-check error, nothing else.</summary>
public class CatalogFuzzTests
{
    private const int BatchSize = 100;

    /// <summary>
    /// The non-ASCII key and the two asset kinds give the mutations multi-byte text and differing
    /// entries to work on.
    /// </summary>
    private static readonly ContentCatalog Valid = new()
    {
        Version = 1,
        Entries =
        {
            new CatalogEntry { Key = "Zanto.dll", Name = "Zanto.dll", Labels = { "logic" }, Kind = AssetKind.Bytes, File = "logic/Zanto.dll.bytes", Sha256 = new string('a', 64) },
            new CatalogEntry { Key = "字体/主", Name = "main", Labels = { "fonts", "preload" }, Kind = AssetKind.Text, File = "fonts/main.txt", Sha256 = new string('0', 64) },
        },
    };

    private static readonly string[] Corpus =
    [
        Encoding.UTF8.GetString(Valid.ToBytes()),
        Newtonsoft.Json.JsonConvert.SerializeObject(Valid),
        "{\"format\":2,\"version\":1,\"entries\":[]}",
    ];

    [Fact]
    public void MutatedCatalogsAreReadOrRefusedAndAValidOneIsStillReadAfterEachBatch()
    {
        var batches = 0L;
        // One thread runs the samples, so the plain increment of batches needs no lock. Integer
        // division sets the count: 250 texts would give 2 batches, and fewer than 100 still give
        // 1.
        TextMutation.Of(Corpus).Array[BatchSize].Sample(texts =>
        {
            foreach (var text in texts)
            {
                try
                {
                    ContentCatalog.Parse(Encoding.UTF8.GetBytes(text));
                }
                catch (ContentCheckException)
                {
                    // A refusal is the reader's answer to a broken catalog.
                }
            }

            batches++;
            var again = ContentCatalog.Parse(Valid.ToBytes());
            Assert.Equal(["Zanto.dll", "字体/主"], again.Entries.Select(e => e.Key));
        }, iter: Math.Max(1, TextMutation.TextCount / BatchSize), threads: 1);

        // Proves the callback really ran as often as asked, since a sample that ran nothing would
        // otherwise pass.
        Assert.Equal(Math.Max(1, TextMutation.TextCount / BatchSize), batches);
    }
}
