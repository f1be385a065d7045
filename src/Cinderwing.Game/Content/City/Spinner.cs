using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game.Content.City;

/// <summary>Turns its object about its own vertical axis (rotor blades, the fountain's jets).</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond = 180f;

    protected override void OnFrame()
    {
        var angle = DegreesPerSecond * Time.DeltaTime * (MathF.PI / 180f);
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
    }
}
