using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>The transformation button (see <see cref="RageChargedAbility"/>).</summary>
public class TransformAbility : RageChargedAbility
{
    public static GameEvent DoTransform = new();
    public static GameEvent StopTransform = new();
    /// <summary>One flag for the whole class.</summary>
    public static bool _firing;

    protected override bool Firing { get => _firing; set => _firing = value; }
    protected override GameEvent StartEvent => DoTransform;
    protected override GameEvent StopEvent => StopTransform;
}
