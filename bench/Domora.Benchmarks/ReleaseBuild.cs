using System.Diagnostics;

namespace Domora.Benchmarks;

/// <summary>Builds a project of the repository in Release and finds its entry assembly.</summary>
internal static class ReleaseBuild
{
    /// <summary>Builds <paramref name="project"/> (a folder relative to the repository) and returns the path of <paramref name="dll"/>.</summary>
    public static string Build(string project, string dll)
    {
        var root = RepositoryRoot();
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { "build", project, "-c", "Release", "--nologo", "-v", "q" })
        {
            start.ArgumentList.Add(argument);
        }

        using var build = Process.Start(start)!;
        var output = build.StandardOutput.ReadToEndAsync();
        var errors = build.StandardError.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0)
        {
            throw new InvalidOperationException($"building {project} failed:\n{output.Result}{errors}");
        }

        var path = Path.Combine(root, project, "bin", "Release", "net10.0", dll);
        return File.Exists(path) ? path : throw new FileNotFoundException($"{path} was not built", path);
    }

    // Benchmarks run from a generated project below the benchmark project's output.
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Domora3D.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException($"no Domora3D.sln above {AppContext.BaseDirectory}");
    }
}
