/*
 * Checks how world placement is derived from a chain of parents, how reparenting treats it, and
 * which way the axes and angles turn. Objects are placed through one property and read back
 * through another, without stepping the host, so changes have to show at once. The conventions
 * fixed here are +Z forward, +Y up and +X right, with angles in degrees.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;

namespace Velkars.Engine.Tests.Core;

public class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Compares by distance with a tolerance, since rotations built from degrees leave small
    /// rounding errors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void World_values_follow_the_parent_chain()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Quat.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // The child's local (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw to (2, 0, 0), then
        // moved by (10, 0, 0).
        Near(new Vector3(12, 0, 0), child.Position);         // forward of a yawed parent is +X, scaled by 2
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));

        parent.Position = Vector3.Zero;                      // moving the parent moves the cached child
        Near(new Vector3(2, 0, 0), child.Position);
    }

    [Fact]
    public void SetParent_keeps_world_or_local_placement_as_asked()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(5, 0, 0);
        var a = new GameObject("a").Transform;
        a.Position = new Vector3(1, 2, 3);
        a.SetParent(parent, true);
        Near(new Vector3(1, 2, 3), a.Position);
        // World placement is kept, so the local one absorbs the parent's offset: 1 - 5 = -4.
        Near(new Vector3(-4, 2, 3), a.LocalPosition);

        var b = new GameObject("b").Transform;
        b.Position = new Vector3(1, 2, 3);
        b.SetParent(parent, false);
        // Here the old values are taken as local ones, so the parent's 5 is added: 5 + 1 = 6.
        Near(new Vector3(6, 2, 3), b.Position);

        Assert.Equal(new[] { a, b }, parent.ToArray());
        b.SetAsFirstSibling();
        Assert.Equal(0, b.GetSiblingIndex());
        Assert.Same(b, parent.Find("b"));
        parent.SetParent(a); // a cycle is refused
        Assert.Null(parent.Parent);
    }

    [Fact]
    public void Euler_angles_read_back_in_0_to_360_and_axes_follow_the_conventions()
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(-30, 450, 10);
        // Whole turns are added or removed: -30 + 360 = 330 and 450 - 360 = 90.
        Near(new Vector3(330, 90, 10), t.EulerAngles, 1e-3f);
        t.EulerAngles = new Vector3(90, 0, 0);                // positive pitch looks down
        Near(new Vector3(0, -1, 0), t.Forward);
        t.EulerAngles = new Vector3(0, 0, 90);                // positive roll tips up towards -X
        Near(new Vector3(-1, 0, 0), t.Up);
    }

    [Fact]
    public void Rotate_RotateAround_and_LookAt()
    {
        var t = new GameObject("t").Transform;
        t.Rotate(0, 90, 0);
        Near(Vec3.Right, t.Forward);
        t.Position = new Vector3(1, 0, 0);
        t.RotateAround(Vector3.Zero, Vec3.Up, 90);
        // A quarter turn about up takes +X to -Z, the same sense in which the yaw above took
        // forward to right.
        Near(new Vector3(0, 0, -1), t.Position);
        t.LookAt(new Vector3(0, 0, 5));
        Near(Vec3.Forward, t.Forward);
        // Facing +Z leaves no rotation, so a local offset comes back unchanged once the position
        // is subtracted.
        Near(new Vector3(0, 0, 4), t.TransformPoint(new Vector3(0, 0, 4)) - t.Position);
    }
}
