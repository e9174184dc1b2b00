/*
 * Runs the forward renderer on small scenes and checks what reaches the recording backend. A test
 * builds a RenderScene, adds cameras, cubes and features, steps the host once or more, and then
 * reads the recorded commands, cameras or log entries. Together the tests cover culling, draw
 * order, the order of passes, the camera target, separation between worlds and the lifetime of
 * features. Two private passes supply the disturbances, one moving the render target and one
 * throwing.
 */
using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Hosting;
using Domora.Engine.Logging;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

namespace Domora.Engine.Tests.Rendering;

public class ForwardRendererTests
{
    [Fact]
    public void CullingDrawsOnlyEnabledRenderersOnActiveObjectsInTheFrustumAndCullingMask()
    {
        using var scene = new RenderScene();
        var camera = scene.AddCamera();
        // Clears bit 5, which hides the cube put on layer 5 below. Each cube that must not appear
        // is ruled out by a single cause, so a failure points to the broken check.
        camera.CullingMask = ~(1 << 5);
        var lit = DefaultMaterials.Lit(Color.White);
        scene.AddCube("InFront", new Vector3(0, 0, 5), lit);
        scene.AddCube("Behind", new Vector3(0, 0, -5), lit);
        scene.AddCube("BeyondFarPlane", new Vector3(0, 0, 2000), lit);
        scene.AddCube("FarLeft", new Vector3(-50, 0, 5), lit);
        scene.AddCube("MaskedLayer", new Vector3(0, 0, 5), lit, layer: 5);
        scene.AddCube("Disabled", new Vector3(0, 0, 5), lit).Enabled = false;
        scene.AddCube("Inactive", new Vector3(0, 0, 5), lit).GameObject.SetActive(false);
        var straddling = scene.AddCube("Straddling", new Vector3(-5, 0, 5), lit);
        // For a cube of side 1 this spans x from -7 to -3. The centre lies outside the view but an
        // edge reaches in, so culling must test the bounds and not the centre.
        straddling.Transform.LocalScale = new Vector3(4, 1, 1);
        scene.AddCube("NoMesh", new Vector3(0, 0, 5), lit).Mesh = null;

        scene.Host.Step();

        // Names are sorted before comparing, as this test is about which renderers are drawn and
        // not in what order.
        Assert.Equal(["InFront", "Straddling"], scene.RendererDraws().Select(d => d.Renderer).Order());
    }

    [Fact]
    public void OpaquesDrawFrontToBackByQueueThenTransparentsBackToFront()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        var opaque = DefaultMaterials.Lit(Color.White);
        // The queue outranks depth: this material puts the cube at 20 ahead of the opaque one at
        // 3.
        var background = new Material(opaque) { RenderQueue = RenderQueue.Background };
        var glass = DefaultMaterials.UnlitTransparent(Color.White);
        scene.AddCube("Opaque10", new Vector3(0, 0, 10), opaque);
        scene.AddCube("Glass4", new Vector3(0, 0, 4), glass);
        scene.AddCube("Opaque3", new Vector3(0, 0, 3), opaque);
        scene.AddCube("Glass8", new Vector3(0, 0, 8), glass);
        scene.AddCube("Opaque6", new Vector3(0, 0, 6), opaque);
        scene.AddCube("Background20", new Vector3(0, 0, 20), background);

        scene.Host.Step();

        // Within the opaque queue depth rises through 3, 6 and 10, while the transparent cubes go
        // from 8 down to 4 so that nearer ones blend over farther ones.
        Assert.Equal(["Background20", "Opaque3", "Opaque6", "Opaque10", "Glass8", "Glass4"], scene.RendererDraws().Select(d => d.Renderer));
    }

    [Fact]
    public void PassesRunAtTheirInjectionPointsInFixedOrderAndInEnqueueOrderWithinAPoint()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        scene.AddCube("Opaque", new Vector3(0, 0, 5), DefaultMaterials.Lit(Color.White));
        scene.AddCube("Glass", new Vector3(0, 0, 6), DefaultMaterials.UnlitTransparent(Color.White));
        var m = DefaultMaterials.Unlit(Color.Red);
        // The passes are listed out of order on purpose, "End" before "First", so the expected
        // sequence can come from their events alone.
        scene.Pipeline.AddFeature(new PassesFeature(
            new MarkerPass("End", RenderPassEvent.AfterRendering, m),
            new MarkerPass("First", RenderPassEvent.BeforeRendering, m),
            new MarkerPass("AfterTransparents", RenderPassEvent.AfterRenderingTransparents, m),
            new MarkerPass("AfterOpaques1", RenderPassEvent.AfterRenderingOpaques, m)));
        // Its AfterOpaques2 shares an event with AfterOpaques1 of the feature added earlier, so
        // the tie must be settled by the order of enqueueing across features.
        scene.Pipeline.AddFeature(new PassesFeature(
            new MarkerPass("AfterSkybox", RenderPassEvent.AfterRenderingSkybox, m),
            new MarkerPass("AfterOpaques2", RenderPassEvent.AfterRenderingOpaques, m),
            new MarkerPass("BeforePost", RenderPassEvent.BeforeRenderingPostProcessing, m)));

        scene.Host.Step();

        // Renderer draws appear under the renderer's name and procedural draws under that of their
        // command list, which puts cubes and marker passes into one sequence.
        var order = scene.Backend.Commands
            .Where(c => c.Command.Kind is RenderCommandKind.DrawProcedural or RenderCommandKind.DrawRenderer)
            .Select(c => c.Command.Kind == RenderCommandKind.DrawRenderer ? c.Command.Renderer!.Name : c.ListName);
        Assert.Equal(["First", "Opaque", "AfterOpaques1", "AfterOpaques2", "AfterSkybox", "Glass", "AfterTransparents", "BeforePost", "End"], order);
    }

    [Fact]
    public void CameraTargetIsClearedFirstAndReboundAfterAPassMovedTheTarget()
    {
        using var scene = new RenderScene();
        var camera = scene.AddCamera();
        camera.BackgroundColor = Color.Green;
        scene.AddCube("Opaque", new Vector3(0, 0, 5), DefaultMaterials.Lit(Color.White));
        var elsewhere = new RenderTexture(8, 8);
        scene.Pipeline.AddFeature(new PassesFeature(new RetargetingPass(elsewhere)));

        scene.Host.Step();

        var commands = scene.Backend.Commands;
        // Binding and clearing are the first two commands, ahead even of the pass injected before
        // rendering.
        Assert.Equal(RenderCommandKind.SetRenderTarget, commands[0].Command.Kind);
        Assert.Equal(RenderTargetId.CameraTarget, commands[0].Command.Target);
        Assert.Equal(RenderCommandKind.ClearRenderTarget, commands[1].Command.Kind);
        Assert.Equal(Color.Green, commands[1].Command.Color);
        var draw = commands.Single(c => c.Command.Kind == RenderCommandKind.DrawRenderer);
        // The pass left another texture bound, so the renderer must have bound the camera target
        // again before drawing the cube.
        Assert.Equal(RenderTargetId.CameraTarget, draw.BoundTarget);
    }

    [Fact]
    public void APipelineRendersTheWorldItIsAttachedToWhileAnotherWorldIsCurrent()
    {
        using var scene = new RenderScene();
        scene.Host.World.Screen.SetSize(320, 200);
        scene.AddCamera("Own");
        scene.AddCube("Mine", new Vector3(0f, 0f, 5f), DefaultMaterials.Unlit(Color.Red));
        // The cameras below are created while this second world is current, so they join it and
        // not the scene's world.
        using (var other = new HeadlessFrameRunner())
        {
            other.World.Screen.SetSize(640, 480);
            new GameObject("Other camera").AddComponent<Camera>();
            new GameObject("Second other camera").AddComponent<Camera>();

            // Stepped inside the using block, while the other world still exists with its own
            // screen size and two cameras.
            scene.Host.Step();
        }

        // A renderer that followed the current world would report 640 by 480 and more than one
        // camera.
        Assert.Equal((320, 200), (scene.Backend.ScreenWidth, scene.Backend.ScreenHeight));
        Assert.Single(scene.Backend.Cameras);
        Assert.Equal("Mine", Assert.Single(scene.RendererDraws()).Renderer);
    }

    [Fact]
    public void CamerasRenderByIncreasingDepthAndAFailingPassIsLoggedWhileTheFrameGoesOn()
    {
        using var scene = new RenderScene();
        // Added first but with the greater depth, so rendering in the order of creation would put
        // it ahead of "Early".
        var late = scene.AddCamera("Late", depth: 5);
        late.ViewportRect = new Rect(0.5f, 0, 0.5f, 1);
        scene.AddCamera("Early", depth: -1).ViewportRect = new Rect(0, 0, 0.5f, 1);
        var m = DefaultMaterials.Unlit(Color.Red);
        scene.Pipeline.AddFeature(new PassesFeature(new ThrowingPass(), new MarkerPass("After", RenderPassEvent.AfterRendering, m)));

        scene.Host.Step();

        // The left half belongs to "Early" and the right half to "Late", so 0 before 640 shows
        // that the lower depth rendered first.
        Assert.Equal([0f, 640f], scene.Backend.Cameras.Select(c => c.PixelRect.X));
        // The marker runs later than the throwing pass. One marker per camera shows that the
        // failure stopped neither the remaining passes nor the next camera.
        Assert.Equal(2, scene.Backend.Commands.Count(c => c.ListName == "After"));
        Assert.Equal(2, scene.Host.Log!.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("pass failed on purpose")));
    }

    [Fact]
    public void FeaturesAreCreatedWhenAddedAskedOnlyWhileActiveAndDisposedWhenRemoved()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        var feature = new PassesFeature(new MarkerPass("Marker", RenderPassEvent.AfterRendering, DefaultMaterials.Unlit(Color.Red)));
        scene.Pipeline.AddFeature(feature);
        feature.IsActive = false;
        scene.Host.Step();
        // The backend's commands are those of the latest frame, so the count is taken after each
        // step.
        var whileInactive = scene.Backend.Commands.Count(c => c.ListName == "Marker");
        feature.IsActive = true;
        scene.Host.Step();
        var whileActive = scene.Backend.Commands.Count(c => c.ListName == "Marker");

        Assert.True(scene.Pipeline.RemoveFeature(feature));
        scene.Host.Step();

        // Created is 1 although the feature was switched off and on, so toggling does not create
        // it again.
        Assert.Equal((1, 0, 1), (feature.Created, whileInactive, whileActive));
        Assert.True(feature.Disposed);
        Assert.DoesNotContain(scene.Backend.Commands, c => c.ListName == "Marker");
    }

    private sealed class RetargetingPass : RenderPass
    {
        private readonly RenderTexture _target;

        public RetargetingPass(RenderTexture target)
        {
            _target = target;
            // Runs ahead of the opaque draws, so that they would land in the wrong texture if the
            // target were not bound again.
            RenderPassEvent = RenderPassEvent.BeforeRendering;
        }

        public override void Execute(RenderContext context, ref RenderingData renderingData)
        {
            var cmd = CommandListPool.Get("Retarget");
            cmd.SetRenderTarget(_target);
            context.ExecuteCommandList(cmd);
            // Returned to the pool after execution, since a released list may be cleared and
            // handed to another user.
            CommandListPool.Release(cmd);
        }
    }

    private sealed class ThrowingPass : RenderPass
    {
        /// <summary>
        /// Placed before the AfterRendering event used by the marker in its test, so the failure
        /// comes first.
        /// </summary>
        public ThrowingPass() => RenderPassEvent = RenderPassEvent.AfterRenderingOpaques;

        public override void Execute(RenderContext context, ref RenderingData renderingData) =>
            throw new InvalidOperationException("pass failed on purpose");
    }
}
