using System.Numerics;

namespace Domora.Engine.Rendering;

/// <summary>Builds simple meshes (cube, plane, sphere, grid lines) with normals and texture coordinates.</summary>
public static class PrimitiveMeshes
{
    /// <summary>An axis-aligned cube of edge <paramref name="size"/> centred on the origin; 24 vertices so faces shade flat.</summary>
    public static Mesh Cube(float size = 1f)
    {
        var h = size * 0.5f;
        var builder = new QuadBuilder();
        // The centre offset and both half-axes have length h, so neighbouring faces meet at the
        // cube's edges. Opposite faces swap their half-axes, since reversing a cross product flips
        // the normal: Y × Z gives +x, Z × Y gives -x.
        builder.Add(Vector3.UnitX * h, Vector3.UnitY * h, Vector3.UnitZ * h);
        builder.Add(-Vector3.UnitX * h, Vector3.UnitZ * h, Vector3.UnitY * h);
        builder.Add(Vector3.UnitY * h, Vector3.UnitZ * h, Vector3.UnitX * h);
        builder.Add(-Vector3.UnitY * h, Vector3.UnitX * h, Vector3.UnitZ * h);
        builder.Add(Vector3.UnitZ * h, Vector3.UnitX * h, Vector3.UnitY * h);
        builder.Add(-Vector3.UnitZ * h, Vector3.UnitY * h, Vector3.UnitX * h);
        return builder.Build("Cube");
    }

    /// <summary>A flat rectangle in the x-z plane facing +y, <paramref name="width"/> along x and <paramref name="depth"/> along z.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f)
    {
        var builder = new QuadBuilder();
        // Z × X is +y, so swapping the half-axes would turn the plane face down. The first texture
        // coordinate therefore runs along z and the second along x.
        builder.Add(Vector3.Zero, Vector3.UnitZ * (depth * 0.5f), Vector3.UnitX * (width * 0.5f));
        return builder.Build("Plane");
    }

    /// <summary>A UV sphere of <paramref name="radius"/> with <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        // With one ring both rows would lie on the poles and leave no triangle with an area; with
        // two segments the surface would fold into a flat sheet.
        if (segments < 3 || rings < 2)
        {
            throw new ArgumentOutOfRangeException(nameof(segments), $"a sphere needs at least 3 segments and 2 rings, got {segments} and {rings}");
        }

        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        for (var r = 0; r <= rings; r++)
        {
            // Rows climb from the bottom pole at -π/2 to the top pole at π/2; with 16 rings, r = 8
            // is the equator.
            var lat = MathF.PI * r / rings - MathF.PI / 2f;
            // The inclusive bound repeats the first meridian at s = segments, so the seam can hold
            // texture coordinate 0 on one copy and 1 on the other. The defaults give 17 rows of 25
            // vertices, 425 in all.
            for (var s = 0; s <= segments; s++)
            {
                var lon = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                vertices.Add(n * radius);
                normals.Add(n);
                uv.Add(new Vector2((float)s / segments, (float)r / rings));
            }
        }

        var indices = new List<uint>();
        var stride = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = (uint)(r * stride + s);
                var b = (uint)(r * stride + s + 1);
                var c = (uint)((r + 1) * stride + s + 1);
                var d = (uint)((r + 1) * stride + s);
                // In the bottom row a and b meet at the pole, in the top row c and d do, so one
                // triangle of each such cell has no area and is dropped. The defaults keep 2 × 24
                // × 15 = 720 triangles.
                AddFacing(indices, vertices, normals, a, b, c);
                AddFacing(indices, vertices, normals, a, c, d);
            }
        }

        var mesh = new Mesh { Name = "Sphere", Vertices = vertices.ToArray() };
        mesh.SetNormals(normals.ToArray());
        mesh.SetUv(uv.ToArray());
        mesh.SetTriangles(indices.ToArray());
        return mesh;
    }

    /// <summary>Lines on the ground (y = 0): a square of <paramref name="size"/> cut into <paramref name="divisions"/> cells each way.</summary>
    public static Mesh GridLines(float size = 10f, int divisions = 10)
    {
        if (divisions < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(divisions), $"a grid needs at least one division, got {divisions}");
        }

        var h = size * 0.5f;
        var vertices = new List<Vector3>();
        for (var i = 0; i <= divisions; i++)
        {
            var t = -h + size * i / divisions;
            vertices.Add(new Vector3(t, 0f, -h));
            vertices.Add(new Vector3(t, 0f, h));
            vertices.Add(new Vector3(-h, 0f, t));
            vertices.Add(new Vector3(h, 0f, t));
        }

        // Lines share no vertices, so index i names vertex i and each consecutive pair is one
        // line: 10 divisions give 11 lines each way and 44 indices.
        var indices = new uint[vertices.Count];
        for (var i = 0; i < indices.Length; i++)
        {
            indices[i] = (uint)i;
        }

        var mesh = new Mesh { Name = "Grid", Vertices = vertices.ToArray() };
        var up = new Vector3[vertices.Count];
        Array.Fill(up, Vector3.UnitY);
        mesh.SetNormals(up);
        mesh.SetIndices(indices, [new SubMesh(0, indices.Length, MeshTopology.Lines)]);
        return mesh;
    }

    // Orders a triangle so that it winds clockwise seen from the side its vertex normals point to.
    private static void AddFacing(List<uint> indices, List<Vector3> vertices, List<Vector3> normals, uint a, uint b, uint c)
    {
        var cross = Vector3.Cross(vertices[(int)b] - vertices[(int)a], vertices[(int)c] - vertices[(int)a]);
        if (cross.LengthSquared() < 1e-12f)
        {
            return;
        }

        var n = normals[(int)a] + normals[(int)b] + normals[(int)c];
        // On the sphere at longitude 0, b lies towards +z and c above it, so the cross product
        // points to -x while the normals point to +x, and the triangle is stored as a, c, b.
        if (Vector3.Dot(cross, n) >= 0f)
        {
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }
        else
        {
            indices.Add(a);
            indices.Add(c);
            indices.Add(b);
        }
    }
}
