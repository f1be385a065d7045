/*
 * Plays the same level twice through one method: a quiet pass that gets the code compiled and
 * warm, then a measured pass that prints. Each pass builds its own simulation, loads the game
 * scene, applies the switches from the environment and steps until the creature may move. In the
 * frame loop the stopwatch wraps just the simulation step; steering comes before it and the
 * tallies of shots, blasts and walkers after it, so neither is in the frame times or the
 * allocation figures. The tallies compare each pooled object's active state with a set remembered
 * from the previous frame.
 */
using System.Diagnostics;
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content.Scenes;

namespace Cinderwing.Bench;

/// <summary>
/// A level with the city fighting back, headless: the creature is steered at the nearest thing to
/// wreck while the tanks, helicopters, meteors and walkers do their part. Reports the frame cost
/// and what the hostiles did: shots fired, shots that went off near the creature, walkers about,
/// and the hit points the creature lost to meteors and craters; where the physics step's time goes;
/// and the main thread's own processor time. CINDERWING_BENCH_SPIKES=1 lists the frames over 4 ms;
/// CINDERWING_BENCH_OFF=walkers,guns,occlusion,occluders,stride,npc,boards leaves those parts out,
/// to see what each costs.
/// </summary>
public sealed class HostilesBench : IBench
{
    public string Name => "hostiles";
    public string Description => "frame cost of a level with every hostile active, and what they did (--level N, default 40; --seconds S; --warmup S)";

    /// <summary>
    /// Tags that Steer heads for; an object with another tag is passed over, however near it is.
    /// </summary>
    private static readonly string[] Kinds = { "Cars", "Buildings", "Pickups", "Bikes", "Helicopter", "Tank", "Boat", "SmallObjects" };

    public int Run(string[] args)
    {
        var level = IntArg(args, "--level", 40);
        var seconds = IntArg(args, "--seconds", 60);
        // Going through the whole path first keeps much of the just-in-time compiling out of the
        // second pass. With --warmup 0 this still loads the scene and steps to the start of play,
        // but its frame loop makes no turns.
        Play(level, IntArg(args, "--warmup", 15), quiet: true);
        Play(level, seconds, quiet: false);
        return 0;
    }

    /// <summary>
    /// The seconds are simulated: 60 of them make 3600 calls to Step, however long those take on
    /// the clock. A quiet pass leaves the physics stage timing off and returns before the report.
    /// </summary>
    private static void Play(int level, int seconds, bool quiet)
    {
        const float dt = 1f / 60f;
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        sim.Services.Set(new AdNetwork(new AdNetworkOptions { FillRate = 1f, LoadDelay = 0.5f, VideoLength = 3f, Seed = 1 }));
        GameScenes.Register(sim);
        GameScenes.PrepareLevel(sim, level);
        sim.Scenes.LoadNow(GameScenes.Game);
        // Names are matched as substrings, so their order and separators do not matter, and an
        // unset variable leaves everything on. Both passes read it, so the warm-up plays the same
        // reduced level. This has to follow LoadNow, because the parts are looked up in the loaded
        // scene.
        var off = Environment.GetEnvironmentVariable("CINDERWING_BENCH_OFF") ?? "";
        if (off.Contains("walkers")) sim.FindComponent<NpcSpawner>()!.Enabled = false;
        if (off.Contains("occlusion")) sim.FindComponent<OccluderCamera>()!.Enabled = false;
        if (off.Contains("occluders")) foreach (var o in sim.Objects) { var c = o.Get<OccludeWhenPointed>(); if (c is not null) sim.Remove(c); }
        if (off.Contains("guns")) foreach (var o in sim.Objects) { var t = o.Get<TankController>(); if (t is not null) t.Enabled = false; var g = o.Get<HeliGun>(); if (g is not null) g.Enabled = false; }
        if (off.Contains("stride")) foreach (var o in sim.Objects) { var c = o.Get<Cinderwing.Game.Content.City.Stride>(); if (c is not null) c.Enabled = false; }
        if (off.Contains("npc")) foreach (var o in sim.Objects) { var c = o.Get<npcController>(); if (c is not null) c.Enabled = false; }
        if (off.Contains("boards")) sim.FindByName("Billboards")!.SetActive(false);
        // Steps through the opening until the creature may move, for at most 600 steps (10
        // simulated seconds), and then goes on either way. None of these steps enters the figures.
        for (int i = 0; i < 600 && !(GameManager.Instance?._canmove ?? false); i++) sim.Step(dt);
        var creature = GameManager.Instance!.CurrentPlayer!;
        var pool = R_ObjectPooler.instance!;
        // Copied into arrays so that the tallies go through a fixed set of objects, whatever play
        // does to the pool's own collections.
        var rockets = pool.poolDictionary["TankRockets"].ToArray();
        var bullets = pool.poolDictionary["ChopperBullets"].ToArray();
        var blasts = pool.poolDictionary["SmallExplosion"].ToArray();
        var walkers = NpcSpawner.GroupPools.SelectMany(t => pool.poolDictionary[t]).ToArray();
        // Pooled objects that were active when last looked at, shared by rockets, bullets and
        // blasts. It starts empty, so a copy already active at the first measured frame counts as
        // new there.
        var was = new HashSet<SceneObject>();
        int rocketShots = 0, bulletShots = 0, nearBlasts = 0;
        var hp = creature.Get<health>();
        var hpAtStart = hp?._currenthealth ?? 0;

        sim.Physics.MeasureStages = !quiet;
        var stepsTaken = 0;
        // Clears the garbage of the scene build before the collection counts are taken as a
        // baseline; the second collection frees what the finalizers let go.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        // Started and stopped around each step without a reset, so it adds up stepping time alone;
        // one frame's time is the difference between two readings.
        var sw = new Stopwatch();
        double worst = 0;
        long allocated = 0, allocatedLater = 0;
        var frames = seconds * 60;
        var walkersSeen = 0;
        var clearance = GameManager.Instance!.vcam?.Clearance;
        var cameraMoved = 0;
        var times = new double[frames];
        double cpuMs = 0;
        var everUsed = new HashSet<SceneObject>();
        var allPooled = pool.poolDictionary.Values.SelectMany(q => q).ToArray();
        // Copies already active before play are entered here, so that they are not reported as
        // first uses later.
        foreach (var o in allPooled) if (o.ActiveSelf) everUsed.Add(o);
        for (int f = 0; f < frames; f++)
        {
            if (f % 15 == 0) Steer(sim, creature);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = sw.Elapsed.TotalMilliseconds;
            var solveBefore = sim.Physics.StageTicks[(int)PhysicsWorld.StepStage.Solve];
            var c0 = ThreadClock.CpuMs();
            sw.Start();
            sim.Step(dt);
            sw.Stop();
            var cpuFrame = ThreadClock.CpuMs() - c0;
            cpuMs += cpuFrame;
            stepsTaken += sim.Time.StepsThisFrame;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // Counts the later half on its own: of 3600 frames, those from 1800 to 3599. The
            // report divides by the matching number of frames.
            if (f >= frames / 2) allocatedLater += GC.GetAllocatedBytesForCurrentThread() - before;
            var took = sw.Elapsed.TotalMilliseconds - t0;
            times[f] = took;
            var firstUses = 0;
            // Add returns true just once per object, so a copy that goes back to the pool and
            // comes out again is not counted twice.
            foreach (var o in allPooled) if (o.ActiveSelf && everUsed.Add(o)) firstUses++;
            worst = Math.Max(worst, took);
            if (!quiet && took > 4 && Environment.GetEnvironmentVariable("CINDERWING_BENCH_SPIKES") == "1")
                Console.WriteLine($"  frame {f}: {took:0.0} ms, {cpuFrame:0.0} ms of it on the processor (steps {sim.Time.StepsThisFrame}; wrecked buildings {GameManager.BuildingsDestroyed}, helicopters {GameManager.HeliDestroyed}, tanks {GameManager.TanksDestroyed}; pooled copies used for the first time {firstUses}; physics solve {(sim.Physics.StageTicks[(int)PhysicsWorld.StepStage.Solve] - solveBefore) * 1000.0 / Stopwatch.Frequency:0.0} ms)");

            // Outside the measured frame: what the hostiles did this frame.
            rocketShots += Newly(rockets, was);
            bulletShots += Newly(bullets, was);
            foreach (var b in blasts)
            {
                // Has to be worked out before the set is updated on the next line; afterwards an
                // active blast would look old at once.
                var fresh = b.ActiveSelf && !was.Contains(b);
                if (b.ActiveSelf) was.Add(b); else was.Remove(b);
                if (fresh && Vector3.Distance(b.Transform.Position, creature.Transform.Position) < 9f) nearBlasts++;
            }
            walkersSeen = Math.Max(walkersSeen, walkers.Count(w => w.ActiveSelf));
            if (clearance is { Moved: true }) cameraMoved++;
        }
        if (quiet) return;
        // Sorting in place gives up the frame order, after which an index is a rank: of 3600
        // frames the median is at 1800 and the 99th percentile at 3564.
        Array.Sort(times);
        // The median stands up to a busy machine taking the core away now and then; the mean does not.
        Console.WriteLine($"level {level}: {sw.Elapsed.TotalMilliseconds / frames:0.000} ms per frame on average, median {times[frames / 2]:0.000} ms, 99th percentile {times[frames * 99 / 100]:0.00} ms, worst {worst:0.00} ms, over {seconds} s at 60 fps");
        var st = sim.Physics.StageTicks;
        // Turns a stage's summed stopwatch ticks into milliseconds per frame, not per physics
        // step. At 10,000,000 ticks a second, 36,000,000 ticks over 3600 frames are 3600 ms, or
        // 1.000 a frame.
        string Ms(PhysicsWorld.StepStage stage) => (st[(int)stage] * 1000.0 / Stopwatch.Frequency / frames).ToString("0.000");
        Console.WriteLine($"physics per frame ({stepsTaken / (double)frames:0.00} steps): sync {Ms(PhysicsWorld.StepStage.Sync)} ms, drive {Ms(PhysicsWorld.StepStage.Drive)}, " +
            $"solve {Ms(PhysicsWorld.StepStage.Solve)}, write-back {Ms(PhysicsWorld.StepStage.WriteBack)}, trigger pass {Ms(PhysicsWorld.StepStage.Triggers)}");
        if (cpuMs > 0) Console.WriteLine($"the main thread's own processor time: {cpuMs / frames:0.000} ms per frame (what the frame costs whatever else the machine runs)");
        // The first uses of the pool's copies wake their components (bodies join the world, particle
        // stores are made); the second half of the run is play with every copy woken.
        Console.WriteLine($"allocated {allocated / (double)frames:0} bytes per frame ({allocatedLater / (double)(frames - frames / 2):0} in the second half); collections during play: gen0 {GC.CollectionCount(0) - gen0}, gen1 {GC.CollectionCount(1) - gen1}, gen2 {GC.CollectionCount(2) - gen2}");
        Console.WriteLine($"tanks {sim.FindAllWithTag("Tank").Count}, helicopters {sim.FindAllWithTag("Helicopter").Count} left; fired {rocketShots} rockets and {bulletShots} bullets; {nearBlasts} went off within 9 units of the creature");
        Console.WriteLine($"walkers about at most {walkersSeen}; people eaten {GameManager.PeopleKilled}; still running {GameManager.Instance!.GameStart}");
        Console.WriteLine($"the follow camera was moved off its line (risen or drawn in) in {cameraMoved} of {frames} frames");
        Console.WriteLine(hp is null ? "the creature has no hit points" : $"the creature lost {hpAtStart - hp._currenthealth} of {hp._totalhealth} hit points to meteors and craters");
    }

    /// <summary>
    /// Counts the objects that became active since the last call and brings the set up to date.
    /// Inactive ones are taken out, so a reused copy counts again on its next shot; one that goes
    /// off and on between two calls does not.
    /// </summary>
    private static int Newly(SceneObject[] objects, HashSet<SceneObject> was)
    {
        var n = 0;
        foreach (var o in objects)
        {
            if (o.ActiveSelf) { if (was.Add(o)) n++; }
            else was.Remove(o);
        }
        return n;
    }

    /// <summary>
    /// Scans the scene's objects for the nearest active one with a listed tag and turns the
    /// creature to face it. Only the rotation is set, and with no target the old heading stays.
    /// </summary>
    private static void Steer(Simulation sim, SceneObject creature)
    {
        var p = creature.Transform.Position;
        Transform? best = null;
        var bestD = float.MaxValue;
        var all = sim.Objects;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (!o.ActiveInHierarchy || Kinds.IndexOf(o.Tag) < 0) continue;
            var d = Vector3.DistanceSquared(o.Transform.Position, p);
            if (d < bestD) { bestD = d; best = o.Transform; }
        }
        if (best is null) return;
        var to = best.Position - p;
        to.Y = 0;
        // Height counts towards which target is nearest but not towards the heading: from (0, 5,
        // 0) to (3, 1, 4) the direction is (0.6, 0, 0.8). Within 0.1 units on the ground the turn
        // is skipped, as normalizing a zero vector gives NaN.
        if (to.LengthSquared() > 0.01f) creature.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(to));
    }

    /// <summary>
    /// Reads the number after the first occurrence of the name. A missing name, a name at the very
    /// end or text that is not an integer gives the fallback.
    /// </summary>
    private static int IntArg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
