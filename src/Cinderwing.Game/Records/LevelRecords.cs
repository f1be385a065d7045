using System.Globalization;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Data;

namespace Cinderwing.Game;

/// <summary>What one win of a level came to, and what the level's records are after it.</summary>
public readonly record struct WinRecord(int Level, int Stars, float Time, int BestStars, float BestTime, bool NewBest);

/// <summary>
/// Each level's stars and best time, kept with the rest of the progress. A better result replaces
/// a worse one, never the other way round: the stars kept are the most ever earned, the time kept
/// the quickest. A stored value that is damaged (stars out of 0 to 3, a time of zero or less)
/// reads as no record, so the next win replaces it.
/// </summary>
public static class LevelRecords
{
    /// <summary>The stars level <paramref name="level"/> has earned (0 before it is won).</summary>
    public static int Stars(StoredSettings s, int level)
    {
        var v = s.GetInt(SavedKeys.Stars(level), 0);
        return v is >= 1 and <= StarTable.Max ? v : 0;
    }

    /// <summary>The level's quickest win in seconds, or null before any.</summary>
    public static float? BestTime(StoredSettings s, int level)
    {
        var v = s.GetInt(SavedKeys.BestTime(level), 0);
        return v > 0 ? v / 100f : null;
    }

    /// <summary>Stars over every level.</summary>
    public static int TotalStars(StoredSettings s)
    {
        var n = 0;
        for (int level = 1; level <= LevelTable.Count; level++) n += Stars(s, level);
        return n;
    }

    /// <summary>Levels with at least <paramref name="stars"/> stars.</summary>
    public static int LevelsWith(StoredSettings s, int stars)
    {
        var n = 0;
        for (int level = 1; level <= LevelTable.Count; level++) if (Stars(s, level) >= stars) n++;
        return n;
    }

    /// <summary>The most stars there are: three on every level.</summary>
    public static int MaxStars => LevelTable.Count * StarTable.Max;

    /// <summary>The star total as the grid and the statistics show it: "31 / 120".</summary>
    public static string StarsText(StoredSettings s) =>
        TotalStars(s).ToString("N0", CultureInfo.InvariantCulture) + " / " + MaxStars.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Records a win of <paramref name="level"/> that took <paramref name="timeUsed"/> seconds of
    /// clock on a level of <paramref name="levelTime"/> seconds (time bought after the clock ran
    /// out counts as used, so such a win leaves no share of the level's clock). Not flushed here:
    /// the caller saves what the win pays at once.
    /// </summary>
    public static WinRecord Record(StoredSettings s, int level, float timeUsed, float levelTime)
    {
        timeUsed = float.IsFinite(timeUsed) ? Math.Max(0f, timeUsed) : 0f;
        var share = levelTime > 0f ? Math.Clamp((levelTime - timeUsed) / levelTime, 0f, 1f) : 0f;
        var stars = StarTable.StarsFor(level, share);
        var hundredths = (int)Math.Clamp(Math.Ceiling(timeUsed * 100.0), 1, int.MaxValue);

        var oldStars = Stars(s, level);
        var oldBest = s.GetInt(SavedKeys.BestTime(level), 0);
        var newBest = oldBest <= 0 || hundredths < oldBest;
        if (stars > oldStars) s.SetInt(SavedKeys.Stars(level), stars);
        if (newBest) s.SetInt(SavedKeys.BestTime(level), hundredths);
        return new WinRecord(level, stars, hundredths / 100f, Math.Max(stars, oldStars),
            (newBest ? hundredths : oldBest) / 100f, newBest);
    }

    /// <summary>A time as the records show it: "1:07.25".</summary>
    public static string TimeText(float seconds)
    {
        var cs = (long)Math.Round(Math.Max(0f, seconds) * 100.0);
        var m = cs / 6000;
        var rest = cs % 6000;
        return string.Create(CultureInfo.InvariantCulture, $"{m}:{rest / 100:00}.{rest % 100:00}");
    }
}
