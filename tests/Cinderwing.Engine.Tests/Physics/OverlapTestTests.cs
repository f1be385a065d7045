/*
 * Compares the engine's own BoxBox and SphereBox overlap tests with Jitter's general narrow phase
 * on thousands of random placements. The seeds are fixed, so a failing case comes back on the next
 * run. Cases close to touching are skipped, because there the two methods may differ by rounding
 * alone. Closing counts make sure that enough cases of both outcomes were really compared.
 */
using System.Numerics;
using Cinderwing.Engine;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Cinderwing.Engine.Tests.Physics;

public class OverlapTestTests
{
    /// <summary>
    /// Four random components are scaled to length one, since a rotation needs a unit quaternion.
    /// </summary>
    private static Quaternion RandomTurn(Random r) =>
        Quaternion.Normalize(new Quaternion((float)r.NextDouble() * 2 - 1, (float)r.NextDouble() * 2 - 1, (float)r.NextDouble() * 2 - 1, (float)r.NextDouble() * 2 - 1));

    private static Vector3 RandomVector(Random r, float min, float max) =>
        new(min + (float)r.NextDouble() * (max - min), min + (float)r.NextDouble() * (max - min), min + (float)r.NextDouble() * (max - min));

    /// <summary>
    /// Gives the expected answer. The same sizes go to Jitter and to the tested method, so both
    /// must read them alike; the assignments convert the vectors and quaternions to Jitter's types.
    /// </summary>
    private static bool Reference(Vector3 pa, Quaternion qa, Vector3 ea, Vector3 pb, Quaternion qb, Vector3 eb)
    {
        var a = SupportPrimitives.CreateBox(ea);
        var b = SupportPrimitives.CreateBox(eb);
        JQuaternion ja = qa, jb = qb;
        JVector va = pa, vb = pb;
        return NarrowPhase.Overlap(a, b, ja, jb, va, vb);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Box_box_agrees_with_the_general_narrow_phase(int seed)
    {
        var r = new Random(seed);
        int compared = 0, overlapping = 0;
        for (int n = 0; n < 4000; n++)
        {
            var pa = RandomVector(r, -2, 2);
            var pb = RandomVector(r, -2, 2);
            // A quarter of the cases leave the first box unturned, and a fifth give both the same
            // turn. When n divides by 20 both hold, giving two axis-aligned boxes.
            var qa = n % 4 == 0 ? Quaternion.Identity : RandomTurn(r);
            var qb = n % 5 == 0 ? qa : RandomTurn(r); // parallel boxes are the tricky edge case
            var ea = RandomVector(r, 0.05f, 1.5f);
            var eb = RandomVector(r, 0.05f, 1.5f);
            // Only cases clear of touching: the reference must agree with itself on slightly smaller and larger boxes.
            var small = Reference(pa, qa, ea * 0.98f, pb, qb, eb * 0.98f);
            var large = Reference(pa, qa, ea * 1.02f, pb, qb, eb * 1.02f);
            // If a change of 2 percent in size flips the answer, the boxes are too close to
            // touching to judge.
            if (small != large) continue;
            compared++;
            if (small) overlapping++;
            Assert.True(small == OverlapTests.BoxBox(pa, qa, ea, pb, qb, eb), $"case {n}: {pa} {qa} {ea} / {pb} {qb} {eb}");
        }
        // Without these limits the test could pass by skipping nearly everything, or by seeing one
        // outcome alone.
        Assert.True(compared > 3000 && overlapping > 500 && compared - overlapping > 500);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void Sphere_box_agrees_with_the_general_narrow_phase(int seed)
    {
        var r = new Random(seed);
        int compared = 0, overlapping = 0;
        for (int n = 0; n < 4000; n++)
        {
            var c = RandomVector(r, -2, 2);
            var radius = 0.05f + (float)r.NextDouble();
            var pb = RandomVector(r, -1, 1);
            var qb = RandomTurn(r);
            var eb = RandomVector(r, 0.05f, 1.5f);
            // Scales both shapes by k about their own centres, leaving the positions alone. The
            // sphere gets no turn because turning it changes nothing.
            bool Ref(float k)
            {
                var s = SupportPrimitives.CreateSphere(radius * k);
                var b = SupportPrimitives.CreateBox(eb * k);
                JQuaternion ja = JQuaternion.Identity, jb = qb;
                JVector va = c, vb = pb;
                return NarrowPhase.Overlap(s, b, ja, jb, va, vb);
            }
            var small = Ref(0.98f);
            if (small != Ref(1.02f)) continue;
            compared++;
            if (small) overlapping++;
            Assert.True(small == OverlapTests.SphereBox(c, radius, pb, qb, eb), $"case {n}");
        }
        Assert.True(compared > 3000 && overlapping > 500 && compared - overlapping > 500);
    }
}
