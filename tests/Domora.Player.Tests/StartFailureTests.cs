/*
 * Starts the built player as its own process and checks what it writes to stderr and which exit
 * code it returns when something needed at startup is missing or malformed. The theories take
 * their rows from the static data members, and each row supplies arguments or a folder state plus
 * the expected result. Tests that only vary arguments use the shared launcher, while the shader
 * test launches from a private copy so that it can change the files beside the DLL.
 */
using Newtonsoft.Json.Linq;

namespace Domora.Player.Tests;

public sealed class StartFailureTests
{
    private static readonly string[] HeadlessJson = ["--headless", "--log-format", "json"];

    public static TheoryData<string> ShaderFolderStates => new() { "missing", "broken" };

    [Theory]
    [MemberData(nameof(ShaderFolderStates))]
    public void TheHeadlessPlayerRunsWithoutItsShaderAssets(string state)
    {
        // The copy already lacks the Shaders folder, so "missing" needs no setup; only "broken"
        // adds a folder, holding one file that is not valid JSON.
        using var copy = new PlayerCopy();
        if (state == "broken")
        {
            Directory.CreateDirectory(copy.Shaders);
            File.WriteAllText(Path.Combine(copy.Shaders, "Lit.shader.json"), "{ not a shader");
        }

        var output = new PlayerLauncher(copy.Dll).Run([.. HeadlessJson, "--frames", "20"]);

        Assert.Equal(0, output.ExitCode);
        // JObject.Parse throws on a line that is not a JSON object, so a stray plain-text line on
        // stderr fails the test.
        Assert.All(output.StderrLines, l => JObject.Parse(l));
        Assert.Contains(output.StderrLines, l => l.Contains("[UnityBridge] 首次创建，注册方法", StringComparison.Ordinal));
    }

    /// <summary>
    /// The messages are matched as prefixes. A missing script file gives exit code 1, while a bad
    /// option or value gives 2.
    /// </summary>
    public static TheoryData<string[], int, string> Failures => new()
    {
        { ["--host", "/no/such/script.txt"], 1, "host script \"/no/such/script.txt\" does not exist" },
        { ["--frames", "x"], 2, "error: --frames takes a positive whole number" },
        { ["--no-such-option"], 2, "error: unknown option \"--no-such-option\"" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedStartIsOneErrorEntryInTheChosenFormatAndItsExitCode(string[] args, int exitCode, string message)
    {
        // The same arguments run once per log format, so the exit code and message must agree and
        // only the entry's shape may differ.
        var json = BuiltPlayer.Launcher.Run([.. HeadlessJson, .. args]);
        var text = BuiltPlayer.Launcher.Run(["--headless", .. args]);

        Assert.Equal((exitCode, exitCode), (json.ExitCode, text.ExitCode));
        var entry = JObject.Parse(Assert.Single(json.StderrLines));
        Assert.Equal("error", (string?)entry["level"]);
        Assert.StartsWith(message, (string?)entry["message"], StringComparison.Ordinal);
        Assert.StartsWith("[error] " + message, Assert.Single(text.StderrLines), StringComparison.Ordinal);
    }

    public static TheoryData<string[], string> MissingFiles => new()
    {
        { ["--host", "/no/such.host"], "host script \"/no/such.host\" does not exist" },
        { ["--input", "/no/such.input"], "input script \"/no/such.input\" does not exist" },
    };

    [Theory]
    [MemberData(nameof(MissingFiles))]
    public void AMissingFileIsReportedBeforeTheWindowCanFailToOpen(string[] args, string message)
    {
        // The unknown video driver would make opening the window fail. Getting only the file's
        // message with exit code 1 therefore shows that the file was checked first.
        var output = BuiltPlayer.Launcher.Run([.. args, "--frames", "5"], environment: new Dictionary<string, string> { ["SDL_VIDEO_DRIVER"] = "no-such-driver" });

        Assert.Equal(1, output.ExitCode);
        Assert.Equal("[error] " + message, Assert.Single(output.StderrLines));
    }

        /// <summary>The player's files in a folder of their own, without its shader assets and native libraries.</summary>
    private sealed class PlayerCopy : IDisposable
    {
        private readonly string _root = Directory.CreateTempSubdirectory("domora-player-copy-").FullName;

        public PlayerCopy()
        {
            var source = AppContext.BaseDirectory;
            foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(source, file);
                // The first path segment decides what is skipped: "runtimes/a/b.so" gives
                // "runtimes" and is left out, while a file directly in the source folder gives its
                // own name and is copied.
                var top = relative.Split(Path.DirectorySeparatorChar)[0];
                if (top is "Shaders" or "runtimes")
                {
                    continue;
                }

                var target = Path.Combine(_root, relative);
                // File.Copy does not create folders, so the nested target folder must exist first;
                // creating one that already exists does nothing.
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }

        public string Dll => Path.Combine(_root, "Domora.Player.dll");

        public string Shaders => Path.Combine(_root, "Shaders");

        public void Dispose() => Directory.Delete(_root, recursive: true);
    }
}
