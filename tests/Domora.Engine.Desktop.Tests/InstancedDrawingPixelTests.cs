using System.Numerics;
using Domora.Engine.Core;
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

    [Fact]
    public void ABatchOfAShaderThatReadsTheWholeInverseMatrixDrawsTheSamePixelsAsSingleDraws()
    {
        var (batched, batchedDraws) = Render(instancing: true, BuildObjectSpaceCubes);
        var (unbatched, _) = Render(instancing: false, BuildObjectSpaceCubes);

        Assert.Equal(unbatched, batched);
        Assert.Equal(1, batchedDraws);
        Assert.True(batched.Chunk(4).Select(p => (p[0], p[1], p[2])).Distinct().Count() > 20, "the picture is nearly flat");
    }

    [Fact]
    public void BatchedRenderersThatMovedSinceTheLastFrameAreDrawnWhereTheyAreNow()
    {
        // The first frame leaves the batches' instance data behind; the second must not reuse it.
        var (moved, _) = Render(instancing: true, BuildScene, MoveSomeCubes);
        var (expected, _) = Render(instancing: false, () =>
        {
            BuildScene();
            MoveSomeCubes();
        });

        Assert.Equal(expected, moved);
    }

    private (byte[] Pixels, int DrawCalls) Render(bool instancing) => Render(instancing, BuildScene);

    // Steps a frame of the built scene; with a change, steps once more after it.
    private (byte[] Pixels, int DrawCalls) Render(bool instancing, Action build, Action? change = null)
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
            build();
            host.Step();
            if (change is not null)
            {
                change();
                host.Step();
            }

            pixels = gl.Backend.ReadFrame();
            draws = gl.Backend.DrawCalls;
        });
        return (pixels, draws);
    }

    // Every third cube moves up and turns, and one is stretched along another axis.
    private static void MoveSomeCubes()
    {
        for (var i = 0; i < 24; i += 3)
        {
            var cube = GameObject.Find($"Cube {i}")!.Transform;
            cube.Position += new Vector3(0.3f, 0.8f, 0f);
            cube.Rotation = Quaternion.CreateFromYawPitchRoll(-i * 0.2f, 0.5f, 0.1f);
        }

        GameObject.Find("Cube 4")!.Transform.LocalScale = new Vector3(1.6f, 0.7f, 1f);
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

    // Turned and stretched cubes coloured by where each fragment lies in the cube's own space, which
    // the shader works out with the whole inverse object matrix.
    private static void BuildObjectSpaceCubes()
    {
        var cube = PrimitiveMeshes.Cube(1.2f);
        var material = new Material(TestShaders.ObjectSpaceColour());
        for (var i = 0; i < 8; i++)
        {
            var renderer = SceneObjects.CreateMesh($"Cube {i}", cube, material, new Vector3((i % 4 * 2.2f) - 3.3f, (i / 4 * 2.4f) - 1.2f, 0f));
            renderer.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.5f, 0.4f + (i * 0.1f), 0.2f);
            renderer.Transform.LocalScale = new Vector3(1f + (i % 3 * 0.4f), 1f, 0.8f);
        }
    }
}
