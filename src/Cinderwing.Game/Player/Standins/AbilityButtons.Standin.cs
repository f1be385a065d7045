/*
 * Three button components hold only static start and stop events, so raisers and subscribers meet
 * through the class, without needing a button instance.
 */
using Cinderwing.Engine;

namespace Cinderwing.Game;

public class FireBtn : Component
{
    public static GameEvent DoFire = new();
    public static GameEvent StopFire = new();
}

public class AbilityButton : Component
{
    public static GameEvent DoAbility = new();
    public static GameEvent StopAbility = new();
}

public class JumpBtn : Component
{
    public static GameEvent DoJump = new();
    public static GameEvent StopJump = new();
}
