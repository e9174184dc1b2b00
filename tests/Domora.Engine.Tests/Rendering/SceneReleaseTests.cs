using System.Numerics;
using System.Runtime.CompilerServices;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

namespace Domora.Engine.Tests.Rendering;

/// <summary>After a module unload the pipeline holds nothing of the torn-down scene, though no camera draws any more.</summary>
public sealed class SceneReleaseTests
{
    [Fact]
    public void AnUnloadedSceneIsCollectedAfterTheNextFrameWithoutCameras()
    {
        using var scene = new RenderScene();
        var frames = new FrameCountingFeature();
        scene.Pipeline.AddFeature(frames);
        var drawn = DrawOneFrame(scene);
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
    private static WeakReference DrawOneFrame(RenderScene scene)
    {
        scene.AddCamera();
        var cube = scene.AddCube("Cube", new Vector3(0, 0, 5), DefaultMaterials.Lit(Color.White));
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
