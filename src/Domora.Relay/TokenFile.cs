using System.Security.Cryptography;

namespace Domora.Relay;

/// <summary>
/// Keeps the pairing token in the user's data folder, so a restarted relay accepts the pages that are still open and
/// they reconnect by themselves. Only the user can read the file.
/// </summary>
internal static class TokenFile
{
    /// <summary>Where the token is kept.</summary>
    public static string DefaultPath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "domora-relay", "token");

    /// <summary>Reads the kept token, or makes, stores and returns a new one.</summary>
    public static string LoadOrCreate(string path)
    {
        if (File.Exists(path) && File.ReadAllText(path).Trim() is { Length: >= 16 } kept && kept.All(char.IsAsciiLetterOrDigit))
        {
            return kept;
        }

        var token = NewToken();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var writer = new StreamWriter(path, options))
        {
            writer.Write(token);
        }

        return token;
    }

    /// <summary>A fresh random token of 48 hexadecimal digits.</summary>
    public static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
}
