using System.Collections.Immutable;

namespace Cinderwing.Game;

/// <summary>
/// The names the game's callers ask the object pool for, in one place: the guns, the wrecks, the
/// meteors, the thrown boulders and the walkers all name their pool from here, and the game scene's
/// pool (<c>Content/Data/Pools</c>) defines one pool under each.
/// </summary>
public static class PoolTags
{
    public const string BuildingExplosion = "BuildingExplosion";
    public const string CarExplosion = "CarExplosion";
    public const string SmallExplosion = "SmallExplosion";
    public const string StonesEffect = "StonesEffect";
    public const string ColorSplash = "ColorSplash";
    public const string TankRockets = "TankRockets";
    public const string ChopperBullets = "ChopperBullets";
    public const string DroneBullets = "DroneBullets";
    public const string Meteor = "Meteor";
    /// <summary>What the throwing creatures hurl (the thrower's configured pool name).</summary>
    public const string ThrownBoulders = "ThrownBoulders";

    /// <summary>The pedestrians' pools, one per shirt colour, in the order a group asks for them.</summary>
    public static readonly ImmutableArray<string> StickMen = ["stickManOrange", "stickManYellow", "stickManRed", "stickManGreen", "stickManBlue"];
}
