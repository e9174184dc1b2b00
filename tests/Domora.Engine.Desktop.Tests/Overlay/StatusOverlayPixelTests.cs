/*
 * Renders the status overlay for one frame at 800 × 600 and checks the screenshot. Each test hands
 * Present a draw action; Present parks it in the static StatusDrawer.Draw, runs the frame runner
 * with that behaviour in the scene, and loads the PNG the run wrote. The tests probe single pixels
 * through At for exact shapes and count lit pixels through BrightPixels for text. Expected
 * coordinates repeat the rectangles in StatusOverlay, so a layout change there must be carried
 * over here.
 */
using Domora.Engine.Core;
using Domora.Engine.Desktop.Hosting;
using Domora.Engine.Desktop.Overlay;
using Domora.Engine.Desktop.Tests.Text;
using Domora.Testing;
using StbImageSharp;

namespace Domora.Engine.Desktop.Tests.Overlay;

/// <summary>
/// The status overlay drawn through the window frame runner's own path on an 800 × 600 window: recorded by a
/// behaviour's overlay pass, tessellated, drawn by the GL overlay renderer and read back from the
/// screenshot, whose pixels are overlay coordinates (top-left origin, y down). Nothing else is drawn,
/// so every pixel outside the overlay stays black.
/// </summary>
[Collection(GlCollection.Name)]
public sealed class StatusOverlayPixelTests(GlThread gl) : IDisposable
{
    private const int Width = 800;
    private const int Height = 600;

    // 600 / 2 - 50.
    private const int Y = 250;

    private static readonly (int, int, int) White = (255, 255, 255);
    private static readonly (int, int, int) Black = (0, 0, 0);

    /// <summary>
    /// xUnit creates a new instance per test case, so each test gets its own folder and cannot read
    /// a screenshot left by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("status-overlay-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void LoadingStateAtAQuarterShowsABar74PixelsWideInTheBoxAndThePercentageBesideIt()
    {
        // The bar is 0.25 × 296 = 74 pixels wide from x = 92, so its last column is 92 + 74 - 1 =
        // 165.
        var image = Present(() => StatusOverlay.Draw("正在加载", progress: 0.25f, loading: true, error: false));

        // The bar fills x 92 to 165 and y + 82 to y + 97, and not one pixel more.
        foreach (var row in new[] { Y + 82, Y + 90, Y + 97 })
        {
            Assert.Equal(White, At(image, 92, row));
            Assert.Equal(White, At(image, 165, row));
            Assert.NotEqual(White, At(image, 91, row));
            Assert.NotEqual(White, At(image, 166, row));
        }

        Assert.NotEqual(White, At(image, 120, Y + 81));
        Assert.NotEqual(White, At(image, 120, Y + 98));

        // The empty box at (90, y + 80, 300, 20) in the default skin: a dark translucent panel over black,
        // and a light one-pixel border blended over the panel.
        var panelOverBlack = OverlaySkin.BoxPanel.R * OverlaySkin.BoxPanel.A;
        var panel = Grey(panelOverBlack);
        // Source-over blending: the border adds its colour times its alpha and lets the panel
        // through by one minus that alpha. Red stands for all three channels, which holds while
        // the skin's colours are grey.
        var border = Grey(OverlaySkin.BoxBorder.R * OverlaySkin.BoxBorder.A + panelOverBlack * (1f - OverlaySkin.BoxBorder.A));
        // The box spans x 90 to 389 and y + 80 to y + 99 inclusive; one probe lands on each side.
        foreach (var (x, y) in new[] { (90, Y + 90), (389, Y + 90), (200, Y + 80), (200, Y + 99) })
        {
            AssertNear(border, At(image, x, y), $"border at {x},{y}");
        }

        foreach (var (x, y) in new[] { (91, Y + 90), (166, Y + 90), (388, Y + 90), (300, Y + 81), (300, Y + 98) })
        {
            AssertNear(panel, At(image, x, y), $"panel at {x},{y}");
        }

        foreach (var (x, y) in new[] { (89, Y + 90), (390, Y + 90), (200, Y + 79), (200, Y + 100) })
        {
            Assert.Equal(Black, At(image, x, y));
        }

        // "25%" inside (400, y + 80, 100, 20); nothing right of it or under it.
        Assert.True(BrightPixels(image, 400, Y + 80, 100, 20) > 30, "no percentage label");
        Assert.Equal(0, BrightPixels(image, 500, Y + 70, 300, 40));
        Assert.Equal(0, BrightPixels(image, 0, Y + 101, Width, Height - Y - 101));

        // The status line sits in (50, y, 400, 100), above the box.
        Assert.True(BrightPixels(image, 50, Y, 400, 80) > 50, "no status line");
        Assert.Equal(0, BrightPixels(image, 0, 0, Width, Y));
    }

    [Fact]
    public void ErrorStateShowsTheStatusLineAndNoBoxOrBar()
    {
        // Loading stays true and progress nonzero, so it is the error flag that has to suppress
        // the box and bar.
        var image = Present(() => StatusOverlay.Draw("加载失败: timeout", progress: 0.5f, loading: true, error: true));

        Assert.True(BrightPixels(image, 50, Y, 400, 100) > 50, "no status line");
        // The box area lies within the message's own 100-pixel-high rectangle, so exact black also
        // shows that the vertically centred text does not reach down into it.
        for (var y = Y + 80; y < Y + 100; y++)
        {
            for (var x = 90; x < 390; x++)
            {
                Assert.Equal(Black, At(image, x, y));
            }
        }

        Assert.Equal(0, BrightPixels(image, 0, 0, Width, Y));
        Assert.Equal(0, BrightPixels(image, 450, 0, Width - 450, Height));
    }

    /// <summary>
    /// The action must be stored before the run because OnGUI reads it during the frame; the
    /// finally block clears it even when the run throws. Reported errors are asserted before the
    /// image is loaded, so they surface as themselves rather than as wrong pixels.
    /// </summary>
    private ImageResult Present(Action draw)
    {
        var path = Path.Combine(_dir, "overlay.png");
        var errors = new List<string>();
        // The runner is given this tessellator's atlas, so the geometry's texture coordinates
        // refer to the glyph texture used for drawing.
        var tessellator = new OverlayTessellator(TestFonts.Library);
        var geometry = tessellator.CreateGeometry();
        StatusDrawer.Draw = draw;
        try
        {
            var (code, _) = DesktopRuns.Run(gl, new WindowFrameRunnerOptions
            {
                Width = Width,
                Height = Height,
                FrameCount = 1,
                FramesPerSecond = 240,
                ScreenshotPath = path,
                Fonts = TestFonts.Library,
                GlyphAtlas = tessellator.Atlas,
                BuildOverlay = frame =>
                {
                    tessellator.Build(frame, geometry);
                    return geometry;
                },
                ReportError = errors.Add,
            }, _ => new GameObject("initMain").AddComponent<StatusDrawer>());
            Assert.Equal(WindowRunResult.Ended(0), code);
        }
        finally
        {
            StatusDrawer.Draw = null;
        }

        Assert.Empty(errors);
        var image = DesktopRuns.LoadPng(path);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        return image;
    }

    private static (int R, int G, int B) At(ImageResult image, int x, int y) => DesktopRuns.Rgb(image, x, y);

    private static (int, int, int) Grey(float level)
    {
        var v = (int)MathF.Round(level * 255f);
        return (v, v, v);
    }

    /// <summary>
    /// Lets each channel differ by up to 2 of 255, since blending on the GPU may round differently
    /// from the sum done here.
    /// </summary>
    private static void AssertNear((int R, int G, int B) expected, (int R, int G, int B) actual, string what)
    {
        var near = Math.Abs(expected.R - actual.R) <= 2 && Math.Abs(expected.G - actual.G) <= 2 && Math.Abs(expected.B - actual.B) <= 2;
        Assert.True(near, $"{what} is {actual}, expected {expected}");
    }

    /// <summary>
    /// Red alone is enough to test because the text and bar are white; the threshold of 100 leaves
    /// out faint antialiased edges. The rectangle excludes x0 + width and y0 + height.
    /// </summary>
    private static int BrightPixels(ImageResult image, int x0, int y0, int width, int height)
    {
        var count = 0;
        for (var y = y0; y < y0 + height; y++)
        {
            for (var x = x0; x < x0 + width; x++)
            {
                if (At(image, x, y).R > 100)
                {
                    count++;
                }
            }
        }

        return count;
    }

    private sealed class StatusDrawer : Behaviour
    {
        public static Action? Draw { get; set; }

        protected override void OnGUI() => Draw?.Invoke();
    }
}
