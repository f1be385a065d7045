using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The helicopter mover: flies forward at <see cref="_moveSpeed"/> and turns a fixed angle each
/// frame, so a helicopter circles over the city. A shot-down helicopter has it disabled.
/// </summary>
public class HeliController : Component
{
    public float _moveSpeed = 6f;
    public float _rotateSpeed = 0.5f;
    public PhysicsBody? _rb;

    protected override void OnLateFrame()
    {
        if (_rotateSpeed > 0 && _rb.Exists()) _rb!.Velocity = Transform.Forward * _moveSpeed;
        Transform.Rotation = Quaternion.Normalize(Transform.Rotation *
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, -_rotateSpeed * MathF.PI / 180f));
    }
}
