using Cinderwing.Engine;

// Stand-ins for the level and creature classes this code talks to, with the members it uses.
// They go as soon as the level and creature branches are merged.
namespace Cinderwing.Game;

public class SpawnPickUps : Component
{
    public int Requests;
    public void SpawnPickableItem() => Requests++;
}

public class HeliController : Component
{
    public float _moveSpeed = 6f;
    public float _rotateSpeed = 0.5f;
    public PhysicsBody? _rb;

    // Flight: forward at the move speed, turning a fixed angle each frame, so it flies a circle.
    protected override void OnLateFrame()
    {
        if (_rotateSpeed > 0 && _rb.Exists()) _rb!.Velocity = Transform.Forward * _moveSpeed;
        Transform.Rotation = System.Numerics.Quaternion.Normalize(Transform.Rotation *
            System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, -_rotateSpeed * MathF.PI / 180f));
    }
}
