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
    /// <summary>The sweeps of this step: start, direction, length.</summary>
    private readonly (Vector3 from, Vector3 dir, float length)[] _sweeps = new (Vector3, Vector3, float)[3];
    private int _sweepCount;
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
        _sweepCount = 0;
        m_dist = Sweep(from, feet);
        // The creature's height from its solid body (it grows with its level); a creature without
        // one is only swept to.
        var body = BodyOf(m_player.Object);
        if (body is not null)
        {
            var m = m_player.WorldMatrix;
            var head = Vector3.Transform(body.Center + new Vector3(0, body.Height * 0.5f, 0), m);
            var middle = Vector3.Transform(body.Center, m);
            if (Vector3.DistanceSquared(head, feet) >= 0.25f)
            {
                Sweep(from, middle);
                Sweep(from, head);
            }
        }
        FadeFalling();
    }

    /// <summary>
    /// A building that collapses falls with its collider off, right beside the creature that
    /// wrecked it, where it hides the creature most: it is tested by the box its parts fill, grown
    /// by the sweeps' radius, against the same sweeps.
    /// </summary>
    private void FadeFalling()
    {
        var occluders = Simulation.Registry<OccludeWhenPointed>();
        for (int i = 0; i < occluders.Count; i++)
        {
            var o = (OccludeWhenPointed)occluders[i];
            if (!o.Exists()) continue;
            if (!o.Object.ActiveInHierarchy || !o.WithoutColliders || !o.DrawnBounds(out var b)) continue;
            var grown = new Bounds(b.Min - new Vector3(m_radius), b.Max + new Vector3(m_radius));
            for (int k = 0; k < _sweepCount; k++)
            {
                var (from, dir, length) = _sweeps[k];
                if (!SegmentHits(grown, from, dir, length)) continue;
                o.ChangeMatAlpha(TransparentMaterial);
                break;
            }
        }
    }

    /// <summary>Whether the segment from <paramref name="from"/> along <paramref name="dir"/> for <paramref name="length"/> enters the box (slab test).</summary>
    private static bool SegmentHits(Bounds box, Vector3 from, Vector3 dir, float length)
    {
        float t0 = 0f, t1 = length;
        for (int axis = 0; axis < 3; axis++)
        {
            var o = axis == 0 ? from.X : axis == 1 ? from.Y : from.Z;
            var d = axis == 0 ? dir.X : axis == 1 ? dir.Y : dir.Z;
            var lo = axis == 0 ? box.Min.X : axis == 1 ? box.Min.Y : box.Min.Z;
            var hi = axis == 0 ? box.Max.X : axis == 1 ? box.Max.Y : box.Max.Z;
            if (MathF.Abs(d) < 1e-6f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            var a = (lo - o) / d;
            var c = (hi - o) / d;
            if (a > c) (a, c) = (c, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, c);
            if (t0 > t1) return false;
        }
        return true;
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
        if (_sweepCount < _sweeps.Length) _sweeps[_sweepCount++] = (from, direction, length);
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
