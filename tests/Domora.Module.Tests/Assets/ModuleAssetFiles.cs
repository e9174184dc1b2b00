namespace Domora.Module.Tests.Assets;

/// <summary>Finds the module's asset source files in the checked-out tree.</summary>
public static class ModuleAssetFiles
{
    /// <summary>The full path of <paramref name="relative"/> under src/Domora.Module/assets.</summary>
    public static string Path(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Domora3D.sln")))
            {
                return System.IO.Path.Combine(dir.FullName, "src", "Domora.Module", "assets", relative);
            }
        }

        throw new DirectoryNotFoundException("the solution folder is not above " + AppContext.BaseDirectory);
    }
}
