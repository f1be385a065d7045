using System.Numerics;

namespace Cinderwing.Engine;

/// <summary>
/// Sits on the main camera and gives it the view (pose and field of view) of the live virtual
/// camera with the highest priority. When that camera changes, the view blends over
/// <see cref="BlendTime"/> seconds from where the camera was. Disable it to let another
/// component (an orbit) drive the camera; enabled again, it blends back.
/// </summary>
public sealed class CameraBrain : Component
{
    private Camera? _camera;
    private VirtualCamera? _active;
    private float _blendElapsed;
    private float _blendDuration;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation = Quaternion.Identity;
    private float _fromFov;
    private bool _hadView;

    /// <summary>Seconds of a blend between two virtual cameras (0 cuts).</summary>
    public float BlendTime { get; set; } = 0.6f;
    /// <summary>Moves the view by real time, so that it goes on while the game is paused.</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>The virtual camera whose view is shown (or being blended to).</summary>
    public VirtualCamera? ActiveVirtualCamera => _active;
    public bool IsBlending => _active is not null && _blendElapsed < _blendDuration;

    protected internal override void OnStart() => _camera = Get<Camera>();

    protected internal override void OnEnabled()
    {
        // Coming back from another driver (an orbit): blend from wherever the camera is now.
        if (_hadView) _active = null;
    }

    protected internal override void OnLateFrame() => UpdateView(IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Picks the live virtual camera with the highest priority, or null.</summary>
    public static VirtualCamera? Best(Simulation sim)
    {
        VirtualCamera? best = null;
        foreach (var c in sim.Registry<VirtualCamera>())
        {
            var v = (VirtualCamera)c;
            if (!v.IsLive) continue;
            if (best is null || v.Priority > best.Priority || (v.Priority == best.Priority && v._liveStamp > best._liveStamp))
                best = v;
        }
        return best;
    }

    internal void UpdateView(float dt)
    {
        var frame = Time.FrameCount;
        foreach (var c in Simulation.Registry<VirtualCamera>())
        {
            var v = (VirtualCamera)c;
            if (!v.IsLive || v._updatedFrame == frame) continue;
            v._updatedFrame = frame;
            v.UpdatePose(dt);
        }

        var best = Best(Simulation);
        if (best is null) return;
        if (best != _active)
        {
            _fromPosition = Transform.Position;
            _fromRotation = Transform.Rotation;
            _fromFov = _camera?.FieldOfView ?? best.FieldOfView;
            _blendDuration = _hadView ? MathF.Max(0f, BlendTime) : 0f;
            _blendElapsed = 0f;
            _active = best;
        }
        else
        {
            _blendElapsed += dt;
        }
        _hadView = true;

        var pos = best.Transform.Position;
        var rot = best.Transform.Rotation;
        var fov = best.FieldOfView;
        if (_blendElapsed < _blendDuration)
        {
            var t = _blendElapsed / _blendDuration;
            t = t * t * (3f - 2f * t); // ease in and out
            pos = Vector3.Lerp(_fromPosition, pos, t);
            rot = Quaternion.Slerp(_fromRotation, rot, t);
            fov = _fromFov + (fov - _fromFov) * t;
            // The straight line between two placements may cut through a building the two avoid.
            if (best.Clearance is { } clearance && best.Focus is { } focus) pos = clearance.PullIn(Simulation.Physics, focus, pos, best.Watched);
        }
        Transform.SetPositionAndRotation(pos, rot);
        if (_camera is not null) _camera.FieldOfView = fov;
    }
}
