/*
 * Checks how UserFolders picks and creates the config and cache folders from the environment, and
 * that DeviceIdentifier can keep its value in such a folder. Each test works under its own
 * temporary home, which Dispose deletes with its contents. The table rows hold placeholders that
 * Resolve turns into real paths just before use.
 */
using Domora.Engine.Platform;

namespace Domora.Engine.Tests.Platform;

public sealed class UserFoldersTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("domora-home-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    // "{home}" stands for a fresh, empty home folder; "{kind}" for ".config" or ".cache".
    public static TheoryData<string?, string?, string?> Bases => new()
    {
        { null, "{home}", "{home}/{kind}/domora" },
        { "{home}/xdg", "{home}", "{home}/xdg/domora" },
        { "{home}/xdg", null, "{home}/xdg/domora" },
        { "relative/xdg", "{home}", "{home}/{kind}/domora" },
        { "", "{home}", "{home}/{kind}/domora" },
        { null, null, null },
        { "relative/xdg", "relative/home", null },
    };

    [Theory]
    [MemberData(nameof(Bases))]
    public void AFreshHomeGetsItsConfigAndCacheFoldersMadeAndRelativeBasesAreIgnored(string? baseFolder, string? home, string? expected)
    {
        // One base value feeds ConfigHome here and CacheHome below. With an absolute base both
        // calls therefore give the same folder, such as {home}/xdg/domora; with the home fallback
        // they differ by {kind}.
        var config = UserFolders.Config(new EnvironmentVariables { Home = Resolve(home), ConfigHome = Resolve(baseFolder) });
        var cache = UserFolders.Cache(new EnvironmentVariables { Home = Resolve(home), CacheHome = Resolve(baseFolder) });

        Assert.Equal(Resolve(expected, ".config"), config);
        Assert.Equal(Resolve(expected, ".cache"), cache);
        if (expected is not null)
        {
            Assert.True(Directory.Exists(config) && Directory.Exists(cache), "both folders exist after the call");
        }
    }

    [Fact]
    public void AFolderThatCannotBeMadeIsNoneRatherThanAFailure()
    {
        // A file occupies the base path, so no folder can be created beneath it, and Home is left
        // unset.
        var blocked = Path.Combine(_home, "blocked");
        File.WriteAllText(blocked, "a file where the base folder should be");

        Assert.Null(UserFolders.Config(new EnvironmentVariables { ConfigHome = blocked }));
        Assert.Null(UserFolders.Cache(new EnvironmentVariables { CacheHome = blocked }));
    }

    [Fact]
    public void TheDeviceIdentifierIsKeptInAConfigFolderThatDidNotExist()
    {
        var folder = UserFolders.Config(new EnvironmentVariables { Home = _home })!;
        var path = Path.Combine(folder, "device-id");

        var first = DeviceIdentifier.LoadOrCreate(path);

        Assert.Equal(first, File.ReadAllText(path));
        // The second call must read the stored value back rather than make a new one.
        Assert.Equal(first, DeviceIdentifier.LoadOrCreate(path));
    }

    /// <summary>
    /// Null stays null, which lets a row express an unset variable or a missing result.
    /// </summary>
    private string? Resolve(string? value, string kind = "") => value?.Replace("{home}", _home, StringComparison.Ordinal).Replace("{kind}", kind, StringComparison.Ordinal);
}
