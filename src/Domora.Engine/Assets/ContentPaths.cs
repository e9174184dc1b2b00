namespace Domora.Engine.Assets;

/// <summary>Keeps catalog file paths inside their content folder.</summary>
internal static class ContentPaths
{
    /// <summary>Rejects rooted paths and paths that climb out with "..": a catalog must not name files elsewhere.</summary>
    public static void CheckRelative(string file)
    {
        if (string.IsNullOrWhiteSpace(file) || Path.IsPathRooted(file) || file.Contains('\\')
            || file.Split('/').Any(part => part is "" or "." or ".."))
        {
            throw new ContentCheckException($"the content catalog names an unsafe file path \"{file}\"");
        }
    }

    /// <summary>The full path of a catalog file inside <paramref name="root"/>.</summary>
    public static string Resolve(string root, string file)
    {
        CheckRelative(file);
        return Path.Combine(root, file.Replace('/', Path.DirectorySeparatorChar));
    }
}
