using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The Rage button's class-level start and stop events. The creature subscribes to them while it
/// is active; the button (or, until it exists, the ability keys) raises them.
/// </summary>
public class AbilityButton : Component
{
    public static GameEvent DoAbility = new();
    public static GameEvent StopAbility = new();
}
