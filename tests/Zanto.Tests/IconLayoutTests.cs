using Zanto.Scene;

namespace Zanto.Tests;

public sealed class IconLayoutTests
{
    private const float Width = 800f;
    private const float Height = 600f;

    /// <summary>Icons 60 px wide (20 left, 40 right of the picture) and 30 px tall, at the given anchors.</summary>
    private static IconLayout Lay(params (float X, float Y)[] anchors)
    {
        var layout = new IconLayout();
        layout.Reserve(anchors.Length);
        for (var i = 0; i < anchors.Length; i++)
        {
            (layout.AnchorX[i], layout.AnchorY[i], layout.Left[i], layout.Right[i], layout.HalfHeight[i]) = (anchors[i].X, anchors[i].Y, 20f, 40f, 15f);
        }

        layout.Run(anchors.Length, Width, Height);
        return layout;
    }

    [Theory]
    [InlineData(-50f, 300f)]
    [InlineData(790f, 300f)]
    [InlineData(400f, 2f)]
    [InlineData(400f, 598f)]
    public void AnIconAtTheEdgeIsKeptWhollyInsideTheFrame(float x, float y)
    {
        var layout = Lay((x, y));

        Assert.True(layout.Shown[0]);
        Assert.InRange(layout.X[0] - 20f, IconLayout.Margin, Width);
        Assert.InRange(layout.X[0] + 40f, 0f, Width - IconLayout.Margin);
        Assert.InRange(layout.Y[0] - 15f, IconLayout.Margin, Height);
        Assert.InRange(layout.Y[0] + 15f, 0f, Height - IconLayout.Margin);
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

        layout.First[1] = true;
        layout.Run(2, Width, Height);

        Assert.Equal((400f, 300f), (layout.X[1], layout.Y[1]));
        Assert.NotEqual(300f, layout.Y[0]);
    }
}
