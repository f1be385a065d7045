/*
 * Plays the same seeded match twice: a short quiet pass that brings the code paths into use, then
 * a full pass that is reported. Play builds a new simulation each time, lets AutoplayControls
 * drive it through the scripted input, and wraps every step in FrameProbe's Begin and End. Totals
 * are gathered as the frames go by, and a detailed breakdown is taken only for a frame that enters
 * the short list of worst ones. The loop ends when the rewards panel shows or the frame limit is
 * reached.
 */
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content.Scenes;

namespace Cinderwing.Bench;

/// <summary>
/// A whole free-mode match played headless in the real game scene by the autoplay bot: the city,
/// the roaming creatures, the people, the live table and the arrows all run. Reports the frame
/// cost, the worst frame, the allocation per frame, the collections, and how the match ended.
/// </summary>
public sealed class FreePlayBench : IBench
{
    public string Name => "freeplay";
    public string Description => "a free-mode match played by the autoplay bot to its end: ms per frame, worst frame, bytes per frame, place (--seed N; --warmup S; --no-code-warmup)";

    private const float Dt = 1f / 60f;
    private const int WorstKept = 6;

    public int Run(string[] args)
    {
        var seed = IntArg(args, "--seed", 3);
        // Runs once, ahead of both passes, so methods it prepares need not be compiled during
        // measured play.
        if (!args.Contains("--no-code-warmup")) GameWarmup.RunAndReport();
        Play(seed, IntArg(args, "--warmup", 20), quiet: true);
        Play(seed, 0, quiet: false);
        return 0;
    }

    private static void Play(int seed, int seconds, bool quiet)
    {
        var sim = new Simulation(new SimulationOptions { Seed = seed });
        sim.Services.Set(new AdNetwork(new AdNetworkOptions { FillRate = 1f, LoadDelay = 0.5f, VideoLength = 3f, Seed = seed }));
        var input = sim.Input.UseScripted();
        sim.Services.Set(new AutoplayControls(input));
        GameScenes.Register(sim);
        GameScenes.PrepareFreeMode(sim);
        sim.Scenes.LoadNow(GameScenes.Game);
        // The Instance properties are read after this first step, which is itself left out of the
        // measured frames.
        sim.Step(Dt);
        var match = Manager.Instance!;
        var gm = GameManager.Instance!;
        var probe = new FrameProbe(sim);
        var worstFrames = new List<(int Frame, FrameProbe.Breakdown Where)>();

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        // Zero seconds means a whole match, capped at 160 s or 9,600 frames. The measured pass
        // relies on this, and --warmup 0 makes the quiet pass full length too.
        var limit = seconds > 0 ? seconds * 60 : 160 * 60;
        int over4 = 0;
        double worstCpu = 0;
        double total = 0, worst = 0, playTotal = 0;
        long allocated = 0;
        int frames = 0, playFrames = 0;
        // A missing rewards panel counts as shown, so the loop then ends at once instead of
        // running to the limit.
        for (; frames < limit && !(match._rewardsPanel?.ActiveSelf ?? true); frames++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            probe.Begin();
            sim.Step(Dt);
            var ms = probe.End();
            // Read before any call to Take, so the strings and arrays of a breakdown are not
            // charged to the frame.
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            total += ms;
            worst = Math.Max(worst, ms);
            if (ms > 4) over4++;
            worstCpu = Math.Max(worstCpu, probe.LastCpuMs);
            // Frames outside live play count in the overall average but not in this one, which
            // shows the cost of play alone.
            if (gm.GameStart) { playTotal += ms; playFrames++; }
            // The list runs from slowest to fastest, so once it is full a frame has to beat only
            // the last entry to get in.
            if (worstFrames.Count < WorstKept || ms > worstFrames[^1].Where.Ms)
            {
                var at = worstFrames.FindIndex(w => w.Where.Ms < ms);
                if (at < 0) at = worstFrames.Count;
                // Take must come before the next Begin, which overwrites the starting values it
                // subtracts. With 9, 7 and 5 ms kept, a frame of 6 ms goes in at index 2, ahead of
                // the 5.
                worstFrames.Insert(at, (frames, probe.Take()));
                if (worstFrames.Count > WorstKept) worstFrames.RemoveAt(WorstKept);
            }
        }
        probe.Stop();
        if (quiet) return;
        var place = match.FindPositions(1);
        var xp = gm.CurrentPlayer!.Get<xpAnimal>()!;
        Console.WriteLine($"free-mode match, seed {seed}, the autoplay bot playing, {frames} frames at 60 a second ({sim.Objects.Count} objects):");
        // The divisor is at least 1, so a run with no live frames prints 0 instead of dividing by
        // zero.
        Console.WriteLine($"  {total / frames:0.000} ms per frame on average ({playTotal / Math.Max(1, playFrames):0.000} ms while live), worst {worst:0.00} ms; {over4} frames over 4 ms; " +
                          $"the most processor time this thread spent on one frame {worstCpu:0.00} ms");
        Console.WriteLine($"  allocated {allocated / (double)frames:0} bytes per frame; collections: gen0 {GC.CollectionCount(0) - gen0}, gen1 {GC.CollectionCount(1) - gen1}, gen2 {GC.CollectionCount(2) - gen2}");
        Console.WriteLine($"  place {Manager.PlaceText(place)} of {match.scoreList.Count} with {xp.points} points at growth level {xp.level}; reward {match.myreward} Xp and {match.myreward} coins");
        Console.WriteLine("  table: " + string.Join(", ", match.Ranking.Select(s => $"{s.name} {s.points}")));
        Console.WriteLine("  worst frames:");
        foreach (var (frame, where) in worstFrames)
            Console.WriteLine($"    {frame / 60.0,6:0.00} s (frame {frame}): {where.Ms,5:0.00} ms; {where}");
    }

    private static int IntArg(string[] args, string name, int fallback)
    {
        // A name given last, with no value after it, or with text that is no whole number, yields
        // the fallback; zero and negative values pass through.
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
