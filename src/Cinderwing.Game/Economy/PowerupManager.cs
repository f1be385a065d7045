using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>The shop's boosters: switched on for the next run, applied to the creature, cleared when a level ends.</summary>
public class PowerupManager : Component
{
    public static bool _dmgBoost;
    public static bool _speedBoost;
}
