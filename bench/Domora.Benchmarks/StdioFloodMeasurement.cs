using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Domora.Engine.Core;
using Domora.Engine.Logging;

namespace Domora.Benchmarks;

/// <summary>
/// A measured run of the stdio player under a flood of PrintMessage calls, against the same calls
/// dispatched in process, in one run. The player is a Release build fed over a pipe, its standard
/// error read and dropped by this process; its figures come from its own --frame-stats line.
/// <list type="bullet">
/// <item>Cost per call, as processor time of all threads of a process: the player's for a run with N
/// more calls than a warm-up run, divided by N; in process, this process's while the same N call
/// texts are handed to the bridge object, with the log written as the player's text log (into a
/// stream that discards it) and, stricter, with the log texts built and dropped. Target: the player
/// at most 1.5 times the in-process cost.</item>
/// <item>Each run is a flood (1,000,000 and 2,000,000 calls): calls per second sustained, the worst frame
/// after the first, and peak resident memory, which must not grow with the flood.</item>
/// </list>
/// </summary>
/// <remarks>Run with <c>dotnet run -c Release --project bench/Domora.Benchmarks -- stdio-flood</c>.</remarks>
internal static partial class StdioFloodMeasurement
{
    private const int WarmUpCalls = 1_000_000;
    private const int FloodCalls = 2_000_000;
    private const int CostCalls = FloodCalls - WarmUpCalls;
    private const int Rounds = 3;

    public static int Run()
    {
        var player = ReleaseBuild.Build(Path.Combine("src", "Domora.Player"), "Domora.Player.dll");
        var inProcess = new List<double>();
        var inProcessWritten = new List<double>();
        var throughPlayer = new List<double>();
        var texts = Enumerable.Range(0, CostCalls).Select(Call).ToArray();
        var floods = new List<PlayerFigures>();
        using var world = new BridgeBenchmarkWorld();
        _ = UnityBridge.Instance;
        for (var round = 0; round < Rounds; round++)
        {
            inProcess.Add(InProcessMicroseconds(texts, writeLog: false));
            inProcessWritten.Add(InProcessMicroseconds(texts, writeLog: true));
            var warm = RunPlayer(player, WarmUpCalls);
            var full = RunPlayer(player, FloodCalls);
            throughPlayer.Add((full.CpuMs - warm.CpuMs) * 1000 / CostCalls);
            floods.Add(warm);
            floods.Add(full);
        }

        var own = Median(inProcess);
        var written = Median(inProcessWritten);
        var piped = Median(throughPlayer);
        Console.WriteLine(Invariant($"cost per call (median of {Rounds}): through the stdio player {piped:F2} µs; in process with the log written as text {written:F2} µs, ratio {piped / written:F2} (target ≤ 1.5); in process with log texts dropped {own:F2} µs, ratio {piped / own:F2}"));
        Console.WriteLine(Invariant($"  rounds: player {List(throughPlayer)} µs; in process, log written {List(inProcessWritten)} µs; log dropped {List(inProcess)} µs"));
        foreach (var flood in floods)
        {
            Console.WriteLine(Invariant($"flood of {flood.Calls:N0} calls: {flood.CallsPerSecond:F0} calls/s sustained, worst frame {flood.WorstFrameMs:F2} ms (first frame {flood.FirstFrameMs:F2} ms), {flood.HandlingMicroseconds:F2} µs per call on the main thread, peak RSS {flood.PeakRssMiB:F1} MiB, {flood.Frames} frames"));
        }

        return 0;
    }

    private static string Call(int i) => Invariant($"{{\"callId\":\"{i}\",\"methodName\":\"PrintMessage\",\"parameter\":\"message {i}\"}}");

    private static string List(IEnumerable<double> values) => string.Join(", ", values.Select(v => v.ToString("F2", CultureInfo.InvariantCulture)));

    /// <param name="writeLog">Also write every entry as the player's text log does, into a stream that discards it.</param>
    private static double InProcessMicroseconds(string[] texts, bool writeLog)
    {
        using var writer = new StreamWriter(Stream.Null, new UTF8Encoding(false), 64 * 1024);
        using var sink = writeLog ? Log.AddSink(new TextWriterLogSink(writer)) : null;
        var current = World.Current;
        foreach (var text in texts.Take(WarmUpCalls))
        {
            current.SendMessage(nameof(UnityBridge), nameof(UnityBridge.CallUnityMethod), text);
        }

        // Processor time of the whole process, as for the player: the collector's threads count too.
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        var before = self.TotalProcessorTime;
        foreach (var text in texts)
        {
            current.SendMessage(nameof(UnityBridge), nameof(UnityBridge.CallUnityMethod), text);
        }

        self.Refresh();
        var microseconds = (self.TotalProcessorTime - before).TotalMicroseconds / texts.Length;

        // The timed calls must have reached the bridge, not a missing object.
        using var log = Log.Capture();
        current.SendMessage(nameof(UnityBridge), nameof(UnityBridge.CallUnityMethod), texts[0]);
        if (!log.Contains(LogLevel.Info, "Unity received message from Native: message 0"))
        {
            throw new InvalidOperationException("the in-process calls did not reach the bridge: " + string.Join(" | ", log.Messages));
        }

        return microseconds;
    }

    private static PlayerFigures RunPlayer(string dll, int calls)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        foreach (var argument in new[] { dll, "--headless", "--host", "stdio", "--frame-stats" })
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        string? stats = null;
        var stderr = new Thread(() =>
        {
            string? line;
            while ((line = process.StandardError.ReadLine()) is not null)
            {
                if (line.Contains("frame stats: ", StringComparison.Ordinal))
                {
                    stats = line;
                }
            }
        });
        stderr.Start();
        var stdout = process.StandardOutput.ReadToEndAsync();
        using (var input = new StreamWriter(process.StandardInput.BaseStream, new UTF8Encoding(false), 1 << 16))
        {
            for (var i = 0; i < calls; i++)
            {
                input.Write(Call(i));
                input.Write('\n');
            }
        }

        process.WaitForExit();
        stderr.Join();
        _ = stdout.Result;
        if (process.ExitCode != 0 || stats is null)
        {
            throw new InvalidOperationException($"the player exited with {process.ExitCode} and stats \"{stats}\"");
        }

        var m = Stats().Match(stats);
        double Group(string name) => double.Parse(m.Groups[name].Value, CultureInfo.InvariantCulture);
        return new PlayerFigures(calls, (int)Group("frames"), Group("first"), Group("worst"), Group("rate"), Group("handling"), Group("rss"), Group("cpu"));
    }

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    [GeneratedRegex(@"frame stats: (?<frames>\d+) frames, first frame (?<first>[0-9.]+) ms, worst later frame (?<worst>[0-9.]+) ms, host calls \d+ at (?<rate>[0-9.]+)/s, (?<handling>[0-9.]+) µs each on the main thread, peak RSS (?<rss>[0-9.]+) MiB, CPU (?<cpu>[0-9.]+) ms")]
    private static partial Regex Stats();

    private readonly record struct PlayerFigures(int Calls, int Frames, double FirstFrameMs, double WorstFrameMs, double CallsPerSecond, double HandlingMicroseconds, double PeakRssMiB, double CpuMs);
}
