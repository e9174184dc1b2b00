using System.Diagnostics;
using System.Text;

namespace Domora.Player.Tests;

/// <summary>Result of one player process run.</summary>
public sealed record PlayerOutput(int ExitCode, string[] StdoutLines, string[] StderrLines);

/// <summary>Starts the built player as a separate process, as a host or a person would.</summary>
public static class PlayerProcess
{
    /// <summary>The player's entry assembly, copied beside the tests by the project reference.</summary>
    public static string PlayerDll => Path.Combine(AppContext.BaseDirectory, "Domora.Player.dll");

    /// <param name="playerDll">Another copy of the player to run (a changed output folder); null runs <see cref="PlayerDll"/>.</param>
    public static PlayerOutput Run(IEnumerable<string> args, string? stdin = null, IDictionary<string, string>? environment = null, int timeoutSeconds = 60, string? playerDll = null)
    {
        var info = StartInfo(args, environment, playerDll);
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
            throw new TimeoutException($"the player did not exit within {timeoutSeconds} s; stderr so far: {stderr}");
        }

        process.WaitForExit();
        return new PlayerOutput(process.ExitCode, Lines(stdout.Result), Lines(stderr.Result));
    }

    /// <summary>How the player is started: its standard streams redirected as UTF-8, in its own folder.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, IDictionary<string, string>? environment = null, string? playerDll = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
            StandardInputEncoding = new UTF8Encoding(false),
            WorkingDirectory = Path.GetDirectoryName(playerDll) ?? AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(playerDll ?? PlayerDll);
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
