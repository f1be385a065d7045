using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The trigger volume of a bite, claw, stomp, charge or beam. Its controller shows it for the moment
/// of the attack; every collider that enters takes one blow sized by the owner's damage and level.
/// </summary>
public sealed class hitBox : Component
{
    public const int OwnerlessDamage = 50;

    public int _damage = 1;
    public int _fireDamage = 10;
    public xpAnimal? _xpAnimal;
    public bool FireSound = true;
    public AudioClip? _crunch;
    public AudioSource? _ad;
    /// <summary>The creature that threw this box's object: a thrown boulder has no owner among its ancestors, yet what it wrecks is the thrower's.</summary>
    public xpAnimal? _thrower;

    protected override void OnStart()
    {
        _xpAnimal = Object.Tag == "Player" ? Object.GetInParent<xpAnimal>() : null;
        _ad = Get<AudioSource>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var target = other.Object;
        // Shapes of one body never strike each other: a creature's hit box does not bite its own hide.
        var ownBody = Object.GetInParent<PhysicsBody>();
        if (ownBody is not null && target.GetInParent<PhysicsBody>() == ownBody) return;
        var owner = _xpAnimal ?? (_thrower.Exists() ? _thrower : null);

        _damage = owner is not null ? owner._damage + owner.level - 1 : OwnerlessDamage;

        if (FireSound && target.Tag == "Buildings")
        {
            var stones = R_ObjectPooler.instance?.SpawnFromPool(PoolTags.StonesEffect, Transform.Position, Quaternion.Identity);
            stones?.Transform.SetParent(null);
        }

        if ((target.Tag == "Enemy" || (target.Tag == "Player" && Object.Tag == "Player")) && owner is not null)
        {
            var victim = target.Get<xpAnimal>();
            // A roaming creature spares the player's creature in a match's first seconds.
            var spared = victim is { IsPlayer: true } && !owner.IsPlayer && Manager.SparesPlayer;
            if (victim is not null && victim != owner && victim.level < owner.level && !spared) victim.TakeDamage(owner);
        }

        if (_ad is not null && FireSound && target.Tag == "Pickups")
        {
            var splash = R_ObjectPooler.instance?.SpawnFromPool(PoolTags.ColorSplash, Transform.Position, Quaternion.Identity);
            splash?.Transform.SetParent(null);
            if (_crunch is not null) _ad.PlayOneShot(_crunch);
        }

        var hp = target.Get<health>();
        hp?.TakeDamage(PlayerController.FireBeam ? _fireDamage : _damage, owner);
    }
}
