namespace Domora.Engine.Platform;

/// <summary>
/// A stable identifier of this device: generated once and kept in a file (on desktop, in the
/// user's config folder), so the same machine reports the same identifier across runs.
/// </summary>
public static class DeviceIdentifier
{
    private static string? _override;
    private static string? _cached;

    /// <summary>The default file: $XDG_CONFIG_HOME/domora/device-id, else ~/.config/domora/device-id.</summary>
    public static string DefaultPath
    {
        get
        {
            var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            if (string.IsNullOrEmpty(config))
            {
                config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
            }

            return Path.Combine(config, "domora", "device-id");
        }
    }

    /// <summary>The device's identifier (40 lower-case hex digits).</summary>
    public static string Current => _override ?? (_cached ??= LoadOrCreate(DefaultPath));

    /// <summary>Fixes the identifier (tests; hosts that know the device).</summary>
    public static void Override(string? identifier) => _override = identifier;

    /// <summary>Reads the identifier kept in <paramref name="path"/>, creating it when missing or unreadable.</summary>
    public static string LoadOrCreate(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                if (stored.Length == 40 && stored.All(Uri.IsHexDigit))
                {
                    return stored;
                }
            }
        }
        catch (IOException)
        {
            // An unreadable file is replaced below.
        }
        catch (UnauthorizedAccessException)
        {
        }

        var fresh = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(20));
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, fresh);
        }
        catch (IOException)
        {
            // A read-only home still gets an identifier for this run.
        }
        catch (UnauthorizedAccessException)
        {
        }

        return fresh;
    }
}
