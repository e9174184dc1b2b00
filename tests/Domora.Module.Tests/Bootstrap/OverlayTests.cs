/*
 * Checks what the bootstrap draws over the screen while loading or after an error. The tests set
 * its public state fields directly, step the host so that a drawing pass runs, and read the
 * recorded commands from World.Overlay. The commands reflect the latest pass, so a change of state
 * shows only after another step.
 */
using Domora.Engine.Gui;
using Domora.Engine.Maths;
using Domora.Module.Tests.Bridge;

namespace Domora.Module.Tests.Bootstrap;

public class OverlayTests
{
    [Fact]
    public void TheLoadingStateShowsTheTextTheBarAndThePercentage()
    {
        using var m = new ModuleHarness();
        var bootstrap = m.StartBootstrap();
        m.Host.World.Screen.SetSize(1000, 801);
        bootstrap.currentStatusMessage = "正在加载热更新DLL...";
        bootstrap.isLoadingInProgress = true;
        bootstrap.loadingProgress = 0.25f;

        m.Host.Step();

        // This is integer division, so the odd height gives 801 / 2 = 400 and y = 350. Halving as
        // a float would give 350.5 and move each rectangle.
        const float y = 801 / 2 - 50;
        var commands = m.Host.World.Overlay.Commands;
        // The fill sits 2 units inside the box on each side, which leaves 300 - 4 = 296 for a full
        // bar, and a quarter of that is 74.
        Assert.Equal(
            [
                (OverlayCommandKind.Label, new Rect(50, y, 400, 100), "正在加载热更新DLL..."),
                (OverlayCommandKind.Box, new Rect(90, y + 80, 300, 20), ""),
                (OverlayCommandKind.Fill, new Rect(92, y + 82, 74, 16), null),
                (OverlayCommandKind.Label, new Rect(400, y + 80, 100, 20), "25%"),
            ],
            commands.Select(c => (c.Kind, c.Rect, c.Text)));
        Assert.Equal(Color.White, commands[2].Color);
        var style = commands[0].Style!;
        Assert.Equal((24, FontStyle.Bold, TextAnchor.MiddleLeft, Color.White), (style.FontSize, style.FontStyle, style.Alignment, style.TextColor));
        Assert.Same(style, commands[3].Style);
    }

    /// <summary>
    /// With showDebug off nothing is drawn. An error takes precedence over loading and draws just
    /// its one label, loading alone draws the four commands listed in the test above, and with
    /// neither state there is nothing to show.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, 1)]
    [InlineData(true, true, true, 1)]
    [InlineData(false, true, false, 0)]
    [InlineData(false, false, true, 0)]
    [InlineData(true, true, false, 0)]
    [InlineData(false, true, true, 4)]
    public void WhatTheOverlayDrawsFollowsItsState(bool hasError, bool loading, bool showDebug, int commandCount)
    {
        using var m = new ModuleHarness();
        var bootstrap = m.StartBootstrap();
        bootstrap.currentStatusMessage = "状态";
        bootstrap.hasError = hasError;
        bootstrap.isLoadingInProgress = loading;
        bootstrap.showDebug = showDebug;

        m.Host.Step();

        Assert.Equal(commandCount, m.Host.World.Overlay.Commands.Count);
    }

    [Fact]
    public void AMissingStyleIsMadeOnTheNextPass()
    {
        using var m = new ModuleHarness();
        var bootstrap = m.StartBootstrap();
        bootstrap.whiteTextStyle = null;
        // The error state draws a single label, which lets the check below pick out its style
        // directly.
        bootstrap.hasError = true;

        m.Host.Step();

        Assert.Equal(24, Assert.Single(m.Host.World.Overlay.Commands).Style!.FontSize);
    }

    [Fact]
    public void TheOverlayHidesAfterItsRealTimeDelay()
    {
        using var m = new ModuleHarness();
        var bootstrap = m.StartBootstrap();
        bootstrap.currentStatusMessage = "所有资源加载完成!";
        bootstrap.isLoadingInProgress = true;
        bootstrap.hasError = true;

        // Not awaited, because the steps below have to run while the delay is still pending.
        _ = bootstrap.HideMessageAfterDelayAsync(0.2f);
        // Six frames must still fall within the 0.2 s and thirteen must exceed it, so both counts
        // depend on the harness's frame length.
        m.Host.Step(6);
        Assert.True(bootstrap.isLoadingInProgress);

        m.Host.Step(7);
        Assert.Equal(("", false, false), (bootstrap.currentStatusMessage, bootstrap.isLoadingInProgress, bootstrap.hasError));
        // The state was cleared during the steps above; one further pass draws from it and leaves
        // the command list empty.
        m.Host.Step();
        Assert.Empty(m.Host.World.Overlay.Commands);
    }
}
