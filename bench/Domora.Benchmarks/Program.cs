/*
 * Runs the flood measurement for the single argument "stdio-flood", otherwise BenchmarkDotNet's
 * switcher.
 */
using BenchmarkDotNet.Running;
using Domora.Benchmarks;

if (args is ["stdio-flood"])
{
    return StdioFloodMeasurement.Run();
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
