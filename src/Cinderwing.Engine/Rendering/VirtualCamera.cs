using System.Numerics;

namespace Cinderwing.Engine;

/// <summary>How a virtual camera's follow offset is turned.</summary>
public enum FollowBinding
{
    /// <summary>The offset turns with the target's heading only (stays level): the usual chase camera.</summary>
    TargetYaw,
    /// <summary>The offset turns with the target's full rotation.</summary>
    TargetLocal,
    /// <summary>The offset is in world axes.</summary>
    World,
}

/// <summary>
/// A camera placement the main camera can take: follows a target at an offset with damping,
/// aims at a look-at target, and has its own lens field of view. It is live while its object is
/// active and it is enabled; the <see cref="CameraBrain"/> shows the live one with the highest
/// <see cref="Priority"/> (on a tie, the one made live most recently). The brain moves live
/// virtual cameras every frame, after all frame callbacks.
/// </summary>
public sealed class VirtualCamera : Component
{
    private bool _snap = true;
    internal long _liveStamp;
    internal long _updatedFrame = -1;
    /// <summary>Where the camera wants to be, damped, before <see cref="Clearance"/> moves it.</summary>
    private Vector3 _wanted;
    /// <summary>What this camera last wrote to its position: anything else there was placed from outside, and the damping starts from it.</summary>
    private Vector3? _placed;
    /// <summary>The damped heading (degrees about the vertical) that turns a <see cref="FollowBinding.TargetYaw"/> offset.</summary>
    private float _heading;
    private Vector3 _aimPoint;
    private bool _aimed;

    public int Priority { get; set; } = 10;
    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }
    public Vector3 FollowOffset { get; set; } = new(0, 6, -12);
    public FollowBinding Binding { get; set; } = FollowBinding.TargetYaw;
    /// <summary>Seconds for the position to close most of a gap (0 follows rigidly).</summary>
    public float PositionDamping { get; set; } = 0.3f;
    /// <summary>Seconds for the height to close most of a gap; null damps it as <see cref="PositionDamping"/> does. A slower height rides out jumps and landings.</summary>
    public float? HeightDamping { get; set; }
    /// <summary>
    /// Seconds for the heading that turns the follow offset to catch up with the target's heading
    /// (0 turns with it rigidly). Swings the camera round behind a turning target along an arc.
    /// </summary>
    public float YawDamping { get; set; }
    /// <summary>
    /// Seconds for the point aimed at to close most of a gap on the look-at target (0 aims
    /// rigidly). The point is damped where it stands in the world, so a jolt of the target does not
    /// shake the whole view, while the camera swinging round it turns its aim at once.
    /// </summary>
    public float AimDamping { get; set; }
    /// <summary>Added to the look-at target's position (world axes), e.g. to aim at a head.</summary>
    public Vector3 LookAtOffset { get; set; }
    /// <summary>
    /// Where the look-at point appears on screen, from 0 (bottom edge) to 1 (top edge); 0.5 centres
    /// it. Below the middle, the camera looks past the target at what lies beyond it.
    /// </summary>
    public float LookAtScreenY { get; set; } = 0.5f;
    /// <summary>Lens vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Keeps the camera out of solid geometry and in sight of its look-at point; null lets it go anywhere.</summary>
    public CameraClearance? Clearance { get; set; }

    public bool IsLive => IsActiveAndEnabled;

    /// <summary>Where the camera would be without its <see cref="Clearance"/>: its damped placement behind its target.</summary>
    public Vector3 WantedPosition => _wanted;

    /// <summary>The point the camera is about: its look-at point, or else the point it follows.</summary>
    public Vector3? Focus =>
        LookAt is not null && LookAt.Object.Exists() ? LookAt.Position + LookAtOffset
        : Follow is not null && Follow.Object.Exists() ? Follow.Position : null;

    /// <summary>What the camera watches: never in its own way.</summary>
    internal Transform? Watched => LookAt is not null && LookAt.Object.Exists() ? LookAt : Follow;

    protected internal override void OnCreated() => Simulation.Registry<VirtualCamera>().Add(this);

    protected internal override void OnEnabled()
    {
        _snap = true;
        _liveStamp = ++Simulation.Services.GetOrAdd<VirtualCameraStamps>().Counter;
    }

    /// <summary>Places the camera where it should be now, skipping damping (for cuts).</summary>
    public void SnapToTarget()
    {
        _snap = true;
        UpdatePose(0f);
    }

    /// <summary>Moves towards the goal pose for a frame of <paramref name="dt"/> seconds.</summary>
    internal void UpdatePose(float dt)
    {
        var snap = _snap;
        _snap = false;
        if (snap) Clearance?.Reset();
        var pos = Transform.Position;
        if (_placed is not { } placed || Vector3.DistanceSquared(placed, pos) > 1e-6f) _wanted = pos;
        if (Follow is not null && Follow.Object.Exists())
        {
            var goal = Follow.Position + Binding switch
            {
                FollowBinding.World => FollowOffset,
                FollowBinding.TargetLocal => Vector3.Transform(FollowOffset, Follow.Rotation),
                _ => Vector3.Transform(FollowOffset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, FollowHeading(snap, dt) * MathUtil.Deg2Rad)),
            };
            if (snap || PositionDamping <= 0f) _wanted = new Vector3(goal.X, _wanted.Y, goal.Z);
            else
            {
                var t = Smooth(dt, PositionDamping);
                _wanted = new Vector3(_wanted.X + (goal.X - _wanted.X) * t, _wanted.Y, _wanted.Z + (goal.Z - _wanted.Z) * t);
            }
            var heightDamping = HeightDamping ?? PositionDamping;
            _wanted.Y = snap || heightDamping <= 0f ? goal.Y : _wanted.Y + (goal.Y - _wanted.Y) * Smooth(dt, heightDamping);
            pos = _wanted;
            if (Clearance is not null && Focus is { } focus) pos = Clearance.Resolve(Simulation.Physics, focus, _wanted, snap ? 0f : dt, Watched);
            Transform.Position = pos;
            _placed = pos;
        }
        if (LookAt is not null && LookAt.Object.Exists())
        {
            var target = LookAt.Position + LookAtOffset;
            _aimPoint = snap || !_aimed || AimDamping <= 0f ? target : Vector3.Lerp(_aimPoint, target, Smooth(dt, AimDamping));
            _aimed = true;
            var dir = _aimPoint - pos;
            if (dir.LengthSquared() > 1e-8f)
                Transform.Rotation = Composed(MathUtil.LookRotation(dir, Vector3.UnitY), LookAtScreenY, FieldOfView);
        }
    }

    /// <summary>
    /// Turns a rotation that looks straight at a point so that the point shows at
    /// <paramref name="screenY"/> (0 bottom, 1 top) of a view <paramref name="fieldOfView"/> degrees tall.
    /// </summary>
    public static Quaternion Composed(Quaternion lookingAtPoint, float screenY, float fieldOfView)
    {
        if (MathF.Abs(screenY - 0.5f) < 1e-5f) return lookingAtPoint;
        var halfTan = MathF.Tan(Math.Clamp(fieldOfView, 1f, 170f) * 0.5f * MathUtil.Deg2Rad);
        var up = MathF.Atan((0.5f - Math.Clamp(screenY, 0f, 1f)) * 2f * halfTan);
        // Pitching up about the camera's own right axis keeps the horizon level.
        return lookingAtPoint * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -up);
    }

    /// <summary>The heading that turns the offset this frame: the target's, or one easing toward it.</summary>
    private float FollowHeading(bool snap, float dt)
    {
        var target = HeadingOf(Follow!.Rotation, _heading);
        if (snap || YawDamping <= 0f) return _heading = target;
        var gap = DeltaAngle(_heading, target);
        _heading = Wrap(_heading + gap * Smooth(dt, YawDamping));
        return _heading;
    }

    /// <summary>Frame-rate independent fraction of a gap closed in <paramref name="dt"/>.</summary>
    private static float Smooth(float dt, float damping) => 1f - MathF.Exp(-dt * 3f / damping);

    /// <summary>Degrees about the vertical that a rotation faces; <paramref name="otherwise"/> when it looks straight up or down.</summary>
    private static float HeadingOf(Quaternion q, float otherwise)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        if (f.X * f.X + f.Z * f.Z < 1e-8f) return otherwise;
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }

    private static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    private static float Wrap(float a)
    {
        a %= 360f;
        return a < 0 ? a + 360f : a;
    }
}

/// <summary>Order in which virtual cameras went live, per simulation.</summary>
internal sealed class VirtualCameraStamps
{
    public long Counter;
}

internal static class ServiceRegistryExtensions
{
    public static T GetOrAdd<T>(this ServiceRegistry services) where T : class, new()
    {
        var s = services.Get<T>();
        if (s is null) services.Set(s = new T());
        return s;
    }
}
