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

    public int Priority { get; set; } = 10;
    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }
    public Vector3 FollowOffset { get; set; } = new(0, 6, -12);
    public FollowBinding Binding { get; set; } = FollowBinding.TargetYaw;
    /// <summary>Seconds for the position to close most of a gap (0 follows rigidly).</summary>
    public float PositionDamping { get; set; } = 0.3f;
    /// <summary>Seconds for the aim to close most of a gap (0 aims rigidly).</summary>
    public float AimDamping { get; set; }
    /// <summary>Added to the look-at target's position (world axes), e.g. to aim at a head.</summary>
    public Vector3 LookAtOffset { get; set; }
    /// <summary>Lens vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public bool IsLive => IsActiveAndEnabled;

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
        var pos = Transform.Position;
        if (Follow is not null && Follow.Object.Exists())
        {
            var goal = Follow.Position + Binding switch
            {
                FollowBinding.World => FollowOffset,
                FollowBinding.TargetLocal => Vector3.Transform(FollowOffset, Follow.Rotation),
                _ => Vector3.Transform(FollowOffset, YawOf(Follow.Rotation)),
            };
            pos = snap || PositionDamping <= 0f ? goal : Vector3.Lerp(pos, goal, Smooth(dt, PositionDamping));
            Transform.Position = pos;
        }
        if (LookAt is not null && LookAt.Object.Exists())
        {
            var dir = LookAt.Position + LookAtOffset - pos;
            if (dir.LengthSquared() > 1e-8f)
            {
                var goal = MathUtil.LookRotation(dir, Vector3.UnitY);
                Transform.Rotation = snap || AimDamping <= 0f ? goal : Quaternion.Slerp(Transform.Rotation, goal, Smooth(dt, AimDamping));
            }
        }
    }

    /// <summary>Frame-rate independent fraction of a gap closed in <paramref name="dt"/>.</summary>
    private static float Smooth(float dt, float damping) => 1f - MathF.Exp(-dt * 3f / damping);

    internal static Quaternion YawOf(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        f.Y = 0;
        if (f.LengthSquared() < 1e-8f) return Quaternion.Identity;
        return MathUtil.LookRotation(f, Vector3.UnitY);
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
