using System.Collections.Immutable;

namespace Cinderwing.Game.Content.Data;

/// <summary>What a level's prize pays: an amount into a stored key, added or set.</summary>
public sealed record LevelPrize(string Key, int Value, bool Add, string Picture);

/// <summary>One level: its targets (0 = no such objective), its time in seconds and its prize.</summary>
public sealed record LevelRow(
    int Number,
    int Cars, int Buildings, int People, int Bikes, int Helis, int Tanks, int Boats, int GrowthLevel,
    float Time, LevelPrize? Prize)
{
    public bool HasReward => Prize is not null;

    /// <summary>Number of objectives the level asks for.</summary>
    public int ObjectiveCount
    {
        get
        {
            var n = 0;
            foreach (var o in Objectives.All)
                if (TargetFor(o) > 0) n++;
            return n;
        }
    }

    /// <summary>The level's target for one objective of the objective table (its column here).</summary>
    public int TargetFor(Objective objective) => objective.Kind switch
    {
        TargetKind.Cars => Cars,
        TargetKind.Buildings => Buildings,
        TargetKind.People => People,
        TargetKind.Bikes => Bikes,
        TargetKind.Helis => Helis,
        TargetKind.Tanks => Tanks,
        TargetKind.Boats => Boats,
        null => GrowthLevel,
        _ => throw new ArgumentOutOfRangeException(nameof(objective), $"The level table has no column for {objective.Kind}."),
    };
}

/// <summary>
/// The 40 levels. Each new kind of target arrives on its own level (cars from 1, buildings from
/// 3, people from 6, bikes from 9, helicopters from 12, growth from 15, tanks from 19, boats from
/// 23); times run from 90 to 300 seconds, and every fifth level pays a prize on its first win.
/// The targets are set so that the challenge rises evenly: the autoplay bot needs about 35 % of
/// the clock on level 1 and about 65 % on level 40 (a player needs more). Some levels are decided
/// by one target: the demolition levels (4, 8, 13, 21, 28, 34) ask for many buildings and little
/// else, the growth levels (15, 20, 26, 31, 36) ask the creature to grow past what their other
/// targets pay. From 23 on, with all eight kinds in play, each level rests one of the two
/// cheapest (people on odd levels, bikes on even ones), so no level asks more than the intro
/// introduces. From 20 on the tanks and helicopters are armoured (<see cref="Armour"/>) and the
/// tanks mostly decide the level: the bot is measured holding the five charges of Rage and Beam a new
/// player is given, and without them it needs far longer (or loses).
/// The creatures won by a level are the roster's to say: the level it names pays
/// that creature's unlock as its prize (the rows leave those prizes empty).
/// </summary>
public static class LevelTable
{
    public const int Count = LevelSelManager.LevelCount;

    /// <summary>
    /// The most targets a level may ask: the intro shows one card every 2.3 s from its first second
    /// and hides the row at 16 s, so seven cards fit.
    /// </summary>
    public const int MaxTargets = 7;

    private static LevelPrize P(string key, int value, bool add, string picture) => new(key, value, add, picture);

    /// <summary>The prize that unlocks creature <paramref name="n"/> of the roster.</summary>
    public static LevelPrize CreaturePrize(int n) => new(SavedKeys.Cars(n), 1, false, "creature");

    /// <summary>The rows with the roster's creature prizes on the levels that win them.</summary>
    public static readonly ImmutableArray<LevelRow> Rows = [.. WithCreaturePrizes(Table())];

    private static LevelRow[] WithCreaturePrizes(LevelRow[] rows)
    {
        var roster = Creatures.RosterData.All;
        for (int n = 0; n < roster.Length; n++)
        {
            if (roster[n].Unlock != Creatures.CreatureUnlock.Level) continue;
            var level = roster[n].UnlockAmount;
            if (level < 1 || level > rows.Length) continue; // the roster data test says so
            rows[level - 1] = rows[level - 1] with { Prize = CreaturePrize(n) };
        }
        return rows;
    }

    //   lvl cars bld ppl bike heli tank boat grow  time   prize
    private static LevelRow[] Table() => new LevelRow[]
    {
        new(1,   5,   0,   0,   0,   0,   0,   0,   0,    90f, null),
        new(2,   7,   0,   0,   0,   0,   0,   0,   0,    90f, null),
        new(3,   7,   2,   0,   0,   0,   0,   0,   0,   100f, null),
        new(4,   2,  10,   0,   0,   0,   0,   0,   0,   100f, null),
        new(5,   8,   4,   0,   0,   0,   0,   0,   0,   110f, null), // a creature (the roster's)
        new(6,   6,   3,   5,   0,   0,   0,   0,   0,   120f, null),
        new(7,   7,   2,   4,   0,   0,   0,   0,   0,   120f, null),
        new(8,   2,  15,   2,   0,   0,   0,   0,   0,   130f, null),
        new(9,   7,   4,   7,   3,   0,   0,   0,   0,   140f, null),
        new(10,   7,   4,   6,   3,   0,   0,   0,   0,   150f, null), // a creature (the roster's)
        new(11,   8,   4,   7,   3,   0,   0,   0,   0,   150f, null),
        new(12,   7,   4,   7,   3,   1,   0,   0,   0,   160f, null),
        new(13,   3,  18,   3,   2,   1,   0,   0,   0,   160f, null),
        new(14,   7,  11,   7,   3,   1,   0,   0,   0,   170f, null),
        new(15,   4,   2,   4,   2,   2,   0,   0,   6,   180f, P(SavedKeys.Crystals, 20, true, "crystals")),
        new(16,   9,   5,   8,   5,   2,   0,   0,   2,   180f, null),
        new(17,  10,   5,   8,   4,   2,   0,   0,   3,   190f, null),
        new(18,  12,   6,  11,   5,   2,   0,   0,   3,   190f, null),
        new(19,  11,   6,  10,   5,   2,   1,   0,   3,   200f, null),
        new(20,   6,   3,   6,   2,   2,   1,   0,   9,   210f, P(SavedKeys.BeamAbility, 3, true, "beam")),
        new(21,   7,  18,   7,   3,   2,   3,   0,   4,   210f, null),
        new(22,  12,   6,  10,   6,   3,   3,   0,   4,   220f, null),
        new(23,  15,   7,   0,   7,   4,   4,   1,   4,   220f, null),
        new(24,  13,   7,  11,   0,   3,   3,   2,   5,   230f, null),
        new(25,  17,   9,   0,   9,   4,   4,   2,   5,   240f, P(SavedKeys.Coins, 2500, true, "coins")),
        new(26,  10,   6,   8,   0,   2,   3,   2,  10,   240f, null),
        new(27,  20,  11,   0,  11,   5,   5,   3,   5,   250f, null),
        new(28,  13,  26,  11,   0,   4,   4,   2,   6,   250f, null),
        new(29,  21,  11,   0,  11,   5,   4,   3,   6,   260f, null),
        new(30,  19,  11,  15,   0,   6,   6,   3,   6,   260f, P(SavedKeys.RageAbility, 5, true, "rage")),
        new(31,  11,   6,   0,   6,   3,   3,   2,  11,   270f, null),
        new(32,  21,  11,  15,   0,   4,   5,   4,   7,   270f, null),
        new(33,  23,  13,   0,  12,   6,   5,   4,   7,   280f, null),
        new(34,  13,  28,  11,   0,   4,   3,   3,   7,   280f, null),
        new(35,  24,  16,   0,  14,   5,   5,   5,   7,   290f, P(SavedKeys.Crystals, 60, true, "crystals")),
        new(36,  13,   8,  10,   0,   4,   4,   2,  11,   290f, null),
        new(37,  27,  16,   0,  15,   6,   5,   5,   8,   300f, null),
        new(38,  26,  15,  21,   0,   6,   5,   6,   8,   300f, null),
        new(39,  27,  16,   0,  15,   6,   5,   6,   9,   300f, null),
        new(40,  24,  18,  20,   0,   5,   6,   5,   9,   300f, P(SavedKeys.Coins, 5000, true, "coins")),
    };

    /// <summary>
    /// How many times its usual hit points a tank or helicopter has on each level. Up to level 19
    /// they are as the props say; from 20 they are armoured more and more, so that bites alone grind
    /// them down slowly while one or two blows of the rage run or the breath still end one: the
    /// later levels are won faster with the abilities than without.
    /// </summary>
    private static readonly ImmutableArray<int> ArmourFrom20 = [3, 3, 3, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4];

    /// <summary>The armour of level <paramref name="number"/>'s tanks and helicopters (1 = none).</summary>
    public static int Armour(int number)
    {
        number = Math.Clamp(number, 1, Count);
        return number < 20 ? 1 : ArmourFrom20[number - 20];
    }

    /// <summary>The row of level <paramref name="number"/> (1 to 40).</summary>
    public static LevelRow Get(int number) => Rows[Math.Clamp(number, 1, Count) - 1];
}
