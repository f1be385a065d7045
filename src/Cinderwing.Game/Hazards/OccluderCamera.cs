using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// On the main camera: every physics step it sweeps spheres from the camera toward the player's
/// creature, to its feet, its middle and its head, each stopping short of it, and tells every
/// occluder a sweep touches to turn see-through. One sweep to the feet left a roof that hid the
/// creature's head or back solid; three thin ones still leave alone what only stands near the
/// line of sight. It reads the camera's pose as it is, whatever moves the camera.
/// </summary>
public sealed class OccluderCamera : Component
{
    public Transform? m_player;
    public int mask = LayerMask.Everything;
    public float m_radius = 3f;
    public float m_radiusOffset = 1.5f;
    /// <summary>Length of the sweep toward the creature's feet (its position), as of the last step.</summary>
    public float m_dist = 1f;
    public Material? TransparentMaterial;

    private readonly List<RaycastHit> _hits = new();
    private CapsuleCollider? _body;
    private SceneObject? _bodyOf;

    protected override void OnStart() => m_player = GameManager.Instance?.CurrentPlayer?.Transform;

    protected override void OnPhysicsStep()
    {
        // The creature may be chosen after the camera started (a level shows it on its first frame).
        if (m_player is null || !m_player.Object.Exists())
            m_player = GameManager.Instance?.CurrentPlayer?.Transform;
        if (m_player is null || !m_player.Object.Exists()) return;

        var from = Transform.Position;
        var feet = m_player.Position;
        m_dist = Sweep(from, feet);
        // The creature's height from its solid body (it grows with its level); a creature without
        // one is only swept to.
        var body = BodyOf(m_player.Object);
        if (body is null) return;
        var m = m_player.WorldMatrix;
        var head = Vector3.Transform(body.Center + new Vector3(0, body.Height * 0.5f, 0), m);
        var middle = Vector3.Transform(body.Center, m);
        if (Vector3.DistanceSquared(head, feet) < 0.25f) return;
        Sweep(from, middle);
        Sweep(from, head);
    }

    /// <summary>One sweep toward a point of the creature, stopping short of it; returns its length.</summary>
    private float Sweep(Vector3 from, Vector3 to)
    {
        var toPoint = to - from;
        var distance = toPoint.Length();
        var length = MathF.Max(0.1f, distance - (m_radius + m_radiusOffset));
        // Toward the creature rather than along the view: a camera that looks ahead of the creature
        // still clears what stands between the two.
        var direction = distance > 1e-4f ? toPoint / distance : Transform.Forward;
        Simulation.Physics.SphereCastAll(from, m_radius, direction, _hits, length, mask);
        for (int i = 0; i < _hits.Count; i++)
        {
            var hit = _hits[i];
            var occluder = hit.Object.Get<OccludeWhenPointed>() ?? hit.Body?.Object.Get<OccludeWhenPointed>();
            occluder?.ChangeMatAlpha(TransparentMaterial);
        }
        return length;
    }

    /// <summary>The creature's solid capsule (not its reach trigger), looked up once per creature.</summary>
    private CapsuleCollider? BodyOf(SceneObject creature)
    {
        if (ReferenceEquals(_bodyOf, creature) && (_body is null || _body.Exists())) return _body;
        _bodyOf = creature;
        _body = null;
        var comps = creature.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CapsuleCollider c && !c.IsTrigger) { _body = c; break; }
        return _body;
    }
}
