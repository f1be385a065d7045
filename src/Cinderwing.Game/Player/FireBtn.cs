using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The Beam button's class-level start and stop events. The creature subscribes to them while it
/// is active; the button (or, until it exists, the ability keys) raises them.
/// </summary>
public class FireBtn : Component
{
    public static GameEvent DoFire = new();
    public static GameEvent StopFire = new();
}
