using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>A damaging hole: a creature (the player's or a roaming one) that runs into it takes a meteor blow.</summary>
public sealed class HoleDmg : Component
{
    /// <summary>
    /// Touches of one body closer together than this are one contact: a creature stepping over the
    /// rim is touched, loses the touch and is touched again within a few physics steps.
    /// </summary>
    public const float RecontactTime = 0.5f;

    public int Damage = 50;

    private readonly Dictionary<PhysicsBody, double> _lastTouch = new();

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Body?.Object ?? collision.Object;
        if (other.Tag != "Enemy" && other.Tag != "Player") return;
        if (collision.Body is { } body)
        {
            var now = Simulation.Time.GameTime;
            var fresh = !_lastTouch.TryGetValue(body, out var last) || now - last > RecontactTime;
            _lastTouch[body] = now;
            if (!fresh) return;
        }
        other.Get<health>()?.TakeDamageWithMeteor(Damage);
    }

    // Shown again (a new strike), the crater starts with no one touching it.
    protected override void OnEnabled() => _lastTouch.Clear();
}
