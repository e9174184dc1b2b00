/*
 * Checks where BuiltinResources looks a name up: bytes registered in code win over those embedded
 * in the assembly set as Program, and files on disk are not consulted. That state is static, so
 * the constructor points Program at this test assembly and Dispose resets it after each test,
 * which keeps one test's setup from reaching the next.
 */
using Domora.Engine.Assets;

namespace Domora.Engine.Tests.Assets;

public sealed class BuiltinResourcesTests : IDisposable
{
    public BuiltinResourcesTests() => BuiltinResources.Program = typeof(BuiltinResourcesTests).Assembly;

    public void Dispose()
    {
        BuiltinResources.Reset();
        BuiltinResources.Program = null;
    }

    [Fact]
    public void AResourceEmbeddedInTheProgramLoadsByItsNameAsBytesOrText()
    {
        // One embedded resource is given in three forms, chosen by the type argument: its raw
        // bytes, its text, and a TextAsset named after the lookup name.
        Assert.Equal("hi"u8.ToArray(), BuiltinResources.Load<byte[]>("greeting"));
        Assert.Equal("hi", BuiltinResources.Load<string>("greeting"));
        Assert.Equal("greeting", BuiltinResources.Load<TextAsset>("greeting")!.Name);
    }

    [Fact]
    public void ARegisteredResourceWinsOverTheEmbeddedOne()
    {
        BuiltinResources.Register("greeting", [2]);

        Assert.Equal([2], BuiltinResources.Load<byte[]>("greeting"));
    }

    [Fact]
    public void AFileBesideTheProgramIsNoResource()
    {
        // What an older build wrote beside the program, or anyone who can write there: never read.
        var folder = Path.Combine(AppContext.BaseDirectory, "resources");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "planted.bytes"), [1]);
        try
        {
            Assert.Null(BuiltinResources.Load<byte[]>("planted"));
        }
        finally
        {
            // Runs even when the assertion fails, since the folder lies in the test output and
            // would otherwise keep the planted file for later runs.
            File.Delete(Path.Combine(folder, "planted.bytes"));
        }
    }

    [Theory]
    [InlineData("absent")]
    [InlineData("")]
    [InlineData("../greeting")]
    public void AMissingOrPathLikeNameGivesNothing(string name) => Assert.Null(BuiltinResources.Load<byte[]>(name));

    [Fact]
    public void WithoutAProgramAssemblyThereAreNoResources()
    {
        BuiltinResources.Program = null;

        Assert.Null(BuiltinResources.Load<byte[]>("greeting"));
    }
}
