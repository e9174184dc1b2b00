/*
 * Compares each committed file, found from the solution folder, with the text its generator
 * returns now. Generate picks the generator by relative path, and its last arm takes any path it
 * does not name, so a new entry in Files needs an arm of its own there.
 */
using Domora.Module.HostCalls;

namespace Domora.Module.Tests.HostCalls;

/// <summary>
/// The committed files made from the call table must be what the table makes now. With
/// DOMORA_REGENERATE=1 the test writes them instead, and passes.
/// </summary>
public sealed class GeneratedHostCallFilesTests
{
    public static TheoryData<string> Files => new() { "docs/host-calls.md", "docs/host-calls.json", "src/Domora.Module/bridge/HostCalls/HostCallRecords.g.cs" };

    [Theory]
    [MemberData(nameof(Files))]
    public void GeneratedHostCallFilesMatchTheTable(string relative)
    {
        var expected = Generate(relative);
        var path = Path.Combine(RepositoryFolder(), relative);
        // Comes before the existence check, so regenerating can also create a file that is
        // missing.
        if (Environment.GetEnvironmentVariable("DOMORA_REGENERATE") == "1")
        {
            File.WriteAllText(path, expected);
            return;
        }

        Assert.True(File.Exists(path), relative + " is missing; run the test with DOMORA_REGENERATE=1");
        // Only the file's line endings are normalised, so a CRLF checkout passes while the
        // generators themselves must write "\n".
        Assert.Equal(expected, File.ReadAllText(path).Replace("\r\n", "\n"));
    }

    private static string Generate(string relative) => relative switch
    {
        "docs/host-calls.md" => HostCallReferenceWriter.Write(),
        "docs/host-calls.json" => HostCallTable.ToJson(),
        _ => HostCallRecordsWriter.Write(),
    };

    private static string RepositoryFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Domora3D.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("the solution folder is not above " + AppContext.BaseDirectory);
    }
}
