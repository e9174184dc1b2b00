/*
 * Runs a hand-written measurement when the first argument names one, and otherwise hands all
 * arguments to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;
using Domora.Benchmarks;

if (args is ["stdio-flood"])
{
    return StdioFloodMeasurement.Run();
}

if (args is ["large-room", ..])
{
    return LargeRoomMeasurement.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 5);
}

// For example, "polygon-overlay 50 0.25" runs 50 rounds with share 0.25; omitted values become 200
// and 1.
if (args is ["polygon-overlay", ..])
{
    return PolygonOverlayMeasurement.Run(
        args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 200,
        args.Length > 2 ? float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1f);
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
