/*
 * Plays the game with the autoplay bot in child processes and prints what came out as a balance
 * report. Run has two roles: started normally it builds the list of Jobs, hands them to RunAll and
 * prints the results; started with --worker it answers jobs from standard input. RunAll gives each
 * of its threads one worker process, sends a job as a line of text and reads back a line of JSON.
 * In the worker, PlayLevel and PlayMatch each set up a Simulation through NewSim and step it to
 * the end. The economy and wheel tables are computed in the parent from the game's data, the
 * economy also using the starter's time left.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content.Creatures;
using Cinderwing.Game.Content.Data;
using Cinderwing.Game.Content.Scenes;

namespace Cinderwing.Bench;

/// <summary>
/// The game's balance as the autoplay bot meets it, headless: every level over three seeds (the share
/// of the clock used, the lowest health, losses, the target met last, the abilities used), each
/// creature on levels 5 and 25, ten free-mode matches, the economy of a player who wins every level
/// once without videos, and the wheel's expected return per paid spin. The runs are played in
/// processes of this bench (one level at a time per process: the game keeps class-level state).
/// </summary>
public sealed class BalanceBench : IBench
{
    public string Name => "balance";
    public string Description => "the bot on every level over 3 seeds, each creature on levels 5 and 25, 10 free-mode matches, the economy and the wheel (--quick; --jobs N; --hard; --detail; --matches N; --free-only)";

    private const float Step = 0.02f; // one physics step a frame, the bot's steering unchanged
    private const int Charges = PowerupManager.StartingCharges; // Rage and Beam charges each run starts with: what a new player holds
    private static readonly int[] Seeds = { 1, 2, 3 };
    private static readonly int[] CreatureLevels = { 5, 25 };
    private const int Matches = 10;
    /// <summary>
    /// These levels are also in the full list of levels, and the quick run's single bare level 40
    /// is in the quick list, so PrintBare has runs with charges to set beside them.
    /// </summary>
    private static readonly int[] BareLevels = { 20, 25, 30, 35, 40 };

    /// <summary>
    /// Kind is "level", "bare" (a level with no charges) or "free" (a match, where Level and
    /// Creature are 0 and unused). Creature is an index into RosterData.All, 0 being the starter.
    /// </summary>
    private sealed record Job(string Kind, int Level, int Seed, int Creature)
    {
        /// <summary>
        /// The request sent to a worker, such as "level 5 2 0". Worker splits it at the spaces and
        /// reads the parts by position, so the order here and there must agree and Kind must hold
        /// no space.
        /// </summary>
        public string Line => string.Create(CultureInfo.InvariantCulture, $"{Kind} {Level} {Seed} {Creature}");
    }

    /// <summary>
    /// Travels from worker to parent as JSON. Time is the level's whole clock in seconds; Used and
    /// LowestHealth are shares from 0 to 1, which the report multiplies by 100. LastMet is "-" for
    /// a run that was not won.
    /// </summary>
    public sealed record LevelResult(int Level, int Seed, int Creature, bool Bare, bool Won, float Time, float Used, float LowestHealth,
        string LastMet, string MetOrder, int RageRuns, int Beams, string Tally, int Errors);

    /// <summary>
    /// Place counts from 1. RunnerUp is the best score among the others, so it is above Points when
    /// the player did not lead.
    /// </summary>
    public sealed record MatchResult(int Seed, int Place, int Creatures, int Points, int RunnerUp, string Table, float Walked, string Ended);

    public int Run(string[] args)
    {
        var hard = args.Contains("--hard");
        // This has to be decided before any work is listed: a worker that went on from here would
        // start workers of its own.
        if (args.Contains("--worker")) return Worker(hard);
        var quick = args.Contains("--quick");
        // Half the logical processors, held between 1 and 6: 1 processor gives 1, 8 give 4, 16
        // give 6. A number given with --jobs is not held to that range; RunAll only raises it to
        // at least 1.
        var jobs = IntArg(args, "--jobs", Math.Clamp(Environment.ProcessorCount / 2, 1, 6));

        // More matches than the usual ten, and only matches, to tune the rivals on more than ten seeds.
        var matches = IntArg(args, "--matches", quick ? 3 : Matches);
        var freeOnly = args.Contains("--free-only");
        var levels = freeOnly ? Array.Empty<int>() : quick ? new[] { 1, 10, 20, 30, 40 } : Enumerable.Range(1, LevelTable.Count).ToArray();
        var seeds = quick ? new[] { 1 } : Seeds;
        var work = new List<Job>();
        foreach (var l in levels)
            foreach (var s in seeds)
                work.Add(new Job("level", l, s, 0));
        // Starts at creature 1 because the starter's runs come from the first loop. A quick run
        // does not play levels 5 and 25 with the starter, so there the creature table shows "-"
        // for it and no comparison for the rest.
        foreach (var l in freeOnly ? Array.Empty<int>() : CreatureLevels)
            for (int c = 1; c < RosterData.All.Length; c++)
                foreach (var s in seeds)
                    work.Add(new Job("level", l, s, c));
        // The later levels again without a charge of Rage or Beam: what the abilities are worth there.
        foreach (var l in freeOnly ? Array.Empty<int>() : quick ? new[] { 40 } : BareLevels)
            foreach (var s in seeds)
                work.Add(new Job("bare", l, s, 0));
        // The match number doubles as its seed, so a run with more matches repeats the seeds of a
        // shorter one and adds new ones after them.
        for (int m = 1; m <= matches; m++) work.Add(new Job("free", 0, m, 0));
        // The longest first, so that no process is left with a long level at the end.
        work = work.OrderByDescending(j => j.Kind == "free" ? 125f : LevelTable.Get(j.Level).Time).ToList();

        Console.WriteLine($"balance{(hard ? " (HARD)" : "")}: {work.Count} runs in {jobs} processes; load average {LoadAverage()}");
        var watch = Stopwatch.StartNew();
        var results = RunAll(work, jobs, hard);
        Console.WriteLine($"played in {watch.Elapsed.TotalSeconds:0} s; load average {LoadAverage()}");

        // OfType drops the nulls, which leaves out both the outcomes of the other kind and the
        // runs that failed. Outcomes arrive in the order they finished, so the reports group or
        // sort them again.
        var lv = results.Select(r => r.Level).OfType<LevelResult>().ToList();
        var fm = results.Select(r => r.Match).OfType<MatchResult>().OrderBy(m => m.Seed).ToList();
        var broken = results.Where(r => r.Error is not null).ToList();
        foreach (var b in broken) Console.WriteLine($"BROKEN {b.Job.Line}: {b.Error}");

        // Bare runs are played with creature 0 too, so the creature number alone would not
        // separate them from the starter's normal runs.
        var starter = lv.Where(r => r.Creature == 0 && !r.Bare).ToList();
        PrintLevels(starter);
        PrintBare(starter, lv.Where(r => r.Bare).ToList());
        if (args.Contains("--detail"))
            foreach (var r in lv.OrderBy(r => r.Creature).ThenBy(r => r.Level).ThenBy(r => r.Seed))
                Console.WriteLine($"    level {r.Level} seed {r.Seed} creature {r.Creature}: {(r.Won ? "won" : "lost")}, {r.Tally}; met {r.MetOrder}");
        // Level 25 is both a bare level and a creature level; without this filter the runs without
        // charges would enter the starter's mean, against which the other creatures are measured.
        PrintCreatures(lv.Where(r => !r.Bare).ToList());
        PrintMatches(fm);
        PrintEconomy(starter);
        PrintWheel();

        Console.WriteLine($"levels won: {starter.Count(r => r.Won)} of {starter.Count} runs");
        Console.WriteLine($"paid spin expected return: {ShopData.PaidSpinExpectedReturn().ToString("0.0", CultureInfo.InvariantCulture)} coins");
        Console.WriteLine($"free mode first places: {fm.Count(m => m.Place == 1)} of {fm.Count}");
        // The exit code tells only whether every run could be played. Levels the bot lost do not
        // change it.
        return broken.Count == 0 ? 0 : 1;
    }

    // ------------------------------------------------------------------ the report

    private static void PrintLevels(List<LevelResult> runs)
    {
        Console.WriteLine();
        Console.WriteLine("levels (the starter, bot): clock used per seed, mean, trend 35->65 %, lowest health, losses, target met last, rage/beam used");
        Console.WriteLine("  lvl  time   used per seed        mean  trend  off   health  lost  last met (per seed)              rage beam");
        foreach (var g in runs.GroupBy(r => r.Level).OrderBy(g => g.Key))
        {
            var rs = g.OrderBy(r => r.Seed).ToList();
            // A lost run enters this mean with the share of the clock that had passed when it
            // ended, and is marked with an x in the seeds column. PrintBare differs: it counts
            // such a run as the whole clock.
            var mean = rs.Average(r => r.Used);
            var trend = Trend(g.Key);
            var seeds = string.Join(" ", rs.Select(r => $"{r.Used * 100,4:0}{(r.Won ? " " : "x")}"));
            Console.WriteLine($"  {g.Key,3}  {rs[0].Time,4:0}  {seeds,-20}  {mean * 100,4:0}  {trend * 100,4:0}  {(mean - trend) * 100,+4:+0;-0;0}   {rs.Min(r => r.LowestHealth) * 100,4:0} %  {rs.Count(r => !r.Won),3}   " +
                              $"{string.Join(", ", rs.Select(r => r.LastMet)),-32}  {rs.Average(r => r.RageRuns),4:0.0} {rs.Average(r => r.Beams),4:0.0}");
        }
        var byLast = runs.Where(r => r.Won).GroupBy(r => r.LastMet).OrderByDescending(g => g.Count());
        Console.WriteLine("  target met last: " + string.Join(", ", byLast.Select(g => $"{g.Key} {g.Count()}")));
        var means = runs.GroupBy(r => r.Level).OrderBy(g => g.Key).Select(g => (g.Key, Mean: g.Average(r => r.Used))).ToList();
        // Max throws on an empty list, which is what --free-only leaves here; the same reason is
        // behind the tests on runs.Count in the last line.
        var off = means.Count == 0 ? 0 : means.Max(m => Math.Abs(m.Mean - Trend(m.Key)));
        // Only levels that follow each other by number are compared. A mean going from 0.52 to
        // 0.46 counts as a drop, from 0.52 to 0.48 it does not. The levels of a quick run are ten
        // or so apart, so there the count stays 0.
        var drops = 0;
        for (int i = 1; i < means.Count; i++)
            if (means[i].Key == means[i - 1].Key + 1 && means[i].Mean < means[i - 1].Mean - 0.05) drops++;
        Console.WriteLine($"  farthest from the trend: {off * 100:0} points; drops of more than 5 points from one level to the next: {drops}; " +
                          $"lowest health {(runs.Count == 0 ? 1 : runs.Min(r => r.LowestHealth)) * 100:0} %; abilities used per run {(runs.Count == 0 ? 0 : runs.Average(r => r.RageRuns + r.Beams)):0.0}");
    }

    private static void PrintBare(List<LevelResult> with, List<LevelResult> bare)
    {
        if (bare.Count == 0) return;
        Console.WriteLine();
        Console.WriteLine($"abilities: the clock used with {Charges} charges each of Rage and Beam and with none (mean over the seeds; lost runs count as the whole clock)");
        foreach (var g in bare.GroupBy(r => r.Level).OrderBy(g => g.Key))
        {
            // Without this a run lost after 40 % of the clock would look better than one won at 60
            // %.
            static float Used(LevelResult r) => r.Won ? r.Used : 1f;
            var w = with.Where(r => r.Level == g.Key).ToList();
            Console.WriteLine($"  level {g.Key,2}: with {(w.Count == 0 ? 0 : w.Average(Used)) * 100,3:0} %, without {g.Average(Used) * 100,3:0} % ({g.Count(r => !r.Won)} of {g.Count()} lost without)");
        }
    }

    /// <summary>
    /// The share of the clock a level is measured against: a straight line from 0.35 on level 1 to
    /// 0.65 on the last. With 40 levels, level 14 gives 0.35 + 0.30 * 13 / 39 = 0.45. The float
    /// factor comes first, so the division is not a whole-number one.
    /// </summary>
    private static float Trend(int level) => 0.35f + 0.30f * (level - 1) / (LevelTable.Count - 1);

    private static void PrintCreatures(List<LevelResult> runs)
    {
        Console.WriteLine();
        Console.WriteLine("creatures (bot, mean over the seeds): seconds to win level 5 and level 25 (x = a run not won), against the starter");
        Console.WriteLine("  #  name          unlock             speed dmg  mass  |  lvl 5          lvl 25");
        for (int c = 0; c < RosterData.All.Length; c++)
        {
            var d = RosterData.All[c];
            var cells = CreatureLevels.Select(l =>
            {
                var rs = runs.Where(x => x.Creature == c && x.Level == l).ToList();
                var ss = runs.Where(x => x.Creature == 0 && x.Level == l).ToList();
                if (rs.Count == 0) return "-".PadRight(14);
                // The share used times the level's clock gives seconds. The percentage after it
                // compares with the starter on the same level: 66 s against 60 s prints +10 %, so
                // a plus means slower.
                var secs = rs.Average(r => r.Used * r.Time);
                var vs = ss.Count == 0 || c == 0 ? "" : $" ({(secs / ss.Average(r => r.Used * r.Time) - 1) * 100:+0;-0;0} %)";
                return $"{secs,5:0}{(rs.All(r => r.Won) ? " " : "x")}{vs}".PadRight(14);
            });
            var unlock = d.Unlock switch
            {
                CreatureUnlock.Coins => $"{d.UnlockAmount} coins",
                CreatureUnlock.Videos => $"{d.UnlockAmount} videos",
                CreatureUnlock.Level => $"level {d.UnlockAmount}",
                _ => "free",
            };
            Console.WriteLine($"  {c}  {d.Name,-12}  {unlock,-17}  {d.Speed,5:0.0} {d.Damage,3} {d.Mass,5:0}  |  {string.Join(" ", cells)}");
        }
    }

    private static void PrintMatches(List<MatchResult> matches)
    {
        Console.WriteLine();
        Console.WriteLine("free mode (bot): place, points against the best rival, the table");
        foreach (var m in matches)
            Console.WriteLine($"  seed {m.Seed,2}: place {m.Place} of {m.Creatures}, {m.Points} points against {m.RunnerUp} ({(m.RunnerUp > 0 ? m.Points / (double)m.RunnerUp : 0):0.00}x); rivals walked {m.Walked:0} m on average; {m.Ended}; {m.Table}");
        if (matches.Count > 0)
            Console.WriteLine($"  places: {string.Join(" ", matches.Select(m => m.Place))}; top three {matches.Count(m => m.Place <= 3)} of {matches.Count}");
    }

    private static void PrintEconomy(List<LevelResult> runs)
    {
        Console.WriteLine();
        Console.WriteLine("economy: every level won once, no videos, no purchases but the creatures (mean win reward; time left as the bot left it, else half the clock)");
        Console.WriteLine("  after level  earned   coins  crystals  rage beam      Xp  xp level  rank");
        // Gives the mean seconds left over the runs won on a level. DefaultIfEmpty supplies half
        // the clock when there are none, so the table can be worked out even when no level was
        // played, as with --free-only.
        var e = Economy.Play(level => runs.Where(r => r.Level == level && r.Won).Select(r => r.Time * (1 - r.Used)).DefaultIfEmpty(LevelTable.Get(level).Time / 2).Average());
        foreach (var s in e.Steps.Where(s => s.Level == 1 || s.Level % 5 == 0))
            Console.WriteLine($"  {s.Level,11}  {s.Earned,6}  {s.Coins,6}  {s.Crystals,8}  {s.Rage,4} {s.Beam,4}  {s.Xp,6}  {s.XpLevel,8}  {s.Rank}");
        Console.WriteLine("  creatures: " + string.Join("; ", e.Creatures));
        Console.WriteLine($"  total earned by level 40 (before purchases): {e.Earned} coins; {e.Left}");
        Console.WriteLine("  farming: " + e.Farming);
    }

    private static void PrintWheel()
    {
        Console.WriteLine();
        var prizes = ShopData.WheelPrizes();
        // A prize's chance is its weight over this sum: weight 5 out of 50 is 10 %.
        var weights = prizes.Sum(p => p.priority);
        Console.WriteLine($"wheel: {prizes.Count} prizes; a crystal valued at {ShopData.CoinsPerCrystal:0.0} coins, a charge at {ShopData.CoinsPerCharge:0} coins (the shop's smallest lots)");
        foreach (var p in prizes)
            Console.WriteLine($"  {p.value,5} {p._name,-9} weight {p.priority,4} ({p.priority * 100.0 / weights,4:0.0} %)  worth {ShopData.CoinValue(p),6:0} coins");
        Console.WriteLine($"  a paid spin costs {SpinWheel.PaidSpinPrice} coins and returns {ShopData.PaidSpinExpectedReturn():0.0} on average");
    }

    // ------------------------------------------------------------------ the economy, from the data

    private sealed record EconomyStep(int Level, int Earned, int Coins, int Crystals, int Rage, int Beam, int Xp, int XpLevel, string Rank);

    private sealed record EconomyRun(List<EconomyStep> Steps, List<string> Creatures, int Earned, string Left, string Farming);

    /// <summary>
    /// A calculation on the game's tables, with no simulation: it walks the levels once in order
    /// and keeps the player's balances in a dictionary under the same keys the game saves them by.
    /// </summary>
    private static class Economy
    {
        /// <summary>
        /// timeLeft is asked again for the farming figures, so it must give the same answer each
        /// time for a level. Within a level the order matters: reward, prize, experience,
        /// purchases, then the row for the table, so that a prize of coins can pay for a creature
        /// on the same level.
        /// </summary>
        public static EconomyRun Play(Func<int, double> timeLeft)
        {
            // The four balances shown in the table must be present from the start, because each
            // step reads them by key and a missing key would throw.
            var store = new Dictionary<string, int>
            {
                [SavedKeys.Coins] = GameConfig.StartingCoins, [SavedKeys.Crystals] = GameConfig.StartingCrystals,
                [SavedKeys.RageAbility] = 5, [SavedKeys.BeamAbility] = 5,
            };
            // Earned starts from the coins a player begins with and only grows; purchases lower
            // the balance in the store alone.
            int earned = GameConfig.StartingCoins, xp = 0, xpLevel = 1;
            var steps = new List<EconomyStep>();
            var creatures = new List<string>();
            // Cheapest first, so the buying loop need only look at the first entry: if that is out
            // of reach, so are the rest.
            var toBuy = RosterData.All.Select((d, i) => (d, i)).Where(x => x.d.Unlock == CreatureUnlock.Coins).OrderBy(x => x.d.UnlockAmount).ToList();
            var perMinute = new Dictionary<int, double>();
            for (int level = 1; level <= LevelTable.Count; level++)
            {
                var row = LevelTable.Get(level);
                var left = timeLeft(level);
                // On level 40 with 60.7 s left the reward is 200 + 3980 + 2 * 60 = 4300, as only
                // whole seconds are paid. The reward is cut off at 10000.
                var reward = Math.Min(WinReward(level, left), 10000);
                store[SavedKeys.Coins] += reward;
                earned += reward;
                var prizeCoins = 0;
                if (row.Prize is { } prize)
                {
                    // A creature won is only noted as text for the report. It has no balance to
                    // add to, unlike the prizes in the other branch.
                    if (prize.Key.StartsWith("cars", StringComparison.OrdinalIgnoreCase) || prize.Picture == "creature")
                    {
                        var n = Array.FindIndex(LevelTable.Rows.ToArray(), r => r == row);
                        creatures.Add($"{CreatureWon(prize)} won on level {level}");
                    }
                    else
                    {
                        // A key not yet in the store leaves had at 0, so a first prize of a new
                        // kind works too. With 5 held and a prize of 3, an adding prize makes 8
                        // and a setting one makes 3.
                        store.TryGetValue(prize.Key, out var had);
                        store[prize.Key] = prize.Add ? had + prize.Value : prize.Value;
                        if (prize.Key == SavedKeys.Coins) { earned += prize.Value; prizeCoins = prize.Value; }
                    }
                }
                // With a clock of 90 s and 40 s left, the win takes 50 + 18 = 68 s, so 680 coins
                // come to 600 a minute. Replay uses the same 18 seconds; change both together or
                // the farming figures no longer compare.
                perMinute[level] = (reward + prizeCoins) / ((row.Time - left + 8 + 10) / 60.0); // the play, the victory lap and the panels
                xp += 125; // the win's experience, 50 to 199
                // Going up from level n costs 50n + 50. The first win's 125 pays the 100 for level
                // 2 and leaves 25; the second makes 150, just enough for level 3, and leaves 0;
                // the third leaves 125 of the 200 needed.
                while (xp >= 50 * xpLevel + 50) { xp -= 50 * xpLevel + 50; xpLevel++; }
                while (toBuy.Count > 0 && store[SavedKeys.Coins] >= toBuy[0].d.UnlockAmount)
                {
                    store[SavedKeys.Coins] -= toBuy[0].d.UnlockAmount;
                    creatures.Add($"{toBuy[0].d.Name} ({toBuy[0].d.UnlockAmount} coins) bought after level {level}");
                    toBuy.RemoveAt(0);
                }
                // Taken after the purchases, so Coins is what remains while Earned still includes
                // what was spent.
                steps.Add(new EconomyStep(level, earned, store[SavedKeys.Coins], store[SavedKeys.Crystals], store[SavedKeys.RageAbility], store[SavedKeys.BeamAbility], xp, xpLevel, Rank(xpLevel)));
            }
            foreach (var (d, _) in toBuy) creatures.Add($"{d.Name} ({d.UnlockAmount} coins) not affordable by level 40");
            foreach (var d in RosterData.All.Where(d => d.Unlock == CreatureUnlock.Videos)) creatures.Add($"{d.Name}: {d.UnlockAmount} videos");
            var coins = store[SavedKeys.Coins];
            // Whole-number division counts full lots only: 12400 coins make 2 lots and 1800
            // crystals, which fill one pack of 1500 and give 40 charges. The remainders are
            // dropped.
            var crystals = coins / 5000 * 900;
            var left40 = $"the {coins} coins left at level 40 exchange into {crystals} crystals, {crystals / 1500 * 40} charges in the largest packs";
            // A prize level replayed (its prize paid again only if the game pays prizes on every win)
            // against the level before it replayed and the next level played new.
            var farm = new List<string>();
            double Replay(LevelRow row) => (Math.Min(WinReward(row.Number, timeLeft(row.Number)), 10000)
                                            + (LevelObjChecker.PrizeOnEveryWin && row.Prize is { Key: SavedKeys.Coins } p ? p.Value : 0))
                                           / ((row.Time - timeLeft(row.Number) + 18) / 60.0);
            foreach (var row in LevelTable.Rows.Where(r => r.Prize is { Key: SavedKeys.Coins }))
            {
                // perMinute was filled for every level by the loop above, so this must stay after
                // it. The last level has no next one, and the text leaves that part out.
                var next = row.Number < LevelTable.Count ? $", level {row.Number + 1} played new {perMinute[row.Number + 1]:0}" : "";
                farm.Add($"level {row.Number} replayed pays {Replay(row):0} coins a minute, level {row.Number - 1} replayed {Replay(LevelTable.Get(row.Number - 1)):0}{next}");
            }
            return new EconomyRun(steps, creatures, earned, left40, string.Join("; ", farm) + (LevelObjChecker.PrizeOnEveryWin ? "" : " (a prize is paid on a level's first win only)"));
        }

        /// <summary>
        /// Finds the creature by comparing the prize with the one the table gives for each roster
        /// entry; when none matches, the prize's key is shown instead of a name.
        /// </summary>
        private static string CreatureWon(LevelPrize prize)
        {
            for (int n = 0; n < RosterData.All.Length; n++)
                if (LevelTable.CreaturePrize(n) == prize) return RosterData.All[n].Name;
            return prize.Key;
        }

        // The win reward: 200 plus the level number times 90 to 109, plus 2 coins a whole second left.
        private static int WinReward(int level, double left) => (int)(200 + level * 99.5 + Math.Truncate(left) * 2);

        private static string Rank(int level)
        {
            string[] names = { "Unranked", "Bronze", "Silver", "Gold", "Diamond", "Master" };
            // The formula below holds for levels 2 to 21, five names with four steps each: level
            // 11 gives 9 / 4 + 1 = 3 and 9 % 4 + 1 = 2, "Gold 2". Level 1 would come out as
            // "Bronze 0" and level 22 would run past the names, so both are handled first. Levels
            // above 22 give an empty text.
            if (level == 1) return names[0];
            if (level >= 22) return level == 22 ? "Challenger 1" : "";
            return $"{names[(level - 2) / 4 + 1]} {(level - 2) % 4 + 1}";
        }
    }

    // ------------------------------------------------------------------ the processes

    private sealed record Outcome(Job Job, LevelResult? Level, MatchResult? Match, string? Error);

    /// <summary>
    /// Returns when every job has exactly one outcome, a result or an error. Threads take the next
    /// job as soon as their worker has answered, so a worker with short runs simply plays more of
    /// them.
    /// </summary>
    private static List<Outcome> RunAll(List<Job> work, int processes, bool hard)
    {
        var queue = new ConcurrentQueue<Job>(work);
        var results = new ConcurrentBag<Outcome>();
        var done = 0;
        var threads = Enumerable.Range(0, Math.Max(1, processes)).Select(_ => new Thread(() =>
        {
            // Each thread has its own worker, started at its first job and kept for the following
            // ones. After a failure it is null again, and the next job starts a new process.
            Process? p = null;
            while (queue.TryDequeue(out var job))
            {
                try
                {
                    p ??= StartWorker(hard);
                    p.StandardInput.WriteLine(job.Line);
                    p.StandardInput.Flush();
                    string? line;
                    // Skips whatever else the worker prints until a reply begins. A null line
                    // means its output has closed, that is, the process has gone.
                    while ((line = p.StandardOutput.ReadLine()) is not null && !line.StartsWith("result ", StringComparison.Ordinal) && !line.StartsWith("broken ", StringComparison.Ordinal)) { }
                    if (line is null) throw new InvalidOperationException("the worker ended");
                    // A "broken" reply comes from a worker that caught the exception itself and is
                    // still able to play, so it is kept. For the other replies [7..] cuts off
                    // "result " with its space and leaves the JSON.
                    if (line.StartsWith("broken ", StringComparison.Ordinal)) results.Add(new Outcome(job, null, null, line));
                    else if (job.Kind == "free") results.Add(new Outcome(job, null, JsonSerializer.Deserialize<MatchResult>(line[7..]), null));
                    else results.Add(new Outcome(job, JsonSerializer.Deserialize<LevelResult>(line[7..]), null, null));
                }
                catch (Exception e)
                {
                    // The job is recorded as failed and not tried again. The worker is dropped
                    // with it, because a late reply to this job would otherwise be read as the
                    // answer to the next.
                    results.Add(new Outcome(job, null, null, e.Message));
                    try { p?.Kill(); } catch (InvalidOperationException) { }
                    p = null;
                }
                // The threads share this counter, so each uses the value its own increment
                // returned. Progress goes to the error stream and stays out of a report redirected
                // to a file.
                var n = Interlocked.Increment(ref done);
                if (n % 10 == 0) Console.Error.WriteLine($"  {n} of {work.Count} runs played");
            }
            if (p is not null)
            {
                // The end of its input is what ends the worker's loop; waiting without closing it
                // would never return.
                p.StandardInput.Close();
                p.WaitForExit();
            }
        })).ToList();
        // All threads are started before the first Join, otherwise they would run one after the
        // other. The list has to be a real one: a lazy query would make new threads, never
        // started, for the second loop.
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        return results.ToList();
    }

    private static Process StartWorker(bool hard)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false,
        };
        var dll = typeof(BalanceBench).Assembly.Location;
        // Under the dotnet host the bench's own assembly is named; its own launcher needs no name.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath ?? "dotnet").Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(dll);
        info.ArgumentList.Add("balance");
        info.ArgumentList.Add("--worker");
        // The job line says nothing of the difficulty, so it is fixed for a worker's whole life by
        // this argument.
        if (hard) info.ArgumentList.Add("--hard");
        return Process.Start(info)!;
    }

    /// <summary>
    /// Answers each input line with one output line, in order, until the input ends. An exception
    /// becomes a reply instead of ending the process, so one bad run does not take the later ones
    /// with it.
    /// </summary>
    private static int Worker(bool hard)
    {
        var options = new JsonSerializerOptions { NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals };
        while (Console.ReadLine() is { } line)
        {
            var parts = line.Split(' ');
            string reply;
            try
            {
                int level = int.Parse(parts[1], CultureInfo.InvariantCulture), seed = int.Parse(parts[2], CultureInfo.InvariantCulture), creature = int.Parse(parts[3], CultureInfo.InvariantCulture);
                reply = parts[0] == "free"
                    ? "result " + JsonSerializer.Serialize(PlayMatch(seed, hard), options)
                    : "result " + JsonSerializer.Serialize(PlayLevel(level, seed, creature, hard, bare: parts[0] == "bare"), options);
            }
            catch (Exception e)
            {
                // Serializing the text escapes its line breaks, which keeps a stack trace on the
                // single line the parent reads.
                reply = "broken " + JsonSerializer.Serialize(e.ToString());
            }
            Console.WriteLine(reply);
            Console.Out.Flush();
        }
        return 0;
    }

    /// <summary>
    /// Prepares a simulation without loading a scene, so that callers can still change the settings
    /// before the game reads them. PlayLevel relies on this for the bare runs and the choice of
    /// creature.
    /// </summary>
    private static Simulation NewSim(int seed, bool hard, bool playOn)
    {
        var sim = new Simulation(new SimulationOptions { Seed = seed });
        sim.Services.Set(new AdNetwork(new AdNetworkOptions { FillRate = 1f, LoadDelay = 0.1f, VideoLength = 3f, Seed = seed }));
        var input = sim.Input.UseScripted();
        sim.Services.Set(new AutoplayControls(input) { PlayOn = playOn });
        GameScenes.Register(sim);
        // A player past the first run's grant, so that the charges set here are the charges held (none for a bare run).
        sim.Settings.SetInt(SavedKeys.FirstTimeCheck, 1);
        sim.Settings.SetInt(SavedKeys.RageAbility, Charges);
        sim.Settings.SetInt(SavedKeys.BeamAbility, Charges);
        Difficulty.Set(sim.Settings, hard ? Difficulty.Hard : Difficulty.Normal);
        return sim;
    }

    private static LevelResult PlayLevel(int level, int seed, int creature, bool hard, bool bare)
    {
        var sim = NewSim(seed, hard, playOn: false);
        if (bare)
        {
            // Must follow NewSim, which has just stored the usual charges, and come before the
            // scene is loaded.
            sim.Settings.SetInt(SavedKeys.RageAbility, 0);
            sim.Settings.SetInt(SavedKeys.BeamAbility, 0);
        }
        sim.Settings.SetInt(SavedKeys.SelectedPlayer, creature);
        if (creature > 0) sim.Settings.SetInt(SavedKeys.Cars(creature), 1);
        GameScenes.PrepareLevel(sim, level);
        sim.Scenes.LoadNow(GameScenes.Game);
        // One step is taken before the lookups below, which count on the managers, the bot and the
        // player's creature being there.
        sim.Step(Step);
        var gm = GameManager.Instance!;
        var checker = LevelObjChecker.Instance!;
        var clock = TimeManager.Instance!;
        var bot = sim.FindByName("Autoplay")!.Get<AutoplayBot>()!;
        var hp = gm.CurrentPlayer!.Get<health>()!;
        var row = LevelTable.Get(level);
        // An objective with a target of 0 is not asked for on this level; kept in, it could be
        // listed as met without anything done.
        var asked = Objectives.All.Where(o => o.Target(checker) > 0).ToList();
        var met = new List<(string Name, float At)>();
        var lowest = 1f;
        // A limit for a run that does not end by itself: a clock of 100 s allows 112 s, about 5600
        // steps. A run stopped this way still has GameStart set and so is not counted as won.
        var frames = (int)((checker.LevelTime + 12f) / Step);
        for (int i = 0; i < frames && gm.GameStart; i++)
        {
            sim.Step(Step);
            lowest = MathF.Min(lowest, hp._currenthealth / (float)Math.Max(1, hp._totalhealth));
            // Each objective is noted once, at the first step it is met, with the seconds passed
            // since the clock counts down. The list is therefore in order of time, and its last
            // entry is the target met last.
            foreach (var o in asked)
                if (o.Met(checker) && met.All(m => m.Name != o.Name)) met.Add((o.Name, checker.LevelTime - clock._totalTime));
        }
        // All three are needed: the targets met, the game ended, and time left on the clock.
        // Targets met in a run whose clock shows 0 do not make a win.
        var won = checker.AllMet && !gm.GameStart && clock._totalTime > 0f;
        // A clock of 120 s with 45 s left gives 75 / 120 = 0.625.
        var used = Math.Clamp((checker.LevelTime - clock._totalTime) / checker.LevelTime, 0f, 1f);
        var last = won && met.Count > 0 ? met[^1].Name : "-";
        // These counters belong to the classes and not to sim, so they are read here, before the
        // process plays its next job.
        var tally = $"cars {GameManager.CarsDestroyed}/{row.Cars}, buildings {GameManager.BuildingsDestroyed}/{row.Buildings}, people {GameManager.PeopleKilled}/{row.People}, " +
                    $"bikes {GameManager.BikesDestroyed}/{row.Bikes}, helicopters {GameManager.HeliDestroyed}/{row.Helis}, tanks {GameManager.TanksDestroyed}/{row.Tanks}, " +
                    $"boats {GameManager.BoatsDestroyed}/{row.Boats}, growth {xpAnimal.CurrentLevel}/{row.GrowthLevel}";
        return new LevelResult(level, seed, creature, bare, won, checker.LevelTime, used, lowest, last,
            string.Join(" ", met.Select(m => $"{m.Name}@{m.At:0}")), bot.RageRuns, bot.Beams, tally, sim.Log.ErrorCount);
    }

    private static MatchResult PlayMatch(int seed, bool hard)
    {
        var sim = NewSim(seed, hard, playOn: true);
        GameScenes.PrepareFreeMode(sim);
        sim.Scenes.LoadNow(GameScenes.Game);
        sim.Step(1f / 60f);
        var match = Manager.Instance!;
        var gm = GameManager.Instance!;
        var walked = new Dictionary<Scores, float>();
        var last = new Dictionary<Scores, System.Numerics.Vector3>();
        // At most 170 s at 60 steps a second. The match is over when the rewards panel shows; a
        // missing panel counts as showing and ends the loop too.
        for (int f = 0; f < 170 * 60 && !(match._rewardsPanel?.ActiveSelf ?? true); f++)
        {
            sim.Step(1f / 60f);
            foreach (var s in match.scoreList)
            {
                if (s._animal == gm.CurrentPlayer || !s._animal.Exists()) continue;
                var p = s._animal!.Transform.Position;
                if (last.TryGetValue(s, out var before))
                {
                    var d = System.Numerics.Vector3.Distance(p, before);
                    // In one step of 1/60 s, 5 m would be 300 m/s. The position is stored after a
                    // jump as well, so measuring goes on from the new place.
                    if (d < 5f) walked[s] = walked.GetValueOrDefault(s) + d; // a respawn is no walk
                }
                last[s] = p;
            }
        }
        var place = match.FindPositions(1) + 1;
        var left = TimeManager.Instance?._totalTime ?? 0f;
        var eaten = match._killP2?.Text == gm.CurrentPlayer!.Get<xpAnimal>()!._name && match._killP1 is { Text.Length: > 0 } k ? $", eaten by {k.Text}" : "";
        // More than a second left on the clock is taken to mean the player's creature died; a
        // missing TimeManager reads as 0 and so as a match that ran to time.
        var ended = left > 1f ? $"the player's creature died with {left:0} s left{eaten}" : "the match ran to time";
        var me = match.scoreList.FirstOrDefault(s => s._animal == gm.CurrentPlayer);
        var points = gm.CurrentPlayer!.Get<xpAnimal>()!.points;
        // The player's own entry is left out, so this is the best rival even when the player
        // leads. Max would throw on an empty list, hence the 0.
        var best = match.Ranking.Where(s => s != me).Select(s => s.points).DefaultIfEmpty(0).Max();
        return new MatchResult(seed, place, match.scoreList.Count, points, best,
            string.Join(", ", match.Ranking.Select(s => $"{s.name} {s.points}")), walked.Count == 0 ? 0 : walked.Values.Average(), ended);
    }

    private static string LoadAverage()
    {
        // The first three numbers of the file are the load figures. On a system without it the
        // read fails with a kind of IOException, and "?" is printed.
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "?"; }
    }

    private static int IntArg(string[] args, string name, int fallback)
    {
        // Takes the word after the name. When the name is absent, is the last word, or is followed
        // by something that is not a whole number, the fallback is used without a message.
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
