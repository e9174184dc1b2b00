/*
 * Checks the status overlay's layout from its quads, without reading back pixels. Each test has
 * the recorder run one frame, then tells bar, box and glyphs apart by whether a quad is solid and
 * by its colour.
 */
using Domora.Engine.Maths;

namespace Domora.Engine.Desktop.Tests.Overlay;

/// <summary>The start-up status overlay's drawing, as the bootstrap records it, turned into geometry.</summary>
public sealed class StatusOverlayTests : IDisposable
{
    private const int ScreenHeight = 600;
    private const float Y = ScreenHeight / 2f - 50f;

    private readonly OverlayRecorder _recorder = new();

    /// <summary>
    /// Set before drawing, because the overlay derives its top from the current screen height: 600
    /// / 2 - 50 = 250.
    /// </summary>
    public StatusOverlayTests() => _recorder.Host.World.Screen.SetSize(800, ScreenHeight);

    public void Dispose() => _recorder.Dispose();

    [Fact]
    public void LoadingStateDrawsTheBarFillAndThePercentageInsideTheirRectangles()
    {
        const string message = "正在加载";
        var quads = _recorder.Draw(() => StatusOverlay.Draw(message, progress: 0.25f, loading: true, error: false));

        // Glyphs are white too but not solid, and the box is solid but not opaque white, so
        // exactly one quad can match.
        var fill = Assert.Single(quads, q => q.IsSolid && q.Color == Color.White.ToVector4());
        Assert.Equal(new Rect(92f, Y + 82f, 74f, 16f), fill.Screen);

        var text = quads.Where(q => !q.IsSolid).ToList();
        // One quad per character: 4 + 3 = 7.
        Assert.Equal(message.Length + "25%".Length, text.Count);
        // The percentage is drawn after the status line, so its glyphs come last.
        var percent = text.TakeLast(3).ToList();
        var percentRect = new Rect(400f, Y + 80f, 100f, 20f);
        Assert.All(percent, q => AssertInside(percentRect, q.Screen));
        Assert.InRange(Quads.Bounds(percent).X, 400f, 403f);
        Assert.All(text, q => Assert.True(q.Coverage(_recorder.Atlas.Texture) > 0));

        // The box of the default skin: a translucent panel and a one-pixel border around the bar.
        var box = quads.Where(q => q.IsSolid && q.Color != Color.White.ToVector4()).ToList();
        // The box consists of several quads, so its size is checked on their common bounds.
        Assert.Equal(new Rect(90f, Y + 80f, 300f, 20f), Quads.Bounds(box));
        Assert.All(box, q => Assert.InRange(q.Color.W, 0.01f, 0.99f));
    }

    [Fact]
    public void ErrorStateDrawsOnlyTheTextLine()
    {
        var quads = _recorder.Draw(() => StatusOverlay.Draw("加载失败: timeout", progress: 0.5f, loading: true, error: true));

        Assert.NotEmpty(quads);
        Assert.DoesNotContain(quads, q => q.IsSolid);
        AssertInside(new Rect(50f, Y, 400f, 100f), Quads.Bounds(quads));
    }

    private static void AssertInside(Rect outer, Rect inner)
    {
        Assert.True(inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax, $"{inner} is not inside {outer}");
    }
}
