/*
 * Tests the kit end to end with real child processes: it packs the library, builds a copy of the
 * example host against that package, then runs the host once headless and once with an offscreen
 * window. Each step needs the output of the one before, and Run fails the test with the child's
 * output as soon as a step exits with an error. Results are read from the lines the host prints,
 * the resource names in its assembly and single pixels of a screenshot. Packages, host copy and
 * screenshot live under one temporary folder that Dispose deletes.
 */
using System.Diagnostics;
using StbImageSharp;

namespace Domora.Embedding.Tests;

/// <summary>
/// The kit as a host developer gets it: packed into a folder, restored from there (third-party packages
/// from the machine's NuGet cache) into a fresh copy of the example host, built and run.
/// </summary>
public sealed class PackagedHostTests : IDisposable
{
    private static readonly string RepositoryRoot = FindRoot();
    private readonly string _work = Directory.CreateTempSubdirectory("domora-kit-").FullName;

    [Fact]
    public void TheExampleHostBuiltFromThePackageShowsTheHouseReactsToATapAndSwitchesALight()
    {
        var packages = Path.Combine(_work, "packages");
        Run("dotnet", ["pack", Path.Combine(RepositoryRoot, "src", "Domora.Embedding"), "-o", packages], RepositoryRoot);
        var host = CopyExampleHost(packages);
        Run("dotnet", ["build", host], host);
        // The path assumes the default Debug configuration and the host's target framework, so a
        // change of framework in its project must be repeated here and in the loop below.
        var dll = Path.Combine(host, "bin", "Debug", "net10.0", "InProcessHost.dll");

        // What the package's build targets put beside the output, and into the host's own assembly.
        foreach (var file in new[] { "content/catalog.json", "content/catalog.json.sig", "content/code/Zanto.dll", "content/fonts/ZantoSans_Medium.ttf" })
        {
            Assert.True(File.Exists(Path.Combine(host, "bin", "Debug", "net10.0", file)), file + " is missing from the host's output");
        }

        // Exactly these two names may carry the prefix, so an extra resource fails as well as a
        // missing one. Sorting makes the check independent of their order in the metadata.
        Assert.Equal(["resources/contentPublicKey", "resources/defaultStaticSecretKey"], ResourceNames(dll).Where(n => n.StartsWith("resources/", StringComparison.Ordinal)).Order(StringComparer.Ordinal));

        var headless = Run("dotnet", [dll, "--headless", "--frames", "60"], host);
        Assert.Contains("[SceneLoaderManager] built 示例之家 Demo House", headless, StringComparison.Ordinal);

        var screenshot = Path.Combine(_work, "view.png");
        // The offscreen driver lets the window run without a display. The tap must land on the
        // kitchen in the view, so a change to the start camera, window layout or demo house may
        // need another point.
        var window = Run("dotnet", [dll, "--frames", "240", "--press-switch", "--tap", "420,300", "--screenshot", screenshot], host, ("SDL_VIDEO_DRIVER", "offscreen"));
        Assert.Contains("host: UpdateDeviceState light-living on=True", window, StringComparison.Ordinal);
        Assert.Contains("host: OpenRoom r-kitchen (厨房)", window, StringComparison.Ordinal);
        Assert.Contains("host: the window run ended: Ended", window, StringComparison.Ordinal);

        // The whole window: the host's panel left of the view, the tapped room marked in its list.
        var image = ImageResult.FromMemory(File.ReadAllBytes(screenshot), ColorComponents.RedGreenBlue);
        Assert.Equal((1040, 720), (image.Width, image.Height));
        AssertNear((33, 38, 46), Rgb(image, 120, 650)); // the panel's background
        AssertNear((64, 115, 191), Rgb(image, 200, 100)); // the kitchen's row, the second, selected by the tap
        // Compares two rows at the same x, so a list painted wholly in the selection colour would
        // not pass.
        Assert.NotEqual(Rgb(image, 200, 64), Rgb(image, 200, 100)); // the first row is not
        Assert.False(Near((33, 38, 46), Rgb(image, 640, 40)), "the view's sky is drawn right of the panel");
    }

    public void Dispose() => Directory.Delete(_work, recursive: true);

    // Read without loading the assembly into the test's process.
    private static IEnumerable<string> ResourceNames(string assembly)
    {
        using var stream = File.OpenRead(assembly);
        using var pe = new System.Reflection.PortableExecutable.PEReader(stream);
        var metadata = System.Reflection.Metadata.PEReaderExtensions.GetMetadataReader(pe);
        // ToList reads the names now; a lazy query would run only after the reader and stream were
        // disposed.
        return metadata.ManifestResources.Select(h => metadata.GetString(metadata.GetManifestResource(h).Name)).ToList();
    }

    private static (int R, int G, int B) Rgb(ImageResult image, int x, int y)
    {
        // Three bytes per pixel, row after row, which relies on the image being loaded as
        // RedGreenBlue. In a 1040-wide image the pixel (200, 100) starts at (100 × 1040 + 200) × 3
        // = 312600.
        var i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>
    /// Each channel may differ by up to 3: an expected 33 accepts 30 to 36.
    /// </summary>
    private static bool Near((int R, int G, int B) expected, (int R, int G, int B) actual) =>
        Math.Abs(expected.R - actual.R) <= 3 && Math.Abs(expected.G - actual.G) <= 3 && Math.Abs(expected.B - actual.B) <= 3;

    private static void AssertNear((int R, int G, int B) expected, (int R, int G, int B) actual) =>
        Assert.True(Near(expected, actual), $"expected about {expected}, found {actual}");

    // A fresh project folder outside the repository, so nothing of the repository's build applies to it.
    private string CopyExampleHost(string packages)
    {
        var source = Path.Combine(RepositoryRoot, "samples", "hosts", "InProcessHost");
        var host = Path.Combine(_work, "host");
        Directory.CreateDirectory(host);
        // Takes only the top folder's files of these three kinds, so earlier bin and obj output
        // stays behind. A host that gains a subfolder or another kind of file needs it added here.
        foreach (var file in Directory.GetFiles(source).Where(f => f.EndsWith(".cs", StringComparison.Ordinal) || f.EndsWith(".csproj", StringComparison.Ordinal) || f.EndsWith(".json", StringComparison.Ordinal)))
        {
            File.Copy(file, Path.Combine(host, Path.GetFileName(file)));
        }

        var cache = Environment.GetEnvironmentVariable("NUGET_PACKAGES") ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        // Clearing the inherited sources leaves only the fresh package and the machine's cache, so
        // third-party packages must already be in that cache. Restored packages are directed to a
        // folder under the temporary one.
        File.WriteAllText(Path.Combine(host, "nuget.config"), $"""
            <?xml version="1.0" encoding="utf-8"?>
            <configuration>
              <config><add key="globalPackagesFolder" value="{Path.Combine(_work, "restored")}" /></config>
              <packageSources>
                <clear />
                <add key="kit" value="{packages}" />
                <add key="cache" value="{cache}" />
              </packageSources>
            </configuration>
            """);
        return host;
    }

    /// <summary>
    /// Runs a program to its end and returns its standard output followed by its error output, so
    /// the two are not interleaved in time. A non-zero exit code fails the test.
    /// </summary>
    private static string Run(string file, string[] args, string folder, params (string Name, string Value)[] environment)
    {
        var info = new ProcessStartInfo(file) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
        {
            // ArgumentList does the quoting itself, so a path with spaces stays one argument.
            info.ArgumentList.Add(arg);
        }

        foreach (var (name, value) in environment)
        {
            info.Environment[name] = value;
        }

        // The test's own build must not leak into the child builds.
        info.Environment.Remove("MSBuildExtensionsPath");
        info.Environment.Remove("MSBUILD_EXE_PATH");
        using var process = Process.Start(info)!;
        // Both pipes are drained while the child runs; a child that fills an unread pipe would
        // block until the time limit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            // Takes the child's own children along, such as build processes started by dotnet. The
            // killed process then fails the exit code check, which still shows the output so far.
            process.Kill(entireProcessTree: true);
        }

        // Kill does not wait for the end, and ExitCode can be read only after it.
        process.WaitForExit();
        var output = stdout.Result + stderr.Result;
        Assert.True(process.ExitCode == 0, $"{file} {string.Join(' ', args)} exited with {process.ExitCode}:\n{output}");
        return output;
    }

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test's output folder until the solution file is found. Above the drive's
        // root Parent is null, which ends the loop and leads to the exception.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Domora3D.sln")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new DirectoryNotFoundException("the repository root (Domora3D.sln) is not above the test's folder");
    }
}
