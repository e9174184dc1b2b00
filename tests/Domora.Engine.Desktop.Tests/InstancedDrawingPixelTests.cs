using System.Numerics;
using Domora.Engine.Hosting;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Domora.Testing;

namespace Domora.Engine.Desktop.Tests;

/// <summary>Renderers sharing a mesh and a material drawn as instanced batches: the same pixels as one draw each, in fewer draw calls.</summary>
[Collection(GlCollection.Name)]
public class InstancedDrawingPixelTests(GlThread gl)
{
    private const int Width = 128;
    private const int Height = 96;

    [Fact]
    public void ASceneOfSharedAndUniqueMeshesDrawsTheSamePixelsBatchedAsUnbatchedInFewerDraws()
    {
        var (batched, batchedDraws) = Render(instancing: true);
        var (unbatched, unbatchedDraws) = Render(instancing: false);

        Assert.Equal(unbatched, batched);
        Assert.True(batchedDraws < unbatchedDraws, $"batched {batchedDraws} draws, unbatched {unbatchedDraws}");

        // 24 shared cubes in two materials, 4 shared transparent quads, 3 unique spheres: 2 + 1 + 3 batches.
        Assert.Equal(31, unbatchedDraws);
        Assert.Equal(6, batchedDraws);

        // Something of each kind is on screen, not just the background.
        Assert.True(batched.Chunk(4).Select(p => (p[0], p[1], p[2])).Distinct().Count() > 20, "the picture is nearly flat");
    }

    private (byte[] Pixels, int DrawCalls) Render(bool instancing)
    {
        byte[] pixels = [];
        var draws = 0;
        gl.Run(() =>
        {
            using var host = new HeadlessFrameRunner();
            host.World.Screen.SetSize(Width, Height);
            var pipeline = new ForwardRenderer(gl.Backend);
            pipeline.Context.EnableInstancing = instancing;
            pipeline.Attach(host.World);
            var camera = SceneObjects.CreateMainCamera(new Vector3(0f, 4f, -14f), Vector3.Zero);
            camera.BackgroundColor = new Color(0.1f, 0.1f, 0.15f, 1f);
            SceneObjects.CreateDirectionalLight(new Vector3(0.3f, -1f, 0.6f));
            BuildScene();
            host.Step();
            pixels = gl.Backend.ReadFrame();
            draws = gl.Backend.DrawCalls;
        });
        return (pixels, draws);
    }

    // Cubes of one mesh in two lit materials, turned and stretched so that the normals' inverse
    // matrices matter; transparent quads of one mesh and material that overlap; spheres each with a mesh of its own.
    private static void BuildScene()
    {
        var cube = PrimitiveMeshes.Cube(0.8f);
        var warm = DefaultMaterials.Lit(new Color(0.9f, 0.5f, 0.2f, 1f));
        var cool = DefaultMaterials.Lit(new Color(0.2f, 0.6f, 0.9f, 1f));
        for (var i = 0; i < 24; i++)
        {
            var renderer = SceneObjects.CreateMesh($"Cube {i}", cube, i % 3 == 0 ? cool : warm, new Vector3((i % 6) - 2.5f, 0f, (i / 6 * 1.5f) - 2f) * 1.6f);
            renderer.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.4f, i * 0.15f, 0f);
            renderer.Transform.LocalScale = new Vector3(1f, 1f + (i % 4 * 0.3f), 1f);
        }

        var quad = PrimitiveMeshes.Plane(2f, 2f);
        var glass = DefaultMaterials.UnlitTransparent(new Color(0.3f, 0.9f, 0.4f, 0.4f));
        for (var i = 0; i < 4; i++)
        {
            var renderer = SceneObjects.CreateMesh($"Glass {i}", quad, glass, new Vector3((i * 0.7f) - 1f, 1.5f + (i * 0.2f), -4f + (i * 0.5f)));
            renderer.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.2f);
        }

        for (var i = 0; i < 3; i++)
        {
            SceneObjects.CreateMesh($"Sphere {i}", PrimitiveMeshes.Sphere(0.6f), DefaultMaterials.Lit(new Color(0.8f, 0.8f, 0.8f, 1f)), new Vector3((i * 2.5f) - 2.5f, 2.5f, 1f));
        }
    }
}
