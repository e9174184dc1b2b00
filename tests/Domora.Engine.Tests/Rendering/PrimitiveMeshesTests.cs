/*
 * Checks the geometry of generated meshes and the limits on index data. Build turns a kind name
 * into a mesh of known size, which the winding and bounds tests share; the grid and index tests
 * make their own.
 */
using System.Numerics;
using Domora.Engine.Rendering;
using Domora.Testing;

namespace Domora.Engine.Tests.Rendering;

public class PrimitiveMeshesTests
{
    public static TheoryData<string> Solids => new() { "cube", "plane", "sphere" };

    /// <summary>
    /// Names other than cube and plane give the sphere, so a new entry in Solids needs its own arm
    /// here. The sizes fix the expected bounds: a cube of side 2 reaches from -1 to 1, and a 4 by 2
    /// plane spans x from -2 to 2 and z from -1 to 1.
    /// </summary>
    private static Mesh Build(string kind) => kind switch
    {
        "cube" => PrimitiveMeshes.Cube(2f),
        "plane" => PrimitiveMeshes.Plane(4f, 2f),
        _ => PrimitiveMeshes.Sphere(1f, 12, 8),
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void TrianglesWindSoTheirFaceNormalAgreesWithTheVertexNormals(string kind)
    {
        var mesh = Build(kind);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, mesh.Uv.Length);
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var (a, b, c) = ((int)mesh.Indices[i], (int)mesh.Indices[i + 1], (int)mesh.Indices[i + 2]);
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            // The sum of the three corner normals stands for the surface direction, since a
            // sphere's corners each have their own. A triangle without area has a zero cross
            // product and fails too, because the result must be above zero.
            Assert.True(Vector3.Dot(face, n[a] + n[b] + n[c]) > 0f, $"{kind} triangle {i / 3} winds against its normals");
        }
    }

    [Theory]
    [InlineData("cube", -1f, -1f, -1f, 1f, 1f, 1f)]
    [InlineData("plane", -2f, 0f, -1f, 2f, 0f, 1f)]
    [InlineData("sphere", -1f, -1f, -1f, 1f, 1f, 1f)]
    public void BoundsHoldTheShape(string kind, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        var bounds = Build(kind).Bounds;

        Assert.Equal(new Vector3(x0, y0, z0), bounds.Min, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(x1, y1, z1), bounds.Max, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void GridIsOneLineSubMeshOnTheGround()
    {
        var grid = PrimitiveMeshes.GridLines(10f, 4);

        // Four cells need five lines in each of two directions, and each line has two ends: 5 × 2
        // × 2 = 20 indices.
        Assert.Equal(new SubMesh(0, 20, MeshTopology.Lines), Assert.Single(grid.SubMeshes));
        Assert.All(grid.Vertices, p => Assert.Equal(0f, p.Y));
        Assert.Equal(new Vector3(5f, 0f, 5f), grid.Bounds.Max);
    }

    [Fact]
    public void SubMeshesAndIndicesThatDoNotFitTheVerticesAreRefused()
    {
        var mesh = PrimitiveMeshes.Cube();

        // Three separate limits: index 99 lies beyond the cube's vertices, a sub-mesh of 6 indices
        // exceeds the 3 supplied, and 4 indices do not divide into whole triangles.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetIndices([0, 1, 99], [new SubMesh(0, 3)]));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetIndices([0, 1, 2], [new SubMesh(0, 6)]));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetIndices([0, 1, 2, 3], [new SubMesh(0, 4)]));
    }
}
