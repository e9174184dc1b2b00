/*
 * Draws a frame, changes something, draws again and compares what the camera saw. CullProbe is a
 * renderer feature whose pass copies the names and layers out of the culling results while the
 * frame runs. The tests read those copies after stepping the host, so a change shows up only after
 * another step.
 */
using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

namespace Domora.Engine.Tests.Rendering;

/// <summary>Culling reads bounds kept between frames: a renderer that changed since the last frame must be culled by its new state.</summary>
public sealed class CullingTests
{
    [Theory]
    [InlineData("nothing", true)]
    [InlineData("moved behind the camera", false)]
    [InlineData("moved away and back", true)]
    [InlineData("disabled", false)]
    [InlineData("disabled and enabled", true)]
    [InlineData("object deactivated", false)]
    [InlineData("parent moved behind the camera", false)]
    [InlineData("parent turned away", false)]
    [InlineData("layer masked", false)]
    public void ARendererThatChangedAfterADrawnFrameIsCulledByItsNewState(string change, bool visible)
    {
        using var scene = new RenderScene();
        var probe = CullProbe.AddTo(scene);
        var parent = new GameObject("Parent").Transform;
        var cube = scene.AddCube("Cube", new Vector3(0, 0, 5), DefaultMaterials.Lit(Color.White));
        cube.Transform.SetParent(parent);
        // Clears bit 3 of the mask, so the camera ignores layer 3. The cube starts outside that
        // layer and moves into it in the "layer masked" case.
        scene.AddCamera().CullingMask = ~(1 << 3);
        scene.Host.Step();
        // Proves that the cube was seen once, so that bounds from a drawn frame exist before the
        // change. Without this, a case expecting false could pass for the wrong reason.
        Assert.Equal(["Cube"], probe.Visible);

        // The case "nothing" matches no arm and checks that an unchanged renderer stays visible.
        switch (change)
        {
            case "moved behind the camera": cube.Transform.Position = new Vector3(0, 0, -5); break;
            case "moved away and back":
                cube.Transform.Position = new Vector3(0, 0, -5);
                // The extra frame makes culling take in the position behind the camera. Moving
                // there and back between two frames would leave nothing out of date to detect.
                scene.Host.Step();
                Assert.Empty(probe.Visible);
                cube.Transform.Position = new Vector3(0, 0, 5);
                break;
            case "disabled": cube.Enabled = false; break;
            case "disabled and enabled":
                cube.Enabled = false;
                scene.Host.Step();
                cube.Enabled = true;
                break;
            case "object deactivated": cube.GameObject.SetActive(false); break;
            // The cube sits 5 in front of its parent, so it ends at z = -15 although its own local
            // position has not changed.
            case "parent moved behind the camera": parent.Position = new Vector3(0, 0, -20); break;
            // Half a turn about the vertical axis carries the cube from z = 5 to z = -5.
            case "parent turned away": parent.Rotation = Rotations.Euler(0, 180, 0); break;
            case "layer masked": cube.GameObject.Layer = 3; break;
        }

        scene.Host.Step();

        Assert.Equal(visible ? ["Cube"] : [], probe.Visible);
    }

    [Fact]
    public void AMeshGrownInPlaceReachesIntoTheView()
    {
        using var scene = new RenderScene();
        var probe = CullProbe.AddTo(scene);
        var mesh = PrimitiveMeshes.Cube();
        SceneObjects.CreateMesh("Cube", mesh, DefaultMaterials.Lit(Color.White), new Vector3(-40, 0, 5));
        scene.AddCamera();
        scene.Host.Step();
        Assert.Empty(probe.Visible);

        // The transform stays at x = -40, so the new vertices are the sole reason for the bounds
        // to change. Scaled by 100, they reach back into the view.
        mesh.Vertices = mesh.Vertices.Select(v => v * 100f).ToArray();
        scene.Host.Step();

        Assert.Equal(["Cube"], probe.Visible);
    }

    [Fact]
    public void TheVisibleRenderingLayersAreThoseOfTheRenderersInView()
    {
        using var scene = new RenderScene();
        var probe = CullProbe.AddTo(scene);
        var lit = DefaultMaterials.Lit(Color.White);
        scene.AddCube("Seen", new Vector3(0, 0, 5), lit).RenderingLayerMask = 0b0011;
        scene.AddCube("Behind", new Vector3(0, 0, -5), lit).RenderingLayerMask = 0b0100;
        scene.AddCamera();

        scene.Host.Step();

        // Had the cube behind the camera been counted, the combined mask would be 0b0111.
        Assert.Equal(0b0011u, probe.Layers);
    }

    /// <summary>Keeps the names of the renderers the camera saw and their rendering layers, each frame.</summary>
    private sealed class CullProbe : RendererFeature
    {
        private readonly ProbePass _pass = new();

        /// <summary>
        /// Hands out the pass's own list, which the next frame overwrites, so read it before
        /// stepping again.
        /// </summary>
        public List<string> Visible => _pass.Visible;

        public uint Layers => _pass.Layers;

        public static CullProbe AddTo(RenderScene scene)
        {
            var probe = new CullProbe();
            scene.Pipeline.AddFeature(probe);
            return probe;
        }

        public override void Create()
        {
        }

        /// <summary>
        /// The same pass object is enqueued again for each render, so its results stay reachable
        /// through the probe.
        /// </summary>
        public override void AddRenderPasses(ForwardRenderer renderer, ref RenderingData renderingData) => renderer.EnqueuePass(_pass);

        private sealed class ProbePass : RenderPass
        {
            public List<string> Visible { get; } = new();

            public uint Layers { get; private set; }

            public override void Execute(RenderContext context, ref RenderingData renderingData)
            {
                // Emptied first so that the list holds the latest run alone. With several cameras,
                // the last one to run would win.
                Visible.Clear();
                Visible.AddRange(renderingData.CullResults.VisibleRenderers.Select(r => r.Name));
                Layers = renderingData.CullResults.VisibleRenderingLayers;
            }
        }
    }
}
