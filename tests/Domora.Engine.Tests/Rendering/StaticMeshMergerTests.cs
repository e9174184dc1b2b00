/*
 * Checks that meshes added to a merger come out as one mesh per material and topology, with
 * positions, normals and colours carried over. Each test adds parts with a placement matrix, calls
 * Build, and inspects the merged meshes. The number returned by Add links a part to its vertex
 * range in the result, and later serves to recolour that part alone.
 */
using System.Numerics;
using Domora.Engine.Hosting;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

namespace Domora.Engine.Tests.Rendering;

public class StaticMeshMergerTests
{
    [Fact]
    public void PartsOfOneMaterialBecomeOneMeshPlacedAndColouredAsTheirObjectsWere()
    {
        using var host = new HeadlessFrameRunner();
        var white = DefaultMaterials.Lit(Color.White);
        var cube = PrimitiveMeshes.Cube(1f);
        var merger = new StaticMeshMerger();
        var red = new Color(1f, 0f, 0f, 1f);
        // Row-vector matrices apply from left to right, so the cube is scaled first and then
        // moved. Its x range goes from ±0.5 to ±1 and then to 9..11; the reverse order would scale
        // the offset to 20 as well.
        var placement = Matrix4x4.CreateScale(2f, 0.5f, 1f) * Matrix4x4.CreateTranslation(10f, 0f, 0f);
        var first = merger.Add(cube, Matrix4x4.Identity, white, red);
        // No colour is passed, and the part's vertices are expected to be white.
        var second = merger.Add(cube, placement, white);

        var merged = Assert.Single(merger.Build("floor"));
        var mesh = merged.Mesh;
        Assert.Same(white, merged.Material);
        Assert.Equal(2 * cube.Vertices.Length, mesh.Vertices.Length);
        Assert.Equal(2 * cube.Indices.Length, mesh.Indices.Length);
        // The union of both parts: the unmoved cube sets the minimum and the y and z maximum, the
        // moved one reaches x = 11.
        Assert.Equal(Bounds.FromMinMax(new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(11f, 0.5f, 0.5f)), mesh.Bounds);
        // Looked up by source number, so the test does not depend on the order in which the parts
        // were laid out.
        var parts = merged.Parts.ToDictionary(p => p.Source);
        Assert.All(mesh.Colors[parts[first].VertexStart..(parts[first].VertexStart + parts[first].VertexCount)], c => Assert.Equal(red, c));
        Assert.All(mesh.Colors[parts[second].VertexStart..(parts[second].VertexStart + parts[second].VertexCount)], c => Assert.Equal(Color.White, c));

        // A part's colour can change in place, without touching the other's.
        var version = mesh.Version;
        // The first part is red already, so recolouring the second leaves the whole mesh red. The
        // version must rise so that a change made in place can be noticed, and a number belonging
        // to no part gives false.
        Assert.True(merged.SetPartColour(second, red));
        Assert.All(mesh.Colors, c => Assert.Equal(red, c));
        Assert.True(mesh.Version > version);
        Assert.False(merged.SetPartColour(7, red));
    }

    [Fact]
    public void MaterialsAndTopologiesStaySeparate()
    {
        using var host = new HeadlessFrameRunner();
        var a = DefaultMaterials.Lit(Color.White);
        var b = DefaultMaterials.Unlit(Color.White);
        var lines = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX] };
        lines.SetIndices([0, 1], [new SubMesh(0, 2, MeshTopology.Lines)]);
        var merger = new StaticMeshMerger();
        merger.Add(PrimitiveMeshes.Cube(1f), Matrix4x4.Identity, a);
        merger.Add(PrimitiveMeshes.Cube(1f), Matrix4x4.Identity, b);
        // Returns to the first material after another was used, and must still join the first
        // group.
        merger.Add(PrimitiveMeshes.Cube(1f), Matrix4x4.CreateTranslation(3f, 0f, 0f), a);
        merger.Add(lines, Matrix4x4.Identity, a);

        var merged = merger.Build("m");
        // Groups are expected in the order their first part was added. The lines share material a
        // with the cubes but need a mesh of their own, since the topology differs.
        Assert.Equal(
            [(a, MeshTopology.Triangles, 2), (b, MeshTopology.Triangles, 1), (a, MeshTopology.Lines, 1)],
            merged.Select(m => (m.Material, m.Mesh.SubMeshes.Single().Topology, m.Parts.Count)));
        Assert.Equal(2, merged[2].Mesh.Vertices.Length);
    }

    [Theory]
    [InlineData(1f, 1f, 1f)] // as built
    [InlineData(-1f, 1f, 1f)] // mirrored: the faces would turn inside out without a swap of corners
    [InlineData(3f, 0.2f, 1f)] // stretched unevenly: normals need the inverse transpose
    public void FacesStillWindAgainstTheirOutwardNormalsAfterThePlacement(float sx, float sy, float sz)
    {
        using var host = new HeadlessFrameRunner();
        var merger = new StaticMeshMerger();
        var rotation = Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.2f, 0f);
        merger.Add(PrimitiveMeshes.Cube(1f), Matrix4x4.CreateScale(sx, sy, sz) * rotation * Matrix4x4.CreateTranslation(1f, 2f, 3f), DefaultMaterials.Lit(Color.White));

        var mesh = merger.Build("m").Single().Mesh;
        // A box is symmetric about its middle, so the centre of its bounds remains the cube's
        // centre after rotation and can tell outside from inside.
        var centre = mesh.Bounds.Center;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var (p, q, r) = (mesh.Vertices[mesh.Indices[i]], mesh.Vertices[mesh.Indices[i + 1]], mesh.Vertices[mesh.Indices[i + 2]]);
            // A cube's corners are not shared between faces, so the first corner's normal stands
            // for the whole triangle.
            var normal = mesh.Normals[mesh.Indices[i]];
            var outward = ((p + q + r) / 3f) - centre;
            // Mirroring x turns the corners (0,0,0), (1,0,0), (0,1,0) into (0,0,0), (-1,0,0),
            // (0,1,0), and their cross product from +z to -z, while the normal stays +z. Unless
            // two corners are swapped, this product is negative.
            Assert.True(Vector3.Dot(Vector3.Cross(q - p, r - p), normal) > 0f, $"triangle {i / 3} winds against its normal");
            // Needed beside the winding check, which would still pass if winding and normal were
            // both reversed.
            Assert.True(Vector3.Dot(normal, outward) > 0f, $"triangle {i / 3}'s normal points inwards");
            Assert.Equal(1f, normal.Length(), 3);
        }
    }
}
