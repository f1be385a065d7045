using System.Collections.Immutable;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Data;

namespace Cinderwing.Game;

/// <summary>One achievement: what it asks, and how far the stored progress has come toward it.</summary>
public sealed class Achievement
{
    public required string Id { get; init; }
    public required string Title { get; init; }
    public required string Text { get; init; }
    /// <summary>The amount that earns it.</summary>
    public required long Goal { get; init; }
    /// <summary>The amount reached so far, read from the stored progress.</summary>
    public required Func<StoredSettings, long> Progress { get; init; }

    /// <summary>How an amount of its progress is written ("1,000"; whole minutes for time played).</summary>
    public Func<long, string> Format { get; init; } = Statistics.Num;

    /// <summary>Where its being earned is stored (see <see cref="SavedKeys.Achieved"/>), made once.</summary>
    public string Key => _key ??= SavedKeys.Achieved(Id);
    private string? _key;

    public long ProgressIn(StoredSettings s) => Math.Clamp(Progress(s), 0, Goal);
    public bool IsEarned(StoredSettings s) => s.GetInt(Key, 0) == 1;
}

/// <summary>
/// The achievements, kept with the progress. Each reads its progress from what the game already
/// stores (the lifetime totals that the one tally raises, the levels' stars, the free-mode
/// records, the creatures' unlocks), so nothing is counted twice. <see cref="Check"/> marks those
/// whose goal is reached as earned, once, saves that at once and announces each.
/// </summary>
public static class Achievements
{
    private static long Total(StoredSettings s, TargetKind kind) => s.GetInt(SavedKeys.Total(Objectives.Of(kind)), 0);

    private static Achievement Wrecks(string id, string title, string what, TargetKind kind, long goal) => new()
    {
        Id = id, Title = title, Text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{what} {goal:N0} IN ALL"), Goal = goal, Progress = s => Total(s, kind),
    };

    private static Achievement Count(string id, string title, string text, string key, long goal) => new()
    {
        Id = id, Title = title, Text = text, Goal = goal, Progress = s => s.GetInt(key, 0),
    };

    public static readonly ImmutableArray<Achievement> All = ImmutableArray.Create(
        Wrecks("Cars100", "FENDER BENDER", "WRECK", TargetKind.Cars, 100),
        Wrecks("Cars1000", "SCRAPYARD", "WRECK", TargetKind.Cars, 1000),
        Wrecks("Buildings50", "DEMOLITION CREW", "TOPPLE", TargetKind.Buildings, 50),
        Wrecks("Buildings500", "SKYLINE BREAKER", "TOPPLE", TargetKind.Buildings, 500),
        Wrecks("People100", "SNACK TIME", "EAT", TargetKind.People, 100),
        Wrecks("People1000", "BOTTOMLESS", "EAT", TargetKind.People, 1000),
        Wrecks("Bikes100", "SPOKE SNAPPER", "SMASH", TargetKind.Bikes, 100),
        Wrecks("Helis10", "GROUNDED", "DOWN", TargetKind.Helis, 10),
        Wrecks("Helis100", "NO-FLY ZONE", "DOWN", TargetKind.Helis, 100),
        Wrecks("Tanks25", "TANK BUSTER", "CRUSH", TargetKind.Tanks, 25),
        Wrecks("Tanks100", "ARMOUR PIERCER", "CRUSH", TargetKind.Tanks, 100),
        Wrecks("Boats10", "SHIPWRECK", "SINK", TargetKind.Boats, 10),
        Wrecks("Boats100", "ADMIRAL OF NOTHING", "SINK", TargetKind.Boats, 100),
        Count("FirstWin", "FIRST FLIGHT", "WIN A LEVEL", SavedKeys.LevelsWon, 1),
        new Achievement { Id = "Levels20", Title = "HALFWAY THERE", Text = "WIN 20 DIFFERENT LEVELS", Goal = 20, Progress = s => LevelRecords.LevelsWith(s, 1) },
        new Achievement { Id = "LevelsAll", Title = "CITY CONQUERED", Text = $"WIN ALL {LevelTable.Count} LEVELS", Goal = LevelTable.Count, Progress = s => LevelRecords.LevelsWith(s, 1) },
        new Achievement { Id = "ThreeStars", Title = "STAR TURN", Text = "WIN A LEVEL WITH THREE STARS", Goal = 1, Progress = s => LevelRecords.LevelsWith(s, StarTable.Max) },
        new Achievement { Id = "Stars60", Title = "STAR GAZER", Text = "EARN 60 STARS", Goal = 60, Progress = s => LevelRecords.TotalStars(s) },
        new Achievement { Id = "StarsAll", Title = "PERFECTIONIST", Text = "THREE STARS ON EVERY LEVEL", Goal = LevelTable.Count, Progress = s => LevelRecords.LevelsWith(s, StarTable.Max) },
        Count("Bare", "BARE CLAWS", "WIN A LEVEL WITHOUT AN ABILITY", SavedKeys.BareWins, 1),
        Count("Night", "NIGHT TERROR", "WIN A LEVEL IN THE NIGHT CITY", SavedKeys.NightWins, 1),
        Count("FreeWin", "KING OF THE PLAZA", "FINISH A FREE-MODE MATCH FIRST", SavedKeys.FreeWins, 1),
        Count("Free10", "REGULAR", "PLAY 10 FREE-MODE MATCHES", SavedKeys.FreeMatches, 10),
        new Achievement { Id = "Creatures", Title = "MENAGERIE", Text = "UNLOCK EVERY CREATURE", Goal = Roster.Count, Progress = CreaturesUnlocked },
        new Achievement
        {
            Id = "Hour", Title = "WELL TRAVELLED", Text = "PLAY FOR 60 MINUTES", Goal = 3600, Progress = s => s.GetInt(SavedKeys.TimePlayed, 0),
            Format = seconds => Statistics.Num(seconds / 60),
        });

    /// <summary>Creatures of the roster unlocked (the first one always is).</summary>
    public static long CreaturesUnlocked(StoredSettings s)
    {
        long n = 0;
        for (int i = 0; i < Roster.Count; i++) if (i == 0 || s.GetInt(SavedKeys.Cars(i), 0) == 1) n++;
        return n;
    }

    public static int EarnedCount(StoredSettings s)
    {
        var n = 0;
        foreach (var a in All) if (a.IsEarned(s)) n++;
        return n;
    }

    /// <summary>
    /// Marks every achievement whose goal is reached and that is not yet earned, saves at once when
    /// any is (unless <paramref name="save"/> is false: the caller's own save follows at once), and
    /// announces each (a toast, shown once what it announces is on disk). Returns how many were earned now.
    /// </summary>
    public static int Check(Simulation sim, bool save = true)
    {
        var s = sim.Settings;
        List<Achievement>? now = null;
        foreach (var a in All)
        {
            if (a.IsEarned(s) || a.Progress(s) < a.Goal) continue;
            s.SetInt(a.Key, 1);
            (now ??= new()).Add(a);
        }
        if (now is null) return 0;
        var savesBefore = s.Saves;
        if (save) s.Flush();
        // While the bot plays (the menu's demonstration, whose progress is a scratch copy, or
        // --autoplay) nothing is announced.
        var bot = sim.Services.Has<AutoplayControls>();
        foreach (var a in now)
        {
            sim.Log.Info($"AchievementEarned {a.Id}");
            if (!bot) AchievementToasts.Of(sim).Enqueue(a, s, savesBefore);
        }
        return now.Count;
    }
}
