using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Breathes its object's size in and out (the meteor's warning marker), faster as the strike
/// nears; with the player's reduced-flashes setting it holds still at its full size.
/// </summary>
public sealed class WarningPulse : Component
{
    public float MinScale = 0.55f;
    public float MaxScale = 1f;
    public float StartRate = 1.5f;
    public float RatePerSecond = 0.6f;

    private Vector3 _base;
    private float _age, _phase;

    protected override void OnCreated() => _base = Transform.LocalScale;

    protected override void OnEnabled()
    {
        _age = 0f;
        _phase = 0f;
        Transform.LocalScale = _base * MinScale;
    }

    protected override void OnFrame()
    {
        if (PlayerSettings.Of(Simulation).ReducedFlashes)
        {
            Transform.LocalScale = new Vector3(_base.X * MaxScale, _base.Y, _base.Z * MaxScale);
            return;
        }
        _age += Time.DeltaTime;
        _phase += Time.DeltaTime * (StartRate + RatePerSecond * _age) * MathF.Tau;
        var t = 0.5f - 0.5f * MathF.Cos(_phase);
        var s = MinScale + (MaxScale - MinScale) * t;
        Transform.LocalScale = new Vector3(_base.X * s, _base.Y, _base.Z * s);
    }
}
