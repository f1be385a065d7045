using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game.Content.Creatures;

/// <summary>Makes the breath's fire cone waver in width and reach so that it reads as a living flame.</summary>
public sealed class FlameFlicker : Component
{
    private float _t;

    protected override void OnEnabled() => Transform.LocalScale = Vector3.One;

    protected override void OnFrame()
    {
        _t += Time.DeltaTime;
        var wide = 1f + 0.12f * MathF.Sin(_t * 31f) + 0.06f * MathF.Sin(_t * 53f + 1.3f);
        var reach = 1f + 0.06f * MathF.Sin(_t * 23f + 0.7f);
        Transform.LocalScale = new Vector3(wide, reach, wide);
    }
}
