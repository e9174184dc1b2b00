/*
 * Runs a small panel for one headless frame and inspects the overlay commands or the exception
 * that its vertical groups produce. The test body sets the panel up and steps the host, OnGUI then
 * lays out the groups, and results come back through the world's overlay and Panel.Failure.
 */
using Domora.Engine.Core;
using Domora.Engine.Gui;
using Domora.Engine.Hosting;
using Domora.Engine.Maths;

namespace Domora.Engine.Tests.Gui;

public class LayoutGroupTests
{
    [Fact]
    public void ABoxedGroupDrawsItsBoxFirstInTheTintOfItsStartAndSpanningWhatItLaidOut()
    {
        using var host = new HeadlessFrameRunner();
        var panel = new GameObject("Panel").AddComponent<Panel>();
        host.Step();

        var commands = host.World.Overlay.Commands;
        var line = GuiLayout.LineHeight(GuiStyle.DefaultLabel);
        Assert.Equal(OverlayCommandKind.Box, commands[0].Kind);
        // The area begins at (20, 30) and is 200 wide. The height is the 4 of space plus two label
        // lines, as the inner group and the box add no padding.
        Assert.Equal(new Rect(20f, 30f, 200f, 4f + 2 * line), commands[0].Rect);
        Assert.Equal(0.5f, commands[0].Color.A);
        // Exactly three labels follow the box, so the inner group without a style adds no command
        // of its own.
        Assert.Equal(["one", "two", "after"], commands.Skip(1).Select(c => c.Text));
        Assert.Equal(30f + 4f + 2 * line, commands[3].Rect.Y);
        Assert.Null(panel.Failure);
    }

    [Fact]
    public void EndingAGroupThatWasNeverStartedFails()
    {
        using var host = new HeadlessFrameRunner();
        var panel = new GameObject("Panel").AddComponent<Panel>();
        // Must be set before the step, because OnGUI reads it during that frame.
        panel.EndWithoutBegin = true;
        host.Step();

        Assert.IsType<InvalidOperationException>(panel.Failure);
    }

    private sealed class Panel : Behaviour
    {
        public bool EndWithoutBegin { get; set; }

        public Exception? Failure { get; private set; }

        protected internal override void OnGUI()
        {
            Domora.Engine.Gui.Gui.BeginArea(new Rect(20f, 30f, 200f, 300f));
            try
            {
                if (EndWithoutBegin)
                {
                    GuiLayout.EndVertical();
                    return;
                }

                Domora.Engine.Gui.Gui.Color = new Color(1f, 1f, 1f, 0.5f);
                GuiLayout.BeginVertical(GuiStyle.DefaultBox);
                // White is restored before anything is laid out, so a box with alpha 0.5 proves
                // that the tint was taken at BeginVertical and not at EndVertical, where the
                // height becomes known.
                Domora.Engine.Gui.Gui.Color = Color.White;
                GuiLayout.Space(4f);
                GuiLayout.BeginVertical();
                GuiLayout.Label("one");
                GuiLayout.EndVertical();
                GuiLayout.Label("two");
                GuiLayout.EndVertical();
                GuiLayout.Label("after");
            }
            catch (InvalidOperationException ex)
            {
                Failure = ex;
            }
            finally
            {
                // Runs on the early return and after a failure too, so the area opened above is
                // closed on those paths as well.
                Domora.Engine.Gui.Gui.EndArea();
            }
        }
    }
}
