/*
 * Checks particle emitters over time, and the shape and bounds of meshes. Emitter tests configure
 * an emitter inside a build scope, run the simulation for chosen times and read LiveCount and the
 * particles. Simulations use a fixed seed, so the random lifetimes and speeds repeat from run to
 * run. The mesh tests need no stepping: one walks the raw triangles of the primitives, the other
 * compares a renderer's world box with the pose of its object.
 */
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Engine.Tests.Rendering;

public class ParticleAndMeshTests
{
    private static ParticleEmitter Emitter(Simulation sim, Action<ParticleEmitter> setup)
    {
        // The scope holds back the start of the new object until the setup has run, so a burst
        // uses the configured count and not the defaults. It closes on return, which is why
        // callers find the burst already out.
        using (sim.BeginBuild())
        {
            var e = sim.CreateObject("CarExplosion").Add<ParticleEmitter>();
            setup(e);
            return e;
        }
    }

    [Fact]
    public void A_burst_puts_out_its_count_at_once_and_they_all_die_within_their_lifetime()
    {
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        var e = Emitter(sim, e => { e.BurstCount = 40; e.LifetimeMin = 0.5f; e.LifetimeMax = 1f; e.GravityScale = 1f; });
        Assert.Equal(40, e.LiveCount);
        sim.Step(1f / 60);
        Assert.Equal(40, e.LiveCount);
        var meanVy = 0f;
        foreach (var p in e.Particles) meanVy += p.Velocity.Y / e.LiveCount;
        // Together with the first step this is about 0.47 seconds, just under the shortest
        // lifetime, so no particle may be gone and both means cover the same 40.
        sim.Run(0.45f);
        Assert.Equal(40, e.LiveCount);
        var laterVy = 0f;
        foreach (var p in e.Particles) laterVy += p.Velocity.Y / e.LiveCount;
        Assert.Equal(meanVy - 9.81f * 0.45f, laterVy, 1); // gravity pulls them down
        // Brings the age to about 1.07 seconds, past the longest lifetime.
        sim.Run(0.6f);
        Assert.Equal(0, e.LiveCount);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void A_continuous_emitter_runs_at_its_rate_until_stopped_and_the_store_is_capped()
    {
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        var e = Emitter(sim, e => { e.RatePerSecond = 50; e.Loop = true; e.LifetimeMin = e.LifetimeMax = 10f; e.MaxParticles = 120; });
        sim.Step(60, 1f / 60);
        // 50 per second for one second; one either way is allowed for rounding in the summed frame
        // times.
        Assert.InRange(e.LiveCount, 49, 51);
        Assert.True(e.IsPlaying);
        sim.Run(5f);
        // Six seconds would give 300 particles, and with a life of 10 seconds none has died, so
        // the cap of 120 is what holds the count.
        Assert.Equal(120, e.LiveCount);
        e.Stop();
        Assert.False(e.IsPlaying);
        // Stopping ends the flow but not the particles already out, so the emitter counts as alive
        // until they are gone.
        Assert.True(e.IsAlive);
        e.Clear();
        Assert.Equal(0, e.LiveCount);
        // Emitting by hand still works on a stopped emitter.
        e.Emit(5);
        Assert.Equal(5, e.LiveCount);
    }

    [Fact]
    public void A_pooled_effect_plays_again_each_time_it_is_shown_and_freezes_with_the_game()
    {
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        var e = Emitter(sim, e => { e.BurstCount = 10; e.LifetimeMin = e.LifetimeMax = 0.5f; });
        e.Object.SetActive(false);
        Assert.Equal(0, e.LiveCount);
        e.Object.SetActive(true);
        Assert.Equal(10, e.LiveCount);
        // With the time scale at zero, two seconds pass without ageing particles that live for
        // half a second.
        sim.Time.TimeScale = 0f;
        sim.Run(2f);
        Assert.Equal(10, e.LiveCount);
        sim.Time.TimeScale = 1f;
        sim.Run(0.6f);
        Assert.Equal(0, e.LiveCount);
    }

    [Fact]
    public void Colour_and_size_change_over_a_particle_life()
    {
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        var e = Emitter(sim, e =>
        {
            e.StartColour = new Rgba(1, 0.8f, 0.2f, 1); e.EndColour = new Rgba(0.2f, 0.2f, 0.2f, 0);
            e.SizeMin = e.SizeMax = 2f; e.EndSizeFactor = 0.5f; e.BurstCount = 1; e.LifetimeMin = e.LifetimeMax = 1f;
        });
        sim.Run(0.5f);
        var p = e.Particles[0];
        Assert.Equal(0.5f, p.Life01, 1);
        // The size goes from 2 to 2 * 0.5 = 1 over the life, so it is 1.5 halfway. Alpha goes from
        // 1 to 0 and is 0.5 there.
        Assert.Equal(1.5f, e.SizeAt(p), 1);
        Assert.Equal(0.5f, e.ColourAt(p.Life01).A, 2);
    }

    public static TheoryData<string, Mesh> Shapes => new()
    {
        { "box", Primitives.Box(new Vector3(2, 3, 4)) },
        { "sphere", Primitives.Sphere(1.5f) },
        { "cylinder", Primitives.Cylinder(1f, 3f) },
        { "cone", Primitives.Cone(1f, 2f) },
        { "capsule", Primitives.Capsule(0.5f, 3f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_face_of_a_primitive_points_outwards_with_its_own_flat_normal(string name, Mesh mesh)
    {
        Assert.True(mesh.TriangleCount > 0, name);
        var p = mesh.Positions;
        var n = mesh.Normals;
        // Positions hold three corners in a row per triangle, with no shared vertices, so the step
        // is 3 and i / 3 is the face number.
        for (int i = 0; i < p.Length; i += 3)
        {
            var cross = Vector3.Normalize(Vector3.Cross(p[i + 1] - p[i], p[i + 2] - p[i]));
            var centroid = (p[i] + p[i + 1] + p[i + 2]) / 3f;
            // The centroid stands in for the outward direction, which holds because these shapes
            // are convex around the origin. The top of the box has its centroid at y 1.5 and a
            // normal of (0, 1, 0), giving 1.5; reversed corner order would give -1.5.
            Assert.True(Vector3.Dot(cross, centroid) > 0, $"{name}: face {i / 3} points inwards");
            Assert.True(Vector3.Dot(cross, n[i]) > 0.999f && n[i] == n[i + 1] && n[i] == n[i + 2], $"{name}: face {i / 3} is not flat");
        }
    }

    [Fact]
    public void Bounds_of_a_renderer_follow_its_pose_and_scale()
    {
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        var o = sim.CreateObject("Tower", new Vector3(10, 0, 0), MathUtil.FromEulerDegrees(0, 90, 0));
        o.Transform.LocalScale = new Vector3(2, 10, 4);
        var r = MeshRenderer.AddTo(o, Mesh.Cube, Material.Solid(Rgba.Grey), isStatic: true);
        var b = r.WorldBounds;
        // The quarter turn swaps the X and Z extents: a scale of (2, 10, 4) becomes a world size
        // of (4, 10, 2).
        Assert.Equal(new Vector3(4, 10, 2), b.Size, new Vector3EqualityComparer(1e-4f));
        Assert.Equal(new Vector3(10, 0, 0), b.Center, new Vector3EqualityComparer(1e-4f));
        Assert.Contains(r, sim.Registry<MeshRenderer>());
        Assert.True(r.IsVisible);
        o.SetActive(false);
        Assert.False(r.IsVisible);
    }

    private sealed class Vector3EqualityComparer(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Values within eps of each other count as equal, so they must share a hash code; a
        /// constant is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

