using Domora.Engine.Hosting;

namespace Domora.Engine.Tests.Hosting;

/// <summary>The once-a-second frame report: what each line counts and when it is written.</summary>
public sealed class FrameReportTests
{
    [Fact]
    public void EachSecondGetsOneLineOfItsOwnFramesDrawnSkippedAndWork()
    {
        var lines = new List<string>();
        var report = new FrameReport(lines.Add);

        // Frames start every 0.1 s from 0; every fifth is drawn and slower. The one that ends past the
        // first second (the eleventh) closes it.
        var now = 0.0;
        for (var i = 0; i <= 10; i++)
        {
            var drawn = i % 5 == 0;
            var work = drawn ? 0.004 : 0.001;
            now = (i * 0.1) + work;
            report.AddFrame(work, drawn, now);
        }

        Assert.Equal(["frames: 3 drawn, 8 skipped, work mean 1.82 ms, worst 4.00 ms"], lines);

        // The next second starts from nothing.
        for (var i = 1; i <= 4; i++)
        {
            report.AddFrame(0.0005, drawn: false, now + (i * 0.3));
        }

        Assert.Equal("frames: 0 drawn, 4 skipped, work mean 0.50 ms, worst 0.50 ms", lines[^1]);
        Assert.Equal(2, lines.Count);
    }

    [Fact]
    public void NothingIsWrittenBeforeAWholeSecondHasPassed()
    {
        var lines = new List<string>();
        var report = new FrameReport(lines.Add);

        report.AddFrame(0.002, drawn: true, 0.5);
        report.AddFrame(0.002, drawn: true, 1.4);

        Assert.Empty(lines);
        Assert.Equal((2, 0), (report.Drawn, report.Skipped));
    }
}
