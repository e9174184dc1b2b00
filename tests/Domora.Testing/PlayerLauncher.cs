using System.Diagnostics;
using System.Text;

namespace Domora.Testing;

/// <summary>Result of one player process run.</summary>
public sealed record PlayerOutput(int ExitCode, string[] StdoutLines, string[] StderrLines);

/// <summary>
/// Starts a built player as a separate process, as a host or a person would: run to its exit with the
/// output captured, or started live for a test that feeds and reads it while it runs.
/// </summary>
/// <param name="playerDll">The player's entry assembly; each test project knows where its build puts it.</param>
public sealed class PlayerLauncher(string playerDll)
{
    public string PlayerDll { get; } = playerDll;

    public PlayerOutput Run(IEnumerable<string> args, string? stdin = null, IDictionary<string, string>? environment = null, int timeoutSeconds = 60)
    {
        var info = StartInfo(args, environment);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start the player");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (stdin is not null)
        {
            process.StandardInput.Write(stdin);
        }

        process.StandardInput.Close();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"the player did not exit within {timeoutSeconds} s; stderr so far: {stderr.GetAwaiter().GetResult()}");
        }

        process.WaitForExit();
        return new PlayerOutput(process.ExitCode, Lines(stdout.Result), Lines(stderr.Result));
    }

    /// <param name="closeStdout">Close the host's reading end before the player writes its first line.</param>
    /// <param name="keepStderr">Which standard error lines to keep; all when null.</param>
    public LivePlayer Start(IEnumerable<string> args, bool closeStdout = false, Func<string, bool>? keepStderr = null) =>
        new(StartInfo(args), closeStdout, keepStderr);

    /// <summary>How the player is started: its standard streams redirected as UTF-8, in its own folder.</summary>
    public ProcessStartInfo StartInfo(IEnumerable<string> args, IDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
            StandardInputEncoding = new UTF8Encoding(false),
            WorkingDirectory = Path.GetDirectoryName(PlayerDll)!,
        };
        info.ArgumentList.Add(PlayerDll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[key] = value;
        }

        return info;
    }

    public static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
}
