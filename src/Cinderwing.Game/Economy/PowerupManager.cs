using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>The shop's boosters: switched on for the next run, applied to the creature, cleared when a level ends.</summary>
// The shop that switches them on comes with the shop screen; until then nothing in play sets them.
public class PowerupManager : Component
{
    public static bool _dmgBoost;
    public static bool _speedBoost;
}
