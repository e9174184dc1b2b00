namespace Domora.Relay.Tests.Browser;

/// <summary>Finds the repository's root folder from the test output folder.</summary>
public static class RepositoryFolder
{
    /// <summary>
    /// Where a screenshot goes: the README's docs folder when DOMORA_UPDATE_SCREENSHOTS=1, otherwise the test output
    /// folder, so ordinary test runs leave the working tree alone.
    /// </summary>
    public static string ScreenshotPath(string name) =>
        Environment.GetEnvironmentVariable("DOMORA_UPDATE_SCREENSHOTS") == "1"
            ? Path.Combine(Root, "docs", name)
            : Path.Combine(AppContext.BaseDirectory, name);

    /// <summary>The folder holding Domora3D.sln.</summary>
    public static string Root
    {
        get
        {
            for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            {
                if (File.Exists(Path.Combine(folder.FullName, "Domora3D.sln")))
                {
                    return folder.FullName;
                }
            }

            throw new DirectoryNotFoundException("Domora3D.sln was not found above " + AppContext.BaseDirectory);
        }
    }
}
