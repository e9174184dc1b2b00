/*
 * Checks how built-in resources are found by name in a temporary folder or among registered ones.
 * BuiltinResources keeps its folder and registrations in static state, so the constructor points
 * it at a fresh folder for each test, and Dispose resets it before that folder is deleted.
 */
using System.Text;
using Domora.Engine.Assets;

namespace Domora.Engine.Tests.Assets;

public sealed class BuiltinResourcesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("domora-resources-").FullName;

    public BuiltinResourcesTests() => BuiltinResources.Folder = _folder;

    public void Dispose()
    {
        BuiltinResources.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void AResourceLoadsByItsNameWithoutExtensionAsBytesOrText()
    {
        File.WriteAllBytes(Path.Combine(_folder, "greeting.bytes"), Encoding.UTF8.GetBytes("hi"));

        Assert.Equal("hi"u8.ToArray(), BuiltinResources.Load<byte[]>("greeting"));
        Assert.Equal("hi", BuiltinResources.Load<string>("greeting"));
        Assert.Equal("greeting", BuiltinResources.Load<TextAsset>("greeting")!.Name);
    }

    [Fact]
    public void ARegisteredResourceWinsOverTheFolder()
    {
        File.WriteAllBytes(Path.Combine(_folder, "key.bytes"), [1]);
        // The same name holds byte 1 in the folder and byte 2 here, so the result tells which
        // source answered.
        BuiltinResources.Register("key", [2]);

        Assert.Equal([2], BuiltinResources.Load<byte[]>("key"));
    }

    [Theory]
    [InlineData("absent")]
    [InlineData("")]
    [InlineData("../key")]
    public void AMissingOrPathLikeNameGivesNothing(string name)
    {
        // With one resource present, the null results come from the names and not from an empty
        // folder.
        File.WriteAllBytes(Path.Combine(_folder, "key.bytes"), [1]);

        Assert.Null(BuiltinResources.Load<byte[]>(name));
    }
}
