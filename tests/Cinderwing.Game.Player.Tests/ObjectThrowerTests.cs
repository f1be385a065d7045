/*
 * Follows thrown objects from the pool to their end: the timing and placing of ObjectThrower on a
 * bare simulation, a roster creature wrecking a car, and two boulders falling to the ground.
 * Activating the thrower's object starts the throws, and it deactivates itself after the last. The
 * pools have to be built before anything is thrown, and each test finds its objects again through
 * poolDictionary.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content.City;
using Cinderwing.Game.Content.Data;
using Cinderwing.Game.Content.Effects;

namespace Cinderwing.Game.Tests.Player;

public class ObjectThrowerTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void Three_launch_points_place_three_pooled_objects_a_tenth_of_a_second_apart_then_the_thrower_switches_off()
    {
        var sim = PoolTestKit.NewSim();
        var pooler = PoolTestKit.BuildPooler(sim, PoolTestKit.Effects("Rocks", 3));
        ObjectThrower thrower;
        var points = new SceneObject[3];
        using (sim.BeginBuild())
        {
            var o = sim.CreateObject("Thrower");
            thrower = o.Add<ObjectThrower>();
            thrower.ObjectToThrowName = "Rocks";
            for (int i = 0; i < 3; i++)
            {
                points[i] = o.CreateChild("P" + i, new Vector3(i * 3, 1, 5));
                // Turns of 0, 30 and 60 degrees make each point different, so a rotation taken
                // from the wrong point would show.
                points[i].Transform.LocalRotation = MathUtil.FromEulerDegrees(0, i * 30f, 0);
            }
            thrower._spawnPoint = points;
            // Kept inactive so that the clock for the first throw starts at SetActive(true) below
            // and not while the scene settles.
            o.SetActive(false);
        }
        sim.Step(1, Dt);
        // Copied before the first throw, so that index i stays the same object whatever the pool
        // does with its own order afterwards.
        var rocks = pooler.poolDictionary["Rocks"].ToArray();
        var shownAt = new float?[3];
        var t = 0f;
        thrower.Object.SetActive(true);
        // Sixty frames are one second, ample for throws due at about 0.1, 0.2 and 0.3 s. Only the
        // first frame in which a rock is active is recorded.
        for (int f = 0; f < 60; f++)
        {
            sim.Step(1, Dt);
            t += Dt;
            for (int i = 0; i < 3; i++)
                if (shownAt[i] is null && rocks[i].ActiveSelf) shownAt[i] = t;
        }
        Assert.All(shownAt, s => Assert.NotNull(s));
        // A throw can be noticed only at a frame's end, so up to two frames of lateness are
        // allowed: 0.1 to about 0.133 s. The 0.001 covers rounding in the summed time.
        Assert.InRange(shownAt[0]!.Value, 0.1f - 0.001f, 0.1f + 2 * Dt);
        for (int i = 1; i < 3; i++)
            Assert.InRange(shownAt[i]!.Value - shownAt[i - 1]!.Value, 0.1f - 0.001f, 0.1f + 2 * Dt + 0.001f);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(points[i].Transform.Position, rocks[i].Transform.Position);
            Assert.Equal(points[i].Transform.Rotation, rocks[i].Transform.Rotation);
        }
        Assert.False(thrower.Object.ActiveSelf);
        Assert.Equal(3, thrower.Thrown);
    }

    [Fact]
    public void The_throwing_creature_hurls_boulders_from_the_pool_that_clear_it_and_wreck_a_car_ahead_for_it()
    {
        // FindIndex gives -1 when no entry throws, which the next line turns into a readable
        // failure.
        var index = Roster.Entries.ToList().FindIndex(d => d.ThrowAbility);
        Assert.True(index >= 0, "one creature throws");
        var rig = new CreatureRig(rosterIndex: index);
        rig.Gm._canmove = false;
        R_ObjectPooler pooler;
        health car;
        using (rig.Sim.BeginBuild())
        {
            pooler = PoolTestKit.BuildPooler(rig.Sim,
                new Pool(PoolTags.ThrownBoulders, EffectTemplates.Boulder(PoolTags.ThrownBoulders), 9),
                PoolTestKit.Effects("SmallExplosion"), PoolTestKit.Effects("CarExplosion"), PoolTestKit.Effects("StonesEffect"));
            var ahead = rig.Creature.Transform.Position + rig.Creature.Transform.Forward * 22f;
            car = CityProps.Car(rig.Sim, rig.Sim.CreateObject("Props"), ahead, 0f, 0).Get<health>()!;
        }
        rig.Step(2);
        var thrower = rig.Creature.Get<PlayerAbilities>()!._throwItem!;
        Assert.NotNull(thrower.Get<ObjectThrower>());
        var boulders = pooler.poolDictionary[PoolTags.ThrownBoulders].ToArray();

        rig.Creature.Get<AnimEventController>()!.ThrowTheItem();
        // Three waits of at most 0.133 s make 0.4 s, so all three throws are done by 0.45 s.
        rig.Run(0.45f);
        Assert.False(thrower.ActiveSelf);
        Assert.Equal(3, thrower.Get<ObjectThrower>()!.Thrown);
        // Thrown from ahead of the creature and still flying: its own reach did not stop them.
        var flying = boulders.Take(3).ToArray();
        Assert.All(flying, b => Assert.True(b.ActiveSelf));
        rig.Run(1.5f);
        Assert.False(car.Object.Exists());
        Assert.True(rig.Xp.points > 0, "the wreck is paid to the thrower");
    }

    [Fact]
    public void Boulders_thrown_side_by_side_fly_through_each_other_and_stop_at_the_ground()
    {
        var sim = PoolTestKit.NewSim();
        var pooler = PoolTestKit.BuildPooler(sim, new Pool(PoolTags.ThrownBoulders, EffectTemplates.Boulder(PoolTags.ThrownBoulders), 2), PoolTestKit.Effects("SmallExplosion"));
        // The box is 1 high and centred at -0.5, which puts its top at height 0, five units below
        // the boulders.
        using (sim.BeginBuild())
            sim.CreateObject("Ground", new Vector3(0, -0.5f, 0), Quaternion.Identity).Add<BoxCollider>().Size = new Vector3(200, 1, 200);
        sim.Step(1, Dt);
        var a = pooler.SpawnFromPool(PoolTags.ThrownBoulders, new Vector3(0, 5, 0), Quaternion.Identity)!;
        var b = pooler.SpawnFromPool(PoolTags.ThrownBoulders, new Vector3(1, 5, 0), Quaternion.Identity)!;
        sim.Run(0.3f, Dt);
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        // More than 3 units in 0.3 s, so they fly forward at over 10 units a second and do not
        // merely drop.
        Assert.True(a.Transform.Position.Z > 3f);
        sim.Run(2f, Dt);
        Assert.False(a.ActiveSelf || b.ActiveSelf);
        Assert.Contains(pooler.poolDictionary["SmallExplosion"], e => e.ActiveSelf);
    }
}
