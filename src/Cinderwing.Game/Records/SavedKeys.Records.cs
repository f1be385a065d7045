using System.Globalization;
using Cinderwing.Game.Content.Data;

namespace Cinderwing.Game;

/// <summary>The keys of the player's records: stars and best times, lifetime totals and achievements.</summary>
public static partial class SavedKeys
{
    /// <summary>Stars earned on level n (0 before it is won, 1 to 3 after).</summary>
    public static string Stars(int n) => StarsKeys[n];
    /// <summary>The quickest win of level n in hundredths of a second (absent before it is won).</summary>
    public static string BestTime(int n) => BestTimeKeys[n];
    /// <summary>Everything of one kind wrecked (people: eaten) in all play, by the objective's name: "TotalCars" …</summary>
    public static string Total(Objective o) => o.TotalKey ??= "Total" + o.Name;
    /// <summary>Whole seconds played with creature n of the roster.</summary>
    public static string PlayedAs(int n) => PlayedAsKeys[n];

    // The achievements and the statistics read these keys every second: each is made once.
    [SharedAcrossRuns("a constant table of the game's keys")]
    private static readonly NumberedKeys StarsKeys = new("Stars", LevelTable.Count), BestTimeKeys = new("BestTime", LevelTable.Count),
        PlayedAsKeys = new("PlayedAs", 64), CarsKeys = new("Cars", 64);

    /// <summary>
    /// Keys made of a prefix and a number, each of the numbers up to <paramref name="count"/> made
    /// once and kept (a key of another number is made afresh each time).
    /// </summary>
    private sealed class NumberedKeys(string prefix, int count)
    {
        private readonly string?[] _made = new string?[count + 1];

        public string this[int n] => (uint)n < (uint)_made.Length ? _made[n] ??= Make(n) : Make(n);

        private string Make(int n) => prefix + n.ToString(CultureInfo.InvariantCulture);
    }
    /// <summary>Achievement <paramref name="id"/> has been earned (1).</summary>
    public static string Achieved(string id) => "Achieved" + id;

    /// <summary>Whole seconds of play (the clock running), in levels and free mode.</summary>
    public const string TimePlayed = "TimePlayed";
    /// <summary>Levels won, replays included.</summary>
    public const string LevelsWon = "LevelsWon";
    /// <summary>Levels won in the night city.</summary>
    public const string NightWins = "NightWins";
    /// <summary>Levels won without using an ability (Rage, Beam, jump, transformation, drone).</summary>
    public const string BareWins = "BareWins";
    /// <summary>Free-mode matches played to their end, and those finished in first place.</summary>
    public const string FreeMatches = "FreeMatches", FreeWins = "FreeWins";
    /// <summary>The best place of a free-mode match, counted from 1 (absent before any match).</summary>
    public const string BestPlace = "BestPlace";

    // Counts that only grow: more is more of the player's progress.
    [SharedAcrossRuns("a constant table of the game's keys")]
    private static readonly HashSet<string> RecordCounts = BuildRecordCounts();

    private static HashSet<string> BuildRecordCounts()
    {
        var keys = new HashSet<string>(StringComparer.Ordinal) { TimePlayed, LevelsWon, NightWins, BareWins, FreeMatches, FreeWins };
        foreach (var o in Objectives.All) if (o.Kind is not null) keys.Add(Total(o));
        foreach (var a in Achievements.All) keys.Add(Achieved(a.Id));
        return keys;
    }

    /// <summary>A key of the player's records.</summary>
    private static bool IsRecord(string key) =>
        RecordCounts.Contains(key) || key == BestPlace || Indexed(key, "Stars") || Indexed(key, "BestTime") || Indexed(key, "PlayedAs");

    /// <summary>
    /// A record whose larger value is more progress. A best time and a best place are not: there
    /// the smaller value is the better one.
    /// </summary>
    private static bool IsRecordProgress(string key) => RecordCounts.Contains(key) || Indexed(key, "Stars") || Indexed(key, "PlayedAs");

    private static (int Min, int Max)? RecordRange(string key)
    {
        if (Indexed(key, "Stars")) return (0, StarTable.Max);
        if (key.StartsWith("Achieved", StringComparison.Ordinal) && RecordCounts.Contains(key)) return (0, 1);
        if (RecordCounts.Contains(key) || Indexed(key, "PlayedAs")) return (0, int.MaxValue);
        if (Indexed(key, "BestTime")) return (1, int.MaxValue);
        if (key == BestPlace) return (1, 100);
        return null;
    }
}
