namespace Cinderwing.Game.Content.Data;

/// <summary>
/// How many stars a won level earns, by the share of its clock still left at the win: three at
/// or above <see cref="ThreeStars"/>, two at or above <see cref="TwoStars"/>, otherwise one. The
/// shares fall from the first level to the last, as the levels' times tighten: the autoplay bot
/// leaves about 65% of the clock on level 1 and about 35% on level 40, so it earns three on
/// most levels, while a player who meets a level for the first time, slower than the bot, leaves
/// less and earns one or two. A win on time bought after the clock ran out leaves no share of the
/// level's own clock and earns one. Retune the four ends here and nowhere else.
/// </summary>
public static class StarTable
{
    /// <summary>Share of the clock left for three stars on level 1 and on the last level.</summary>
    public const float ThreeStarsFirst = 0.50f, ThreeStarsLast = 0.25f;
    /// <summary>Share of the clock left for two stars on level 1 and on the last level.</summary>
    public const float TwoStarsFirst = 0.25f, TwoStarsLast = 0.10f;

    public const int Max = 3;

    /// <summary>The three-star share of level <paramref name="level"/> (straight between the two ends).</summary>
    public static float ThreeStars(int level) => Between(level, ThreeStarsFirst, ThreeStarsLast);

    /// <summary>The two-star share of level <paramref name="level"/>.</summary>
    public static float TwoStars(int level) => Between(level, TwoStarsFirst, TwoStarsLast);

    /// <summary>The stars a win of <paramref name="level"/> earns with <paramref name="shareLeft"/> of its clock left (1 to 3).</summary>
    public static int StarsFor(int level, float shareLeft)
    {
        if (float.IsNaN(shareLeft)) return 1;
        if (shareLeft >= ThreeStars(level)) return 3;
        if (shareLeft >= TwoStars(level)) return 2;
        return 1;
    }

    private static float Between(int level, float first, float last)
    {
        var t = LevelTable.Count <= 1 ? 0f : Math.Clamp((level - 1) / (float)(LevelTable.Count - 1), 0f, 1f);
        return first + (last - first) * t;
    }
}
