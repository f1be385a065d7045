using System.Diagnostics;
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content;
using Cinderwing.Game.Content.Scenes;
using Cinderwing.Game.Content.Data;

namespace Cinderwing.Bench;

/// <summary>
/// A full level played headless in the real game scene, city and props included: the creature is
/// steered at the nearest thing it still has to wreck and fires its rage run when it can, so bites,
/// collapses, explosions and the pool all run. Reports the frame cost, the allocation per frame
/// and the collections during play. CINDERWING_BENCH_SPIKES=1 lists the frames over 8 ms;
/// CINDERWING_BENCH_NORAGE=1 leaves out the rage runs.
/// </summary>
public sealed class LevelPlayBench : IBench
{
    public string Name => "levelplay";
    public string Description => "frame cost and allocation of a level being wrecked by a steered creature (--level N, 0 = densest; --seconds S; --warmup S)";

    private static readonly string[] Kinds = { "Cars", "Buildings", "Pickups", "Bikes", "Helicopter", "Tank", "Boat", "SmallObjects" };

    public int Run(string[] args)
    {
        var level = IntArg(args, "--level", 1);
        var seconds = IntArg(args, "--seconds", 60);
        if (level <= 0) level = Densest();
        const float dt = 1f / 60f;

        // Warm-up long enough for the runtime to finish its optimised recompiles (tiered compilation
        // promotes hot code only after it has run a while), so that the figures are steady play.
        Play(level, IntArg(args, "--warmup", 20), dt, out _, out _, out _, out _, out _, out _);

        Play(level, seconds, dt, out var msPerFrame, out var worst, out var bytesPerFrame, out var wrecked, out var objects, out var gcs);
        Console.WriteLine($"level {level} ({objects} objects in the scene): {msPerFrame:0.000} ms per frame on average, worst {worst:0.00} ms, over {seconds} s at 60 fps");
        Console.WriteLine($"allocated {bytesPerFrame:0} bytes per frame; collections during play: {gcs}");
        Console.WriteLine($"wrecked: {wrecked}");
        return 0;
    }

    private static int Densest()
    {
        var best = LevelTable.Rows[0];
        foreach (var r in LevelTable.Rows)
            if (r.Cars + r.Buildings + r.People + r.Bikes + r.Helis + r.Tanks + r.Boats > best.Cars + best.Buildings + best.People + best.Bikes + best.Helis + best.Tanks + best.Boats) best = r;
        return best.Number;
    }

    private static void Play(int level, int seconds, float dt, out double msPerFrame, out double worstMs, out double bytesPerFrame, out string wrecked, out int objects, out string gcs)
    {
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        sim.Services.Set(new AdNetwork(new AdNetworkOptions { FillRate = 1f, LoadDelay = 0.5f, VideoLength = 3f, Seed = 1 }));
        GameScenes.Register(sim);
        sim.Settings.SetInt("RageAbility", 99);
        GameScenes.PrepareLevel(sim, level);
        sim.Scenes.LoadNow(GameScenes.Game);
        var input = sim.Input.UseScripted();
        // Past the intro: the creature is handed over.
        for (int i = 0; i < 600 && !(GameManager.Instance?._canmove ?? false); i++) sim.Step(dt);
        var creature = GameManager.Instance!.CurrentPlayer!;
        var targets = new List<Transform>(4096);
        objects = sim.Objects.Count;

        // Leave the build's garbage (and any earlier run's) out of the play figures.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);

        var frames = seconds * 60;
        var sw = new Stopwatch();
        worstMs = 0;
        long allocated = 0;
        for (int f = 0; f < frames; f++)
        {
            // The player's part, outside the measured frame: pick a heading, now and then a rage run.
            if (f % 15 == 0) Steer(sim, creature, targets);
            if (f % 600 == 300 && Environment.GetEnvironmentVariable("CINDERWING_BENCH_NORAGE") != "1") input.TapKey(Key.Num1);

            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = sw.Elapsed.TotalMilliseconds;
            sw.Start();
            sim.Step(dt);
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            var took = sw.Elapsed.TotalMilliseconds - t0;
            worstMs = Math.Max(worstMs, took);
            if (took > 8 && Environment.GetEnvironmentVariable("CINDERWING_BENCH_SPIKES") == "1")
                Console.WriteLine($"  frame {f}: {took:0.0} ms (steps {sim.Time.StepsThisFrame}; buildings {GameManager.BuildingsDestroyed}, cars {GameManager.CarsDestroyed}, live {GameManager.Instance?.GameStart})");
        }
        gcs = $"gen0 {GC.CollectionCount(0) - gen0}, gen1 {GC.CollectionCount(1) - gen1}, gen2 {GC.CollectionCount(2) - gen2}";
        msPerFrame = sw.Elapsed.TotalMilliseconds / frames;
        bytesPerFrame = allocated / (double)frames;
        wrecked = $"cars {GameManager.CarsDestroyed}, buildings {GameManager.BuildingsDestroyed}, people {GameManager.PeopleKilled}, bikes {GameManager.BikesDestroyed}, " +
                  $"helicopters {GameManager.HeliDestroyed}, tanks {GameManager.TanksDestroyed}, boats {GameManager.BoatsDestroyed}; growth level {xpAnimal.CurrentLevel}";
    }

    private static void Steer(Simulation sim, SceneObject creature, List<Transform> scratch)
    {
        _ = scratch;
        var p = creature.Transform.Position;
        Transform? best = null;
        var bestD = float.MaxValue;
        var all = sim.Objects;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (!o.ActiveInHierarchy || Array.IndexOf(Kinds, o.Tag) < 0) continue;
            var d = Vector3.DistanceSquared(o.Transform.Position, p);
            if (d < bestD) { bestD = d; best = o.Transform; }
        }
        if (best is null) return;
        var to = best.Position - p;
        to.Y = 0;
        if (to.LengthSquared() > 0.01f) creature.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(to));
    }

    private static int IntArg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
