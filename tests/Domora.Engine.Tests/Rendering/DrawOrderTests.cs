using System.Numerics;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

namespace Domora.Engine.Tests.Rendering;

/// <summary>The orders of drawn renderers, on a scene with equal depths, a depth behind the camera and two queues.</summary>
public sealed class DrawOrderTests
{
    [Theory]
    [InlineData(SortingCriteria.CommonOpaque, new[] { "Background", "Straddling", "Near", "EqualFirst", "EqualSecond" })]
    [InlineData(SortingCriteria.CommonTransparent, new[] { "Background", "EqualFirst", "EqualSecond", "Near", "Straddling" })]
    [InlineData(SortingCriteria.None, new[] { "EqualFirst", "EqualSecond", "Near", "Straddling", "Background" })]
    public void RenderersDrawByQueueThenDepthWithTiesInTheOrderTheyWereMade(SortingCriteria sorting, string[] expected)
    {
        using var scene = new RenderScene();
        var camera = scene.AddCamera();
        var lit = DefaultMaterials.Lit(Color.White);
        var first = scene.AddCube("EqualFirst", new Vector3(-1, 0, 6), lit);
        scene.AddCube("EqualSecond", new Vector3(1, 0, 6), lit);
        scene.AddCube("Near", new Vector3(0, 0, 3), lit);

        // Its centre lies behind the camera, so its depth is negative.
        scene.AddCube("Straddling", new Vector3(0, 0, -1), lit).Transform.LocalScale = new Vector3(1, 1, 4);
        scene.AddCube("Background", new Vector3(0, 0, 9), new Material(lit) { RenderQueue = RenderQueue.Background });

        // Turned off and on again, the first renderer comes last in the world's list; ties still follow creation.
        first.Enabled = false;
        first.Enabled = true;
        scene.Host.Step();
        var cull = new CullingResults();
        cull.Cull(camera, scene.Host.World.Renderers);
        var backend = new RecordingBackend();
        var context = new RenderContext(backend) { EnableInstancing = false };

        context.DrawRenderers(cull, new DrawingSettings(ForwardRenderer.ForwardLightMode, sorting), new FilteringSettings(new RenderQueueRange(0, 5000)));

        Assert.Equal(expected, backend.Commands.Where(c => c.Command.Kind == RenderCommandKind.DrawRenderer).Select(c => c.Command.Renderer!.Name));
    }
}
