namespace Domora.Relay.Tests;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class TokenFileTests
{
    [Fact]
    public async Task ATokenFileOthersCanReadIsGivenANewTokenAndMadeTheUsersAloneWithOneLine()
    {
        var data = Directory.CreateTempSubdirectory("relay-token-");
        try
        {
            var path = Path.Combine(data.FullName, "domora-relay", "token");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            const string leaked = "0123456789abcdef0123456789abcdef";
            await File.WriteAllTextAsync(path, leaked);
            File.SetUnixFileMode(path, (UnixFileMode)0b110_110_110);

            using var relay = await RelayProcess.StartAsync(
                RelayProcess.FreePort(), RelayProcess.FreePort(), token: null, new Dictionary<string, string> { ["XDG_DATA_HOME"] = data.FullName });

            Assert.Single(relay.Output, l => l.Contains("was open to other users (mode 0666)", StringComparison.Ordinal));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            var kept = (await File.ReadAllTextAsync(path)).Trim();
            Assert.NotEqual(leaked, kept);
            Assert.Contains(relay.Output, l => l.Contains("browser tool:", StringComparison.Ordinal) && l.EndsWith("token=" + kept, StringComparison.Ordinal));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}
