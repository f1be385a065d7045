/*
 * Decides whether two collider shapes overlap, from their rigid bodies' current poses. Overlap
 * picks a test by the runtime types of the pair: box-box, sphere-sphere or sphere-box, with the
 * mixed case accepted in either order. Other pairs, such as those with a capsule or an offset
 * ColliderShape, go to Jitter's NarrowPhase. The closed-form tests take half extents, while shapes
 * store full sizes, hence the 0.5 factors.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Cinderwing.Engine;

/// <summary>
/// Exact overlap of two collider shapes. Boxes and spheres at their body's origin (nearly all
/// triggers and the city's buildings) get closed-form tests, several times cheaper than the
/// general narrow phase that everything else falls back to.
/// </summary>
internal static class OverlapTests
{
    public static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        // Both shapes must already be attached to a rigid body, since the poses are read from it.
        var ra = a.RigidBody;
        var rb = b.RigidBody;
        switch (a)
        {
            case OwnedBoxShape ba when b is OwnedBoxShape bb:
                return BoxBox(ra.Position, ra.Orientation, (Vector3)ba.Size * 0.5f, rb.Position, rb.Orientation, (Vector3)bb.Size * 0.5f);
            case OwnedSphereShape sa when b is OwnedSphereShape sb:
            {
                // Comparing squares avoids a square root; spheres that just touch count as
                // overlapping.
                var r = sa.Radius + sb.Radius;
                return Vector3.DistanceSquared(ra.Position, rb.Position) <= r * r;
            }
            case OwnedSphereShape sa when b is OwnedBoxShape bb:
                return SphereBox(ra.Position, sa.Radius, rb.Position, rb.Orientation, (Vector3)bb.Size * 0.5f);
            case OwnedBoxShape ba when b is OwnedSphereShape sb:
                return SphereBox(rb.Position, sb.Radius, ra.Position, ra.Orientation, (Vector3)ba.Size * 0.5f);
        }
        return NarrowPhase.Overlap(a, b, ra.Orientation, rb.Orientation, ra.Position, rb.Position);
    }

    public static bool SphereBox(Vector3 center, float radius, Vector3 boxPos, Quaternion boxRot, Vector3 half)
    {
        // Undoes the box's rotation so the box becomes axis-aligned at the origin. The conjugate
        // is the inverse only for a unit quaternion.
        var local = Vector3.Transform(center - boxPos, Quaternion.Conjugate(boxRot));
        // The nearest point of the box; a centre inside clamps to itself, giving distance 0. With
        // half extents 1, centre (3, 0, 0) clamps to (1, 0, 0), so radius 2 just touches.
        var closest = Vector3.Clamp(local, -half, half);
        return Vector3.DistanceSquared(local, closest) <= radius * radius;
    }

    /// <summary>Separating-axis test of two oriented boxes (15 axes); touching counts as overlapping.</summary>
    public static bool BoxBox(Vector3 pa, Quaternion qa, Vector3 ea, Vector3 pb, Quaternion qb, Vector3 eb)
    {
        var ma = Matrix4x4.CreateFromQuaternion(qa);
        var mb = Matrix4x4.CreateFromQuaternion(qb);
        Span<Vector3> A = stackalloc Vector3[3];
        Span<Vector3> B = stackalloc Vector3[3];
        // System.Numerics transforms row vectors, so the matrix rows are the box's axes in world
        // space.
        A[0] = new Vector3(ma.M11, ma.M12, ma.M13);
        A[1] = new Vector3(ma.M21, ma.M22, ma.M23);
        A[2] = new Vector3(ma.M31, ma.M32, ma.M33);
        B[0] = new Vector3(mb.M11, mb.M12, mb.M13);
        B[1] = new Vector3(mb.M21, mb.M22, mb.M23);
        B[2] = new Vector3(mb.M31, mb.M32, mb.M33);

        // Rotation of B in A's frame, and B's centre in A's frame.
        Span<float> R = stackalloc float[9];
        Span<float> AbsR = stackalloc float[9];
        const float eps = 1e-6f; // keeps near-parallel edge axes from reporting a false gap
        for (int i = 0; i < 3; i++)
        for (int j = 0; j < 3; j++)
        {
            var r = Vector3.Dot(A[i], B[j]);
            R[i * 3 + j] = r;
            AbsR[i * 3 + j] = MathF.Abs(r) + eps;
        }
        var d = pb - pa;
        Span<float> t = stackalloc float[3];
        t[0] = Vector3.Dot(d, A[0]);
        t[1] = Vector3.Dot(d, A[1]);
        t[2] = Vector3.Dot(d, A[2]);
        Span<float> a = stackalloc float[3] { ea.X, ea.Y, ea.Z };
        Span<float> b = stackalloc float[3] { eb.X, eb.Y, eb.Z };

        // A's face axes: a gap exists if the centre distance exceeds both projected half widths.
        // Aligned unit cubes 1.2 apart on X give 1.2 > 0.5 + 0.5, so they are separate.
        for (int i = 0; i < 3; i++)
        {
            var rb = b[0] * AbsR[i * 3] + b[1] * AbsR[i * 3 + 1] + b[2] * AbsR[i * 3 + 2];
            if (MathF.Abs(t[i]) > a[i] + rb) return false;
        }
        // B's face axes: column j of R is B's axis in A's frame, so t is projected onto it there.
        for (int j = 0; j < 3; j++)
        {
            var ra = a[0] * AbsR[j] + a[1] * AbsR[3 + j] + a[2] * AbsR[6 + j];
            var proj = t[0] * R[j] + t[1] * R[3 + j] + t[2] * R[6 + j];
            if (MathF.Abs(proj) > ra + b[j]) return false;
        }
        // Cross products of A's edge i and B's edge j. Each box's own edge is perpendicular to the
        // axis and adds nothing, so only its other two extents appear. The axis is not normalised,
        // which scales both sides of the comparison alike.
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                var ra = a[i1] * AbsR[i2 * 3 + j] + a[i2] * AbsR[i1 * 3 + j];
                var rb = b[j1] * AbsR[i * 3 + j2] + b[j2] * AbsR[i * 3 + j1];
                var proj = t[i2] * R[i1 * 3 + j] - t[i1] * R[i2 * 3 + j];
                if (MathF.Abs(proj) > ra + rb) return false;
            }
        }
        // No axis showed a gap, which for two convex boxes proves they overlap.
        return true;
    }
}
