/*
 * Tests the spawner that sends out groups of people and the way a single walker moves. The timing
 * tests use Spawner, whose pools log the time, tag, place and rotation of each spawn, and Groups,
 * which cuts that log into groups by time. The movement tests use Walkers, which builds the game's
 * own pools over a flat ground, then take a walker from the pool and step the simulation. The
 * level clock returned by Spawner drives the phases, so tests choose the time left at the start
 * and may stop the clock midway.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content.Data;
using static Cinderwing.Game.Tests.HostileKit;

namespace Cinderwing.Game.Tests.World;

/// <summary>The walking people and their spawner.</summary>
public class PedestrianTests
{
    /// <summary>
    /// Builds a level with a logging pooler, a running clock and the given number of spawn points.
    /// Each point has its own position and yaw, for example point 1 at (10, 0, -7) turned 70
    /// degrees, so a logged spawn can be traced back to the point it came from.
    /// </summary>
    private static (Simulation sim, List<(double time, string tag, Vector3 at, Quaternion rotation)> log, List<Transform> points, TimeManager clock)
        Spawner(int spawnPoints, float timeLeft)
    {
        var sim = PoolTestKit.NewSim();
        var log = new List<(double, string, Vector3, Quaternion)>();
        PoolTestKit.BuildPooler(sim, NpcSpawner.GroupPools.Select(t => Logged(t, log, 6)).ToArray());
        var (_, clock) = Gates(sim, timeLeft: timeLeft);
        var points = new List<Transform>();
        using (sim.BeginBuild())
        {
            var spawner = sim.CreateObject("Spawner").Add<NpcSpawner>();
            for (int i = 0; i < spawnPoints; i++)
            {
                var p = sim.CreateObject("Spawn" + i, new Vector3(i * 10, 0, -i * 7), MathUtil.FromEulerDegrees(0, 20 + i * 50, 0));
                points.Add(p.Transform);
            }
            spawner.SpawnPoints.AddRange(points);
        }
        return (sim, log!, points, clock);
    }

    /// <summary>
    /// Spawns made in the same step share one game time, so rounding to the millisecond and
    /// grouping gives one list per group. GroupBy keeps the order of first appearance, so the
    /// groups stay in time order.
    /// </summary>
    private static List<List<(double time, string tag, Vector3 at, Quaternion rotation)>> Groups(List<(double time, string tag, Vector3 at, Quaternion rotation)> log) =>
        log.GroupBy(s => Math.Round(s.time, 3)).Select(g => g.ToList()).ToList();

    [Fact]
    public void Five_seconds_in_a_burst_of_one_group_per_spawn_point_a_second_apart_in_the_five_colours()
    {
        var (sim, log, points, _) = Spawner(4, timeLeft: 200f);
        // The run stops just short of the first group at 5 s, which shows that nothing comes
        // early.
        sim.Run(4.95f);
        Assert.Empty(log);
        sim.Run(4.1f); // to 9.05 s
        var groups = Groups(log);
        Assert.Equal(4, groups.Count);
        Assert.Equal(20, log.Count);
        for (int g = 0; g < 4; g++)
        {
            // Groups are due at 5, 6, 7 and 8 s. A wait can only end on a step, so up to two
            // frames of lateness are allowed, and a hair of earliness for rounding.
            Assert.InRange(groups[g][0].time, 5 + g - 1e-4, 5 + g + 2 * Frame);
            Assert.Equal(NpcSpawner.GroupPools, groups[g].Select(s => s.tag).ToArray());
            // Each at one of the spawn points, all turned as the second one.
            Assert.All(groups[g], s => Assert.Contains(points, p => p.Position == s.at));
            Assert.All(groups[g], s => Assert.Equal(points[1].Rotation, s.rotation));
        }
        // After the burst, one second more, then the busy phase's first wait of 3 to 5 s.
        sim.Run(3.9f);
        // The run has reached 12.95 s. The last group came at 8 s, its own second ends at 9, the
        // extra one at 10, and the shortest busy wait of 3 s ends at 13, so no new group can be
        // due yet.
        Assert.Equal(20, log.Count);
    }

    [Fact]
    public void With_more_than_a_minute_left_a_group_comes_every_three_to_five_seconds_then_every_two_to_three_until_the_clock_stops()
    {
        // 100 s on the clock: the burst ends 10 s in, the busy phase runs to 60 s left (40 s in),
        // then 2 s, then groups every 2 to 3 s until the clock runs out 100 s in.
        var (sim, log, points, clock) = Spawner(2, timeLeft: 100f);
        sim.Run(110f);
        var groups = Groups(log).Skip(2).ToList(); // the burst of two
        var starts = groups.Select(g => g[0].time).ToList();
        var busy = new List<double>();
        var final = new List<double>();
        for (int i = 1; i < starts.Count; i++)
        {
            // A gap belongs to the phase in which it began. One from 38 to 42 s counts as busy,
            // because its wait was drawn before the clock reached 60 s left.
            var gap = starts[i] - starts[i - 1];
            (starts[i - 1] < 40.0 ? busy : final).Add(gap);
        }
        Assert.All(busy, g => Assert.InRange(g, 3 - 1e-4, 5 + 2 * Frame));
        // The first gap of the last phase carries its two-second wait.
        Assert.All(final.Skip(1), g => Assert.InRange(g, 2 - 1e-4, 3 + 2 * Frame));
        // The counts keep the range checks above from passing on nearly empty lists, and the
        // averages below need elements to work on.
        Assert.True(busy.Count >= 5 && final.Count >= 15, $"{busy.Count} busy gaps, {final.Count} after");
        Assert.True(busy.Average() > final.Skip(1).Average());
        Assert.False(clock._timeStart);
        // A wait that began just before the clock ran out at 100 s may still end in one last group
        // up to 3 s later. The run goes on to 110 s so that any further group would show.
        Assert.True(starts[^1] <= 100.0 + 3 + 2 * Frame, "none after the clock stopped");

        // The first of a later group faces as its own spawn point, the others as the second point.
        foreach (var g in groups)
        {
            var own = points.First(p => p.Position == g[0].at).Rotation;
            Assert.Equal(own, g[0].rotation);
            Assert.All(g.Skip(1), s => Assert.Equal(points[1].Rotation, s.rotation));
        }
    }

    /// <summary>
    /// Only the final phase watches whether the clock runs. Here it stops at 12 s with far more
    /// than a minute left, and the next 20 s, with gaps of at most 5 s, must still bring four
    /// groups of five people.
    /// </summary>
    [Fact]
    public void In_the_busy_phase_a_stopped_clock_with_time_left_does_not_stop_the_groups()
    {
        var (sim, log, _, clock) = Spawner(2, timeLeft: 200f);
        sim.Run(12f);
        clock._timeStart = false;
        var before = log.Count;
        sim.Run(20f);
        Assert.True(log.Count - before >= 5 * 4, $"{(log.Count - before) / 5} groups");
    }

    /// <summary>
    /// Groups take their rotation from the second spawn point, so a single point is not enough. The
    /// spawner must report this once and stay idle for the whole run, with no failure in the log.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Fewer_than_two_spawn_points_spawn_nobody_and_say_so(int count)
    {
        var (sim, log, _, _) = Spawner(count, timeLeft: 200f);
        sim.Run(30f);
        Assert.Empty(log);
        Assert.Equal(1, sim.Log.Recent.Count(l => l.Contains("Pedestrian spawner")));
        Assert.DoesNotContain(sim.Log.Recent, l => l.Contains("failed"));
    }

    /// <summary>
    /// The ground slab is 2 thick and centred at y = -1, so its top lies at y = 0, the height the
    /// walkers are expected to keep.
    /// </summary>
    private static (Simulation sim, R_ObjectPooler pool) Walkers()
    {
        var sim = PoolTestKit.NewSim();
        sim.Settings.SetInt("ModeToPlay", 1); // nothing to count here
        using (sim.BeginBuild())
        {
            Pools.Build(sim, sim.CreateObject("Scene"));
            var g = sim.CreateObject("Ground", new Vector3(0, -1, 0), Quaternion.Identity);
            g.Add<BoxCollider>().Size = new Vector3(400, 2, 400);
        }
        Gates(sim);
        sim.Step(Frame);
        return (sim, R_ObjectPooler.instance!);
    }

    /// <summary>
    /// Counts the steps in which the facing changes by more than one degree. This works because
    /// walkers turn in a single step; a turn spread over several steps would be counted several
    /// times.
    /// </summary>
    private static int Turns(Simulation sim, SceneObject walker, float seconds)
    {
        var turns = 0;
        var last = walker.Transform.Forward;
        for (float t = 0; t < seconds; t += Frame)
        {
            sim.Step(Frame);
            var f = walker.Transform.Forward;
            if (MathUtil.Angle(f, last) > 1f) turns++;
            last = f;
        }
        return turns;
    }

    [Fact]
    public void A_walker_walks_at_its_speed_along_its_facing_and_turns_every_one_to_two_and_a_half_seconds()
    {
        var (sim, pool) = Walkers();
        var walker = pool.SpawnFromPool("stickManGreen", new Vector3(50, 0, 50), Quaternion.Identity)!;
        // Half a second is less than the shortest time between turns, so the walker is still on
        // its first heading when speed and facing are compared.
        sim.Run(0.5f);
        var body = walker.Get<PhysicsBody>()!;
        var v = body.Velocity;
        Assert.InRange(new Vector2(v.X, v.Z).Length(), 1.9f, 2.1f);
        Assert.True(MathUtil.Angle(new Vector3(v.X, 0, v.Z), walker.Transform.Forward) < 2f);
        var turns = Turns(sim, walker, 10f);
        // Ten seconds with a turn every 2.5 s gives 4 turns, and with one every second gives 10.
        Assert.InRange(turns, 4, 10);
    }

    [Fact]
    public void A_walker_eaten_and_handed_out_again_keeps_turning()
    {
        var (sim, pool) = Walkers();
        var ring = pool.poolDictionary["stickManRed"].ToList();
        var walker = pool.SpawnFromPool("stickManRed", new Vector3(50, 0, 50), Quaternion.Identity)!;
        Assert.True(Turns(sim, walker, 6f) >= 2);
        walker.SetActive(false); // eaten
        sim.Run(1f);
        // The ring comes round to it again.
        SceneObject? again = null;
        // The pool hands its objects out in turn, so at most one full round brings back the walker
        // that was switched off. The loop bound keeps a pool that never returns it from looping
        // forever, and the check below then fails.
        for (int i = 0; i < ring.Count && again != walker; i++) again = pool.SpawnFromPool("stickManRed", new Vector3(-40, 0, 20), Quaternion.Identity);
        Assert.Same(walker, again);
        Assert.True(Turns(sim, walker, 6f) >= 2, "a reused walker turns as a fresh one does");
    }

    [Fact]
    public void People_near_the_creature_run_from_it_and_walk_on_once_clear()
    {
        var (sim, pool) = Walkers();
        SceneObject creature;
        using (sim.BeginBuild()) creature = sim.CreateObject("Creature", new Vector3(0, 0, 0), Quaternion.Identity);
        sim.Step(Frame);
        GameManager.Instance!.CurrentPlayer = creature;
        // Walking straight at the creature.
        var walker = pool.SpawnFromPool("stickManBlue", new Vector3(0, 0, 10), MathUtil.LookRotation(-Vector3.UnitZ))!;
        var npc = walker.Get<npcController>()!;
        // The walker starts 10 units away and heads for the creature, so facing +Z after 0.3 s can
        // only mean that it has turned round.
        sim.Run(0.3f);
        Assert.True(npc.Fleeing);
        Assert.True(Vector3.Dot(walker.Transform.Forward, Vector3.UnitZ) > 0.95f, "it turned its back on the creature");
        var v = walker.Get<PhysicsBody>()!.Velocity;
        Assert.InRange(new Vector2(v.X, v.Z).Length(), 2f * npcController.FleeSpeedFactor - 0.1f, 2f * npcController.FleeSpeedFactor + 0.1f);
        Assert.True(sim.RunUntil(() => !npc.Fleeing, 10f));
        // The creature stands at the origin, so the length of the walker's position is its
        // distance from the creature. Half a unit of slack is allowed.
        Assert.True(walker.Transform.Position.Length() >= npcController.FleeRadius - 0.5f);
    }

    [Fact]
    public void A_walker_keeps_to_the_street_when_shoved_up_or_down()
    {
        var (sim, pool) = Walkers();
        var walker = pool.SpawnFromPool("stickManYellow", new Vector3(20, 0, 20), Quaternion.Identity)!;
        sim.Run(3f);
        Assert.Equal(0f, walker.Transform.Position.Y, 2);
        walker.Transform.Position += new Vector3(0, 1.5f, 0);
        sim.Step(Frame);
        Assert.Equal(0f, walker.Transform.Position.Y, 2);
        // Falling at 6 a second for half a second would put the walker 3 units under the street,
        // so staying within 0.05 shows that its height is held.
        walker.Get<PhysicsBody>()!.Velocity = new Vector3(0, -6f, 0);
        sim.Run(0.5f);
        Assert.InRange(walker.Transform.Position.Y, -0.05f, 0.05f);
    }
}
