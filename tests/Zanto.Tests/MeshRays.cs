/*
 * Finds whether a ray meets a mesh by trying its triangles one after another, which lets tests
 * probe the real geometry for gaps. The public Hits moves the vertices into world space, where the
 * ray already is, and hands each index triple to the private overload until one is hit.
 */
using System.Numerics;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

namespace Zanto.Tests;

/// <summary>Whether a ray meets any triangle of a renderer's mesh, in world space.</summary>
internal static class MeshRays
{
    public static bool Hits(MeshRenderer renderer, Ray ray)
    {
        var mesh = renderer.Mesh!;
        var m = renderer.Transform.LocalToWorldMatrix;
        var v = mesh.Vertices.Select(p => Vector3.Transform(p, m)).ToArray();
        var idx = mesh.Indices;
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            if (Hits(ray, v[idx[i]], v[idx[i + 1]], v[idx[i + 2]]))
            {
                return true;
            }
        }

        return false;
    }

    // Möller–Trumbore, both faces.
    private static bool Hits(Ray ray, Vector3 a, Vector3 b, Vector3 c)
    {
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(ray.Direction, e2);
        var det = Vector3.Dot(e1, p);
        // A determinant near zero means the ray runs parallel to the triangle or the triangle has
        // no area; dividing by it would give useless numbers. Taking the absolute value keeps
        // triangles seen from behind.
        if (MathF.Abs(det) < 1e-9f)
        {
            return false;
        }

        var s = ray.Origin - a;
        var u = Vector3.Dot(s, p) / det;
        var q = Vector3.Cross(s, e1);
        var w = Vector3.Dot(ray.Direction, q) / det;
        var t = Vector3.Dot(e2, q) / det;
        // The weights of b and c are u and w, and a gets the rest, so u = 0.7 with w = 0.5 lies
        // outside because the sum is 1.2. Edges count as hits; a negative t lies behind the
        // origin.
        return u >= 0f && w >= 0f && u + w <= 1f && t >= 0f;
    }
}
