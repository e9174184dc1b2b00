/*
 * Feeds ContentCatalog.Parse catalogs in which a null stands for the entry list, an entry, one of
 * its members or a label. Each must end in a ContentCheckException that speaks of something
 * missing, so that a null is reported as bad content.
 */
using System.Text;
using Domora.Engine.Assets;

namespace Domora.Engine.Tests.Assets;

/// <summary>Catalog holes found by fuzzing, kept as plain cases.</summary>
public class CatalogNullMemberTests
{
    [Theory]
    [InlineData("{\"format\":2,\"version\":1,\"entries\":null}")]
    [InlineData("{\"format\":2,\"version\":1,\"entries\":[null]}")]
    [InlineData("{\"format\":2,\"version\":1,\"entries\":[{\"key\":null,\"file\":\"a.txt\"}]}")]
    [InlineData("{\"format\":2,\"version\":1,\"entries\":[{\"key\":\"a\",\"file\":null}]}")]
    [InlineData("{\"format\":2,\"version\":1,\"entries\":[{\"key\":\"a\",\"file\":\"a.txt\",\"name\":null}]}")]
    [InlineData("{\"format\":2,\"version\":1,\"entries\":[{\"key\":\"a\",\"file\":\"a.txt\",\"sha256\":null}]}")]
    [InlineData("{\"format\":2,\"version\":1,\"entries\":[{\"key\":\"a\",\"file\":\"a.txt\",\"labels\":null}]}")]
    [InlineData("{\"format\":2,\"version\":1,\"entries\":[{\"key\":\"a\",\"file\":\"a.txt\",\"labels\":[null]}]}")]
    public void JsonNullInPlaceOfAnEntryOrAMemberIsRefused(string catalog)
    {
        // Parse gets the raw UTF-8 bytes and no signature or folder, so the refusal has to come
        // from parsing alone.
        var ex = Assert.Throws<ContentCheckException>(() => ContentCatalog.Parse(Encoding.UTF8.GetBytes(catalog)));
        Assert.Contains("missing", ex.Message, StringComparison.Ordinal);
    }
}
