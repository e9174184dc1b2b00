/*
 * Builds rows of cubes along z, steps the pipeline once and compares the resulting draws as text.
 * Renderers can share an instanced draw when they have the same mesh and material, so Add gives
 * its cubes one common mesh while the names of cubes and materials identify them in the output.
 * Draws turns the backend's record into lines that show both grouping and order. The scene is
 * created anew for each test and disposed with its host.
 */
using System.Numerics;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

namespace Domora.Engine.Tests.Rendering;

/// <summary>Which renderers the pipeline draws together as one instanced draw, and in what order.</summary>
public sealed class InstancedBatchTests : IDisposable
{
    private readonly RenderScene _scene = new();
    private readonly Mesh _cube = PrimitiveMeshes.Cube();

    public InstancedBatchTests() => _scene.AddCamera();

    public void Dispose() => _scene.Host.Dispose();

    [Fact]
    public void OpaqueBatchesGoFrontToBackByTheirNearestRendererWithTheirInstancesFrontToBack()
    {
        var red = RenderScene.Named(DefaultMaterials.Unlit(Color.Red), "Red");
        var blue = RenderScene.Named(DefaultMaterials.Unlit(Color.Blue), "Blue");
        Add("Red far", 9f, red);
        Add("Blue near", 2f, blue);
        Add("Red near", 3f, red);
        Add("Blue far", 8f, blue);
        Add("Red middle", 5f, red);
        // Same material but a separate mesh, so it cannot join the red batch.
        _scene.AddCube("Own mesh", new Vector3(0f, 0f, 4f), red);

        _scene.Host.Step();

        // Batches are ordered by their nearest member: blue 2, red 3, own mesh 4. The red cube at
        // 9 thus draws before the single one at 4, which is the price of keeping a batch whole.
        Assert.Equal(
            [
                "instanced Blue: Blue near, Blue far",
                "instanced Red: Red near, Red middle, Red far",
                "single Red: Own mesh",
            ],
            Draws());
        Assert.Equal(3, _scene.Backend.DrawCalls);
    }

    [Fact]
    public void QueuesStayInOrderAndTransparentDrawsBatchOnlyWithTheirNeighboursBackToFront()
    {
        var solid = RenderScene.Named(DefaultMaterials.Unlit(Color.White), "Solid");
        var late = RenderScene.Named(DefaultMaterials.Unlit(Color.White), "Late");
        // A later queue than Solid, but still opaque. Late near, at 1, must therefore wait for
        // Solid far, at 9.
        late.RenderQueue = RenderQueue.Geometry + 50;
        var glass = RenderScene.Named(DefaultMaterials.UnlitTransparent(Color.Green), "Glass");
        var smoke = RenderScene.Named(DefaultMaterials.UnlitTransparent(Color.Black), "Smoke");
        Add("Late near", 1f, late);
        Add("Solid far", 9f, solid);
        Add("Late far", 9.5f, late);
        Add("Solid near", 2f, solid);
        Add("Glass 9", 9f, glass);
        Add("Glass 8", 8f, glass);
        Add("Smoke 7", 7f, smoke);
        // Smoke at 7 stands between this and the other glass. Joining Glass 9 and 8 would draw it
        // before the smoke and break the back-to-front order that blending needs.
        Add("Glass 6", 6f, glass);

        _scene.Host.Step();

        Assert.Equal(
            [
                "instanced Solid: Solid near, Solid far",
                "instanced Late: Late near, Late far",
                "instanced Glass: Glass 9, Glass 8",
                "single Smoke: Smoke 7",
                "single Glass: Glass 6",
            ],
            Draws());
    }

    [Fact]
    public void WithInstancingOffEveryRendererIsItsOwnDrawInTheSameOrder()
    {
        var red = RenderScene.Named(DefaultMaterials.Unlit(Color.Red), "Red");
        Add("A", 3f, red);
        Add("B", 1f, red);
        Add("C", 2f, red);
        // Must be set before the step; the order stays by distance, 1, 2, 3, and just the grouping
        // disappears.
        _scene.Pipeline.Context.EnableInstancing = false;

        _scene.Host.Step();

        Assert.Equal(["single Red: B", "single Red: C", "single Red: A"], Draws());
        Assert.Equal(3, _scene.Backend.DrawCalls);
    }

    [Fact]
    public void AnInstancedDrawRecordsItsRenderersInDrawOrderAndTheSharedMesh()
    {
        var red = RenderScene.Named(DefaultMaterials.Unlit(Color.Red), "Red");
        var a = Add("A", 3f, red);
        var b = Add("B", 5f, red);

        _scene.Host.Step();

        var draw = Assert.Single(_scene.Backend.Commands, c => c.Command.Kind == RenderCommandKind.DrawRendererInstanced);
        // The instances are in draw order, 3 before 5, so an instance index can be traced back to
        // its renderer.
        Assert.Equal([a, b], _scene.Backend.InstanceRenderers(draw).ToArray());
        Assert.Equal(2, draw.Command.InstanceCount);
        Assert.Same(_cube, draw.Command.Mesh);
    }

    private MeshRenderer Add(string name, float z, Material material) =>
        SceneObjects.CreateMesh(name, _cube, material, new Vector3(0f, 0f, z));

    /// <summary>
    /// Gives one line per draw in recorded order and skips other commands, such as clears and
    /// target changes.
    /// </summary>
    private List<string> Draws()
    {
        var draws = new List<string>();
        foreach (var recorded in _scene.Backend.Commands)
        {
            var c = recorded.Command;
            if (c.Kind == RenderCommandKind.DrawRenderer)
            {
                draws.Add($"single {c.Material!.Name}: {c.Renderer!.Name}");
            }
            else if (c.Kind == RenderCommandKind.DrawRendererInstanced)
            {
                // An instanced command stands for several renderers, so their names are looked up
                // in the backend through the recorded command.
                var names = _scene.Backend.InstanceRenderers(recorded).ToArray().Select(r => r.Name);
                draws.Add($"instanced {c.Material!.Name}: {string.Join(", ", names)}");
            }
        }

        return draws;
    }
}
