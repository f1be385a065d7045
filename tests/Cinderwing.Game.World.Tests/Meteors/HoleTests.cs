/*
 * Walks tagged capsule bodies over flat ground into HoleDmg boxes and reads the health they have
 * left. Each test lays the ground first, adds the hole or a pooled meteor strike, puts a walker in
 * and steps one frame before the walk begins. WalkInto then drives both the body and the
 * simulation clock, so nothing moves between its calls. The meteor test also sets the static
 * xpAnimal.CurrentLevel and takes its strike from R_ObjectPooler.instance, which Pools.Build must
 * have filled beforehand.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content.Data;
using static Cinderwing.Game.Tests.HostileKit;

namespace Cinderwing.Game.Tests.World;

/// <summary>Damaging holes: the meteor's crater and a bare one.</summary>
public class HoleTests
{
    /// <summary>
    /// The capsule's centre is half its height up, so the given position is where the feet stand.
    /// Rotation is frozen to keep the body upright while WalkInto pushes it.
    /// </summary>
    private static SceneObject Walker(Simulation sim, string tag, Vector3 at, int hp = 200)
    {
        using (sim.BeginBuild())
        {
            var o = sim.CreateObject(tag + "Walker", at, Quaternion.Identity);
            o.Tag = tag;
            var body = o.Add<PhysicsBody>();
            body.Mass = 100f;
            body.FreezeRotation = true;
            var c = o.Add<CapsuleCollider>();
            c.Radius = 1f;
            c.Height = 4f;
            c.Center = new Vector3(0, 2f, 0);
            var h = o.Add<health>();
            h._totalhealth = hp;
            return o;
        }
    }

    private static Simulation Ground()
    {
        var sim = PoolTestKit.NewSim();
        using (sim.BeginBuild())
        {
            // The box is 2 thick and centred at -1, so its top lies at height 0, where walkers and
            // holes are placed.
            var g = sim.CreateObject("Ground", new Vector3(0, -1, 0), Quaternion.Identity);
            g.Add<BoxCollider>().Size = new Vector3(200, 2, 200);
        }
        return sim;
    }

    private static void WalkInto(Simulation sim, SceneObject walker, Vector3 to, float seconds)
    {
        var body = walker.Get<PhysicsBody>()!;
        for (float t = 0; t < seconds; t += Frame)
        {
            var dir = to - walker.Transform.Position;
            dir.Y = 0;
            // The body's own vertical speed is kept so that gravity still acts on it. Within 0.2
            // units of the goal (0.04 squared) steering stops, which also keeps a zero vector out
            // of Normalize.
            if (dir.LengthSquared() > 0.04f) body.Velocity = Vector3.Normalize(dir) * 4f + new Vector3(0, body.Velocity.Y, 0);
            sim.Step(Frame);
        }
    }

    /// <summary>
    /// Both creature tags go from 200 to 150, while cars and buildings keep all 200.
    /// </summary>
    [Theory]
    [InlineData("Player", 150)]
    [InlineData("Enemy", 150)]
    [InlineData("Cars", 200)]
    [InlineData("Buildings", 200)]
    public void Running_into_a_hole_costs_a_creature_fifty_hit_points_and_nothing_else_anything(string tag, int left)
    {
        var sim = Ground();
        using (sim.BeginBuild())
        {
            var hole = sim.CreateObject("Hole", new Vector3(0, 0, 10), Quaternion.Identity);
            var box = hole.Add<BoxCollider>();
            box.Size = new Vector3(5, 0.3f, 5);
            box.Center = new Vector3(0, -0.15f, 0); // flush with the ground
            hole.Add<HoleDmg>();
        }
        var walker = Walker(sim, tag, Vector3.Zero);
        sim.Step(Frame);
        WalkInto(sim, walker, new Vector3(0, 0, 10), 4f);
        // The box begins at z 7.5 and the capsule's radius is 1, so a centre beyond 7 means the
        // two overlapped. Without this check the rows that expect no damage would pass for a
        // walker that never arrived.
        Assert.True(walker.Transform.Position.Z > 7f, "it got into the hole");
        Assert.Equal(left, walker.Get<health>()!._currenthealth);
    }

    [Fact]
    public void A_roaming_creature_that_the_holes_wear_down_dies()
    {
        var sim = Ground();
        using (sim.BeginBuild())
        {
            var hole = sim.CreateObject("Hole", new Vector3(0, 0, 6), Quaternion.Identity);
            var box = hole.Add<BoxCollider>();
            box.Size = new Vector3(5, 0.3f, 5);
            box.Center = new Vector3(0, -0.15f, 0); // flush with the ground
            hole.Add<HoleDmg>().Damage = 80;
        }
        // One hit of 80 leaves 70 of 150, so it takes a second to kill; the walk goes in, out to z
        // -4 and in again.
        var walker = Walker(sim, "Enemy", Vector3.Zero, hp: 150);
        var xp = walker.Add<xpAnimal>();
        sim.Step(Frame);
        WalkInto(sim, walker, new Vector3(0, 0, 6), 3f);
        WalkInto(sim, walker, new Vector3(0, 0, -4), 3f);
        WalkInto(sim, walker, new Vector3(0, 0, 6), 3f);
        Assert.True(xp._isdead);
    }

    [Fact]
    public void A_meteor_leaves_a_crater_that_hurts_the_creature_that_walks_into_it_while_the_strike_shows()
    {
        var sim = Ground();
        using (sim.BeginBuild()) Pools.Build(sim, sim.CreateObject("Scene"));
        var (gm, _) = Gates(sim);
        sim.Step(Frame);
        // The warning lasts 5 s less the growth level, so level 4 leaves about 1 s and the rock
        // can land within the 5 s allowed below.
        xpAnimal.CurrentLevel = 4;
        gm.IsMeteorFalling = true;
        var strike = R_ObjectPooler.instance!.SpawnFromPool("Meteor", new Vector3(0, 0, 20), Quaternion.Identity)!;
        var c = strike.Get<MeteorController>()!;
        Assert.True(sim.RunUntil(() => c.GroundDmgEffect!.ActiveSelf, 5f), "the rock lands");
        var crater = c.GroundDmgEffect!.FindChild("Hole")!;
        Assert.True(crater.ActiveInHierarchy);

        // The walker appears only after the landing and 20 units away, so the crater alone can
        // take the 50 from its 500.
        var walker = Walker(sim, "Player", Vector3.Zero, hp: 500);
        sim.Step(Frame);
        // At 4 units a second the 20 units take 5 s. The 7 s walk ends before the strike hides,
        // about 10 s after landing.
        WalkInto(sim, walker, new Vector3(0, 0, 20), 7f);
        Assert.Equal(450, walker.Get<health>()!._currenthealth);
        Assert.True(gm.GameStart, "one crater does not end the run");
    }
}
