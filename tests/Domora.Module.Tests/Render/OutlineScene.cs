using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Hosting;
using Domora.Engine.Logging;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

namespace Domora.Module.Tests.Render;

/// <summary>
/// A headless world rendered by a forward pipeline with the outline feature, through the given
/// backend: an orthographic top-down camera of size 5 over the origin, unless a test moves it. The
/// feature's process-wide list and instance are cleared before and after.
/// </summary>
internal sealed class OutlineScene : IDisposable
{
    public OutlineScene(IRenderBackend backend, int width, int height, bool withShader = true)
    {
        OutlineRenderFeature.m_PassDatas.Clear();
        OutlineRenderFeature.Feature = null;
        ResolutionScaleCalculator.s_LastCache = default;
        Host = new HeadlessFrameRunner();
        Host.World.Screen.SetSize(width, height);
        Pipeline = new ForwardRenderer(backend);
        Pipeline.Attach(Host.World);
        Feature = new OutlineRenderFeature();
        if (withShader)
        {
            Feature.m_Settings.outlineShader = DefaultMaterials.Require(OutlineRenderFeature.ShaderName);
        }

        Pipeline.AddFeature(Feature);
        Camera = SceneObjects.CreateMainCamera(new Vector3(0f, 10f, 0f), Vector3.Zero);
        Camera.Transform.Rotation = Rotations.Euler(new Vector3(90f, 0f, 0f));
        Camera.Orthographic = true;
        Camera.OrthographicSize = 5f;
        Camera.BackgroundColor = Background;
    }

    public static Color Background => new(0.1f, 0.1f, 0.1f, 1f);

    public HeadlessFrameRunner Host { get; }

    public ForwardRenderer Pipeline { get; }

    public OutlineRenderFeature Feature { get; }

    public Engine.Rendering.Camera Camera { get; }

    public IReadOnlyList<string> InfoLines => Host.Log!.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message).ToList();

    /// <summary>A flat square on the ground, <paramref name="size"/> wide, with an unlit material.</summary>
    public static MeshRenderer Square(string name, Vector3 centre, float size, Color color) =>
        SceneObjects.CreateMesh(name, PrimitiveMeshes.Plane(size, size), DefaultMaterials.Unlit(color), centre);

    public void Frame() => Host.Step();

    public void Dispose()
    {
        OutlineRenderFeature.ClearRenderers();
        OutlineRenderFeature.Feature = null;
        Host.Dispose();
    }
}
