using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game.Content.City;

/// <summary>
/// A walking person's legs and feet: the legs swing in step with how fast the body moves, and the
/// walker is kept on the street. Walkers float a hair above the street without gravity, because a
/// few dozen bodies sliding on the ground made the physics step spike; whatever nudges one up or
/// down (a shove from a creature) is put right here.
/// </summary>
public sealed class Stride : Component
{
    /// <summary>Steps per unit walked.</summary>
    public const float StepsPerUnit = 0.9f;
    public const float SwingDegrees = 28f;
    /// <summary>The gap between a walker's collider and the street.</summary>
    public const float Clearance = 0.05f;
    /// <summary>Height of the street the walkers keep to.</summary>
    public const float StreetHeight = 0f;

    public Transform? LegL, LegR;
    public PhysicsBody? Body;

    private float _phase;

    protected override void OnFrame()
    {
        if (Body is null) return;
        var p = Transform.Position;
        if (MathF.Abs(p.Y - StreetHeight) > 0.02f) Transform.Position = new Vector3(p.X, StreetHeight, p.Z);
        if (LegL is null || LegR is null) return;
        var v = Body.Velocity;
        var speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        _phase += speed * StepsPerUnit * MathF.PI * Time.DeltaTime;
        var swing = MathF.Sin(_phase) * SwingDegrees * MathUtil.Clamp01(speed) * MathUtil.Deg2Rad;
        LegL.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing);
        LegR.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing);
    }
}
