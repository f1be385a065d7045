using System.Collections;
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

// The game's own all-lower-case class name.
#pragma warning disable CS8981

/// <summary>
/// A pooled projectile: pushed along its facing when handed out, gone after 4 s or on its first
/// contact, where it leaves a small explosion. On NORMAL it deals no damage itself; on HARD a shot
/// with <see cref="HardDamage"/> takes that much from the player's creature when it strikes it.
/// </summary>
public sealed class bullet : Component, IPooledObject
{
    public const float LaunchForce = 3000f;
    public const float LifeTime = 4f;

    public PhysicsBody? _rb;
    /// <summary>The body of whoever fired it, if they asked: the shot passes through its own shooter.</summary>
    public PhysicsBody? Shooter;
    /// <summary>What this shot takes from the player's creature on HARD (a tank's rocket, a helicopter's bullet); 0 for none.</summary>
    public int HardDamage;

    protected override void OnCreated()
    {
        _rb = Get<PhysicsBody>();
    }

    protected override void OnEnabled()
    {
        StartRoutine(TurnOff());
    }

    private IEnumerator TurnOff()
    {
        yield return Wait.Seconds(LifeTime);
        if (_rb.Exists()) _rb!.Velocity = Vector3.Zero;
        Transform.Rotation = Quaternion.Identity;
        Object.SetActive(false);
    }

    public void OnObjectSpawn()
    {
        if (_rb.Exists()) _rb!.AddForce(Transform.Forward * LaunchForce);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Shooter.Exists() && other.Object.GetInParent<PhysicsBody>() == Shooter) return;
        if (HardDamage > 0 && Difficulty.IsHard(Simulation) && other.Object.GetInParent<xpAnimal>() is { IsPlayer: true } creature)
            creature.Get<health>()?.TakeDamageWithMeteor(HardDamage);
        if (_rb.Exists()) _rb!.Velocity = Vector3.Zero;
        var fx = R_ObjectPooler.instance?.SpawnFromPool(PoolTags.SmallExplosion, Transform.Position, Quaternion.Identity);
        fx?.Transform.SetParent(null);
        Object.SetActive(false);
        Transform.Rotation = Quaternion.Identity;
    }
}
