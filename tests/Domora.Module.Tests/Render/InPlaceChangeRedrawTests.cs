/*
 * Registers arrays with the polygon and outline features, then writes to one element without
 * calling the feature again. A host step right after the write must draw a frame, and
 * StepWhileDrawing must then return 0, so one change costs one frame and drawing does not go on.
 * The same holds after a removal.
 */
using System.Numerics;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

namespace Domora.Module.Tests.Render;

/// <summary>The outline and polygon features hold the callers' own arrays: a change made in place draws the next frame.</summary>
public sealed class InPlaceChangeRedrawTests
{
    [Fact]
    public void APolygonCornerMovedInPlaceDrawsOneFrameAndARemovalAnother()
    {
        using var scene = new PolygonScene();
        var corners = PolygonScene.Square(0f, 0f);
        DrawRectangleFeature.AddPolygon("room", corners, Color.Red, isOutline: false, isSolid: true);
        Assert.Equal(1, scene.Host.StepWhileDrawing(30));

        // Vector3 is a struct, so this writes into the array the feature was given, and no call
        // tells the feature about it.
        corners[2] = new Vector3(0.9f, 0.9f, 0f);
        scene.Host.Step();
        Assert.True(scene.Host.World.LastFrameDrawn);
        Assert.Equal(0, scene.Host.StepWhileDrawing(30));

        DrawRectangleFeature.RemovePolygon("room");
        scene.Host.Step();
        Assert.True(scene.Host.World.LastFrameDrawn);
        Assert.Equal(0, scene.Host.StepWhileDrawing(30));
    }

    [Fact]
    public void OutlineSegmentsAndTargetRenderersChangedInPlaceEachDrawOneFrame()
    {
        using var scene = new OutlineScene(new RecordingBackend(), 160, 90);
        var targets = new MeshRenderer?[] { OutlineScene.Square("A", Vector3.Zero, 1f, Color.White) };
        var other = OutlineScene.Square("B", new Vector3(2f, 0f, 0f), 1f, Color.White);
        var segment = new[] { new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f) };
        OutlineRenderFeature.SetOutline("owner", Color.Red, targets, enableOutline: true, enableHighlight: false);
        OutlineRenderFeature.SetLineSegments("line", Color.Blue, segment, 0.1f, enableHighlight: false, enableOutline: false);
        // The count is ignored here: the step only uses up frames owed to the two registrations,
        // so the next one drawn is due to the swap.
        scene.Host.StepWhileDrawing(30);

        targets[0] = other;
        scene.Host.Step();
        Assert.True(scene.Host.World.LastFrameDrawn);
        Assert.Equal(0, scene.Host.StepWhileDrawing(30));

        segment[1] = new Vector3(1f, 0f, 1f);
        scene.Host.Step();
        Assert.True(scene.Host.World.LastFrameDrawn);
        Assert.Equal(0, scene.Host.StepWhileDrawing(30));
    }
}
