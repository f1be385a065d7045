using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>A billboard: turns its object smoothly toward the main camera about the vertical axis.</summary>
public sealed class LookatCamera : Component
{
    public const float TurnRate = 10f;

    public SceneObject? target;

    protected override void OnStart() => target = Camera.Main(Simulation)?.Object;

    protected override void OnLateFrame()
    {
        if (!target.Exists()) return;
        var v = target!.Transform.Position - Transform.Position;
        v.Y = 0f;
        // Straight above or below there is no heading to turn to.
        if (v.LengthSquared() < 1e-8f) return;
        // At a long frame 10 x frame time would run past the goal: at most all the way.
        var t = MathF.Min(1f, TurnRate * Time.DeltaTime);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Slerp(Transform.Rotation, MathUtil.LookRotation(v), t));
    }
}
