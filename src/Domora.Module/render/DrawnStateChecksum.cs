/*
 * Folds drawn state into one int, so that a changed value shows up as a changed checksum;
 * DrawRectangleFeature.ContentChecksum passes in the stored polygons. The list and dictionary
 * overloads add a count, then each entry's fields, and leave arrays to AddRenderers and AddPoints.
 * HashCode is seeded per process, so results compare only within one run.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

/// <summary>
/// Checksums of the state the outline, polygon and highlight features draw from, arrays and records
/// the callers own included: they may change those in place without a call, and the frame must still notice.
/// </summary>
internal static class DrawnStateChecksum
{
    public static int Of(IReadOnlyList<OutlineRenderFeature.PassData> entries)
    {
        var hash = new HashCode();
        hash.Add(entries.Count);
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            // Hashes the owner by identity, whatever GetHashCode its type defines; a null owner
            // gives 0.
            hash.Add(RuntimeHelpers.GetHashCode(entry.owner));
            hash.Add(entry.enableOutline);
            hash.Add(entry.enableHighlight);
            hash.Add(entry.outlineColor);
            hash.Add(entry.highlightColor);
            hash.Add(entry.outlineWidth);
            AddRenderers(ref hash, entry.renderers);
            AddPoints(ref hash, entry.positions);
        }

        return hash.ToHashCode();
    }

    public static int Of(IReadOnlyDictionary<object, PolygonData> polygons)
    {
        var hash = new HashCode();
        hash.Add(polygons.Count);
        foreach (var polygon in polygons.Values)
        {
            hash.Add(RuntimeHelpers.GetHashCode(polygon.key));
            hash.Add(polygon.color);
            hash.Add(polygon.isOutline);
            hash.Add(polygon.isSolid);
            // AddPolygon raises sort on each call, so storing a polygon again with equal values
            // still alters the checksum.
            hash.Add(polygon.sort);
            AddPoints(ref hash, polygon.worldCorners);
        }

        return hash.ToHashCode();
    }

    public static int Of(StencilStateData stencil) => HashCode.Combine(
        stencil.overrideStencilState,
        stencil.stencilReference,
        stencil.stencilCompareFunction,
        stencil.passOperation,
        stencil.failOperation,
        stencil.zFailOperation);

    private static void AddRenderers(ref HashCode hash, MeshRenderer?[]? renderers)
    {
        if (renderers is null)
        {
            // No array has length -1, so null is told apart from an empty array, which adds 0.
            hash.Add(-1);
            return;
        }

        hash.Add(renderers.Length);
        foreach (var renderer in renderers)
        {
            // A null slot still adds a value, so the positions of the other renderers count.
            hash.Add(renderer is null ? 0 : RuntimeHelpers.GetHashCode(renderer));
        }
    }

    private static void AddPoints(ref HashCode hash, Vector3[]? points)
    {
        if (points is null)
        {
            hash.Add(-1);
            return;
        }

        // The length marks where this array's points end and the next entry's fields begin.
        hash.Add(points.Length);
        foreach (var p in points)
        {
            hash.Add(p);
        }
    }
}
