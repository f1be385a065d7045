using Cinderwing.Engine;

// Stand-ins for the level and creature classes this code talks to, with the members it uses.
// They go as soon as the level and creature branches are merged.
namespace Cinderwing.Game;

public class xpAnimal : Component
{
    public static int CurrentLevel;
    public int points;
    public int level = 1;
    public int _damage = 1;
    public float _speed = 3f;
    public bool _isdead;
    public AudioClip? deathSound;
    public int Kills, Deaths;
    public void TakeDamage(xpAnimal other)
    {
        if (level >= other.level || _isdead) return;
        Kills++;
        other.points += level * 10;
    }
    public void Die() => Deaths++;
}

public partial class PlayerController : Component
{
    public static bool FireBeam;
    public PhysicsBody? _rb;
    public AnimationController? _anim;
    public AudioSource? _as;
    public SceneObject? _abilityDamageBox;
    public bool RunAttacking;
}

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
