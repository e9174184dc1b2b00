using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Hosting;
using Domora.Engine.Rendering;

namespace Domora.Module.Tests.Render;

/// <summary>
/// A headless world with a 200 × 100 screen, a camera at (0, 0, −10) looking along +z and the polygon
/// feature on a recording backend. Starts and ends with an empty polygon table.
/// </summary>
internal sealed class PolygonScene : IDisposable
{
    public const string BatchShaderName = "Zanto/DrawRectangleBatch";

    public PolygonScene(bool culling = false, bool withShader = true)
    {
        DrawRectangleFeature.ClearAllPolygons();
        Host = new HeadlessFrameRunner();
        Host.World.Screen.SetSize(200, 100);
        Backend = new RecordingBackend();
        Pipeline = new ForwardRenderer(Backend);
        Pipeline.Attach(Host.World);
        var go = new GameObject("Camera");
        go.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera = go.AddComponent<Domora.Engine.Rendering.Camera>();
        Feature = new DrawRectangleFeature();
        Feature.settings.batchShader = withShader ? Shader.Find(BatchShaderName) ?? throw new InvalidOperationException("batch shader missing") : null;
        Feature.settings.enableFrustumCulling = culling;
        Pipeline.AddFeature(Feature);
    }

    public HeadlessFrameRunner Host { get; }

    public RecordingBackend Backend { get; }

    public ForwardRenderer Pipeline { get; }

    public Domora.Engine.Rendering.Camera Camera { get; }

    public DrawRectangleFeature Feature { get; }

    /// <summary>A square of side <paramref name="size"/> facing the camera, centred on (x, y, z).</summary>
    public static Vector3[] Square(float x, float y, float size = 1f, float z = 0f)
    {
        var h = size / 2f;
        return [new(x - h, y - h, z), new(x - h, y + h, z), new(x + h, y + h, z), new(x + h, y - h, z)];
    }

    /// <summary>Renders one frame and returns its batches.</summary>
    public List<RecordedBatch> Frame()
    {
        Host.Step();
        return RecordedBatch.Read(Backend);
    }

    public void Dispose()
    {
        Pipeline.RemoveFeature(Feature);
        Host.Dispose();
        DrawRectangleFeature.ClearAllPolygons();
    }
}
