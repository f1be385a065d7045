/*
 * Times two scenarios one after the other, each in its own simulation built with seed 1 and
 * stepped at a fixed sixtieth of a second. A scenario first gets its world ready and steps it past
 * the start, so set-up stays out of the figures. It then hands Measure a delegate that advances
 * one frame, and Print divides the returned time and bytes by the frame count, while collections
 * stay totals for the run.
 */
using System.Diagnostics;
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content;
using Cinderwing.Game.Content.Creatures;
using Cinderwing.Game.Content.Data;
using Cinderwing.Game.Content.Scenes;

namespace Cinderwing.Bench;

/// <summary>
/// The creatures' cost per frame: (1) level 1 of the game scene with the player's creature walking
/// and steered by a scripted drag that weaves it through the streets; (2) every roster creature on
/// a stage running its walk, attacks, breath and roar. Time and allocations per frame, collections.
/// </summary>
public sealed class CreatureBench : IBench
{
    public string Name => "creature";
    public string Description => "the player's creature in level 1, and the whole roster animating";

    private const float Dt = 1f / 60f;

    public int Run(string[] args)
    {
        // The first argument is the length in seconds; a missing, unreadable, zero or negative one
        // gives 60.
        var seconds = args.Length > 0 && float.TryParse(args[0], out var s) && s > 0 ? s : 60f;
        // The cast drops a part frame: 0.51 s is about 30.6 steps and runs 30.
        var frames = (int)(seconds / Dt);
        // The single bar does not short-circuit, so the stage runs whatever the level returns.
        return Level(frames) | Stage(frames);
    }

    private static int Level(int frames)
    {
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        sim.Services.Set(new AdNetwork(new AdNetworkOptions { FillRate = 1f, LoadDelay = 0.1f, VideoLength = 3f, Seed = 1 }));
        GameScenes.Register(sim);
        GameScenes.PrepareLevel(sim, 1);
        sim.Scenes.LoadNow(GameScenes.Game);
        var input = sim.Input.UseScripted();
        sim.Step(Dt);
        // Past the intro: play runs once the clock starts.
        for (int i = 0; i < 60 * 15 && !(TimeManager.Instance?._timeStart ?? false); i++) sim.Step(Dt);
        var gm = GameManager.Instance!;
        var xp = gm.CurrentPlayer!.Get<xpAnimal>()!;
        // The press gets a step of its own before the pointer moves, and it is not released, so
        // the moves below continue one drag.
        input.Press(new Vector2(960, 300));
        sim.Step(Dt);

        var (ms, bytes, g0, g1, g2) = Measure(frames, i =>
        {
            // Weave: drag right for two seconds, hold still for one, drag left for two.
            var phase = i % 300;
            // Over 300 frames the drag goes 120 x 3 = 360 right and 360 back left, so it does not
            // drift however long the run.
            var dx = phase < 120 ? 3f : phase < 180 ? 0f : -3f;
            input.MovePointerBy(dx, 0);
            sim.Step(Dt);
        });
        Console.WriteLine($"creature in level 1: {frames} frames at {Dt * 1000:0.00} ms, live {gm.GameStart}, points {xp.points}, level {xp.level}");
        Print(ms, bytes, g0, g1, g2, frames);
        return 0;
    }

    private static int Stage(int frames)
    {
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        var ground = sim.CreateObject("Ground");
        // A box one unit thick centred at -0.5 has its top at height 0, the level the stage is
        // built on.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>().Size = new Vector3(400, 1, 400);
        var indices = Enumerable.Range(0, Roster.Count).ToList();
        CreatureStage.Build(sim, indices, CreatureStage.Action.Cycle, Vector3.Zero);
        sim.Step(60, Dt);
        var (ms, bytes, g0, g1, g2) = Measure(frames, _ => sim.Step(Dt));
        Console.WriteLine($"roster stage: {Roster.Count} creatures cycling their actions, {frames} frames");
        Print(ms, bytes, g0, g1, g2, frames);
        return 0;
    }

    private static (double ms, long bytes, int g0, int g1, int g2) Measure(int frames, Action<int> frame)
    {
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        // Counts allocations of the calling thread only, while the collection counts cover the
        // whole process.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame(i);
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - before,
            GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);
    }

    private static void Print(double ms, long bytes, int g0, int g1, int g2, int frames)
    {
        Console.WriteLine($"  ms per frame (mean):     {ms / frames:0.000}");
        Console.WriteLine($"  bytes allocated / frame: {bytes / (double)frames:0.0}");
        Console.WriteLine($"  collections gen0/1/2:    {g0}/{g1}/{g2}");
    }
}
