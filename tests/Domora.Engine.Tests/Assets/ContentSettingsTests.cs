/*
 * Checks that ContentSettings.BuiltIn takes the public key from BuiltinResources and uses the
 * folder it is given only to place the content folder. Registered resources are static state, so
 * Dispose resets them as well as deleting the temporary folder.
 */
using Domora.Engine.Assets;

namespace Domora.Engine.Tests.Assets;

public sealed class ContentSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("domora-settings-").FullName;

    public void Dispose()
    {
        BuiltinResources.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void TheProgramsSettingsTakeTheKeyBuiltIntoItAndTheContentFolderBesideIt()
    {
        BuiltinResources.Register(ContentSettings.PublicKeyResourceName, [1, 2, 3]);

        var settings = ContentSettings.BuiltIn(_folder);

        Assert.Equal(Path.Combine(_folder, "content"), settings.ContentFolder);
        Assert.Equal([1, 2, 3], settings.PublicKey);
    }

    [Fact]
    public void AKeyFileBesideTheContentIsNotReadSoItCannotNameAnotherKey()
    {
        // The settings file an older build wrote beside the content named the key itself.
        File.WriteAllText(Path.Combine(_folder, "content-settings.json"), "{ \"contentPublicKey\": \"AQID\" }");

        // No key is registered in this test, so null shows that the one in the file was not picked
        // up.
        Assert.Null(ContentSettings.BuiltIn(_folder).PublicKey);
    }
}
