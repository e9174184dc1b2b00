/*
 * Holds the option table, the usage text and the README to the same set of options, and checks
 * that an option left without its value is refused.
 */
using System.Text.RegularExpressions;

namespace Domora.Player.Tests;

public sealed partial class PlayerOptionsTests
{
    [Fact]
    public void TheReadmeListsExactlyTheOptionsOfTheTable()
    {
        var readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        var section = readme[readme.IndexOf("## Player options", StringComparison.Ordinal)..];
        // The section ends at the next line that starts with '#', whatever the heading's level.
        // Some heading must follow, because a result of -1 makes the range throw.
        section = section[..section.IndexOf("\n#", 1, StringComparison.Ordinal)];
        // A pipe inside a Markdown table cell is written "\|", so it is turned back before the
        // comparison. Sorting both sides leaves the row order free, but a missing or doubled row
        // still fails.
        var listed = ReadmeRow().Matches(section).Select(m => m.Groups[1].Value.Replace("\\|", "|", StringComparison.Ordinal)).ToList();

        Assert.Equal(PlayerOptions.Table.Options.Select(o => o.Usage).Order(StringComparer.Ordinal), listed.Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--host")]
    public void AValuedOptionAtTheEndNeedsItsValue(string option)
    {
        var error = Assert.Throws<ArgumentException>(() => PlayerSettings.Parse([option]));
        Assert.Equal(option + " needs a value", error.Message);
    }

    [Fact]
    public void TheUsageTextShowsEveryOptionOnceWithItsHelp()
    {
        foreach (var option in PlayerOptions.Table.Options)
        {
            // The closing "( |$)" keeps an option from also matching a longer one that begins with
            // the same text.
            Assert.Single(Regex.Matches(PlayerSettings.Usage, "^  " + Regex.Escape(option.Usage) + "( |$)", RegexOptions.Multiline));
            Assert.Contains(option.Help.Split('\n')[0], PlayerSettings.Usage, StringComparison.Ordinal);
        }
    }

    [GeneratedRegex(@"^\| `(--[^`]+)` \|", RegexOptions.Multiline)]
    private static partial Regex ReadmeRow();

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Domora3D.sln")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new DirectoryNotFoundException("the repository root is not above the tests");
    }
}
