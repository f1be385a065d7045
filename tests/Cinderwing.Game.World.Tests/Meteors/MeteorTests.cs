/*
 * Follows pooled meteor strikes through their warning, fall, landing and hiding by stepping the
 * simulation and looking at the strike's child objects. Build makes the pools, a level controller,
 * the ground, and a car and a person close to the origin, then starts the run. Each test sets the
 * static xpAnimal.CurrentLevel before it asks the pool for a strike, because the level decides how
 * long the warning lasts. The tests that watch IsMeteorFalling raise it themselves and expect the
 * strike to clear it when it hides.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content;
using Cinderwing.Game.Content.Data;

namespace Cinderwing.Game.Tests.World;

/// <summary>The pooled meteor strike of the game's pools, with a level controller and the ground under it.</summary>
public class MeteorTests
{
    private const float Frame = 1f / 60;

    /// <summary>
    /// Returns with one frame played and GameStart on. The run has to be live for a rock to fall: a
    /// strike whose warning ends with GameStart off drops nothing.
    /// </summary>
    private static (Simulation sim, GameManager gm, health car, health person) Build()
    {
        var sim = PoolTestKit.NewSim();
        GameManager gm;
        health car, person;
        using (sim.BeginBuild())
        {
            var root = sim.CreateObject("Scene");
            Pools.Build(sim, root);
            gm = sim.CreateObject("Game").Add<GameManager>();
            gm.UseMeteor = false; // the test hands out the strike itself
            sim.CreateObject("Level").Add<LevelObjChecker>()._carsToDestroy = 5;
            var ground = sim.CreateObject("Ground", new Vector3(0, -1, 0), Quaternion.Identity);
            ground.Add<BoxCollider>().Size = new Vector3(200, 2, 200);
            // The car and the person stand within about two units of the origin, where the tests
            // that check them place the strike.
            car = Cinderwing.Game.Content.City.CityProps.Car(sim, root, new Vector3(1, 0, 1), 0f, 0).Get<health>()!;
            person = Cinderwing.Game.Content.City.CityProps.Person(sim, root, new Vector3(-2, 0, 0), 0f, 1, isStatic: true).Get<health>()!;
        }
        sim.Step(Frame);
        gm.GameStart = true;
        return (sim, gm, car, person);
    }

    [Fact]
    public void The_warning_core_pulses_quicker_as_the_strike_nears_and_starts_small_each_time()
    {
        var (sim, gm, _, _) = Build();
        xpAnimal.CurrentLevel = 1;
        var strike = R_ObjectPooler.instance!.SpawnFromPool("Meteor", new Vector3(30, 0, 30), Quaternion.Identity)!;
        var core = strike.FindDeep("Core")!.Transform;
        var full = 0f;
        var sizes = new List<float>();
        // These 180 frames are 3 s, inside the 4 s warning of level 1, so each sample belongs to
        // the pulse and none to the fall.
        for (int i = 0; i < 180; i++) { sim.Step(Frame); sizes.Add(core.LocalScale.X); full = MathF.Max(full, core.LocalScale.X); }
        Assert.True(sizes.Min() < 0.7f * full, $"from {sizes.Min()} to {full}");
        // Counts peaks by pairing each difference with the next one: a rise followed by no rise
        // scores 1. For 1, 2, 1, 2, 1 the differences are 1, -1, 1, -1, which gives two peaks.
        // More peaks in the last 90 frames than in the first 90 mean a quicker pulse.
        int Turns(IEnumerable<float> xs) => xs.Zip(xs.Skip(1), (a, b) => b - a).Zip(xs.Skip(2).Zip(xs.Skip(1), (b, a) => b - a), (d1, d2) => d1 > 0 && d2 <= 0 ? 1 : 0).Sum();
        Assert.True(Turns(sizes.Skip(90)) > Turns(sizes.Take(90)), "the pulse quickens");
        Assert.Equal(core.LocalScale.Y, strike.FindDeep("Ring")!.Transform.LocalScale.Y); // flat on the ground

        // Handed out again (the pool goes round its copies): the marker starts from small.
        strike.SetActive(false);
        SceneObject? again = null;
        // Up to three requests are made until the same copy comes round, so a meteor pool of more
        // than three copies would fail the check below.
        for (int i = 0; i < 3 && again != strike; i++) again = R_ObjectPooler.instance!.SpawnFromPool("Meteor", new Vector3(-30, 0, 30), Quaternion.Identity);
        Assert.Same(strike, again);
        // No frame has run since the copy was handed out, so the small size must come from the
        // spawn itself and not from the pulse.
        Assert.True(core.LocalScale.X < 0.6f * full);
    }

    [Fact]
    public void A_strike_warns_then_drops_its_rock_which_wrecks_what_it_lands_on_and_counts_nothing()
    {
        var (sim, gm, car, person) = Build();
        xpAnimal.CurrentLevel = 2;
        gm.IsMeteorFalling = true;
        var strike = R_ObjectPooler.instance!.SpawnFromPool("Meteor", Vector3.Zero, Quaternion.Identity)!;
        var c = strike.Get<MeteorController>()!;
        Assert.True(c.WarningArea!.ActiveSelf);
        Assert.False(c.Meteor!.ActiveSelf);

        // At growth level 2 the warning takes 5 - 2 = 3 s; the checks at 2.9 s and 3.1 s close in
        // on that moment.
        sim.Run(2.9f);
        Assert.False(c.Meteor.ActiveSelf);
        sim.Run(0.2f); // 5 s less growth level 2
        Assert.True(c.Meteor.ActiveSelf);

        Assert.True(sim.RunUntil(() => c.ExplosionPartical!.ActiveSelf, 6f), "the rock lands");
        Assert.False(c.Meteor.ActiveSelf);
        Assert.False(c.WarningArea.ActiveSelf);
        Assert.True(c.GroundDmgEffect!.ActiveSelf);
        sim.Step(Frame);
        // The two victims end differently: the car is removed from the simulation, while the
        // person is only switched off.
        Assert.False(car.Object.Exists());
        Assert.False(person.Object.ActiveSelf);
        // Both counters are static totals of the run. They stay at zero because a strike's wrecks
        // are not credited to the creature.
        Assert.Equal(0, GameManager.CarsDestroyed + GameManager.PeopleKilled);

        // The landed strike stays for about 10 s, so it still shows after 9.8 s and is gone 0.4 s
        // later. IsMeteorFalling holds until that moment, not just until the landing.
        sim.Run(9.8f);
        Assert.True(strike.ActiveSelf);
        Assert.True(gm.IsMeteorFalling);
        sim.Run(0.4f);
        Assert.False(strike.ActiveSelf);
        Assert.False(gm.IsMeteorFalling);
    }

    [Fact]
    public void A_strike_whose_warning_ends_with_the_level_stopped_drops_nothing_and_hides_later()
    {
        var (sim, gm, car, _) = Build();
        xpAnimal.CurrentLevel = 1;
        gm.IsMeteorFalling = true;
        var strike = R_ObjectPooler.instance!.SpawnFromPool("Meteor", Vector3.Zero, Quaternion.Identity)!;
        var c = strike.Get<MeteorController>()!;
        // The level stops after the strike was handed out but before its warning ends, so the
        // state that counts is the one at the end of the warning.
        gm.GameStart = false;
        sim.Run(4.2f);
        Assert.False(c.Meteor!.ActiveSelf);
        // The 4 s warning and a 10 s wait make 14 s in all: the strike shows at 13.9 s and is
        // hidden at 14.2 s.
        sim.Run(9.7f);
        Assert.True(strike.ActiveSelf);
        sim.Run(0.3f);
        Assert.False(strike.ActiveSelf);
        Assert.False(gm.IsMeteorFalling);
        Assert.True(car.Object.Exists());
    }
}
