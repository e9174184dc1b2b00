using System.Numerics;
using Domora.Engine.Rendering;

namespace Zanto.Geometry;

/// <summary>Horizontal shapes facing up, added to the engine's quad builder: polygons, straight strokes and arcs.</summary>
public static class FlatShapes
{
    /// <summary>A polygon at height <paramref name="y"/>, corners (x, z) in either winding.</summary>
    public static void AddPolygon(this QuadBuilder builder, IReadOnlyList<Vector2> corners, float y)
    {
        foreach (var (a, b, c) in PolygonTriangulator.Triangulate(corners))
        {
            builder.AddTriangle(At(corners[a], y), At(corners[b], y), At(corners[c], y), Vector3.UnitY);
        }
    }

    /// <summary>A stroke <paramref name="width"/> wide from <paramref name="from"/> to <paramref name="to"/>, both at the same height.</summary>
    public static void AddStroke(this QuadBuilder builder, Vector3 from, Vector3 to, float width)
    {
        var along = (to - from) / 2f;
        if (along.LengthSquared() < 1e-12f)
        {
            return;
        }

        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along)) * (width / 2f);
        builder.Add((from + to) / 2f, along, across);
    }

    /// <summary>
    /// An arc stroke around <paramref name="centre"/> of <paramref name="radius"/>, from the direction
    /// <paramref name="start"/> turning to <paramref name="end"/> (horizontal unit vectors less than half a turn apart), in <paramref name="segments"/> pieces.
    /// </summary>
    public static void AddArc(this QuadBuilder builder, Vector3 centre, float radius, Vector3 start, Vector3 end, float width, int segments = 12)
    {
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(start, end), -1f, 1f));
        var side = Vector3.Normalize(end - (start * Vector3.Dot(start, end)));
        var previous = centre + (start * radius);
        for (var i = 1; i <= segments; i++)
        {
            var t = (float)i / segments;
            var direction = (start * MathF.Cos(angle * t)) + (side * MathF.Sin(angle * t));
            var next = centre + (direction * radius);
            builder.AddStroke(previous, next, width);
            previous = next;
        }
    }

    private static Vector3 At(Vector2 p, float y) => new(p.X, y, p.Y);
}
