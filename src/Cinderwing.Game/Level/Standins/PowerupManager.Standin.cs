namespace Cinderwing.Game;

// Stand-in until the shop lands: the booster flags a level clears when it ends.
public class PowerupManager : Cinderwing.Engine.Component
{
    public static bool _dmgBoost;
    public static bool _speedBoost;
}
