using System.Numerics;
using System.Runtime.CompilerServices;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

namespace Domora.Engine.Tests.Rendering;

/// <summary>After a module unload the pipeline holds nothing of the torn-down scene, though no camera draws any more.</summary>
public sealed class SceneReleaseTests
{
    // The transparent queue is drawn last in a frame, so its draw list is the one left over.
    [Theory]
    [InlineData(DefaultMaterials.LitShader)]
    [InlineData(DefaultMaterials.UnlitTransparentShader)]
    public void AnUnloadedSceneIsCollectedAfterTheNextFrameWithoutCameras(string shader)
    {
        using var scene = new RenderScene();
        var frames = new FrameCountingFeature();
        scene.Pipeline.AddFeature(frames);
        var drawn = DrawOneFrame(scene, shader);
        Assert.Equal(1, frames.FramesRendered);

        scene.Host.World.UnloadModule();
        scene.Host.Step();

        Assert.Equal(2, frames.FramesRendered);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(drawn.IsAlive, "the renderer drawn before the unload is collected");
    }

    // Not inlined, so that no slot of the test's frame keeps the objects alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference DrawOneFrame(RenderScene scene, string shader)
    {
        scene.AddCamera();
        var cube = scene.AddCube("Cube", new Vector3(0, 0, 5), new Material(DefaultMaterials.Require(shader)));
        scene.Host.Step();
        Assert.Single(scene.RendererDraws());
        return new WeakReference(cube.GameObject);
    }

    private sealed class FrameCountingFeature : RendererFeature
    {
        public int FramesRendered { get; private set; }

        public override void Create()
        {
        }

        public override void AddRenderPasses(ForwardRenderer renderer, ref RenderingData renderingData)
        {
        }

        public override void OnFrameRendered() => FramesRendered++;
    }
}
