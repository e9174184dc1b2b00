/*
 * Checks how ContentSettings.Load turns the settings file of a folder into paths under that folder
 * and a public key. A written file comes back unchanged, an absent file or a member of the wrong
 * type gives defaults, and text that is no JSON object throws. Each test has its own temporary
 * folder.
 */
using Domora.Engine.Assets;

namespace Domora.Engine.Tests.Assets;

public sealed class ContentSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("domora-settings-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void TheSettingsFileRoundTripsWithFoldersRelativeToIt()
    {
        ContentSettings.Write(_folder, "packed", "res", [1, 2, 3]);

        var settings = ContentSettings.Load(_folder);

        Assert.Equal(Path.Combine(_folder, "packed"), settings.ContentFolder);
        Assert.Equal(Path.Combine(_folder, "res"), settings.ResourcesFolder);
        Assert.Equal([1, 2, 3], settings.PublicKey);
    }

    [Fact]
    public void WithoutAFileThereIsNoKeySoNoContentIsTrusted()
    {
        var settings = ContentSettings.Load(_folder);

        Assert.Equal(Path.Combine(_folder, "content"), settings.ContentFolder);
        Assert.Null(settings.PublicKey);
    }

    /// <summary>
    /// The first text is cut off and the second is complete JSON with an array at its root; both
    /// must surface as the same FormatException.
    /// </summary>
    [Theory]
    [InlineData("{ \"contentFolder\": ")]
    [InlineData("[\"content\"]")]
    public void ASettingsFileThatIsNoJsonObjectFailsNamingTheFile(string text)
    {
        File.WriteAllText(Path.Combine(_folder, ContentSettings.FileName), text);

        var error = Assert.Throws<FormatException>(() => ContentSettings.Load(_folder));

        Assert.StartsWith(Path.Combine(_folder, ContentSettings.FileName) + ": ", error.Message);
    }

    [Fact]
    public void MembersThatAreNoTextsKeepTheirDefaults()
    {
        // The key beside the two unusable members must still be read, so one bad member does not
        // discard the rest.
        File.WriteAllText(Path.Combine(_folder, ContentSettings.FileName), "{ \"contentFolder\": 5, \"resourcesFolder\": null, \"contentPublicKey\": \"AQID\" }");

        var settings = ContentSettings.Load(_folder);

        Assert.Equal(Path.Combine(_folder, "content"), settings.ContentFolder);
        Assert.Equal(Path.Combine(_folder, "resources"), settings.ResourcesFolder);
        Assert.Equal([1, 2, 3], settings.PublicKey);
    }
}
