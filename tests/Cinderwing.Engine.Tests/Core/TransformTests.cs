/*
 * Checks how a transform turns, nests under a parent and converts points, using objects from a
 * fresh Simulation that is never stepped. Values are set on a Transform and read straight back, so
 * the tests also hold that world values are current without a step. Near does the vector
 * comparisons with a tolerance, because rotations leave rounding behind. The axes are X right, Y
 * up and Z forward, and angles are in degrees.
 */
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// A NaN distance is not below any tolerance, so a rotation that broke down fails here too.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f, 0f)]   // a positive yaw turns forward to the right
    [InlineData(-90f, -1f, 0f, 0f)]
    [InlineData(180f, 0f, 0f, -1f)]
    public void Yaw_turns_forward_about_up(float yaw, float fx, float fy, float fz)
    {
        var sim = new Simulation();
        var t = sim.CreateObject("t").Transform;
        t.EulerAngles = new Vector3(0f, yaw, 0f);
        Near(new Vector3(fx, fy, fz), t.Forward);
        Near(Vector3.UnitY, t.Up);
        Near(Vector3.Cross(t.Up, t.Forward), t.Right); // right, up, forward stay one frame
        // Euler angles read back in 0..360: a yaw of -90 gives (-90 + 360) % 360 = 270.
        Assert.Equal((yaw % 360f + 360f) % 360f, t.EulerAngles.Y, 3);
    }

    [Fact]
    public void Parenting_with_and_without_keeping_the_world_pose()
    {
        var sim = new Simulation();
        var parent = sim.CreateObject("parent").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        parent.EulerAngles = new Vector3(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);

        var kept = sim.CreateObject("kept").Transform;
        kept.Position = new Vector3(1f, 2f, 3f);
        kept.SetParent(parent, keepWorldPose: true);
        Near(new Vector3(1f, 2f, 3f), kept.Position);
        Near(Vector3.UnitZ, kept.Forward);
        Near(Vector3.One, kept.LossyScale);

        var local = sim.CreateObject("local").Transform;
        local.Position = new Vector3(1f, 0f, 0f);
        local.SetParent(parent, keepWorldPose: false);
        Near(new Vector3(1f, 0f, 0f), local.LocalPosition);
        // Scale, then turn, then move: (1,0,0) doubles to (2,0,0), the yaw of 90 turns it to
        // (0,0,-2), and the parent's place adds 10 on X.
        Near(new Vector3(10f, 0f, -2f), local.Position); // local +X of a yawed, scaled parent
        Near(Vector3.UnitX, local.Forward);

        // Moving the parent carries its children; the world values follow at once.
        var v = kept.Version;
        // The version must change although nothing of the child's own was set, so a cache keyed on
        // it sees a parent's move.
        parent.Position += new Vector3(0f, 5f, 0f);
        Near(new Vector3(1f, 7f, 3f), kept.Position);
        Assert.NotEqual(v, kept.Version);

        kept.SetParent(null);
        Near(new Vector3(1f, 7f, 3f), kept.Position);
        Assert.Null(kept.Parent);
        // Here local is already a child of parent, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(local));
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_and_keeps_up_upward()
    {
        var sim = new Simulation();
        var t = sim.CreateObject("eye").Transform;
        t.Position = new Vector3(0f, 0f, 0f);
        t.LookAt(new Vector3(5f, 0f, 5f));
        Near(Vector3.Normalize(new Vector3(1f, 0f, 1f)), t.Forward);
        Near(Vector3.UnitY, t.Up);
        t.LookAt(new Vector3(0f, 10f, 0f)); // straight up: still a valid rotation
        Near(Vector3.UnitY, t.Forward);
        t.LookAt(t.Position); // no direction: unchanged
        Near(Vector3.UnitY, t.Forward);
    }

    [Fact]
    public void Points_go_to_the_world_and_back()
    {
        var sim = new Simulation();
        var parent = sim.CreateObject("p").Transform;
        parent.Position = new Vector3(3f, -1f, 2f);
        parent.EulerAngles = new Vector3(10f, 35f, -20f);
        parent.LocalScale = new Vector3(1f, 2f, 0.5f);
        var child = sim.CreateObject("c", parent.Object).Transform;
        child.LocalPosition = new Vector3(0.5f, 1f, -2f);
        child.LocalEulerAngles = new Vector3(0f, 45f, 0f);
        var p = new Vector3(0.3f, -0.7f, 4f);
        Near(p, child.InverseTransformPoint(child.TransformPoint(p)));
        // The round trip shows just that the two methods undo each other; this ties the result to
        // a real world position.
        Near(child.Position, parent.TransformPoint(child.LocalPosition));
        child.RotateAround(parent.Position, Vector3.UnitY, 360f);
        // A full turn ends where it began, with a looser tolerance for the extra rounding.
        Near(parent.TransformPoint(new Vector3(0.5f, 1f, -2f)), child.Position, 1e-3f);
    }
}
