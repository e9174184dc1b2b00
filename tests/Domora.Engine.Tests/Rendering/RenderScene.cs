using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Hosting;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

namespace Domora.Engine.Tests.Rendering;

/// <summary>A headless world whose cameras render through a forward pipeline into a recording backend.</summary>
internal sealed class RenderScene : IDisposable
{
    public RenderScene()
    {
        Host = new HeadlessFrameRunner();
        Backend = new RecordingBackend();
        Pipeline = new ForwardRenderer(Backend);
        Pipeline.Attach(Host.World);
    }

    public HeadlessFrameRunner Host { get; }

    public RecordingBackend Backend { get; }

    public ForwardRenderer Pipeline { get; }

    /// <summary>A camera at the origin looking along +z.</summary>
    public Camera AddCamera(string name = "Camera", float depth = 0f)
    {
        var go = new GameObject(name);
        var camera = go.AddComponent<Camera>();
        camera.Depth = depth;
        return camera;
    }

    public MeshRenderer AddCube(string name, Vector3 position, Material material, int layer = 0)
    {
        var renderer = SceneObjects.CreateMesh(name, PrimitiveMeshes.Cube(), material, position);
        renderer.GameObject.Layer = layer;
        return renderer;
    }

    /// <summary>The renderer draws of the last frame, in order, as (object name, material name, pass).</summary>
    public List<(string Renderer, string Material, int Pass)> RendererDraws() =>
        Backend.Commands
            .Where(c => c.Command.Kind == RenderCommandKind.DrawRenderer)
            .Select(c => (c.Command.Renderer!.Name, c.Command.Material!.Name, c.Command.Pass))
            .ToList();

    public static Material Named(Material material, string name)
    {
        material.Name = name;
        return material;
    }

    /// <summary>A shader whose only pass has no forward tag, so the pipeline never draws it as scene geometry.</summary>
    public static Shader ShaderWithoutForwardPass(string name) =>
        new(name, [new ShaderPass("Mask", new Dictionary<string, string>(), "", "", new RenderState())]);

    /// <summary>A shader with one forward pass and a second, untagged pass.</summary>
    public static Shader TwoPassShader(string name, int queue = RenderQueue.Geometry) =>
        new(name, [
            new ShaderPass("Forward", new Dictionary<string, string> { [Shader.LightModeTag] = ForwardRenderer.ForwardLightMode }, "", "", new RenderState()),
            new ShaderPass("Extra", new Dictionary<string, string>(), "", "", new RenderState()),
        ], queue);

    public void Dispose() => Host.Dispose();
}

/// <summary>A feature that enqueues the given passes every frame.</summary>
internal sealed class PassesFeature(params RenderPass[] passes) : RendererFeature
{
    public int Created { get; private set; }

    public bool Disposed { get; private set; }

    public override void Create() => Created++;

    public override void AddRenderPasses(ForwardRenderer renderer, ref RenderingData renderingData)
    {
        foreach (var pass in passes)
        {
            renderer.EnqueuePass(pass);
        }
    }

    protected override void Dispose(bool disposing) => Disposed = true;
}

/// <summary>A pass that draws one full-screen triangle with its material, in a list named after it.</summary>
internal sealed class MarkerPass : RenderPass
{
    private readonly Material _material;

    public MarkerPass(string name, RenderPassEvent at, Material material)
    {
        Name = name;
        RenderPassEvent = at;
        _material = material;
    }

    public string Name { get; }

    public override void Execute(RenderContext context, ref RenderingData renderingData)
    {
        var cmd = CommandListPool.Get(Name);
        cmd.DrawFullScreenTriangle(_material, 0);
        context.ExecuteCommandList(cmd);
        CommandListPool.Release(cmd);
    }
}
