namespace Domora.Engine.Platform;

/// <summary>
/// A stable identifier of this device: generated once and kept in a file (on desktop, in the
/// user's config folder), so the same machine reports the same identifier across runs.
/// </summary>
public static class DeviceIdentifier
{
    private static string? _override;
    private static string? _cached;

    /// <summary>The default file, "device-id" in the user's configuration folder (see <see cref="UserFolders"/>); null when there is none.</summary>
    public static string? DefaultPath => UserFolders.Config() is { } folder ? Path.Combine(folder, "device-id") : null;

    /// <summary>The device's identifier (40 lower-case hex digits).</summary>
    public static string Current => _override ?? (_cached ??= DefaultPath is { } path ? LoadOrCreate(path) : Generate());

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

        var fresh = Generate();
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

    // Without a place to keep it, the identifier holds for this run only.
    private static string Generate() => Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(20));
}
