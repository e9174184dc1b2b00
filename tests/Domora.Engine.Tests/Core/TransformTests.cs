/*
 * Fixes the conventions for rotations and transforms: left-handed axes with angles in degrees, the
 * order of rotation products, and how a child's pose follows its parent. The rotation tests call
 * the maths directly, while those that make objects first need a headless host. Near does the
 * vector comparisons with a small tolerance.
 */
using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Hosting;
using Domora.Engine.Maths;

namespace Domora.Engine.Tests.Core;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(30f, 0f, 0f, 0f, -0.5f, 0.8660254f)] // positive pitch looks down
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)] // yaw 90 looks right
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    public void EulerAnglesFollowTheLeftHandedConventions(float pitch, float yaw, float roll, float fx, float fy, float fz) =>
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, Rotations.Euler(pitch, yaw, roll)));

    [Theory]
    [InlineData(-10f, 0f, 0f, 350f, 0f, 0f)]
    [InlineData(45f, 120f, 30f, 45f, 120f, 30f)]
    [InlineData(20f, -30f, 0f, 20f, 330f, 0f)]
    [InlineData(90f, 40f, 0f, 90f, 40f, 0f)]
    public void EulerAnglesReadBackIn0To360(float p, float y, float r, float ep, float ey, float er) =>
        Near(new Vector3(ep, ey, er), Rotations.ToEuler(Rotations.Euler(p, y, r)), 1e-2f);

    [Fact]
    public void RotationProductAppliesTheRightOperandFirst()
    {
        var yaw = Rotations.Euler(0f, 90f, 0f);
        var pitch = Rotations.Euler(90f, 0f, 0f);
        // pitch first sends forward to down; yaw leaves down unchanged.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, yaw * pitch));
        // yaw first sends forward to right; pitch (about x) leaves right unchanged.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, pitch * yaw));
    }

    [Fact]
    public void ChildrenFollowParentsAndKeepWorldPoseWhenReparented()
    {
        using var host = new HeadlessFrameRunner();
        var parent = new GameObject("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotations.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("C");
        child.Transform.Position = new Vector3(10, 0, 2);
        child.Transform.SetParent(parent.Transform);

        // Joining the parent keeps the world position. The offset (0, 0, 2) lies along the turned
        // parent's negative x axis, and halved by its scale of 2 gives the local (-1, 0, 0).
        Near(new Vector3(10, 0, 2), child.Transform.Position);
        Near(new Vector3(-1, 0, 0), child.Transform.LocalPosition);
        Near(new Vector3(1, 1, 1), child.Transform.LossyScale, 1e-3f);
        Assert.Same(child.Transform, parent.Transform.Find("C"));

        // The local pose now stays, so the same offset (0, 0, 2) is added to the parent's new
        // position.
        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(0, 5, 2), child.Transform.Position);
        // A parent cannot go under its own child, as that would close the tree into a loop.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        using var host = new HeadlessFrameRunner();
        var t = new GameObject("Cam").Transform;
        t.Position = new Vector3(0, 10, -10);
        t.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -10, 10)), t.Forward);
        // The target lies 10 below and 10 ahead, which is a pitch of 45, positive because it looks
        // down.
        Near(new Vector3(45, 0, 0), t.EulerAngles, 1e-2f);
    }
}
