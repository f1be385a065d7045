/*
 * Measures the game scene headless in two parts: several builds of one level, each with its first
 * frame, and then one playthrough with its time, allocation and collections. NewSim gives both
 * parts the same seeded set-up, and Play runs once beforehand with its results thrown away. The
 * level is not really fought: half way through, its targets are marked as met and the win has to
 * follow by itself. The exit code is 0 only if the level-complete panel is showing when play ends.
 */
using System.Diagnostics;
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content;
using Cinderwing.Game.Content.Scenes;

namespace Cinderwing.Bench;

/// <summary>The level flow headless: building the game scene, then frames of a level being played through to its end.</summary>
public sealed class LevelFlowBench : IBench
{
    public string Name => "levelflow";
    public string Description => "game-scene build time and per-frame cost and allocation of a level played to its win (--level N --seconds S)";

    public int Run(string[] args)
    {
        var level = IntArg(args, "--level", 20);
        var seconds = IntArg(args, "--seconds", 60);
        const float dt = 1f / 60f;

        // Warm-up run so that the figures leave out the JIT.
        Play(level, 5, dt, out _, out _, out _, out _, out _);

        var builds = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            // Each build gets its own simulation, made and prepared before the watch starts, so
            // only the scene load and the first step are timed.
            var sim = NewSim();
            GameScenes.PrepareLevel(sim, level);
            var sw = Stopwatch.StartNew();
            sim.Scenes.LoadNow(GameScenes.Game);
            sim.Step(dt);
            sw.Stop();
            builds.Add(sw.Elapsed.TotalMilliseconds);
        }

        Play(level, seconds, dt, out var msPerFrame, out var bytesPerFrame, out var won, out var gen1, out var gen2);
        Console.WriteLine($"level {level}: game scene build + first frame {builds.Min():0.0} ms best, {builds.Average():0.0} ms average of {builds.Count}");
        Console.WriteLine($"play: {msPerFrame * 1000:0.0} µs per frame over {seconds} s at 60 fps, {bytesPerFrame:0} bytes allocated per frame");
        Console.WriteLine($"collections during play: gen1 {gen1}, gen2 {gen2}; level won: {won}");
        return won ? 0 : 1;
    }

    private static Simulation NewSim()
    {
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        sim.Services.Set(new AdNetwork(new AdNetworkOptions { FillRate = 1f, LoadDelay = 0.5f, VideoLength = 3f, Seed = 1 }));
        GameScenes.Register(sim);
        return sim;
    }

    private static void Play(int level, int seconds, float dt, out double msPerFrame, out double bytesPerFrame, out bool won, out int gen1, out int gen2)
    {
        var sim = NewSim();
        GameScenes.PrepareLevel(sim, level);
        sim.Scenes.LoadNow(GameScenes.Game);
        // One second of game time passes unmeasured, so the start of the level is not in the play
        // figures.
        sim.Step(60, dt);
        // 60 seconds give 3600 frames with the targets met at frame 1800, which leaves 30 seconds
        // for the win to show. A much shorter run may end before the panel appears and so count as
        // not won.
        var frames = seconds * 60;
        // The build's garbage is collected before play, so that play's own collections are counted.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var g1 = GC.CollectionCount(1);
        var g2 = GC.CollectionCount(2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            // Half way through, the level's targets are met, as wrecked objects would report them.
            if (f == frames / 2) DebugControls.MeetAll(sim);
            sim.Step(dt);
        }
        sw.Stop();
        msPerFrame = sw.Elapsed.TotalMilliseconds / frames;
        // Counts what this thread allocated, which is the thread that steps the simulation.
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        gen1 = GC.CollectionCount(1) - g1;
        gen2 = GC.CollectionCount(2) - g2;
        // Exists is asked first, so a missing manager reads as not won and the panel is not
        // touched.
        won = GameUiManager.Instance.Exists() && GameUiManager.Instance!.LevelCompletePanel!.ActiveSelf;
    }

    private static int IntArg(string[] args, string name, int fallback)
    {
        // Any whole number is passed on as given, zero and negatives included; the fallback is for
        // a missing or unreadable value.
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
