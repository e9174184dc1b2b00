using System.Globalization;

namespace Domora.Engine.Hosting;

/// <summary>
/// Sums frames over one-second windows and writes one line per window: frames drawn, frames
/// skipped (stepped with nothing to draw), and the mean and worst frame work in milliseconds.
/// </summary>
public sealed class FrameReport(Action<string> write)
{
    private double _windowStart = double.NaN;
    private int _drawn;
    private int _skipped;
    private double _workSum;
    private double _workWorst;

    /// <summary>Frames that drew in the current window, so far.</summary>
    public int Drawn => _drawn;

    /// <summary>Frames that skipped drawing in the current window, so far.</summary>
    public int Skipped => _skipped;

    /// <summary>Counts one frame that took <paramref name="workSeconds"/>, ending at <paramref name="nowSeconds"/> on the loop's clock.</summary>
    public void AddFrame(double workSeconds, bool drawn, double nowSeconds)
    {
        if (double.IsNaN(_windowStart))
        {
            _windowStart = nowSeconds - workSeconds;
        }

        if (drawn)
        {
            _drawn++;
        }
        else
        {
            _skipped++;
        }

        _workSum += workSeconds;
        _workWorst = Math.Max(_workWorst, workSeconds);
        if (nowSeconds - _windowStart >= 1.0)
        {
            Flush();
            _windowStart = nowSeconds;
        }
    }

    private void Flush()
    {
        var frames = _drawn + _skipped;
        write(string.Create(
            CultureInfo.InvariantCulture,
            $"frames: {_drawn} drawn, {_skipped} skipped, work mean {_workSum / frames * 1000:F2} ms, worst {_workWorst * 1000:F2} ms"));
        _drawn = 0;
        _skipped = 0;
        _workSum = 0;
        _workWorst = 0;
    }
}
