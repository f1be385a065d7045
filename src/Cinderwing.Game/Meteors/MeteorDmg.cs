using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>The falling rock of a meteor strike: on its first contact it hurts everything in a short sphere cast ahead of it.</summary>
public sealed class MeteorDmg : Component
{
    public float sphereRadius = 5f;
    public float maxDistance = 4f;
    public int layerMask = LayerMask.Everything;
    public MeteorController? MController;
    public int meteorDmg = 50;

    private readonly List<RaycastHit> _hits = new();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!Object.ActiveInHierarchy) return;
        UpdateRayCast();
        MController?.GroundHitEffect();
    }

    /// <summary>One blow to each collider in the cast that belongs to something with hit points.</summary>
    public void UpdateRayCast()
    {
        Simulation.Physics.SphereCastAll(Transform.Position, sphereRadius, Transform.Forward, _hits, maxDistance, layerMask);
        for (int i = 0; i < _hits.Count; i++)
        {
            var hp = _hits[i].Object.Get<health>();
            hp?.TakeDamageWithMeteor(meteorDmg);
        }
    }
}
