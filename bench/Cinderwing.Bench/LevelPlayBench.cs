using System.Diagnostics;
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content.Data;
using Cinderwing.Game.Content.Scenes;

namespace Cinderwing.Bench;

/// <summary>
/// A level played headless in the real game scene by the autoplay bot, as a player would play it:
/// bites, collapses, explosions, the pool, the bot's own route finding all run. Reports what it
/// wrecks, the frame cost, the worst frames and what each of them held, the allocation per frame
/// and the collections during play.
/// </summary>
public sealed class LevelPlayBench : IBench
{
    public string Name => "levelplay";
    public string Description => "a level played by the autoplay bot: what it wrecks, ms per frame, the worst frames and their cause (--level N, 0 = densest; --seconds S; --warmup S; --creature I; --no-code-warmup)";

    private const float Dt = 1f / 60f;
    /// <summary>
    /// The limit for both lists: the slowest frames and the frames that allocated most.
    /// </summary>
    private const int WorstKept = 8;

    public int Run(string[] args)
    {
        var level = IntArg(args, "--level", 0);
        var seconds = IntArg(args, "--seconds", 60);
        var creature = IntArg(args, "--creature", 0);
        if (level <= 0) level = Densest();

        // The game compiles its code in the background from its start (a player spends some
        // seconds in the menu first); --no-code-warmup leaves every path to its first use.
        if (!args.Contains("--no-code-warmup")) GameWarmup.RunAndReport();

        // Warm-up long enough for the runtime to finish its optimised recompiles (tiered compilation
        // promotes hot code only after it has run a while), so that the figures are steady play.
        // --warmup 0 plays the level from its first frame as a player meets it, scene build included.
        var warmup = IntArg(args, "--warmup", 20);
        if (warmup > 0) Play(level, creature, warmup, quiet: true);
        using var jit = args.Contains("--jit") ? new JitLog() : null;
        if (jit is not null) jit.Listening = true;
        Play(level, creature, seconds, quiet: false);
        if (jit is not null)
        {
            jit.Listening = false;
            // The game's own thread is the one that waits for what it compiles; the runtime's
            // background compiler recompiles hot code without holding a frame up.
            var main = JitLog.CurrentOsThread();
            Console.WriteLine($"  compiled on the game's thread during play ({jit.Compiled.Count(m => m.ThreadId == main)} methods), slowest first:");
            foreach (var m in jit.Compiled.Where(m => m.ThreadId == main).OrderByDescending(m => (m.Flags & 0x380) != 0x180).ThenByDescending(m => m.Ms).Take(60))
                Console.WriteLine($"    {m.Ms,6:0.00} ms  {m.At:HH:mm:ss.fff}  flags {m.Flags:x}  {m.Method}");
            Console.WriteLine($"  recompiled in the background: {jit.Compiled.Count(m => m.ThreadId != main)} methods");
        }
        return 0;
    }

    private static int Densest()
    {
        // The comparison below is strict, so the earliest row wins a tie. The result is the row's
        // Number, not its index, as that is what PrepareLevel is given.
        var best = LevelTable.Rows[0];
        foreach (var r in LevelTable.Rows)
            if (Targets(r) > Targets(best)) best = r;
        return best.Number;
    }

    /// <summary>
    /// The same seven kinds that Wrecked counts; a kind added to one belongs in the other.
    /// </summary>
    private static int Targets(LevelRow r) => r.Cars + r.Buildings + r.People + r.Bikes + r.Helis + r.Tanks + r.Boats;

    /// <summary>What one frame held, for the worst frames.</summary>
    private sealed record FrameNote(int Frame, double Ms, int Steps, int Wrecks, int Collapses, int Falling, int Removed, bool Compacted, int Plans, int Maps, int Gcs,
        FrameProbe.Breakdown Where);

    private static void Play(int level, int creature, int seconds, bool quiet)
    {
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        sim.Services.Set(new AdNetwork(new AdNetworkOptions { FillRate = 1f, LoadDelay = 0.5f, VideoLength = 3f, Seed = 1 }));
        var input = sim.Input.UseScripted();
        sim.Services.Set(new AutoplayControls(input) { PlayOn = false });
        GameScenes.Register(sim);
        sim.Settings.SetInt(SavedKeys.SelectedPlayer, creature);
        // Charges to spend, so that the rage runs and beams are part of the play measured.
        sim.Settings.SetInt(SavedKeys.RageAbility, 99);
        sim.Settings.SetInt(SavedKeys.BeamAbility, 99);
        var loadStart = Stopwatch.GetTimestamp();
        GameScenes.PrepareLevel(sim, level);
        sim.Scenes.LoadNow(GameScenes.Game);
        var built = Stopwatch.GetElapsedTime(loadStart).TotalMilliseconds;
        var firstStart = Stopwatch.GetTimestamp();
        // The level's first frame starts its objects; it is reported apart from play.
        sim.Step(Dt);
        var first = Stopwatch.GetElapsedTime(firstStart).TotalMilliseconds;
        var bot = sim.FindByName("Autoplay")!.Get<AutoplayBot>()!;
        var gm = GameManager.Instance!;
        var objects = sim.Objects.Count;
        var probe = new FrameProbe(sim);

        // Leave the build's garbage (and any earlier run's) out of the play figures.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);

        var frames = seconds * 60;
        var worst = new List<FrameNote>();
        var heavy = new List<(int Frame, long Bytes, FrameProbe.Breakdown Where)>();
        long allocated = 0;
        double total = 0;
        int playedFrames = 0, over4 = 0, over2 = 0, endFrames = 0;
        long endBytes = 0;
        double endWorst = 0, worstCpu = 0;
        for (int f = 0; f < frames; f++)
        {
            var wrecksBefore = Wrecked();
            var collapsesBefore = GameManager.BuildingsDestroyed;
            int plans = bot.Plans, maps = bot.Maps, gcs = GC.CollectionCount(0), count = sim.Objects.Count, compactions = sim.Compactions;
            var before = GC.GetAllocatedBytesForCurrentThread();
            probe.Begin();
            sim.Step(Dt);
            var ms = probe.End();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += bytes;
            if (!gm.GameStart && playedFrames > 0) { endBytes += bytes; endFrames++; endWorst = Math.Max(endWorst, ms); }
            total += ms;
            if (bytes > 0 && (heavy.Count < WorstKept || bytes > heavy[^1].Bytes))
            {
                var at = heavy.FindIndex(h => h.Bytes < bytes);
                if (at < 0) at = heavy.Count;
                heavy.Insert(at, (f, bytes, probe.Take()));
                if (heavy.Count > WorstKept) heavy.RemoveAt(WorstKept);
            }
            if (ms > 4) over4++;
            worstCpu = Math.Max(worstCpu, probe.LastCpuMs);
            if (ms > 2) over2++;
            if (gm.GameStart) playedFrames = f + 1;
            if (worst.Count == WorstKept && ms <= worst[^1].Ms) continue;
            var note = new FrameNote(f, ms, sim.Time.StepsThisFrame,
                Wrecked() - wrecksBefore, GameManager.BuildingsDestroyed - collapsesBefore, Falling(sim), count - sim.Objects.Count, sim.Compactions != compactions,
                bot.Plans - plans, bot.Maps - maps, GC.CollectionCount(0) - gcs, probe.Take());
            Keep(worst, note, WorstKept);
        }
        probe.Stop();
        if (quiet) return;

        var gcLine = $"gen0 {GC.CollectionCount(0) - gen0}, gen1 {GC.CollectionCount(1) - gen1}, gen2 {GC.CollectionCount(2) - gen2}";
        Console.WriteLine($"level {level} ({objects} objects in the scene), the autoplay bot playing creature {creature} for {seconds} s at 60 frames a second:");
        Console.WriteLine($"  the scene built in {built:0.0} ms; its first frame (every object's start) {first:0.00} ms");
        Console.WriteLine($"  {total / frames:0.000} ms per frame on average, worst {worst[0].Ms:0.00} ms; {over4} frames over 4 ms, {over2} over 2 ms; " +
                          $"the most processor time this thread spent on one frame {worstCpu:0.00} ms");
        Console.WriteLine($"  allocated {allocated / (double)frames:0} bytes per frame; collections during play: {gcLine}");
        Console.WriteLine($"  wrecked: cars {GameManager.CarsDestroyed}, buildings {GameManager.BuildingsDestroyed}, people {GameManager.PeopleKilled}, " +
                          $"bikes {GameManager.BikesDestroyed}, helicopters {GameManager.HeliDestroyed}, tanks {GameManager.TanksDestroyed}, boats {GameManager.BoatsDestroyed}; " +
                          $"growth level {xpAnimal.CurrentLevel}");
        Console.WriteLine($"  the bot: {bot.Plans} routes searched, {bot.Maps} obstacle maps, {bot.RageRuns} rage runs, {bot.Beams} beams, {bot.GaveUp} targets given up" +
                          (playedFrames < frames ? $"; the level was won after {playedFrames / 60.0:0.0} s and its end ran on" : ""));
        if (endFrames > 0)
            Console.WriteLine($"  after the win ({endFrames} frames of the end screens): {endBytes / (double)endFrames:0} bytes per frame, worst {endWorst:0.00} ms; " +
                              $"during play {(allocated - endBytes) / (double)Math.Max(1, frames - endFrames):0} bytes per frame");
        Console.WriteLine("  worst frames:");
        foreach (var n in worst)
        {
            Console.WriteLine($"    {n.Frame / 60.0,6:0.00} s (frame {n.Frame}): {n.Ms,5:0.00} ms; {n.Steps} physics step(s); {Cause(n)}");
            Console.WriteLine($"        {n.Where}");
        }
        Console.WriteLine("  the frames that allocated most:");
        foreach (var (frame, bytes, where) in heavy)
            Console.WriteLine($"    {frame / 60.0,6:0.00} s (frame {frame}): {bytes} bytes; {where.Allocations()}");
    }

    private static string Cause(FrameNote n)
    {
        var parts = new List<string>();
        if (n.Collapses > 0) parts.Add($"{n.Collapses} building(s) collapsed");
        // Wrecks include buildings, so collapses are taken off to avoid naming them twice: 3
        // wrecks with 1 collapse read as "1 building(s) collapsed, 2 other wreck(s)".
        if (n.Wrecks - n.Collapses > 0) parts.Add($"{n.Wrecks - n.Collapses} other wreck(s)");
        if (n.Falling > 0) parts.Add($"{n.Falling} wrecked building(s) falling");
        // Removed is a net count and can be 0 or less in a frame that compacted, when as many
        // objects were created as went. The second wording covers that.
        if (n.Compacted) parts.Add(n.Removed > 0 ? $"{n.Removed} objects removed and the engine's object and component lists compacted" : "the engine's object and component lists compacted after a removal");
        if (n.Maps > 0) parts.Add("the bot mapped the obstacles");
        if (n.Plans > 0) parts.Add("the bot searched a route");
        if (n.Gcs > 0) parts.Add("a gen0 collection");
        return parts.Count == 0 ? "nothing of note in play" : string.Join(", ", parts);
    }

    // Collapsed buildings are dynamic bodies for their last 3 seconds: the solver's heaviest guests.
    private static int Falling(Simulation sim)
    {
        // Counts the objects still found under the tag whose health says they are gone. An object
        // without that component does not match the pattern and is left out.
        var n = 0;
        foreach (var o in sim.FindAllWithTag("Buildings"))
            if (o.Get<health>() is { IsGone: true }) n++;
        return n;
    }

    private static int Wrecked() => GameManager.CarsDestroyed + GameManager.BuildingsDestroyed + GameManager.PeopleKilled + GameManager.BikesDestroyed
                                    + GameManager.HeliDestroyed + GameManager.TanksDestroyed + GameManager.BoatsDestroyed;

    private static void Keep(List<FrameNote> worst, FrameNote note, int count)
    {
        // A full list takes only a strictly slower frame, so on a tie the earlier frame stays.
        if (worst.Count == count && note.Ms <= worst[^1].Ms) return;
        var i = worst.FindIndex(w => w.Ms < note.Ms);
        // Goes in before the first faster note, or at the end if there is none, which keeps the
        // list slowest first. The line after it drops the ninth entry when eight are kept.
        if (i < 0) worst.Add(note); else worst.Insert(i, note);
        if (worst.Count > count) worst.RemoveAt(worst.Count - 1);
    }

    private static int IntArg(string[] args, string name, int fallback)
    {
        // Zero and negatives pass through, which Run needs: --level 0 is how the densest level is
        // asked for.
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
