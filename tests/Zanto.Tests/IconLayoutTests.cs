/*
 * Exercises IconLayout on an 800 x 600 frame, with no scene around it. A test fills the layout's
 * anchor and size arrays, runs it, then reads back positions, shown flags and merge results. Most
 * go through Lay, which keeps the needed order: Reserve, fill the arrays, add obstacles, Run.
 * Covers and AssertInsideTheFrame repeat the 20, 40 and 15 px extents as literals, so a change of
 * icon size in Lay must be made there too.
 */
using Zanto.Scene;

namespace Zanto.Tests;

public sealed class IconLayoutTests
{
    private const float Width = 800f;
    private const float Height = 600f;

    /// <summary>Icons 60 px wide (20 left, 40 right of the picture) and 30 px tall, at the given anchors.</summary>
    private static IconLayout Lay(params (float X, float Y)[] anchors) => Lay([], anchors);

    /// <summary>The same, around names given as (x0, y0, x1, y1) rectangles.</summary>
    private static IconLayout Lay((float X0, float Y0, float X1, float Y1)[] names, params (float X, float Y)[] anchors)
    {
        var layout = new IconLayout();
        layout.Reserve(anchors.Length);
        for (var i = 0; i < anchors.Length; i++)
        {
            (layout.AnchorX[i], layout.AnchorY[i], layout.Left[i], layout.Right[i], layout.HalfHeight[i]) = (anchors[i].X, anchors[i].Y, 20f, 40f, 15f);
        }

        foreach (var (x0, y0, x1, y1) in names)
        {
            layout.AddObstacle(x0, y0, x1, y1);
        }

        layout.Run(anchors.Length, Width, Height);
        return layout;
    }

    /// <summary>
    /// Strict comparisons let an icon touch a name without covering it: at X = 460 its left edge is
    /// 440, which does not overlap a name ending at 440.
    /// </summary>
    private static bool Covers(IconLayout layout, int i, (float X0, float Y0, float X1, float Y1) name) =>
        layout.X[i] - 20f < name.X1 && name.X0 < layout.X[i] + 40f && layout.Y[i] - 15f < name.Y1 && name.Y0 < layout.Y[i] + 15f;

    /// <summary>
    /// In each pair of checks one bound does the work: the near edge must reach Margin and the far
    /// edge must stop Margin short of the frame's size. The other bound is only a loose limit.
    /// </summary>
    private static void AssertInsideTheFrame(IconLayout layout, int i)
    {
        Assert.InRange(layout.X[i] - 20f, IconLayout.Margin, Width);
        Assert.InRange(layout.X[i] + 40f, 0f, Width - IconLayout.Margin);
        Assert.InRange(layout.Y[i] - 15f, IconLayout.Margin, Height);
        Assert.InRange(layout.Y[i] + 15f, 0f, Height - IconLayout.Margin);
    }

    /// <summary>
    /// Each anchor would push one side out if left alone: x = -50 lies outside already, 790 + 40 =
    /// 830 passes 800, 2 - 15 = -13 falls below 0, and 598 + 15 = 613 passes 600.
    /// </summary>
    [Theory]
    [InlineData(-50f, 300f)]
    [InlineData(790f, 300f)]
    [InlineData(400f, 2f)]
    [InlineData(400f, 598f)]
    public void AnIconAtTheEdgeIsKeptWhollyInsideTheFrame(float x, float y)
    {
        var layout = Lay((x, y));

        Assert.True(layout.Shown[0]);
        AssertInsideTheFrame(layout, 0);
    }

    /// <summary>A name (80 x 40 px, or one at an edge or corner of the frame) and one icon whose place overlaps it.</summary>
    public static TheoryData<string, float, float, float, float, float, float> NameInTheWay => new()
    {
        { "the name under the device", 360f, 280f, 440f, 320f, 400f, 300f },
        { "the name just above the device", 360f, 310f, 440f, 350f, 400f, 300f },
        { "the name just below the device", 360f, 260f, 440f, 300f, 400f, 300f },
        { "a wide name under the device", 250f, 285f, 550f, 315f, 400f, 300f },
        { "the name along the top edge", 300f, 560f, 500f, 600f, 400f, 590f },
        { "the name along the bottom edge", 300f, 0f, 500f, 40f, 400f, 10f },
        { "the name at the right edge", 720f, 280f, 800f, 320f, 790f, 300f },
        { "the name in the top left corner", 0f, 550f, 90f, 600f, 10f, 595f },
    };

    [Theory]
    [MemberData(nameof(NameInTheWay))]
    public void AnIconWhosePlaceOverlapsANameStepsOffItInsideTheFrameAndNearItsDevice(string _, float x0, float y0, float x1, float y1, float x, float y)
    {
        var name = (x0, y0, x1, y1);
        var layout = Lay([name], (x, y));

        Assert.True(layout.Shown[0]);
        Assert.False(Covers(layout, 0, name), $"the icon at ({layout.X[0]}, {layout.Y[0]}) covers the name");
        AssertInsideTheFrame(layout, 0);

        // Never farther than two steps of its height (with the margin) beyond where the frame alone would keep it.
        var keptX = Math.Clamp(x, 20f + IconLayout.Margin, Width - 40f - IconLayout.Margin);
        var keptY = Math.Clamp(y, 15f + IconLayout.Margin, Height - 15f - IconLayout.Margin);
        // The horizontal and vertical moves are added, so a diagonal step uses up both. The anchor
        // at x = 790 is measured from 760 less the margin, not from 790.
        Assert.True(MathF.Abs(layout.X[0] - keptX) + MathF.Abs(layout.Y[0] - keptY) <= 2f * (30f + IconLayout.Margin), $"the icon moved to ({layout.X[0]}, {layout.Y[0]})");
    }

    [Fact]
    public void ManyIconsAroundOneNameKeepOffItAndOffEachOtherOrMergeIntoACount()
    {
        var name = (360f, 280f, 440f, 320f);
        // The anchors lie on a circle of radius 12 about the name's centre, so all twelve start
        // inside the name and within reach of one another.
        var layout = Lay([name], [.. Enumerable.Range(0, 12).Select(k => (400f + (12f * MathF.Cos(k)), 300f + (12f * MathF.Sin(k))))]);

        var shown = Enumerable.Range(0, 12).Where(i => layout.Shown[i]).ToArray();
        Assert.True(shown.Length >= 3, $"{shown.Length} shown");
        Assert.All(shown, i => Assert.False(Covers(layout, i, name), $"icon {i} at ({layout.X[i]}, {layout.Y[i]}) covers the name"));
        foreach (var a in shown)
        {
            // Taking b above a tests each pair once, with a's rectangle standing in for the name.
            Assert.All(shown.Where(b => b > a), b => Assert.False(Covers(layout, b, (layout.X[a] - 20f, layout.Y[a] - 15f, layout.X[a] + 40f, layout.Y[a] + 15f)), $"icons {a} and {b} overlap"));
        }

        // Every hidden icon must be counted once by a shown one: with 5 shown, the counts add up
        // to 7.
        Assert.Equal(12 - shown.Length, shown.Sum(i => layout.Merged[i]));
        // The target of a merge must itself be shown, so no icon disappears behind another hidden
        // one.
        Assert.All(Enumerable.Range(0, 12).Where(i => !layout.Shown[i]), i => Assert.True(layout.Shown[layout.MergedInto[i]]));
    }

    [Fact]
    public void AnIconWithOnlyNamesAroundItStaysShownOverOne()
    {
        // A name close up, filling the frame: nowhere near the device is clear of it, and no icon to merge into.
        var layout = Lay([(0f, 0f, Width, Height)], (400f, 300f));

        Assert.True(layout.Shown[0]);
        // Compared exactly, because an icon with nowhere better to go must stay on its anchor
        // rather than drift.
        Assert.Equal((400f, 300f), (layout.X[0], layout.Y[0]));
    }

    [Fact]
    public void IconsOnTheSameSpotAreLaidApartAndThoseBeyondTheRoomMergeIntoACount()
    {
        var layout = Lay([.. Enumerable.Repeat((400f, 300f), 8)]);

        var shown = Enumerable.Range(0, 8).Where(i => layout.Shown[i]).ToArray();
        Assert.True(shown.Length >= 3, $"{shown.Length} shown");
        foreach (var a in shown)
        {
            foreach (var b in shown.Where(b => b > a))
            {
                // Two icons are apart when, on at least one axis, one ends before the other
                // begins. Touching is allowed: X = 400 and X = 460 meet at 440 and pass.
                var apart = layout.X[a] + 40f <= layout.X[b] - 20f || layout.X[b] + 40f <= layout.X[a] - 20f
                    || layout.Y[a] + 15f <= layout.Y[b] - 15f || layout.Y[b] + 15f <= layout.Y[a] - 15f;
                Assert.True(apart, $"icons {a} and {b} overlap");
            }
        }

        Assert.Equal(8 - shown.Length, shown.Sum(i => layout.Merged[i]));
        Assert.All(Enumerable.Range(0, 8).Where(i => !layout.Shown[i]), i => Assert.True(layout.Shown[layout.MergedInto[i]]));
    }

    [Fact]
    public void AnIconFirstInOrderKeepsItsPlace()
    {
        var layout = new IconLayout();
        layout.Reserve(2);
        for (var i = 0; i < 2; i++)
        {
            (layout.AnchorX[i], layout.AnchorY[i], layout.Left[i], layout.Right[i], layout.HalfHeight[i]) = (400f, 300f, 20f, 40f, 15f);
        }

        // The flag goes on the second of two identical icons, so its place cannot be explained by
        // index order. The first must then give way vertically, as a purely sideways move would
        // leave Y at 300 and fail.
        layout.First[1] = true;
        layout.Run(2, Width, Height);

        Assert.Equal((400f, 300f), (layout.X[1], layout.Y[1]));
        Assert.NotEqual(300f, layout.Y[0]);
    }
}
