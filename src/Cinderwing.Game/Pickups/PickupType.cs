namespace Cinderwing.Game;

/// <summary>The kinds of pickup a wrecked building can drop; the values are the pickup list's order.</summary>
public enum PickupType
{
    speedBoost = 0,
    dmgBoost = 1,
    rageAbility = 2,
    beamAbility = 3,
    Coins = 4,
}
