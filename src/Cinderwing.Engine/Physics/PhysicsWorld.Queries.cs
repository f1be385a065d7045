using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Cinderwing.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Longest cast we sweep; an endless cast is clamped to this.</summary>
    public const float MaxCastDistance = 100_000f;

    /// <summary>Whether ray casts, sphere casts and overlaps see trigger colliders when a call does not say (on by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _queryMask;
    private bool _queryTriggers;
    private readonly List<RaycastHit> _hitScratch = new();
    private readonly List<Collider> _overlapScratch = new();
    private static readonly Comparison<RaycastHit> ByDistance = static (x, y) =>
    {
        var c = x.Distance.CompareTo(y.Distance);
        return c != 0 ? c : x.Collider._id.CompareTo(y.Collider._id);
    };

    private bool Accepts(Collider c) =>
        c._inWorld && (_queryTriggers || !c._isTrigger) && (_queryMask & (1 << c._obj.Layer)) != 0;

    private bool RayPre(IDynamicTreeProxy proxy) => Collider.OwnerOf(proxy) is { } c && Accepts(c);

    // A ray that starts inside a shape does not hit that shape (a creature's ground ray starts inside the creature).
    private static bool RayPost(DynamicTree.RayCastResult result) => !(result.Lambda <= 0f && result.Normal == JVector.Zero);

    /// <summary>The nearest hit of a ray against colliders on <paramref name="layerMask"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, bool? includeTriggers = null)
    {
        hit = default;
        if (!IsFinite(origin) || !IsFinite(direction) || !(maxDistance > 0)) return false;
        var len = direction.Length();
        if (len < 1e-12f) return false;
        var dir = direction / len;
        Sync(forStep: false);
        _queryMask = layerMask;
        _queryTriggers = includeTriggers ?? QueriesHitTriggers;
        var max = MathF.Min(maxDistance, MaxCastDistance);
        if (!_world.DynamicTree.RayCast(origin, dir, max, _rayPre, _rayPost, out var proxy, out var normal, out var lambda)) return false;
        if (Collider.OwnerOf(proxy) is not { } owner) return false;
        hit = new RaycastHit(owner, origin + dir * lambda, normal, lambda);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, bool? includeTriggers = null) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// Every collider a sphere touches when swept from <paramref name="origin"/> along <paramref name="direction"/>
    /// for <paramref name="maxDistance"/>, nearest first. Shapes that overlap the sphere at the start are included
    /// with distance zero; triggers are included as <see cref="QueriesHitTriggers"/> says unless the call says otherwise.
    /// </summary>
    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, bool? includeTriggers = null)
    {
        _hitScratch.Clear();
        SphereCastAll(origin, radius, direction, _hitScratch, maxDistance, layerMask, includeTriggers);
        var result = _hitScratch.ToArray();
        _hitScratch.Clear();
        return result;
    }

    /// <summary>As <see cref="SphereCastAll(Vector3, float, Vector3, float, int, bool)"/>, filling <paramref name="results"/> (cleared first); returns the count.</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, bool? includeTriggers = null)
    {
        results.Clear();
        if (!IsFinite(origin) || !IsFinite(direction) || !(radius >= 0) || float.IsInfinity(radius) || !(maxDistance >= 0)) return 0;
        radius = MathF.Max(radius, MinExtent);
        var len = direction.Length();
        var dir = len > 1e-12f ? direction / len : Vector3.Zero;
        var dist = dir == Vector3.Zero ? 0f : MathF.Min(maxDistance, MaxCastDistance);
        Sync(forStep: false);
        _queryMask = layerMask;
        _queryTriggers = includeTriggers ?? QueriesHitTriggers;

        var end = origin + dir * dist;
        var r = new Vector3(radius);
        var box = new JBoundingBox(Vector3.Min(origin, end) - r, Vector3.Max(origin, end) + r);
        _candidates.Clear();
        var sink = new CandidateSink(_candidates);
        _world.DynamicTree.Query(ref sink, box);

        var sphere = SupportPrimitives.CreateSphere(radius);
        JVector from = origin;
        JVector sweep = dir * dist;
        var identity = JQuaternion.Identity;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (Collider.OwnerOf(_candidates[i]) is not { } owner || !Accepts(owner)) continue;
            var s = (Jitter2.Collision.Shapes.RigidBodyShape)_candidates[i];
            // The broad phase answers for the box round the whole path; a long diagonal path's box
            // holds many shapes the sphere passes nowhere near. Those are dropped here, cheaply,
            // before the exact tests.
            if (!PathTouchesBox(origin, dir, dist, s.WorldBoundingBox, radius)) continue;
            var body = s.RigidBody;
            if (NarrowPhase.Overlap(sphere, s, identity, body.Orientation, from, body.Position))
            {
                results.Add(new RaycastHit(owner, origin, -dir, 0f));
                continue;
            }
            if (dist <= 0f) continue;
            if (!s.Sweep(sphere, identity, from, sweep, out _, out var pointB, out var normal, out var lambda)) continue;
            if (!(lambda >= 0f && lambda <= 1f)) continue;
            // Sweep normals point from the caster toward the hit; ours face the caster.
            Vector3 n = normal;
            var nl = n.Length();
            n = nl > 1e-12f ? -n / nl : -dir;
            results.Add(new RaycastHit(owner, pointB, n, lambda * dist));
        }
        _candidates.Clear();
        results.Sort(ByDistance);
        return results.Count;
    }

    /// <summary>The nearest hit of a swept sphere, if any.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, bool? includeTriggers = null)
    {
        _hitScratch.Clear();
        var n = SphereCastAll(origin, radius, direction, _hitScratch, maxDistance, layerMask, includeTriggers);
        hit = n > 0 ? _hitScratch[0] : default;
        _hitScratch.Clear();
        return n > 0;
    }

    /// <summary>Colliders on <paramref name="layerMask"/> that overlap a sphere.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything, bool? includeTriggers = null)
    {
        _overlapScratch.Clear();
        OverlapSphere(center, radius, _overlapScratch, layerMask, includeTriggers);
        var result = _overlapScratch.ToArray();
        _overlapScratch.Clear();
        return result;
    }

    /// <summary>As <see cref="OverlapSphere(Vector3, float, int, bool)"/>, filling <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.Everything, bool? includeTriggers = null)
    {
        results.Clear();
        if (!IsFinite(center) || !(radius >= 0) || float.IsInfinity(radius)) return 0;
        radius = MathF.Max(radius, MinExtent);
        Sync(forStep: false);
        _queryMask = layerMask;
        _queryTriggers = includeTriggers ?? QueriesHitTriggers;
        var r = new Vector3(radius);
        var box = new JBoundingBox(center - r, center + r);
        _candidates.Clear();
        var sink = new CandidateSink(_candidates);
        _world.DynamicTree.Query(ref sink, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        JVector c = center;
        var identity = JQuaternion.Identity;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (Collider.OwnerOf(_candidates[i]) is not { } owner || !Accepts(owner)) continue;
            var s = (Jitter2.Collision.Shapes.RigidBodyShape)_candidates[i];
            var body = s.RigidBody;
            if (NarrowPhase.Overlap(sphere, s, identity, body.Orientation, c, body.Position)) results.Add(owner);
        }
        _candidates.Clear();
        return results.Count;
    }

    /// <summary>
    /// Whether a sphere of <paramref name="radius"/> moved from <paramref name="origin"/> along the
    /// unit <paramref name="dir"/> for <paramref name="dist"/> can touch anything inside
    /// <paramref name="box"/>: the path against the box grown by the radius (slab test).
    /// </summary>
    internal static bool PathTouchesBox(Vector3 origin, Vector3 dir, float dist, in JBoundingBox box, float radius)
    {
        Vector3 min = box.Min, max = box.Max;
        float enter = 0f, leave = dist;
        for (int axis = 0; axis < 3; axis++)
        {
            var o = axis == 0 ? origin.X : axis == 1 ? origin.Y : origin.Z;
            var d = axis == 0 ? dir.X : axis == 1 ? dir.Y : dir.Z;
            var lo = (axis == 0 ? min.X : axis == 1 ? min.Y : min.Z) - radius;
            var hi = (axis == 0 ? max.X : axis == 1 ? max.Y : max.Z) + radius;
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            var t0 = (lo - o) / d;
            var t1 = (hi - o) / d;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > enter) enter = t0;
            if (t1 < leave) leave = t1;
            if (enter > leave) return false;
        }
        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
