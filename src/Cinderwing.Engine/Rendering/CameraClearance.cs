using System.Numerics;

namespace Cinderwing.Engine;

/// <summary>
/// Keeps a camera out of solid geometry and in sight of what it watches. Given the point the
/// camera is about (its focus) and where the camera would like to be, <see cref="Resolve"/> sweeps
/// a sphere from the focus to that place through the physics world. When something solid is in
/// the way the camera rises about the focus, keeping its distance, until the line is clear. While
/// it is still rising the line may be hidden for a moment, but the camera itself is never inside
/// anything: then, and when even the highest rise is blocked, it moves in along its line to just
/// short of the first thing hit. Rising is quick and settling back slow, so passing a tower
/// lifts the view in one smooth move rather than a jolt. Triggers never block, nor does the
/// object the camera watches (a creature is not in the way of its own camera), nor what already
/// holds the focus itself (a wall the creature leans into), nor dynamic bodies flying past.
/// </summary>
public sealed class CameraClearance
{
    /// <summary>Longest piece of a cast: a long diagonal sweep is cut into short ones so each asks the broad phase about a small box.</summary>
    private const float Segment = 8f;
    /// <summary>Coarse steps of the search for the lowest clear rise, refined by halving.</summary>
    private const float SearchStep = 10f;
    private const int Refinements = 3;
    /// <summary>Kept between the camera's sphere and what it stopped short of.</summary>
    private const float Skin = 0.05f;

    private readonly List<RaycastHit> _hits = new();
    private readonly List<Collider> _overlaps = new();
    private readonly List<Collider> _holding = new();
    private float _lift;
    /// <summary>Last frame's lowest clear rise: where this frame's search starts.</summary>
    private float _needed;
    private Transform? _watched;
    private PhysicsBody? _watchedBody;

    /// <summary>Radius of the swept sphere: how close the camera may come to a surface.</summary>
    public float Radius { get; set; } = 0.75f;
    public int LayerMask { get; set; } = Engine.LayerMask.DefaultRaycastLayers;
    /// <summary>Highest elevation, in degrees above the horizontal as seen from the focus, that rising may reach.</summary>
    public float MaxElevation { get; set; } = 88f;
    /// <summary>Seconds for a rise to close most of its gap (0 rises at once).</summary>
    public float RiseTime { get; set; } = 0.12f;
    /// <summary>Seconds for the camera to close most of the way back down once the view is clear.</summary>
    public float SettleTime { get; set; } = 0.9f;

    /// <summary>Degrees the camera is raised above where it wanted to be, as of the last <see cref="Resolve"/>.</summary>
    public float Lift => _lift;
    /// <summary>The last <see cref="Resolve"/> moved the camera in along its line, short of something solid.</summary>
    public bool PulledIn { get; private set; }
    /// <summary>The last <see cref="Resolve"/> moved the camera from where it wanted to be.</summary>
    public bool Moved { get; private set; }

    /// <summary>Carries on from where <paramref name="other"/> left off (a camera taking over from another over the same focus).</summary>
    public void TakeOver(CameraClearance other)
    {
        _lift = other._lift;
        _needed = other._needed;
    }

    /// <summary>Forgets any rise (after a cut).</summary>
    public void Reset()
    {
        _lift = _needed = 0f;
        PulledIn = Moved = false;
    }

    /// <summary>
    /// Where the camera goes this frame instead of <paramref name="desired"/>: risen about
    /// <paramref name="focus"/> and, if need be, moved in toward it, so that its sphere is inside
    /// nothing solid and the line to the focus is clear. <paramref name="dt"/> drives the easing
    /// of the rise (0 places it at once).
    /// </summary>
    /// <param name="watched">Colliders on this object or below it never block.</param>
    public Vector3 Resolve(PhysicsWorld physics, Vector3 focus, Vector3 desired, float dt, Transform? watched = null)
    {
        Watch(watched);
        HoldFocus(physics, focus);
        Moved = PulledIn = false;
        var offset = desired - focus;
        var length = offset.Length();
        if (!(length > 1e-3f) || !IsFinite(focus) || !IsFinite(desired)) return desired;
        var flat = new Vector2(offset.X, offset.Z);
        var across = flat.Length();
        var heading = across > 1e-5f ? flat / across : Vector2.Zero;
        var elevation = MathF.Atan2(offset.Y, across) * MathUtil.Rad2Deg;
        var ceiling = MathF.Max(elevation, MaxElevation);
        // Without a heading (straight above or below the focus) there is no way up to try: only in.
        if (heading == Vector2.Zero) ceiling = elevation;

        var fallback = offset / length;
        var needed = LowestClearLift(physics, focus, heading, elevation, ceiling, length, fallback, out var anyClear);
        var ease = needed > _lift ? RiseTime : SettleTime;
        _lift = ease <= 0f || dt <= 0f ? needed : _lift + (needed - _lift) * (1f - MathF.Exp(-dt * 3f / ease));
        if (MathF.Abs(_lift - needed) < 0.01f) _lift = needed;

        if (anyClear && _lift == 0f) return desired;
        var dir = Direction(heading, MathF.Min(elevation + _lift, ceiling), fallback);
        var pos = focus + dir * length;
        Moved = _lift > 1e-3f;
        // Settled on a clear line: nothing more to check. Still rising, or settling back, the line
        // may be hidden for a moment, but the camera itself must never be inside anything.
        if (anyClear && _lift == needed) return pos;
        if (anyClear && !Inside(physics, pos)) return pos;
        var free = FreeDistance(physics, focus, dir, length);
        if (free >= length) return pos;
        Moved = PulledIn = true;
        return focus + dir * MathF.Max(0f, free - Skin);
    }

    /// <summary>
    /// Where a camera moving from its focus toward <paramref name="position"/> must stop to stay
    /// clear: the position itself when the way is free, else just short of the first thing hit.
    /// Keeps no state (for blends between two placements).
    /// </summary>
    public Vector3 PullIn(PhysicsWorld physics, Vector3 focus, Vector3 position, Transform? watched = null)
    {
        Watch(watched);
        HoldFocus(physics, focus);
        var offset = position - focus;
        var length = offset.Length();
        if (!(length > 1e-3f) || !IsFinite(focus) || !IsFinite(position)) return position;
        var dir = offset / length;
        var free = FreeDistance(physics, focus, dir, length);
        return free >= length ? position : focus + dir * MathF.Max(0f, free - Skin);
    }

    /// <summary>
    /// The smallest rise (degrees) that clears the line; the most there is when none does. The
    /// search starts from last frame's answer, which is nearly always still right: a clear view
    /// costs one cast, a held rise two.
    /// </summary>
    private float LowestClearLift(PhysicsWorld physics, Vector3 focus, Vector2 heading, float elevation, float ceiling, float length,
        Vector3 fallback, out bool anyClear)
    {
        anyClear = true;
        if (Clear(physics, focus, heading, elevation, length, fallback)) return _needed = 0f;
        var blocked = elevation;
        var known = elevation + _needed;
        if (_needed > 0f && known < ceiling && Clear(physics, focus, heading, known, length, fallback))
        {
            // Still clear where it was: is a little lower clear too?
            var lower = MathF.Max(elevation, known - SearchStep * 0.5f);
            if (lower > elevation && Clear(physics, focus, heading, lower, length, fallback)) return Refine(physics, focus, heading, elevation, length, fallback, elevation, lower);
            return Refine(physics, focus, heading, elevation, length, fallback, lower, known);
        }
        if (_needed > 0f && known < ceiling) blocked = known;
        while (blocked < ceiling)
        {
            var next = MathF.Min(blocked + SearchStep, ceiling);
            if (Clear(physics, focus, heading, next, length, fallback)) return Refine(physics, focus, heading, elevation, length, fallback, blocked, next);
            blocked = next;
        }
        anyClear = false;
        return _needed = ceiling - elevation;
    }

    /// <summary>Narrows the lowest clear elevation between a blocked one and a clear one by halving.</summary>
    private float Refine(PhysicsWorld physics, Vector3 focus, Vector2 heading, float elevation, float length, Vector3 fallback, float blocked, float clear)
    {
        for (int i = 0; i < Refinements; i++)
        {
            var mid = (blocked + clear) * 0.5f;
            if (Clear(physics, focus, heading, mid, length, fallback)) clear = mid;
            else blocked = mid;
        }
        return _needed = clear - elevation;
    }

    private bool Clear(PhysicsWorld physics, Vector3 focus, Vector2 heading, float elevation, float length, Vector3 fallback)
    {
        var dir = Direction(heading, elevation, fallback);
        // A thin ray is cheap, and what stops it would stop the sphere too: most blocked tries end here.
        if (physics.Raycast(focus, dir, out var hit, length, LayerMask, includeTriggers: false) && !IsIgnored(hit.Collider)) return false;
        return FreeDistance(physics, focus, dir, length) >= length;
    }

    /// <summary>The camera's sphere at <paramref name="position"/> overlaps something solid.</summary>
    private bool Inside(PhysicsWorld physics, Vector3 position)
    {
        physics.OverlapSphere(position, Radius, _overlaps, LayerMask, includeTriggers: false);
        var inside = false;
        foreach (var c in _overlaps)
            if (!IsIgnored(c)) { inside = true; break; }
        _overlaps.Clear();
        return inside;
    }

    private static Vector3 Direction(Vector2 heading, float elevationDegrees, Vector3 fallback)
    {
        if (heading == Vector2.Zero) return fallback;
        var e = elevationDegrees * MathUtil.Deg2Rad;
        var c = MathF.Cos(e);
        return new Vector3(heading.X * c, MathF.Sin(e), heading.Y * c);
    }

    /// <summary>How far the sphere travels from the focus along <paramref name="dir"/> before it touches something solid (at most <paramref name="length"/>).</summary>
    private float FreeDistance(PhysicsWorld physics, Vector3 focus, Vector3 dir, float length)
    {
        var travelled = 0f;
        while (travelled < length)
        {
            var piece = MathF.Min(Segment, length - travelled);
            var from = focus + dir * travelled;
            physics.SphereCastAll(from, Radius, dir, _hits, piece, LayerMask, includeTriggers: false);
            var nearest = float.PositiveInfinity;
            foreach (var h in _hits)
            {
                if (IsIgnored(h.Collider)) continue;
                // What already holds the focus is not in the way (a creature leaning into a wall);
                // further along, touching at the start of a piece is a hit.
                if (travelled == 0f && h.Distance <= 0f) continue;
                nearest = MathF.Min(nearest, h.Distance);
            }
            _hits.Clear();
            if (nearest <= piece) return travelled + nearest;
            travelled += piece;
        }
        return length;
    }

    /// <summary>
    /// Notes what the focus itself is inside (a creature with its chest in the wall it bites): a
    /// ray from inside a box hits that box at once, so without this every way up would look
    /// blocked and the camera would dive in at the creature's back.
    /// </summary>
    private void HoldFocus(PhysicsWorld physics, Vector3 focus)
    {
        _holding.Clear();
        physics.OverlapSphere(focus, 0.01f, _holding, LayerMask, includeTriggers: false);
    }

    /// <summary>
    /// The watched object, and the body it rides on: a camera usually looks at a point on a
    /// creature (a child of it), while the creature's colliders sit on the creature itself.
    /// </summary>
    private void Watch(Transform? watched)
    {
        _watched = watched;
        _watchedBody = null;
        for (var t = watched; t is not null && _watchedBody is null; t = t.Parent)
            _watchedBody = t.Object.Get<PhysicsBody>();
    }

    private bool IsIgnored(Collider c)
    {
        foreach (var h in _holding)
            if (h == c) return true;
        if (_watchedBody is not null && c.AttachedBody == _watchedBody) return true;
        // What flies about (a helicopter overhead, a falling meteor, a thrown wreck) is gone in a
        // moment: diving in at each would shake the view, so only what stands still blocks.
        if (c.AttachedBody is { IsKinematic: false }) return true;
        if (_watched is null) return false;
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t == _watched) return true;
        return false;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
