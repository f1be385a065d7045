using System.Globalization;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Data;

namespace Cinderwing.Game;

/// <summary>
/// The statistics screen's figures, each read from the stored progress: the lifetime totals of
/// each kind (raised by the one tally), the time played, the wins, the stars, the free-mode
/// records and the creature played most.
/// </summary>
public static class Statistics
{
    public readonly record struct Row(string Label, string Value);

    /// <summary>What the player did to each kind of target, in the objective table's order.</summary>
    public static string Deed(TargetKind kind) => kind switch
    {
        TargetKind.Cars => "CARS WRECKED",
        TargetKind.Buildings => "BUILDINGS TOPPLED",
        TargetKind.People => "PEOPLE EATEN",
        TargetKind.Bikes => "BIKES SMASHED",
        TargetKind.Helis => "HELICOPTERS DOWNED",
        TargetKind.Tanks => "TANKS CRUSHED",
        TargetKind.Boats => "BOATS SUNK",
        _ => kind.ToString().ToUpperInvariant(),
    };

    /// <summary>The totals of each kind, wrecked or eaten.</summary>
    public static List<Row> Totals(StoredSettings s)
    {
        var rows = new List<Row>();
        foreach (var o in Objectives.All)
            if (o.Kind is { } kind) rows.Add(new Row(Deed(kind), Num(s.GetInt(SavedKeys.Total(o), 0))));
        return rows;
    }

    /// <summary>Time, wins, stars, free mode, the favourite creature and the achievements.</summary>
    public static List<Row> Records(StoredSettings s)
    {
        var place = s.GetInt(SavedKeys.BestPlace, 0);
        return new List<Row>
        {
            new("TIME PLAYED", Duration(s.GetInt(SavedKeys.TimePlayed, 0))),
            new("LEVELS WON", Num(s.GetInt(SavedKeys.LevelsWon, 0))),
            new("STARS", LevelRecords.StarsText(s)),
            new("BEST FREE-MODE POINTS", Num(s.GetInt(SavedKeys.Best, 0))),
            new("BEST FREE-MODE PLACE", place > 0 ? Manager.PlaceText(place - 1).ToUpperInvariant() : "-"),
            new("FREE-MODE MATCHES", Num(s.GetInt(SavedKeys.FreeMatches, 0))),
            new("CREATURE PLAYED MOST", MostPlayed(s) is { } n ? Roster.Entries[n].Name.ToUpperInvariant() : "-"),
            new("ACHIEVEMENTS", Num(Achievements.EarnedCount(s)) + " / " + Num(Achievements.All.Length)),
        };
    }

    /// <summary>The roster index played longest (the first of equals), or null before any play.</summary>
    public static int? MostPlayed(StoredSettings s)
    {
        int? best = null;
        var most = 0;
        for (int i = 0; i < Roster.Count && i < Roster.Entries.Count; i++)
        {
            var t = s.GetInt(SavedKeys.PlayedAs(i), 0);
            if (t > most) { most = t; best = i; }
        }
        return best;
    }

    /// <summary>Seconds as "1 H 05 MIN", "12 MIN 03 S" or "40 S".</summary>
    public static string Duration(int seconds)
    {
        seconds = Math.Max(0, seconds);
        var h = seconds / 3600;
        var m = seconds / 60 % 60;
        var sec = seconds % 60;
        if (h > 0) return string.Create(CultureInfo.InvariantCulture, $"{h} H {m:00} MIN");
        if (m > 0) return string.Create(CultureInfo.InvariantCulture, $"{m} MIN {sec:00} S");
        return string.Create(CultureInfo.InvariantCulture, $"{sec} S");
    }

    public static string Num(long n) => n.ToString("N0", CultureInfo.InvariantCulture);
}
