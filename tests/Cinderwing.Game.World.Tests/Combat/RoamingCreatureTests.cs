/*
 * Runs creatures made by EnemyFactory in a live level and checks how they roam, hunt, bite, recoil
 * from buildings and obey the level clock. Open builds the level with pools and ground, and Roamer
 * adds a creature with a chosen level and speed. The tests then step the simulation and read the
 * creature's position, its EnemyController state and its bite box. Headings are random, so tests
 * either finish before the first turn can come, pin creatures with a tiny speed, or check ranges
 * instead of exact values.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content.City;
using Cinderwing.Game.Content.Creatures;
using Cinderwing.Game.Content.Data;
using static Cinderwing.Game.Tests.HostileKit;

namespace Cinderwing.Game.Tests.World;

/// <summary>The roaming computer-controlled creature as the factory builds it, in a running level.</summary>
public class RoamingCreatureTests
{
    /// <summary>
    /// The pools and the ground go in before the gates, which supply the game manager and the level
    /// clock that the tests use to start and stop play.
    /// </summary>
    private static (Simulation sim, GameManager gm, TimeManager clock) Open()
    {
        var sim = PoolTestKit.NewSim();
        sim.Settings.SetInt("ModeToPlay", 1);
        using (sim.BeginBuild())
        {
            Pools.Build(sim, sim.CreateObject("Scene"));
            var g = sim.CreateObject("Ground", new Vector3(0, -1, 0), Quaternion.Identity);
            g.Add<BoxCollider>().Size = new Vector3(400, 2, 400);
        }
        var (gm, clock) = Gates(sim);
        return (sim, gm, clock);
    }

    /// <summary>
    /// Level and speed are overwritten inside the build scope, so the creature takes its first step
    /// with the test's values and not those of its roster entry. The default yaw of 0 makes it face
    /// +Z.
    /// </summary>
    private static xpAnimal Roamer(Simulation sim, Vector3 at, int level, float speed = 3f, float yaw = 0f, string name = "Gnasher")
    {
        using (sim.BeginBuild())
        {
            var o = EnemyFactory.Build(sim, null, Roster.Entries[0], name, new Rgba(0.2f, 0.7f, 0.9f), at, yaw);
            var xp = o.Get<xpAnimal>()!;
            xp.level = level;
            xp._speed = speed;
            return xp;
        }
    }

    /// <summary>
    /// With a base speed of 3, each level above the first adds 0.75: level 3 gives 3 + 2 * 0.75 =
    /// 4.5 and level 5 gives 6.
    /// </summary>
    [Theory]
    [InlineData(1, 3f)]
    [InlineData(3, 4.5f)]
    [InlineData(5, 6f)]
    public void A_roaming_creature_walks_faster_at_each_growth_level(int level, float expected)
    {
        var (sim, _, _) = Open();
        var xp = Roamer(sim, Vector3.Zero, level);
        // The settling time and the measured second add up to 1.3 s, less than the 1.5 s before
        // the earliest turn, so the path measured is straight.
        sim.Run(0.3f);
        var from = xp.Transform.Position;
        sim.Run(1f);
        var walked = xp.Transform.Position - from;
        walked.Y = 0;
        Assert.InRange(walked.Length(), expected * 0.95f, expected * 1.05f);
        Assert.True(Vector3.Dot(Vector3.Normalize(walked), xp.Transform.Forward) > 0.99f);
        Assert.True(xp.Get<AnimationController>()!.GetBool("Walking"));
    }

    [Fact]
    public void It_takes_a_new_random_heading_every_one_and_a_half_to_five_seconds()
    {
        var (sim, _, _) = Open();
        var xp = Roamer(sim, Vector3.Zero, 1);
        var changes = new List<double>();
        var last = xp.Transform.Forward;
        for (int i = 0; i < 60 * 30; i++)
        {
            sim.Step(Frame);
            if (MathUtil.Angle(xp.Transform.Forward, last) > 0.5f) changes.Add(sim.Time.GameTime);
            last = xp.Transform.Forward;
        }
        // Pairs each turn with the next one, so n turns give n - 1 gaps. With at most 5 s between
        // turns, 30 s must hold at least six.
        var gaps = changes.Zip(changes.Skip(1), (a, b) => b - a).ToList();
        Assert.True(changes.Count >= 6, $"{changes.Count} turns in 30 s");
        Assert.All(gaps, g => Assert.InRange(g, 1.5 - 1e-3, 5 + 2 * Frame));
        Assert.Equal(0f, xp.Transform.Forward.Y, 3);
    }

    [Theory]
    [InlineData(3, 1, true)]   // a weaker creature 30 m off is hunted down
    [InlineData(3, 3, false)]  // an equal one is left to chance
    public void It_hunts_a_weaker_creature_near_it(int own, int other, bool hunts)
    {
        var (sim, _, _) = Open();
        var hunter = Roamer(sim, Vector3.Zero, own, speed: 2f);
        var prey = Roamer(sim, new Vector3(30, 0, 0), other, speed: 0.01f, name: "Prey");
        // With its controller off the prey neither walks away nor hunts, so any closing of the
        // distance is the hunter's doing. Even at its base speed of 2 the hunter can cover 50
        // units in 25 s, more than the 30 between them.
        prey.Get<EnemyController>()!.Enabled = false; // stands where it is
        float Apart()
        {
            var d = prey.Transform.Position - hunter.Transform.Position;
            return new Vector2(d.X, d.Z).Length();
        }
        var closest = Apart();
        for (int i = 0; i < 60 * 25; i++)
        {
            sim.Step(Frame);
            closest = MathF.Min(closest, Apart());
        }
        // Hunted down: caught and bitten (its bite reaches about 7 m from its middle).
        Assert.True(hunts == prey._isdead, $"closest {closest:0.0} m; the prey {(prey._isdead ? "was" : "was not")} bitten");
        // A bite reaches about 7 m, so the 10 m limit shows that the hunter did not even head for
        // an equal creature.
        if (!hunts) Assert.True(closest > 10f, $"came within {closest:0.0} m");
    }

    [Theory]
    [InlineData(2, 1, true)]
    [InlineData(2, 2, false)]
    [InlineData(2, 3, false)]
    public void It_bites_a_weaker_creature_it_runs_into_and_leaves_an_equal_or_stronger_one(int own, int other, bool bites)
    {
        var (sim, _, _) = Open();
        // Speeds of 0.01 keep both creatures practically in place, so they meet only when the prey
        // is moved, and the moment of contact is known.
        var hunter = Roamer(sim, Vector3.Zero, own, speed: 0.01f);
        var prey = Roamer(sim, new Vector3(30, 0, 30), other, speed: 0.01f, name: "Prey");
        sim.Run(0.2f);
        var roam = hunter.Get<EnemyController>()!;
        var bite = roam._hitBox!;
        // The other creature steps right in front of it.
        prey.Transform.Position = hunter.Transform.Position + hunter.Transform.Forward * 3f;
        var on = new List<double>();
        // Stays at -1 until the first step in which the hunter is eating, and that step's time
        // becomes the zero point for the bite timing below.
        double contact = -1;
        for (int i = 0; i < 60; i++)
        {
            sim.Step(Frame);
            if (contact < 0 && roam.eating) contact = sim.Time.GameTime;
            if (bite.ActiveSelf) on.Add(sim.Time.GameTime);
        }
        Assert.Equal(bites, contact >= 0);
        Assert.Equal(bites, prey._isdead);
        // Without a bite there may be no recorded box times, and Min would throw on an empty list.
        if (!bites) return;
        Assert.InRange(on.Min() - contact, EnemyController.BiteDelay - 2 * Frame, EnemyController.BiteDelay + 2 * Frame);
        // The first bite's hit box stays on for its 0.2 s.
        var firstRun = on.TakeWhile((t, i) => i == 0 || t - on[i - 1] < 1.5 * Frame).ToList();
        Assert.InRange(firstRun[^1] - contact, EnemyController.BiteDelay + EnemyController.BiteTime - 2 * Frame, EnemyController.BiteDelay + EnemyController.BiteTime + 2 * Frame);
        // The kill pays ten points a level of the prey; its hit points pay nothing (and the bonus
        // trickle, with no player about, at most a point or two).
        Assert.InRange(hunter.points, other * 10, other * 10 + 2);
    }

    [Fact]
    public void Running_into_a_building_it_snaps_and_is_thrown_straight_back()
    {
        var (sim, _, _) = Open();
        var xp = Roamer(sim, Vector3.Zero, 1, speed: 8f);
        // The house stands straight ahead. At speed 8 the creature covers 12 units before its
        // first possible turn, enough to meet the near wall of a house centred 14 away.
        using (sim.BeginBuild()) CityProps.House(sim, sim.CreateObject("Props"), new Vector3(0, 0, 14), 0f, 1, 11f, 10f);
        var roam = xp.Get<EnemyController>()!;
        var body = xp.Get<PhysicsBody>()!;
        Assert.True(sim.RunUntil(() => roam.pushing, 3f), "it reaches the building");
        // The facing is stored before the next step, because the throw must be measured against
        // the direction in which the creature ran into the wall.
        var forward = xp.Transform.Forward;
        sim.Step(Frame);
        Assert.True(Vector3.Dot(body.Velocity, forward) < -5f, $"thrown back at {body.Velocity}");
        Assert.True(roam.eating);
        Assert.True(sim.RunUntil(() => roam._hitBox!.ActiveSelf, 0.4f));
    }

    [Fact]
    public void When_the_level_stops_it_stands_still_and_when_it_resumes_it_walks_again()
    {
        var (sim, gm, clock) = Open();
        var xp = Roamer(sim, Vector3.Zero, 1);
        var body = xp.Get<PhysicsBody>()!;
        var anim = xp.Get<AnimationController>()!;
        sim.Run(0.5f);
        Assert.False(body.IsKinematic);

        clock._timeStart = false;
        // Three frames are enough for the stop to take hold: the body becomes kinematic and the
        // walk animation ends, after which the position must not change at all for 2 s.
        sim.Run(0.05f);
        Assert.True(body.IsKinematic);
        Assert.False(anim.GetBool("Walking"));
        var at = xp.Transform.Position;
        sim.Run(2f);
        Assert.Equal(at, xp.Transform.Position);

        clock._timeStart = true;
        sim.Run(0.5f);
        Assert.False(body.IsKinematic);
        Assert.True(anim.GetBool("Walking"));
        // Half a second at speed 3 covers about 1.5 units, so more than 1 shows real walking and
        // not just a cleared flag.
        Assert.True(Vector3.Distance(at, xp.Transform.Position) > 1f);
    }

    [Fact]
    public void It_carries_its_own_colours_name_card_and_no_aim_point_of_its_own()
    {
        var (sim, _, _) = Open();
        var xp = Roamer(sim, Vector3.Zero, 1);
        sim.Step(Frame);
        Assert.Equal("Enemy", xp.Object.Tag);
        Assert.Equal("Gnasher", xp._nameText!.Text);
        Assert.Equal(0.7f, xp._nameText.Color.G, 3);
        var hide = xp.Object.GetAllInChildren<MeshRenderer>().Select(r => r.Material!.Colour).ToList();
        Assert.Contains(new Rgba(0.2f, 0.7f, 0.9f), hide);
        // Inactive children are searched too, so a hidden aim point would also fail the test.
        Assert.DoesNotContain(xp.Object.GetAllInChildren<Transform>(includeInactive: true), t => t.Object.Tag == "Target");
        Assert.Equal("Player", xp.Get<EnemyController>()!._hitBox!.Tag); // so the bite knows whose it is
    }
}
