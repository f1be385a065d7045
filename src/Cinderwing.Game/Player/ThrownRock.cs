using System.Collections;
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// A thrown boulder, handed out by the pool to a creature's thrower: it leaves the launch point in
/// an arc along its facing, its hit box wrecking what it meets, and is gone on its first contact
/// (leaving a small explosion) or after a few seconds. It passes through its own thrower, whose
/// reach and breath stand right where it is thrown from, and through the other boulders.
/// </summary>
public sealed class ThrownRock : Component, IPooledObject
{
    public const float LifeTime = 4f;
    /// <summary>Launch speed along the facing and upward push: from the hand, a boulder comes down about 17 units ahead of where it left.</summary>
    public float Speed = 16f;
    public float Lift = 2f;
    /// <summary>The creature that threw it (set by the thrower as it hands the boulder out).</summary>
    public xpAnimal? Thrower;

    private PhysicsBody? _rb;

    protected override void OnCreated() => _rb = Get<PhysicsBody>();

    protected override void OnEnabled() => StartRoutine(TurnOff());

    private IEnumerator TurnOff()
    {
        yield return Wait.Seconds(LifeTime);
        Stop();
    }

    public void OnObjectSpawn()
    {
        if (_rb.Exists()) _rb!.Velocity = Transform.Forward * Speed + Vector3.UnitY * Lift;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Thrower.Exists() && other.Object.GetInParent<PhysicsBody>() is { } body && body == Thrower!.Get<PhysicsBody>()) return;
        // Boulders of one throw leave side by side; they do not knock each other out of the air.
        if (other.Object.GetInParent<ThrownRock>() is not null) return;
        var fx = R_ObjectPooler.instance?.SpawnFromPool(PoolTags.SmallExplosion, Transform.Position, Quaternion.Identity);
        fx?.Transform.SetParent(null);
        Stop();
    }

    private void Stop()
    {
        if (_rb.Exists()) _rb!.Velocity = Vector3.Zero;
        Object.SetActive(false);
        Transform.Rotation = Quaternion.Identity;
    }
}
