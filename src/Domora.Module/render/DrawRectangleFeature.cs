using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

/// <summary>
/// Draws the process-wide polygons over the finished scene, 128 per full-screen blit of the batch
/// shader. The static operations store polygons whether or not a feature exists.
/// </summary>
public sealed class DrawRectangleFeature : RendererFeature
{
    /// <summary>Stored with the pipeline's configuration.</summary>
    public Settings settings = new();

    private DrawRectanglePass? m_ScriptablePass;
    private Material? m_Material;

    /// <summary>The feature's configuration.</summary>
    public sealed class Settings
    {
        /// <summary>The shader of the batch material; without it nothing is drawn.</summary>
        public Shader? batchShader;

        /// <summary>Skip polygons whose corner box lies outside the camera's view.</summary>
        public bool enableFrustumCulling;
    }

    /// <summary>The pass made by <see cref="Create"/>, or null before.</summary>
    internal DrawRectanglePass? Pass => m_ScriptablePass;

    /// <summary>Adds the key's polygon, or updates it; either way it moves to the end of the drawing order.</summary>
    public static void AddPolygon(object key, Vector3[] worldCorners, Color color, bool isOutline, bool isSolid) =>
        DrawRectanglePass.AddPolygon(key, worldCorners, color, isOutline, isSolid);

    /// <summary>Removes the key's polygon, if there is one.</summary>
    public static void RemovePolygon(object key) => DrawRectanglePass.RemovePolygon(key);

    /// <summary>Removes every polygon.</summary>
    public static void ClearAllPolygons() => DrawRectanglePass.ClearAllPolygons();

    public override void Create()
    {
        if (settings.batchShader is not null)
        {
            m_Material = new Material(settings.batchShader);
        }

        m_ScriptablePass = new DrawRectanglePass(m_Material);
        m_ScriptablePass.SetFrustumCullingEnabled(settings.enableFrustumCulling);
    }

    public override int ContentChecksum() => DrawnStateChecksum.Of(DrawRectanglePass.Polygons);

    public override void AddRenderPasses(ForwardRenderer renderer, ref RenderingData renderingData)
    {
        // Without polygons the pass has nothing to composite, and would only read the colour target.
        if (m_ScriptablePass is not null && m_Material is not null && DrawRectanglePass.Polygons.Count > 0)
        {
            renderer.EnqueuePass(m_ScriptablePass);
        }
    }

    protected override void Dispose(bool disposing)
    {
        DestroyNow(m_Material);
        m_Material = null;
        m_ScriptablePass?.Release();
    }

    private static void DestroyNow(Material? material)
    {
        if (EngineObject.Alive(material))
        {
            EngineObject.DestroyImmediate(material);
        }
    }
}
