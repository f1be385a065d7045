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
/// 23); targets rise as the levels go on, times run from 90 to 300 seconds, and every fifth level
/// pays a prize. From 23 on, with all eight kinds in play, each level rests one of the two
/// cheapest (people on odd levels, bikes on even ones), so no level asks more than the intro
/// introduces.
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
    public static readonly LevelRow[] Rows = WithCreaturePrizes(Table());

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
        new(1,   3,   0,  0,  0,   0,   0,   0,   0,   90f, null),
        new(2,   5,   0,  0,  0,   0,   0,   0,   0,   90f, null),
        new(3,   5,   1,  0,  0,   0,   0,   0,   0,  100f, null),
        new(4,   6,   2,  0,  0,   0,   0,   0,   0,  100f, null),
        new(5,   7,   3,  0,  0,   0,   0,   0,   0,  110f, null), // a creature (the roster's)
        new(6,   6,   3,  5,  0,   0,   0,   0,   0,  120f, null),
        new(7,   8,   3,  6,  0,   0,   0,   0,   0,  120f, null),
        new(8,   8,   4,  8,  0,   0,   0,   0,   0,  130f, null),
        new(9,   8,   4,  8,  3,   0,   0,   0,   0,  140f, null),
        new(10,  9,   5,  9,  4,   0,   0,   0,   0,  150f, null), // a creature (the roster's)
        new(11, 10,   5, 10,  4,   0,   0,   0,   0,  150f, null),
        new(12, 10,   5, 10,  4,   1,   0,   0,   0,  160f, null),
        new(13, 11,   6, 11,  5,   1,   0,   0,   0,  160f, null),
        new(14, 12,   6, 12,  5,   2,   0,   0,   0,  170f, null),
        new(15, 12,   6, 12,  5,   2,   0,   0,   2,  180f, P(SavedKeys.Crystals, 20, true, "crystals")),
        new(16, 13,   7, 13,  6,   2,   0,   0,   2,  180f, null),
        new(17, 14,   7, 14,  6,   2,   0,   0,   3,  190f, null),
        new(18, 14,   8, 15,  6,   3,   0,   0,   3,  190f, null),
        new(19, 15,   8, 15,  7,   3,   1,   0,   3,  200f, null),
        new(20, 16,   8, 16,  7,   3,   2,   0,   4,  210f, P(SavedKeys.BeamAbility, 3, true, "beam")),
        new(21, 16,   9, 17,  7,   3,   2,   0,   4,  210f, null),
        new(22, 17,   9, 18,  8,   4,   2,   0,   4,  220f, null),
        new(23, 18,   9,  0,  8,   4,   3,   1,   4,  220f, null),
        new(24, 18,  10, 19,  0,   4,   3,   2,   5,  230f, null),
        new(25, 19,  10,  0,  9,   4,   3,   2,   5,  240f, P(SavedKeys.Coins, 2500, true, "coins")),
        new(26, 20,  11, 21,  0,   5,   3,   2,   5,  240f, null),
        new(27, 20,  11,  0,  9,   5,   4,   3,   5,  250f, null),
        new(28, 21,  12, 22,  0,   5,   4,   3,   6,  250f, null),
        new(29, 22,  12,  0, 10,   5,   4,   3,   6,  260f, null),
        new(30, 22,  12, 24,  0,   6,   4,   3,   6,  260f, P(SavedKeys.RageAbility, 5, true, "rage")),
        new(31, 23,  13,  0, 11,   6,   5,   4,   6,  270f, null),
        new(32, 24,  13, 26,  0,   6,   5,   4,   7,  270f, null),
        new(33, 24,  14,  0, 11,   6,   5,   4,   7,  280f, null),
        new(34, 25,  14, 28,  0,   7,   5,   4,   7,  280f, null),
        new(35, 26,  15,  0, 12,   7,   6,   5,   7,  290f, P(SavedKeys.Crystals, 60, true, "crystals")),
        new(36, 26,  15, 29,  0,   7,   6,   5,   8,  290f, null),
        new(37, 27,  16,  0, 13,   8,   6,   5,   8,  300f, null),
        new(38, 28,  16, 31,  0,   8,   6,   6,   8,  300f, null),
        new(39, 29,  17,  0, 14,   8,   7,   6,   9,  300f, null),
        new(40, 30,  18, 34,  0,   9,   7,   6,   9,  300f, P(SavedKeys.Coins, 5000, true, "coins")),
    };

    /// <summary>The row of level <paramref name="number"/> (1 to 40).</summary>
    public static LevelRow Get(int number) => Rows[Math.Clamp(number, 1, Count) - 1];
}
