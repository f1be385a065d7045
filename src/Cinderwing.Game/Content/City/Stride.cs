using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game.Content.City;

/// <summary>Swings a walking person's legs in step with how fast its body moves.</summary>
public sealed class Stride : Component
{
    /// <summary>Steps per unit walked.</summary>
    public const float StepsPerUnit = 0.9f;
    public const float SwingDegrees = 28f;

    public Transform? LegL, LegR;
    public PhysicsBody? Body;

    private float _phase;

    protected override void OnFrame()
    {
        if (LegL is null || LegR is null || Body is null) return;
        var v = Body.Velocity;
        var speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        _phase += speed * StepsPerUnit * MathF.PI * Time.DeltaTime;
        var swing = MathF.Sin(_phase) * SwingDegrees * MathUtil.Clamp01(speed) * MathUtil.Deg2Rad;
        LegL.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing);
        LegR.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing);
    }
}
