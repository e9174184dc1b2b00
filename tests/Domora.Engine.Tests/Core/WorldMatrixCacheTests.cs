/*
 * Checks that kept world matrices and bounds do not go stale. A three-level chain and a separate
 * object are built, their matrices and bounds are read so that they are kept, and then one named
 * change is made. The results are compared with Composed, which multiplies the local values up the
 * parents afresh. A second test changes a mesh without touching any transform.
 */
using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Hosting;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

namespace Domora.Engine.Tests.Core;

/// <summary>World matrices are kept between changes: every change of a transform or an ancestor must still show in them.</summary>
public sealed class WorldMatrixCacheTests
{
    public static TheoryData<string> Changes => new()
    {
        "root moved", "root turned", "root scaled", "middle moved", "leaf moved",
        "leaf under the root", "leaf to the scene root", "middle under a moved object", "root moved twice",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeAnywhereAboveShowsInTheWorldMatricesAndBoundsBelow(string change)
    {
        using var host = new HeadlessFrameRunner();
        var root = new GameObject("Root").Transform;
        var middle = new GameObject("Middle").Transform;
        var other = new GameObject("Other").Transform;
        var leaf = SceneObjects.CreateMesh("Leaf", PrimitiveMeshes.Cube(), DefaultMaterials.Lit(Color.White), new Vector3(0, 0, 1));
        middle.SetParent(root);
        leaf.Transform.SetParent(middle);
        root.Position = new Vector3(1, 2, 3);
        middle.LocalPosition = new Vector3(0, 1, 0);

        // Read everything first, so that every matrix and the bounds are kept from here on.
        _ = leaf.WorldBounds;
        // Read too, so that moving this object later has a kept matrix to replace before middle
        // goes under it.
        _ = other.LocalToWorldMatrix;

        switch (change)
        {
            case "root moved": root.Position = new Vector3(-4, 0, 0); break;
            case "root turned": root.Rotation = Rotations.Euler(0, 90, 0); break;
            case "root scaled": root.LocalScale = new Vector3(2, 3, 4); break;
            case "middle moved": middle.LocalPosition = new Vector3(5, 0, 0); break;
            case "leaf moved": leaf.Transform.LocalPosition = new Vector3(0, 0, 9); break;
            // With worldPositionStays false the local values stay and the world pose changes:
            // losing middle's (0, 1, 0) takes the leaf from (1, 3, 4) to (1, 2, 4).
            case "leaf under the root": leaf.Transform.SetParent(root, worldPositionStays: false); break;
            case "leaf to the scene root": leaf.Transform.SetParent(null, worldPositionStays: false); break;
            case "middle under a moved object":
                other.Position = new Vector3(0, -7, 0);
                middle.SetParent(other, worldPositionStays: false);
                break;
            case "root moved twice":
                root.Position = new Vector3(3, 3, 3);
                // Brings middle up to date while the leaf has not been read since the first move;
                // the second move must still show in both.
                _ = middle.LocalToWorldMatrix;
                root.Position = new Vector3(-3, 0, 8);
                break;
        }

        // Compared without tolerance, so Composed has to multiply in an order that gives the very
        // same floats.
        Assert.Equal(Composed(leaf.Transform), leaf.Transform.LocalToWorldMatrix);
        Assert.Equal(Composed(middle), middle.LocalToWorldMatrix);
        Assert.Equal(leaf.Mesh!.Bounds.Transformed(Composed(leaf.Transform)), leaf.WorldBounds);
    }

    [Fact]
    public void BoundsFollowAMeshChangedInPlace()
    {
        using var host = new HeadlessFrameRunner();
        var mesh = PrimitiveMeshes.Cube();
        var renderer = SceneObjects.CreateMesh("Cube", mesh, DefaultMaterials.Lit(Color.White), new Vector3(0, 0, 5));
        // Reading the bounds here gets them kept before the mesh changes.
        var before = renderer.WorldBounds;

        // The renderer and its transform are left alone, so the new bounds can come only from
        // noticing the mesh.
        mesh.Vertices = mesh.Vertices.Select(v => v * 3f).ToArray();

        Assert.Equal(before.Extents * 3f, renderer.WorldBounds.Extents);
    }

    // The world matrix worked out from the local values alone, as if nothing were kept.
    private static Matrix4x4 Composed(Transform t)
    {
        // System.Numerics treats vectors as rows, so the leftmost factor applies first: scale,
        // then rotation, then translation, and the parent's matrix last, on the right.
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is null ? local : local * Composed(t.Parent);
    }
}
