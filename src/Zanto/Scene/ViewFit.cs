using System.Numerics;
using Domora.Engine.Maths;

namespace Zanto.Scene;

/// <summary>Where a perspective camera must stand to keep a set of points on screen.</summary>
public static class ViewFit
{
    /// <summary>
    /// The least distance from <paramref name="pivot"/>, looking along <paramref name="rotation"/>, at which
    /// every point lies within <paramref name="fill"/> of the half-screen in both directions, for a vertical
    /// field of view of <paramref name="fovDegrees"/> and a width / height of <paramref name="aspect"/>.
    /// </summary>
    public static float Distance(IEnumerable<Vector3> points, Vector3 pivot, Quaternion rotation, float fovDegrees, float aspect, float fill)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var tanV = MathF.Tan(fovDegrees * 0.5f * Rotations.Deg2Rad) * fill;
        var tanH = tanV * aspect;
        var distance = 0f;
        foreach (var p in points)
        {
            // In view space a point sits at depth (p - pivot)·forward + distance.
            var rel = p - pivot;
            var depth = Vector3.Dot(rel, forward);
            distance = MathF.Max(distance, (MathF.Abs(Vector3.Dot(rel, right)) / tanH) - depth);
            distance = MathF.Max(distance, (MathF.Abs(Vector3.Dot(rel, up)) / tanV) - depth);
        }

        return distance;
    }

    /// <summary>The point at height <paramref name="groundHeight"/> that the view ray through <paramref name="point"/> meets.</summary>
    public static Vector3 GroundBehind(Vector3 point, Quaternion rotation, float groundHeight)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        if (forward.Y > -1e-3f)
        {
            return point with { Y = groundHeight };
        }

        return point + (forward * ((groundHeight - point.Y) / forward.Y));
    }

    /// <summary>The eight corners of a box.</summary>
    public static IEnumerable<Vector3> Corners(Vector3 min, Vector3 max)
    {
        for (var i = 0; i < 8; i++)
        {
            yield return new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        }
    }
}
