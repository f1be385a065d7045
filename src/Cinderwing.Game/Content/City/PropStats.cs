namespace Cinderwing.Game.Content.City;

/// <summary>
/// Hit points and bonus points per kind of prop. A destroyed prop pays its total hit points plus
/// its bonus, so the bonus carries most of the reward: small things die to one bite at any growth
/// level (a bite is one blow), while buildings and tanks, which throw the creature back and so get
/// bitten again and again, take a few. Bigger, rarer things pay more, so a level's targets alone
/// carry the creature up a growth level or two.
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
    public static readonly Stat Boat = new(2, 10);
    public static readonly Stat Helicopter = new(2, 18);
    public static readonly Stat Tank = new(4, 21);
    public static readonly Stat House = new(3, 12);
    public static readonly Stat Tower = new(6, 24);
}
