using System.Collections.Immutable;
using System.Collections;
using System.Globalization;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Turns the stored experience points into an experience level and a rank when its display
/// starts: the rank name, the points inside the level and the points it needs, a filled bar, and
/// a one-time notice the first time a rank is reached.
/// </summary>
public class ExperienceManager : Component
{
    /// <summary>Rank names by level: level L (from 1) is <c>Ranks[L - 1]</c>; levels past the table have no name.</summary>
    public static readonly ImmutableArray<string> Ranks =
    [
        "Unranked",
        "Bronze 1", "Bronze 2", "Bronze 3", "Bronze 4",
        "Silver 1", "Silver 2", "Silver 3", "Silver 4",
        "Gold 1", "Gold 2", "Gold 3", "Gold 4",
        "Diamond 1", "Diamond 2", "Diamond 3", "Diamond 4",
        "Master 1", "Master 2", "Master 3", "Master 4",
        "Challenger 1",
    ];

    /// <summary>
    /// The highest level kept: its need (50 × L + 50) still fits a 32-bit integer. A damaged store
    /// claiming more is read as this.
    /// </summary>
    public const int MaxLevel = (int.MaxValue - 50) / 50;

    public Label? xpText;
    public Label? xpNeededText;
    /// <summary>Shows the rank name (not the level number).</summary>
    public Label? xpLevelText;
    /// <summary>Shows the level number ("LEVEL 3"); optional.</summary>
    public Label? xpLevelNumberText;
    public UiImage? xpFillBar;
    /// <summary>The notice that a new rank was reached; may be absent.</summary>
    public SceneObject? RankAchieved;
    /// <summary>The label of the notice that names the new rank; optional.</summary>
    public Label? RankAchievedText;
    /// <summary>Rank badges tinted by tier (<see cref="TierOf"/>), on the display and the notice; optional.</summary>
    public UiImage?[] RankEmblems = Array.Empty<UiImage?>();
    public Rgba[] TierColours = Array.Empty<Rgba>();

    public int xpNeeded;
    public int xp;
    public int x = 1;

    private StoredSettings Prefs => Simulation.Settings;

    /// <summary>Points needed to leave level <paramref name="level"/>.</summary>
    public static int NeededFor(int level) => 50 * Math.Clamp(level, 1, MaxLevel) + 50;

    /// <summary>The rank name of <paramref name="level"/>; empty outside the table.</summary>
    public static string RankOf(int level) => level >= 1 && level <= Ranks.Length ? Ranks[level - 1] : "";

    /// <summary>
    /// The tier of a level's rank: 0 unranked, 1 bronze, 2 silver, 3 gold, 4 diamond, 5 master,
    /// 6 challenger (and beyond).
    /// </summary>
    public static int TierOf(int level) => level <= 1 ? 0 : Math.Min(6, (level - 2) / 4 + 1);

    protected override void OnStart() => ChekXp();

    private void ChekXp()
    {
        var storedLevel = Prefs.GetInt(SavedKeys.XpLevel, 1);
        var storedXp = Prefs.GetInt(SavedKeys.Xp, 0);
        // A damaged store must not make the need zero or negative (an endless roll-over and a
        // division by zero): the level counts from 1 and points from 0.
        x = Math.Clamp(storedLevel, 1, MaxLevel);
        xp = Math.Max(0, storedXp);
        if (x != storedLevel || xp != storedXp)
            Simulation.Log.Warn($"Stored experience read as level {x} with {xp} points (stored: level {storedLevel}, {storedXp} points).");
        xpNeeded = NeededFor(x);
        var gained = false;
        while (xp >= xpNeeded && x < MaxLevel)
        {
            xp -= xpNeeded;
            x++;
            xpNeeded = NeededFor(x);
            gained = true;
        }
        if (gained)
        {
            // Several levels may be gained at once; they reach the disk together.
            Prefs.SetInt(SavedKeys.XpLevel, x);
            Prefs.SetInt(SavedKeys.Xp, xp);
            Prefs.Flush();
            Simulation.Log.Info($"Experience level {x} reached.");
        }
        StartRoutine(FillBar());
    }

    private IEnumerator FillBar()
    {
        if (xpLevelText is not null) xpLevelText.Text = CalculateRank();
        if (xpLevelNumberText is not null) xpLevelNumberText.Text = "LEVEL " + x.ToString(CultureInfo.InvariantCulture);
        if (xpNeededText is not null) xpNeededText.Text = xpNeeded.ToString(CultureInfo.InvariantCulture);
        if (xpText is not null) xpText.Text = xp.ToString(CultureInfo.InvariantCulture);
        if (xpFillBar is not null) xpFillBar.FillAmount = BarFill(xp, xpNeeded);
        var tier = TierOf(x);
        if (tier < TierColours.Length)
            foreach (var e in RankEmblems) if (e is not null) e.Color = TierColours[tier];
        yield break;
    }

    /// <summary>
    /// The bar rises in steps of 0.01 up to the first step at or above the share of the level
    /// done; counted in whole steps so that rounding never adds a step (99 of 100 shows 0.99).
    /// </summary>
    public static float BarFill(int points, int needed)
    {
        if (needed <= 0) return 1f;
        var target = Math.Clamp((double)points / needed, 0.0, 1.0);
        var steps = (int)Math.Ceiling(target * 100 - 1e-9);
        return Math.Clamp(steps, 0, 100) / 100f;
    }

    private string CalculateRank()
    {
        var name = RankOf(x);
        if (name.Length > 0 && x > 1) ValidateRank(name);
        return name;
    }

    private void ValidateRank(string S)
    {
        if (Prefs.GetInt(S, 0) > 0) return;
        Prefs.SetInt(S, 2);
        Prefs.Flush();
        if (RankAchievedText is not null) RankAchievedText.Text = S.ToUpperInvariant();
        RankAchieved?.SetActive(true);
        Simulation.Log.Info($"Rank {S} reached.");
    }
}
