using System.Security.Cryptography;

namespace Domora.Relay;

/// <summary>
/// Keeps the pairing token in the user's data folder, so a restarted relay accepts the pages that are still open and
/// they reconnect by themselves. Only the user can read the file: one that others can read or write is not trusted,
/// since anyone who read the token could drive a device, so it gets a fresh token and is made the user's alone again.
/// </summary>
internal static class TokenFile
{
    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OthersAccess = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Where the token is kept.</summary>
    public static string DefaultPath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "domora-relay", "token");

    /// <summary>Reads the kept token, or makes, stores and returns a new one; <paramref name="log"/> hears of a repaired file.</summary>
    public static string LoadOrCreate(string path, Action<string> log)
    {
        if (File.Exists(path))
        {
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & OthersAccess) != 0)
            {
                var mode = File.GetUnixFileMode(path);
                File.SetUnixFileMode(path, UserOnly);
                var fresh = Store(path);
                log($"the token file {path} was open to other users (mode {Octal(mode)}): made a new token and set the file to mode 0600");
                return fresh;
            }

            if (File.ReadAllText(path).Trim() is { Length: >= 16 } kept && kept.All(char.IsAsciiLetterOrDigit))
            {
                return kept;
            }
        }

        return Store(path);
    }

    /// <summary>A fresh random token of 48 hexadecimal digits.</summary>
    public static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));

    private static string Store(string path)
    {
        var token = NewToken();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UserOnly;
        }

        using (var writer = new StreamWriter(path, options))
        {
            writer.Write(token);
        }

        return token;
    }

    private static string Octal(UnixFileMode mode) => "0" + Convert.ToString((int)mode & 0x1FF, 8);
}
