using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>The drone button (see <see cref="RageChargedAbility"/>).</summary>
public class DroneAbility : RageChargedAbility
{
    public static GameEvent DoDrone = new();
    public static GameEvent StopDrone = new();
    /// <summary>One flag for the whole class.</summary>
    public static bool _firing;

    protected override bool Firing { get => _firing; set => _firing = value; }
    protected override GameEvent StartEvent => DoDrone;
    protected override GameEvent StopEvent => StopDrone;
}
