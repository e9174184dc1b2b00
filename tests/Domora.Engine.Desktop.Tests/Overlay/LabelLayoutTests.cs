using Domora.Engine.Gui;
using Domora.Engine.Maths;

namespace Domora.Engine.Desktop.Tests.Overlay;

/// <summary>Where label text lands in its rectangle: the nine anchors, and lines placed one under another.</summary>
public sealed class LabelLayoutTests : IDisposable
{
    private static readonly Rect Box = new(100f, 50f, 300f, 120f);

    private readonly OverlayRecorder _recorder = new();

    public void Dispose() => _recorder.Dispose();

    public enum Edge
    {
        Start,
        Centre,
        End,
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, Edge.Start, Edge.Start)]
    [InlineData(TextAnchor.UpperCenter, Edge.Centre, Edge.Start)]
    [InlineData(TextAnchor.UpperRight, Edge.End, Edge.Start)]
    [InlineData(TextAnchor.MiddleLeft, Edge.Start, Edge.Centre)]
    [InlineData(TextAnchor.MiddleCenter, Edge.Centre, Edge.Centre)]
    [InlineData(TextAnchor.MiddleRight, Edge.End, Edge.Centre)]
    [InlineData(TextAnchor.LowerLeft, Edge.Start, Edge.End)]
    [InlineData(TextAnchor.LowerCenter, Edge.Centre, Edge.End)]
    [InlineData(TextAnchor.LowerRight, Edge.End, Edge.End)]
    public void TextSitsAtItsAnchor(TextAnchor anchor, Edge horizontal, Edge vertical)
    {
        // Capitals only: their ink spans cap height to baseline, so the ink shows where the line box went.
        var style = new GuiStyle { FontSize = 20, Alignment = anchor };
        var ink = Quads.Bounds(_recorder.Draw(() => Gui.Gui.Label(Box, "HEH", style)));

        switch (horizontal)
        {
            case Edge.Start: Assert.InRange(ink.X - Box.X, 0f, 3f); break;
            case Edge.Centre: Assert.InRange(ink.Center.X - Box.Center.X, -1.5f, 1.5f); break;
            case Edge.End: Assert.InRange(Box.XMax - ink.XMax, 0f, 3f); break;
        }

        // Above the capitals sits the ascender room, below them the descender room (about 4 and 5 px at 20 px).
        switch (vertical)
        {
            case Edge.Start: Assert.InRange(ink.Y - Box.Y, 2f, 6f); break;
            case Edge.Centre: Assert.InRange(ink.Center.Y - Box.Center.Y, -1.5f, 1.5f); break;
            case Edge.End: Assert.InRange(Box.YMax - ink.YMax, 3f, 7f); break;
        }
    }

    [Fact]
    public void EachLineIsAlignedOnItsOwnAndLinesAreOneLineHeightApart()
    {
        var style = new GuiStyle { FontSize = 20, Alignment = TextAnchor.MiddleCenter };
        var quads = _recorder.Draw(() => Gui.Gui.Label(Box, "HHHH\nH\r\n\nH", style));

        Assert.Equal(6, quads.Count);
        var wide = Quads.Bounds(quads.Take(4));
        var second = quads[4].Screen;
        var fourth = quads[5].Screen;
        Assert.InRange(wide.Center.X - Box.Center.X, -1.5f, 1.5f);
        Assert.InRange(second.Center.X - Box.Center.X, -1.5f, 1.5f);
        var lineHeight = second.Y - wide.Y;
        Assert.InRange(lineHeight, 22f, 25f);
        Assert.Equal(2f * lineHeight, fourth.Y - second.Y, 1f);

        // Four lines as a block, centred: the empty third line still takes its height.
        Assert.InRange((wide.Y + fourth.YMax) / 2f - Box.Center.Y, -2f, 2f);
    }
}
