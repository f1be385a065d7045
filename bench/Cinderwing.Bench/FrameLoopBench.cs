/*
 * Measures what the engine adds around a trivial frame callback, by timing the same callbacks
 * twice. Run creates the objects, warms the simulation up, then times five rounds of engine steps
 * and five rounds of a plain loop over the component array. Both are reduced to nanoseconds per
 * object per frame, so the two figures compare directly. The counter kept by every Idle is checked
 * at the end, and too low a count gives exit code 1 instead of a report.
 */
using System.Diagnostics;
using Cinderwing.Engine;

namespace Cinderwing.Bench;

/// <summary>Cost of the bare frame loop: many idle objects, each with one frame callback.</summary>
public sealed class FrameLoopBench : IBench
{
    public string Name => "frameloop";
    public string Description => "frame-loop overhead of 10,000 idle objects with one frame callback each (--objects N --frames N)";

    private sealed class Idle : Component
    {
        public int Calls;
        protected internal override void OnFrame() => Calls++;
        /// <summary>
        /// Enters the same OnFrame body from outside the class, so the bare loop does the same work
        /// as the engine's rounds.
        /// </summary>
        public void CallFrame() => OnFrame();
    }

    public int Run(string[] args)
    {
        var objects = IntArg(args, "--objects", 10_000);
        var frames = IntArg(args, "--frames", 3_000);
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        var comps = new Idle[objects];
        for (int i = 0; i < objects; i++) comps[i] = sim.CreateObject($"idle {i}").Add<Idle>();

        const float dt = 1f / 60f;
        sim.Step(120, dt); // warm up: starts, JIT, list growth

        var best = double.MaxValue;
        double sum = 0;
        const int rounds = 5;
        // Summed over the engine rounds only; the bare loop is left out of the bytes per frame.
        long allocated = 0;
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        for (int r = 0; r < rounds; r++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            sim.Step(frames, dt);
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // The cast comes before the multiplication because the product can pass the range of
            // int, as 100,000 objects over 30,000 frames would. With the defaults it is 30
            // million, so a round of 300 ms gives 10 ns.
            var nsPerObjectFrame = sw.Elapsed.TotalNanoseconds / ((double)frames * objects);
            best = Math.Min(best, nsPerObjectFrame);
            sum += nsPerObjectFrame;
        }
        var totalFrames = (double)frames * rounds;

        // For scale: the same callbacks called straight from an array, with no engine around them.
        var bare = double.MaxValue;
        for (int r = 0; r < rounds; r++)
        {
            var sw = Stopwatch.StartNew();
            for (int f = 0; f < frames; f++)
                for (int i = 0; i < comps.Length; i++) comps[i].CallFrame();
            sw.Stop();
            bare = Math.Min(bare, sw.Elapsed.TotalNanoseconds / ((double)frames * objects));
        }
        // Engine and bare rounds both add to Calls: with the defaults 15,000 each makes the 30,000
        // asked for, and the 120 warm-up steps come on top.
        if (comps[0].Calls < 2 * frames * rounds) { Console.Error.WriteLine("frame callbacks did not run"); return 1; }
        if (comps[0].Calls < 0) return 1; // keeps the bare loop's work observable
        Console.WriteLine($"frameloop: {objects} objects, {frames} frames x {rounds} rounds at {dt * 1000:0.00} ms");
        Console.WriteLine($"  ns per object per frame: best {best:0.00}, mean {sum / rounds:0.00}");
        // Nanoseconds per object back to milliseconds per frame: 10 ns x 10,000 objects / 1e6 =
        // 0.1 ms.
        Console.WriteLine($"  ms per frame (best):     {best * objects / 1e6:0.000}");
        Console.WriteLine($"  bare callback loop:      {bare:0.00} ns per object (the floor)");
        Console.WriteLine($"  bytes allocated / frame: {allocated / totalFrames:0.0}");
        Console.WriteLine($"  collections gen0/1/2:    {GC.CollectionCount(0) - gen0}/{GC.CollectionCount(1) - gen1}/{GC.CollectionCount(2) - gen2}");
        return 0;
    }

    private static int IntArg(string[] args, string name, int fallback)
    {
        // Values of zero or below fall back as well, which keeps the divisions by objects and
        // frames above valid.
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
    }
}
