using Cinderwing.Engine;

namespace Cinderwing.Game;

// The class-level start and stop events of the ability buttons. The creature subscribes to them
// while it is active; the buttons (or, until they exist, the ability keys) raise them.

public class AbilityButton : Component
{
    public static GameEvent DoAbility = new();
    public static GameEvent StopAbility = new();
}

public class FireBtn : Component
{
    public static GameEvent DoFire = new();
    public static GameEvent StopFire = new();
}

public class JumpBtn : Component
{
    public static GameEvent DoJump = new();
    public static GameEvent StopJump = new();
}
