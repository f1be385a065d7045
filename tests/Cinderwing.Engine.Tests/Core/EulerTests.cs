/*
 * Checks the engine's Euler conversion against a quaternion built from single-axis turns, by
 * turning the same vectors with both, and then converts the angles back again.
 */
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Engine.Tests.Core;

public class EulerTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(0f, -2f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 0f, -45f)]
    [InlineData(12f, 250f, 80f)]
    [InlineData(-89f, 179f, -179f)]
    [InlineData(720f, -540f, 361f)]
    public void Euler_angles_turn_vectors_as_yaw_after_pitch_after_roll(float x, float y, float z)
    {
        const float D = MathF.PI / 180f;
        var q = MathUtil.FromEulerDegrees(new Vector3(x, y, z));
        // The same turn built from its three axis turns: Z first, then X, then Y.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * D)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * D)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * D);
        Assert.Equal(1f, q.Length(), 4);
        foreach (var v in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(1f, -2f, 3f) })
        {
            var got = Vector3.Transform(v, q);
            var want = Vector3.Transform(v, expected);
            Assert.True(Vector3.Distance(got, want) < 1e-4f, $"{v} turned to {got}, expected {want}");
        }
        // Round trip through the angles the engine reports back.
        var back = MathUtil.FromEulerDegrees(MathUtil.ToEulerDegrees(q));
        // A quaternion and its negative are the same turn, so the sign of the dot product is
        // ignored. The angles themselves may come back different, as 720 degrees would.
        Assert.True(MathF.Abs(Quaternion.Dot(back, q)) > 0.9999f);
    }
}
