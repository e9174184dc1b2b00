using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Domora.Benchmarks;

/// <summary>
/// Time from starting the process to the first presented frame: the player's window mode (one frame,
/// no screenshot, the demo host) against the least program that shows a frame with the same SDL
/// window and OpenGL context. Both are Release builds (precompiled, ReadyToRun), built here first, run
/// under the offscreen video driver, each process timed from its start to the line that reports its
/// first frame. The warm-up runs leave the player's start-up profile in place, as any earlier run on
/// the machine would. Target: the player takes at most 1.5 times as long as the baseline (the Ratio
/// column).
/// </summary>
/// <remarks>Run with <c>dotnet run -c Release --project bench/Domora.Benchmarks -- --filter *FirstFrame*</c>.</remarks>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15)]
[MinColumn, MedianColumn, MaxColumn]
public class FirstFrameBenchmarks
{
    private string _baseline = null!;
    private string _player = null!;
    private FirstFrameProcess? _running;

    [GlobalSetup]
    public void Setup()
    {
        _baseline = ReleaseBuild.Build(Path.Combine("bench", "Domora.FirstFrameBaseline"), "Domora.FirstFrameBaseline.dll");
        _player = ReleaseBuild.Build(Path.Combine("src", "Domora.Player"), "Domora.Player.dll");
    }

    [Benchmark(Baseline = true)]
    public void Baseline() => _running = FirstFrameProcess.Run(_baseline);

    [Benchmark]
    public void Player() => _running = FirstFrameProcess.Run(_player, "--frames", "1");

    /// <summary>The rest of the run (quitting) is not timed, but must succeed.</summary>
    [IterationCleanup]
    public void WaitForExit()
    {
        _running?.WaitForExit();
        _running = null;
    }
}
