/*
 * Compares the DrawCalls figure of the GL backend with that of the recording backend. One test
 * replays a single hand-built command list on both through DrawsOf; the other renders a small
 * scene through a ForwardRenderer with FrameDraws, with instancing on and off. Both helpers take a
 * CommandInterpreter, so the same code drives either backend. Engine objects are made inside
 * gl.Run, after a HeadlessFrameRunner has been created there to give them a world.
 */
using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Hosting;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Domora.Testing;

namespace Domora.Engine.Desktop.Tests;

/// <summary>The GL backend and the recording backend that tests read count the same draws for the same work.</summary>
[Collection(GlCollection.Name)]
public class BackendDrawCountTests(GlThread gl)
{
    private const int S = GlThread.Size;

    [Fact]
    public void OneListOfEveryDrawKindCountsTheSameOnBothBackendsSkippingADestroyedMesh()
    {
        gl.Run(() =>
        {
            using var host = new HeadlessFrameRunner();
            var red = DefaultMaterials.Unlit(Color.Red);
            var cube = PrimitiveMeshes.Cube();
            var destroyed = PrimitiveMeshes.Cube();
            // Destroyed before the list is recorded, so the list holds a reference to a dead mesh
            // and each backend has to skip it when it executes.
            EngineObject.DestroyImmediate(destroyed);
            var renderer = SceneObjects.CreateMesh("Counted cube", cube, red);
            var tint = new Material(TestShaders.FullScreenTint("Test/CountedTint"));
            var copy = Shader.PropertyToID("_CountedCopy");
            var list = new CommandList("Counted");
            list.DrawMesh(cube, Matrix4x4.Identity, red);
            list.DrawRenderer(renderer, red);
            list.DrawMesh(destroyed, Matrix4x4.Identity, red);
            list.DrawFullScreenTriangle(tint, 0);
            list.GetTemporaryRT(copy, S, S);
            list.Blit(RenderTargetId.CameraTarget, RenderTargetId.Temporary(copy));
            list.Blit(RenderTargetId.Temporary(copy), RenderTargetId.CameraTarget, tint);
            list.ReleaseTemporaryRT(copy);

            var recording = new RecordingBackend();
            // The five are the cube mesh, the renderer, the full-screen triangle and the two
            // blits. The destroyed mesh adds nothing, and neither do the commands that get and
            // release the temporary target.
            Assert.Equal(5, DrawsOf(recording, list));
            // Replays the same list object, so the test also relies on Execute leaving the
            // recorded commands in place.
            Assert.Equal(5, DrawsOf(gl.Backend, list));
        });
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 7)]
    public void AFrameOfSharedAndUniqueMeshesCountsTheSameOnBothBackends(bool instancing, int draws)
    {
        Assert.Equal(draws, FrameDraws(gl.Backend, instancing));
        Assert.Equal(draws, FrameDraws(new RecordingBackend(), instancing));
    }

    private static int DrawsOf(CommandInterpreter backend, CommandList list)
    {
        backend.BeginFrame(S, S);
        backend.BeginCamera(new CameraTarget(null, S, S, new Rect(0, 0, S, S)));
        backend.Execute(list);
        backend.EndCamera();
        backend.EndFrame();
        return backend.DrawCalls;
    }

    // Four cubes of one mesh in one material, two in another, one sphere: 2 + 1 instanced draws, or 7 single ones.
    private int FrameDraws(CommandInterpreter backend, bool instancing)
    {
        var draws = 0;
        // The count leaves the callback through a captured local, which relies on Run returning
        // after the callback has finished.
        gl.Run(() =>
        {
            using var host = new HeadlessFrameRunner();
            host.World.Screen.SetSize(S, S);
            var pipeline = new ForwardRenderer(backend);
            pipeline.Context.EnableInstancing = instancing;
            pipeline.Attach(host.World);
            SceneObjects.CreateMainCamera(new Vector3(0f, 2f, -10f), Vector3.Zero);
            var cube = PrimitiveMeshes.Cube(0.5f);
            var warm = DefaultMaterials.Unlit(new Color(0.9f, 0.5f, 0.2f, 1f));
            var cool = DefaultMaterials.Unlit(new Color(0.2f, 0.6f, 0.9f, 1f));
            for (var i = 0; i < 6; i++)
            {
                SceneObjects.CreateMesh($"Cube {i}", cube, i < 4 ? warm : cool, new Vector3(i - 2.5f, 0f, 0f));
            }

            // Shares the warm material with four cubes, but its different mesh keeps it out of
            // their instanced draw.
            SceneObjects.CreateMesh("Sphere", PrimitiveMeshes.Sphere(), warm, new Vector3(0f, 1.5f, 0f));
            host.Step();
            draws = backend.DrawCalls;
        });
        return draws;
    }
}
