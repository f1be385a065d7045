using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>A damaging hole: a creature (the player's or a roaming one) that runs into it takes a meteor blow.</summary>
public sealed class HoleDmg : Component
{
    public int Damage = 50;

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Body?.Object ?? collision.Object;
        if (other.Tag != "Enemy" && other.Tag != "Player") return;
        other.Get<health>()?.TakeDamageWithMeteor(Damage);
    }
}
