/*
 * Lets the populated city run for many seconds and checks how its inhabitants behave: guns aiming
 * and firing, helicopters circling, walkers coming out and being eaten, boards and buildings
 * reacting to the camera, and roaming creatures. Each test loads a level that has what it needs,
 * usually waits until the clock starts or the creature may move, then steps the simulation and
 * samples it. Expected places and counts come from the city's own layout and builder constants, so
 * the tests follow when those change. Effects and walkers belong to pools and are reused, so they
 * are judged by their active state.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content;
using Cinderwing.Game.Content.City;
using Cinderwing.Game.Content.Creatures;
using Cinderwing.Game.Content.Scenes;
using Cinderwing.Game.Content.Data;

namespace Cinderwing.Game.Tests.World;

/// <summary>The real game scene with its tanks, helicopters and walkers: the city fights back and lives.</summary>
public class HostileCityTests
{
    private const float Frame = GameTestFixture.Frame;

    [Fact]
    public void In_level_forty_the_guns_turn_on_the_creature_and_their_shots_land_round_it()
    {
        var sim = GameTestFixture.NewSimulation();
        GameScenes.PrepareLevel(sim, 40);
        sim.Scenes.LoadNow(GameScenes.Game);
        sim.FindComponent<GameManager>()!.UseMeteor = false; // nothing but the guns fires at the creature
        sim.Step(Frame);
        GameTestFixture.EndBriefing();
        var gm = GameTestFixture.Gm;
        var creature = gm.CurrentPlayer!;
        var pool = R_ObjectPooler.instance!;
        Assert.True(sim.RunUntil(() => GameTestFixture.Clock._timeStart, 15f));
        var aim = sim.FindWithTag("Target")!;
        var tanks = sim.FindAllWithTag("Tank").Select(t => t.GetInChildren<TankController>()!).ToList();
        var guns = sim.FindAllWithTag("Helicopter").Select(h => h.GetInChildren<HeliGun>()!).ToList();
        // PropsFor turns a target into the number of props to place, so the count is compared with
        // its result and not with the bare target.
        Assert.Equal(CityBuilder.PropsFor(LevelTable.Get(40).Tanks), tanks.Count);
        Assert.Equal(CityBuilder.PropsFor(LevelTable.Get(40).Helis), guns.Count);

        // Standing down the street from a tank, facing it (the guns fire at any distance, but from
        // across the city most of their shots end on the buildings in between).
        var tank = sim.FindAllWithTag("Tank")[0];
        // The creature stands 30 units along +Z from the tank and looks along -Z, straight back at
        // it.
        creature.Transform.Position = tank.Transform.Position + new Vector3(0, 0, 30);
        creature.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitZ);
        // Taking away control and speed keeps the creature in place, so distances to the
        // explosions are measured from a point that does not wander.
        gm._canmove = false;
        creature.Get<PhysicsBody>()!.Velocity = Vector3.Zero;
        var near = 0;
        var flashes = 0;
        var seen = new HashSet<SceneObject>();
        var sounds = sim.Audio.History.Count;
        for (int i = 0; i < 60 * 20; i++)
        {
            sim.Step(Frame);
            // Counts each explosion once, in the first frame it is active, wherever it goes off;
            // one that begins far away is not looked at again. Leaving the set when hidden lets
            // the reused object count anew, so a blast that shows for 30 frames adds 1 and not 30.
            foreach (var b in pool.poolDictionary["SmallExplosion"])
                if (b.ActiveSelf && seen.Add(b) && Vector3.Distance(b.Transform.Position, creature.Transform.Position) < 9f) near++;
                else if (!b.ActiveSelf) seen.Remove(b);
            // This adds up frames in which a flash is showing, not shots, so it can only tell
            // whether the guns flashed at all.
            flashes += tanks.Count(t => t.Flash!.IsShowing) + guns.Count(g => g.Flash!.IsShowing);
        }
        // The aim point rides on the creature's chest; every gun faces it.
        Assert.Equal(creature.Transform.Position + new Vector3(0, GameSceneLife.AimHeight, 0), aim.Transform.Position);
        Assert.All(tanks, t => Assert.Same(aim, t.target));
        // Wrecked tanks and helicopters no longer aim, so only those that still exist are
        // measured.
        Assert.All(tanks.Where(t => t.Object.Exists()), t => Assert.True(Cinderwing.Game.Tests.HostileKit.AimError(t.Transform, aim.Transform.Position) < 1f));
        Assert.All(guns.Where(g => g.Object.Exists()), g => Assert.True(Cinderwing.Game.Tests.HostileKit.AimError(g.Transform, aim.Transform.Position) < 1f));
        Assert.True(near >= 5, $"{near} shots went off by the creature");
        Assert.True(flashes > 0);
        // Skipping the entries recorded before the loop keeps earlier sounds from counting as
        // gunfire.
        Assert.Contains(sim.Audio.History.Skip(sounds), s => s.ClipName is "TankCannon" or "HeliGun");
        // The shots only look and sound dangerous: the creature lost nothing to them, and the run goes on.
        Assert.Equal(CreatureFactory.Health, creature.Get<health>()!._currenthealth);
        Assert.True(gm.GameStart);
        Assert.Equal(0, sim.Log.ErrorCount);
    }

    [Fact]
    public void Helicopters_circle_over_their_open_blocks_and_tanks_stand_at_crossings()
    {
        var sim = GameTestFixture.StartLevel(40);
        var layout = CityLayout.Of(sim)!;
        var helis = sim.FindAllWithTag("Helicopter");
        // A helicopter starts on the +X side of its circle, so taking the radius off its X gives
        // the centre. This has to be read before the scene runs on: with a radius of 8, a start at
        // X 50 means a centre at 42.
        var centres = helis.ToDictionary(h => h, h => h.Transform.Position - new Vector3(CityBuilder.HeliCircleRadius, 0, 0));
        Assert.True(sim.RunUntil(() => GameTestFixture.Clock._timeStart, 15f));
        sim.Run(20f);
        // Helicopters that have been destroyed or have their controller switched off no longer
        // hold the circle and are passed over.
        foreach (var h in helis.Where(h => h.Exists() && h.Get<HeliController>()!.Enabled))
        {
            var d = Vector3.Distance(h.Transform.Position, centres[h]);
            Assert.InRange(d, CityBuilder.HeliCircleRadius - 1f, CityBuilder.HeliCircleRadius + 1f);
            // Height is left out when matching a circle to its sky spot, because only the place on
            // the ground plane is compared.
            var spot = layout.SkySpots.MinBy(s => Vector2.Distance(new(s.Position.X, s.Position.Z), new(centres[h].X, centres[h].Z)));
            Assert.True(Vector2.Distance(new(spot.Position.X, spot.Position.Z), new(centres[h].X, centres[h].Z)) < 0.5f, "round an open block's middle");
        }
        foreach (var t in sim.FindAllWithTag("Tank"))
            Assert.Contains(layout.Crossings, c => Vector3.Distance(c.Position, t.Transform.Position) < 0.01f);
    }

    [Fact]
    public void Walkers_come_out_on_the_pavements_in_the_five_colours_and_are_eaten_in_a_splash_and_counted()
    {
        var sim = GameTestFixture.StartLevel(6);
        var pool = R_ObjectPooler.instance!;
        // Gathers every walker in the group pools, active or not, so the same list serves before
        // and after they come out.
        var walkers = NpcSpawner.GroupPools.SelectMany(t => pool.poolDictionary[t]).ToList();
        sim.Run(4.5f);
        Assert.All(walkers, w => Assert.False(w.ActiveSelf));
        sim.Run(4f);
        var out_ = walkers.Where(w => w.ActiveSelf).ToList();
        Assert.InRange(out_.Count, 15, 25);
        var spawns = CityBuilder.PedestrianSpawns(sim.FindByName("City")!);
        Assert.Equal(CityBuilder.PedestrianSpawnCount, spawns.Count);
        var layout = CityLayout.Of(sim)!;
        // Positions are compared exactly, so a spawn point must be taken from a pavement
        // unchanged.
        Assert.All(spawns, s => Assert.Contains(layout.Pavements, p => p.Position == s.Position));
        // Colours are told apart by the name of the shirt's material, so each of the five needs a
        // material name of its own.
        Assert.Equal(5, out_.Select(w => w.FindChild("Shirt")!.Get<MeshRenderer>()!.Material!.Name).Distinct().Count());

        // The creature's bite takes one: a colour splash, a crunch, one more person eaten.
        var creature = GameTestFixture.Gm.CurrentPlayer!;
        var person = out_[0];
        var eaten = GameManager.PeopleKilled;
        var bite = creature.Get<PlayerController>()!._hitBox!;
        // The walker is put on the hit box and the box switched on briefly, which tests the bite
        // without having to steer the creature to a moving target.
        person.Transform.Position = bite.Transform.Position;
        bite.SetActive(true);
        sim.Run(0.1f);
        bite.SetActive(false);
        Assert.False(person.ActiveSelf);
        Assert.Equal(eaten + 1, GameManager.PeopleKilled);
        Assert.Contains(pool.poolDictionary["ColorSplash"], s => s.ActiveSelf);
    }

    [Fact]
    public void The_plaza_s_boards_turn_to_the_camera_and_buildings_in_front_of_the_creature_turn_see_through()
    {
        var sim = GameTestFixture.StartLevel(3);
        var gm = GameTestFixture.Gm;
        Assert.True(sim.RunUntil(() => gm._canmove, 15f));
        sim.Run(8f);
        var cam = Camera.Main(sim)!.Transform;
        var boards = sim.FindByName("Billboards")!.Transform.Children.Select(b => b.Object.FindChild("Board")!.Transform).ToList();
        Assert.Equal(4, boards.Count);
        foreach (var b in boards)
        {
            var to = cam.Position - b.Position;
            // The boards turn only about the vertical axis, so the camera's height is removed
            // before the angles are compared.
            to.Y = 0;
            Assert.True(MathUtil.Angle(b.Forward, to) < 3f);
        }

        // A building set down between the camera and the creature shows the creature through it.
        var creature = gm.CurrentPlayer!;
        // Only X and Z of the halfway point are used; the house itself stands on the ground, in
        // the line of sight.
        var between = Vector3.Lerp(cam.Position, creature.Transform.Position, 0.5f);
        SceneObject house;
        using (sim.BeginBuild()) house = CityProps.House(sim, sim.FindByName("City")!, new Vector3(between.X, 0, between.Z), 0f, 2, 11f, 10f);
        sim.Run(0.1f);
        Assert.True(house.Get<OccludeWhenPointed>()!.m_Switched);
        Assert.All(house.GetAllInChildren<MeshRenderer>(), r => Assert.True(r.Material!.IsSeeThrough));
        Assert.Equal(0, sim.Log.ErrorCount);
    }

    [Fact]
    public void Roaming_creatures_let_loose_in_the_city_roam_it_wreck_what_they_meet_and_stay_inside()
    {
        var sim = GameTestFixture.StartLevel(40);
        Assert.True(sim.RunUntil(() => GameTestFixture.Clock._timeStart, 15f));
        var roamers = new List<xpAnimal>();
        using (sim.BeginBuild())
            for (int i = 0; i < 3; i++)
                roamers.Add(EnemyFactory.Build(sim, null, Roster.Entries[i + 1], "Roamer" + i, new Rgba(0.3f + 0.2f * i, 0.8f, 0.4f),
                    new Vector3(-60 + 60 * i, 0, 60), i * 120f).Get<xpAnimal>()!);
        var bites = 0;
        var headings = roamers.Select(r => r.Transform.Forward).ToList();
        var turned = new bool[roamers.Count];
        for (int f = 0; f < 60 * 40; f++)
        {
            sim.Step(Frame);
            for (int i = 0; i < roamers.Count; i++)
            {
                // Adds one for each frame a hit box is active, so a single bite can count several
                // times; only zero matters below.
                if (roamers[i].Get<EnemyController>()!._hitBox!.ActiveSelf) bites++;
                // Once set, the flag stays set, so a roamer that later swings back to its first
                // heading still counts as having turned.
                if (MathUtil.Angle(roamers[i].Transform.Forward, headings[i]) > 10f) turned[i] = true;
            }
        }
        // The larger of X and Z gives a square limit, like the city's outline, with one street's
        // width allowed beyond its half extent.
        Assert.All(roamers, r => Assert.True(MathF.Max(MathF.Abs(r.Transform.Position.X), MathF.Abs(r.Transform.Position.Z)) < CityLayout.HalfExtent + CityLayout.StreetWidth, $"{r._name} at {r.Transform.Position}"));
        Assert.All(turned, Assert.True);
        Assert.True(bites > 0, "they snap at what they run into");
        Assert.DoesNotContain(sim.Log.Recent, l => l.Contains("failed"));
    }
}
