using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Keeps the walking creature from walking on the spot. A contact acts only as it begins, so a
/// creature leaning on something after its bite has finished would never bite it again, and one
/// leaning on what nothing wrecks (the hedge round the city) would lean there for ever. When the
/// creature has been held in place for <see cref="StallSeconds"/> while it should be walking, this
/// looks at what holds it: something that can be wrecked makes it step back, so that walking in
/// again begins a fresh contact and a fresh bite; anything else (and anything met in the rage run,
/// which does not bite) turns it along the obstacle's face, so that it slides on.
/// </summary>
public sealed class StallGuard : Component
{
    /// <summary>How long the creature may stand held before the guard acts.</summary>
    public float StallSeconds = 0.3f;
    /// <summary>How quickly it turns along a wall, degrees per second.</summary>
    public float TurnRate = 360f;
    /// <summary>A step that covers less than this share of the distance it was driven counts as held.</summary>
    public const float HeldShare = 0.25f;

    private PlayerController? _pc;
    private PhysicsBody? _rb;
    private xpAnimal? _xp;
    private CapsuleCollider? _solid;
    private Vector3 _last;
    private bool _hasLast;
    private float _held;
    private bool _turning;
    private Vector3 _turnTo;
    private readonly List<RaycastHit> _hits = new();

    /// <summary>How many times the creature was stepped back, and turned along a wall (for tests and benches).</summary>
    public int BackOffs { get; private set; }
    public int Turns { get; private set; }

    protected override void OnStart()
    {
        _pc = Get<PlayerController>();
        _rb = Get<PhysicsBody>();
        _xp = Get<xpAnimal>();
        foreach (var c in Object.Components)
            if (c is CapsuleCollider { IsTrigger: false } capsule) { _solid = capsule; break; }
    }

    protected override void OnPhysicsStep()
    {
        var pos = Transform.Position;
        var wasLast = _last;
        var hadLast = _hasLast;
        _last = pos;
        _hasLast = true;
        if (!Walking())
        {
            _held = 0f;
            _turning = false;
            return;
        }

        if (_turning)
        {
            TurnToward(_turnTo);
            return;
        }

        var dt = Time.DeltaTime;
        var driven = PlayerController.DriveSpeed(_xp!, _pc!.RunAttacking) * dt;
        var moved = hadLast ? Flat(pos - wasLast).Length() : driven;
        if (_pc.IsPushing || moved >= HeldShare * driven) { _held = 0f; return; }
        _held += dt;
        if (_held < StallSeconds || _pc.eating) return;
        _held = 0f;

        var forward = Flat(Transform.Forward);
        if (forward.LengthSquared() < 1e-6f) return;
        forward = Vector3.Normalize(forward);
        var blocker = FindBlocker(forward, out var normal);
        if (blocker is not null && Wreckable(blocker) && !_pc.RunAttacking && !PlayerController.FireBeam)
        {
            BackOffs++;
            _pc.BackOff();
            return;
        }
        Turns++;
        _turnTo = AlongFace(forward, normal);
        _turning = true;
        TurnToward(_turnTo);
    }

    private bool Walking()
    {
        var gm = GameManager.Instance;
        var tm = TimeManager.Instance;
        return gm is not null && gm.GameStart && gm._canmove && tm is not null && tm._timeStart
               && _pc is not null && _pc.IsActiveAndEnabled && _xp is not null && !_xp._isdead
               && _rb is not null && !_rb.IsKinematic;
    }

    /// <summary>The solid thing in front of the body, if any, and the face it shows (horizontal, toward the creature).</summary>
    private SceneObject? FindBlocker(Vector3 forward, out Vector3 normal)
    {
        normal = -forward;
        var scale = Transform.LossyScale.X;
        var radius = (_solid?.Radius ?? 1f) * scale;
        var centre = _solid is not null ? Transform.TransformPoint(_solid.Center) : Transform.Position;
        var reach = radius + 1.5f * scale;
        var physics = Simulation.Physics;
        if (physics.Raycast(centre, forward, out var hit, reach, includeTriggers: false) && !Own(hit.Collider))
        {
            var n = Flat(hit.Normal);
            if (n.LengthSquared() > 1e-6f) normal = Vector3.Normalize(n);
            return hit.Object;
        }
        // A glancing wall the ray misses: sweep the body's width along the facing.
        physics.SphereCastAll(centre, radius * 0.9f, forward, _hits, reach - radius, includeTriggers: false);
        foreach (var h in _hits)
        {
            if (Own(h.Collider)) continue;
            if (h.Distance > 0f)
            {
                var n = Flat(h.Normal);
                if (n.LengthSquared() > 1e-6f) normal = Vector3.Normalize(n);
            }
            return h.Object;
        }
        return null;
    }

    private bool Own(Collider c) => c.AttachedBody == _rb || c.Object == Object;

    private static bool Wreckable(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var hp = t.Object.Get<health>();
            if (hp is not null) return !hp.IsGone;
        }
        return false;
    }

    /// <summary>The facing that slides along a face: the facing with its part into the face taken out, or a quarter turn when it met the face head on.</summary>
    private static Vector3 AlongFace(Vector3 forward, Vector3 normal)
    {
        var along = forward - normal * Vector3.Dot(forward, normal);
        if (along.LengthSquared() > 0.25f * 0.25f) return Vector3.Normalize(along);
        // Head on: turn to the creature's right along the face.
        return Vector3.Normalize(Vector3.Cross(normal, Vector3.UnitY));
    }

    private void TurnToward(Vector3 target)
    {
        var from = Transform.Rotation;
        var to = MathUtil.LookRotation(target);
        var turned = MathUtil.RotateTowards(from, to, TurnRate * Time.DeltaTime);
        Transform.Rotation = turned;
        if (MathUtil.Angle(Flat(Transform.Forward), target) < 1f) _turning = false;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
