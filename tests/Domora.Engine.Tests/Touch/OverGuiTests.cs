using System.Numerics;
using Domora.Engine.Maths;
using Domora.Engine.Touch;
using Domora.Testing;

namespace Domora.Engine.Tests.Touch;

public class OverGuiTests
{
    // A 200 x 100 panel in the top-left corner of the 1280 x 720 screen: y from 620 to 720 from the bottom.
    private static InputRig WithPanel()
    {
        var rig = new InputRig();
        rig.Host.World.Overlay.AddBlocker(new Rect(0, 0, 200, 100));
        return rig;
    }

    [Theory]
    [InlineData(50f, 700f, true)]
    [InlineData(50f, 621f, true)]
    [InlineData(50f, 619f, false)]
    [InlineData(250f, 700f, false)]
    [InlineData(float.NaN, 700f, false)]
    public void PointOverGuiFlipsToTopLeft(float x, float y, bool over)
    {
        using var rig = WithPanel();
        Assert.Equal(over, TouchPackage.PointOverGui(new Vector2(x, y)));
    }

    [Fact]
    public void FingersThatStartOverTheInterfaceAreFilteredOut()
    {
        using var rig = WithPanel();
        rig.FingerDown(0, new Vector2(50, 700)).FingerDown(1, new Vector2(600, 300)).Step();
        var kept = Assert.Single(new FingerFilter(ignoreStartedOverGui: true).GetFingers());
        Assert.Equal(1, kept.Index);
        Assert.Empty(new FingerFilter(ignoreStartedOverGui: true, requiredFingerCount: 2).GetFingers());
        Assert.Equal(2, new FingerFilter(ignoreStartedOverGui: false).GetFingers().Count);

        // Dragging onto the panel keeps the finger in the filter but not in the count of fingers now clear of it.
        rig.FingerMove(1, new Vector2(100, 650)).Step();
        Assert.Single(new FingerFilter(ignoreStartedOverGui: true).GetFingers());
        Assert.Equal(0, TouchPackage.CountFingers(ignoreOverGui: true));
        Assert.True(TouchPackage.IsPointerOverGui);
    }

    [Fact]
    public void MouseOverThePanelIsPointerOverGui()
    {
        using var rig = WithPanel();
        rig.Mouse(new Vector2(600, 300)).Step();
        Assert.False(TouchPackage.IsPointerOverGui);
        rig.Mouse(new Vector2(20, 710)).Step();
        Assert.True(TouchPackage.IsPointerOverGui);
    }

    [Fact]
    public void SimulatedFingersFollowThePointersInterfaceState()
    {
        using var rig = WithPanel();
        // The mirrored finger lands on the panel, but the pointer driving it does not.
        var press = new Vector2(300, 500);
        rig.Key(Input.KeyCodes.LeftControl).Mouse(press).Press(press).Step().Mouse(press + new Vector2(200, -150)).Step();
        Assert.Equal(2, TouchPackage.CountFingers(ignoreOverGui: true));
        Assert.Equal(2, new FingerFilter(requiredFingerCount: 2).GetFingers().Count);
    }
}
