using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Flies a helicopter in a circle: forward at <see cref="_moveSpeed"/> while it turns
/// <see cref="_rotateSpeed"/> degrees per sixtieth of a second to the left. Shooting one down
/// disables this mover.
/// </summary>
public sealed class HeliController : Component
{
    /// <summary>The turn is given per frame of a 60 Hz display and scaled by the frame's time.</summary>
    public const float ReferenceFrameRate = 60f;

    public float _moveSpeed = 6f;
    public float _rotateSpeed = 0.5f;
    public PhysicsBody? _rb;

    protected override void OnLateFrame()
    {
        // Late-frame work runs on a paused game too: with the frame's game time as the factor the
        // helicopter holds still at speed 0 and circles equally wide at any frame rate.
        var dt = Time.DeltaTime;
        if (dt <= 0f) return;
        if (_rotateSpeed > 0 && _rb.Exists()) _rb!.Velocity = Transform.Forward * _moveSpeed;
        var degrees = -_rotateSpeed * dt * ReferenceFrameRate;
        Transform.Rotation = Quaternion.Normalize(Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad));
    }
}
