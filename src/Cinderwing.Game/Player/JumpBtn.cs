using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The jump button's class-level start and stop events. The creature subscribes to them while it
/// is active; the button (or, until it exists, the ability keys) raises them. Not to be confused
/// with <see cref="GameManager.JumpBtn"/>, the on-screen button whose interactable flag the run switches.
/// </summary>
public class JumpBtn : Component
{
    public static GameEvent DoJump = new();
    public static GameEvent StopJump = new();
}
