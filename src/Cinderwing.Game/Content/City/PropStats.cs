namespace Cinderwing.Game.Content.City;

/// <summary>
/// Hit points and bonus points per kind of prop. A destroyed prop pays its total hit points plus
/// its bonus. A bite is one blow of the creature's damage plus its growth level less one (about 10
/// for the roster at level 1): small things die to any bite, while buildings and tanks, which throw
/// the creature back and so get bitten again and again, take two to five bites at first and fewer
/// as it grows. Bigger, rarer things pay more. Tanks and helicopters are armoured: several bites,
/// or one blow of the rage run or the breath, bring one down; from level 20 their armour grows with
/// the level (<see cref="Armoured"/>) until bites take ten or more and the abilities two blows.
/// </summary>
public static class PropStats
{
    public readonly record struct Stat(int Health, int Bonus)
    {
        public int Points => Health + Bonus;
    }

    public static readonly Stat Car = new(1, 9);
    public static readonly Stat Bike = new(1, 5);
    /// <summary>Eating a person always pays its hit points plus 2.</summary>
    public static readonly Stat Person = new(1, 2);
    public static readonly Stat SmallObject = new(1, 2);
    public static readonly Stat Boat = new(12, 3);
    public static readonly Stat Helicopter = new(30, 0);
    public static readonly Stat Tank = new(50, 0);
    public static readonly Stat House = new(24, 6);
    public static readonly Stat Tower = new(40, 10);

    /// <summary>
    /// A tank or helicopter on a level whose armour (<see cref="Data.LevelTable.Armour"/>) multiplies
    /// its hit points. It pays what an unarmoured one pays: the armour makes it slower to bite down,
    /// not a richer meal, so the growth the levels ask for is not bought with it.
    /// </summary>
    public static Stat Armoured(Stat stat, int armour)
    {
        var health = stat.Health * Math.Max(1, armour);
        return new Stat(health, stat.Points - health);
    }
}
