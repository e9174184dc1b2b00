/*
 * Runs small scenes through the forward pipeline for one frame and reads back which of two sphere
 * meshes was recorded for each object. The constructor fixes the screen size and adds the camera,
 * Add places an object carrying both meshes, the host's Step renders, and Draws turns the recorded
 * commands into text to compare. Changes to a renderer, mesh or camera therefore have to come
 * before Step. xUnit builds a new instance for each test case, so a case may destroy a mesh or
 * alter the camera without affecting another.
 */
using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

namespace Domora.Engine.Tests.Rendering;

/// <summary>Which mesh a camera draws a renderer with: its own, or its low-detail one while it looks small.</summary>
public sealed class LowDetailMeshTests : IDisposable
{
    // A 60° camera on a 720-pixel-high screen puts 0.5 × 720 / tan 30° = 623.5 pixels on one unit at depth 1.
    private readonly RenderScene _scene = new();
    /// <summary>
    /// Both spheres have radius 0.5, so their bounds are one unit wide and an object's scale equals
    /// its size in metres. That keeps the pixel sums simple: scale 0.3 at depth 20 gives 623.5 ×
    /// 0.3 / 20 = 9.4 pixels.
    /// </summary>
    private readonly Mesh _fine = Named(PrimitiveMeshes.Sphere(0.5f, 16, 10), "Fine");
    private readonly Mesh _coarse = Named(PrimitiveMeshes.Sphere(0.5f, 8, 6), "Coarse");
    /// <summary>
    /// Shared by the objects of a test, so two renderers can differ in mesh but not in material,
    /// and can fall into one instanced draw.
    /// </summary>
    private readonly Material _material = RenderScene.Named(DefaultMaterials.Unlit(Color.White), "White");
    private readonly Camera _camera;

    public LowDetailMeshTests()
    {
        // The height of 720 is what the expected pixel sizes rest on; another height would move
        // objects across their thresholds.
        _scene.Host.World.Screen.SetSize(1280, 720);
        _camera = _scene.AddCamera();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The text in the first argument is more than a label: the body looks for "no low-detail
    /// mesh", "destroyed" and a leading "orthographic" in it to pick the setup, so rewording a case
    /// can change what it tests.
    /// </summary>
    [Theory]
    [InlineData("62 px, coarse below 50", 1f, 10f, 50f, "Fine")]
    [InlineData("62 px, coarse below 70", 1f, 10f, 70f, "Coarse")]
    [InlineData("a lamp of 0.3 m at 60 m: 3 px, coarse below 8", 0.3f, 60f, 8f, "Coarse")]
    [InlineData("the same lamp at 20 m: 9 px", 0.3f, 20f, 8f, "Fine")]
    [InlineData("3 px, no threshold", 0.3f, 60f, 0f, "Fine")]
    [InlineData("3 px, no low-detail mesh", 0.3f, 60f, 8f, "Fine")]
    [InlineData("3 px, low-detail mesh destroyed", 0.3f, 60f, 8f, "Fine")]
    [InlineData("orthographic, 72 px per unit anywhere: near, coarse below 80", 1f, 2f, 80f, "Coarse")]
    [InlineData("orthographic, 72 px per unit anywhere: far, coarse below 60", 1f, 50f, 60f, "Fine")]
    public void ACameraDrawsTheLowDetailMeshOnlyWhileTheRendererLooksSmallerThanItsThreshold(string why, float size, float depth, float belowPixels, string drawn)
    {
        var renderer = Add("Lamp", size, depth, belowPixels);
        if (why.Contains("no low-detail mesh", StringComparison.Ordinal))
        {
            renderer.LowDetailMesh = null;
        }
        else if (why.Contains("destroyed", StringComparison.Ordinal))
        {
            // The renderer still refers to the destroyed mesh here, unlike the null case above;
            // both must fall back to the fine one.
            EngineObject.DestroyImmediate(_coarse);
        }

        if (why.StartsWith("orthographic", StringComparison.Ordinal))
        {
            // An orthographic size of 5 is half the view's height, so 720 pixels cover 10 units:
            // 72 pixels per unit at depth 2 as at depth 50. Only the threshold then decides: 72 is
            // below 80 but not below 60.
            _camera.Orthographic = true;
            _camera.OrthographicSize = 5f;
        }

        _scene.Host.Step();

        Assert.Equal([$"{drawn}: Lamp"], Draws());
    }

    [Fact]
    public void NearAndFarRenderersOfOneLookAreTwoInstancedDrawsOneOfEachMesh()
    {
        // 0.3 m spans 9.4 px at 20 m and 4.7 px at 40 m.
        Add("Near A", 0.3f, 20f, 8f);
        // Near and far objects are added alternately, and Near B is closer than Near A, so the
        // expected lists show grouping by mesh and front-to-back order within a group, not the
        // order of adding.
        Add("Far A", 0.3f, 40f, 8f);
        Add("Near B", 0.3f, 19f, 8f);
        Add("Far B", 0.3f, 41f, 8f);

        _scene.Host.Step();

        Assert.Equal(["Fine: Near B, Near A", "Coarse: Far A, Far B"], Draws());
        Assert.Equal(2, _scene.Backend.DrawCalls);
    }

    [Fact]
    public void EachCameraChoosesByWhatItSees()
    {
        Add("Lamp", 0.3f, 20f, 8f);
        // The higher camera depth makes this one render second, which is why its coarse draw is
        // expected last.
        var wide = _scene.AddCamera("Wide", depth: 1f);
        wide.FieldOfView = 120f;

        _scene.Host.Step();

        // 9.4 px to the 60° camera, 9.4 × tan 30° / tan 60° = 3.1 px to the 120° one.
        Assert.Equal(["Fine: Lamp", "Coarse: Lamp"], Draws());
    }

    [Theory]
    [InlineData(1f, "Fine")]
    [InlineData(0.1f, "Coarse")]
    public void WhatIsMeasuredIsTheLargestSideOfTheWorldBounds(float length, string drawn)
    {
        // A rod 0.1 m thick at 40 m, 1.6 px across: lying along the view, 1 m long, its bounds' long side spans 15.6 px.
        var renderer = Add("Rod", 0.1f, 40f, 8f);
        // Replaces the uniform scale set by Add. With length 0.1 the largest side is 623.5 × 0.1 /
        // 40 = 1.6 pixels, below the threshold of 8; with length 1 it is 15.6, above it, though
        // the rod looks no thicker from the camera.
        renderer.Transform.LocalScale = new Vector3(0.1f, 0.1f, length);

        _scene.Host.Step();

        Assert.Equal([$"{drawn}: Rod"], Draws());
    }

    /// <summary>
    /// Gives the renderer the fine mesh as its own and the coarse one as its low-detail mesh. The
    /// object sits on the view axis, so its z position is its depth.
    /// </summary>
    private MeshRenderer Add(string name, float size, float depth, float belowPixels)
    {
        var renderer = SceneObjects.CreateMesh(name, _fine, _material, new Vector3(0f, 0f, depth));
        renderer.Transform.LocalScale = new Vector3(size);
        renderer.LowDetailMesh = _coarse;
        renderer.LowDetailBelowPixels = belowPixels;
        return renderer;
    }

    private static Mesh Named(Mesh mesh, string name)
    {
        mesh.Name = name;
        return mesh;
    }

    /// <summary>Each draw of the last frame as "mesh: renderers".</summary>
    private List<string> Draws()
    {
        var draws = new List<string>();
        foreach (var recorded in _scene.Backend.Commands)
        {
            var c = recorded.Command;
            // A lone object is recorded as a plain draw and a group as an instanced one. Both are
            // written in the same form, so a test need not know which was used; other kinds of
            // command are skipped.
            if (c.Kind == RenderCommandKind.DrawRenderer)
            {
                draws.Add($"{c.Mesh!.Name}: {c.Renderer!.Name}");
            }
            else if (c.Kind == RenderCommandKind.DrawRendererInstanced)
            {
                draws.Add($"{c.Mesh!.Name}: {string.Join(", ", _scene.Backend.InstanceRenderers(recorded).ToArray().Select(r => r.Name))}");
            }
        }

        return draws;
    }
}
