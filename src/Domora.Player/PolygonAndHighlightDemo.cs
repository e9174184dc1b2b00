using System.Numerics;
using Domora.Embedding;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

namespace Domora.Player;

/// <summary>What the start scene shows of the polygon overlay and the x-ray highlight.</summary>
public static class PolygonAndHighlightDemo
{
    /// <summary>
    /// Three translucent room outlines on the ground, and a sphere on the x-ray layer under a canopy
    /// that hides it from above.
    /// </summary>
    public static void Build()
    {
        const float y = 0.05f;
        DrawRectangleFeature.AddPolygon("demo-living", [new(-8f, y, -8f), new(-8f, y, -3f), new(-2f, y, -3f), new(-2f, y, -8f)], new Color(0.2f, 0.55f, 1f, 0.35f), true, true);
        DrawRectangleFeature.AddPolygon("demo-kitchen", [new(0f, y, -8f), new(0f, y, -1f), new(3f, y, -1f), new(3f, y, -5f), new(7f, y, -5f), new(7f, y, -8f)], new Color(0.3f, 0.85f, 0.4f, 0.35f), true, true);
        DrawRectangleFeature.AddPolygon("demo-hall", [new(-1f, y, 1f), new(-6f, y, 7f), new(2f, y, 7f)], new Color(0.95f, 0.3f, 0.5f, 0.5f), true, false);

        SceneObjects.CreateMesh("Canopy", PrimitiveMeshes.Cube(1f), DefaultMaterials.Lit(new Color(0.55f, 0.45f, 0.4f)), new Vector3(1f, 4f, 3f))
            .Transform.LocalScale = new Vector3(4f, 0.3f, 4f);
        var hidden = SceneObjects.CreateMesh("Hidden", PrimitiveMeshes.Sphere(1.2f), DefaultMaterials.Lit(new Color(0.8f, 0.2f, 0.2f)), new Vector3(1.5f, 1.2f, 3.5f));
        hidden.RenderingLayerMask = 1u | PolygonAndHighlightFeatures.XRayLayer;
    }
}
