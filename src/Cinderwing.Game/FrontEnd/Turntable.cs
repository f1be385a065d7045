using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The stage the creature stands on. While <see cref="DragPanel"/> (the selection screen) is
/// shown it turns slowly by itself and a drag across the view (not on a button) spins it by
/// hand; otherwise it eases back to <see cref="StartYaw"/>, the creature facing the viewer. Real
/// time, so that it keeps turning whatever the game speed.
/// </summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond = 16f;
    public float DegreesPerPixel = 0.4f;
    public SceneObject? DragPanel;
    /// <summary>The resting heading: a three-quarter view of the creature's front, turned toward the panels.</summary>
    public float StartYaw = 30f;

    /// <summary>The stage's heading in degrees.</summary>
    public float Yaw { get; private set; }

    protected override void OnStart() => Yaw = StartYaw;

    protected override void OnFrame()
    {
        var input = Simulation.Input;
        var dt = Time.UnscaledDeltaTime;
        if (DragPanel is not null && DragPanel.ActiveInHierarchy)
        {
            var dragging = input.PrimaryHeld && !input.PrimaryDown && !input.PressStartedOnInterface;
            // Dragging to the right turns the creature's front toward the right.
            if (dragging) Yaw -= input.PointerDelta.X * DegreesPerPixel;
            else Yaw += DegreesPerSecond * dt;
        }
        else
        {
            var gap = ((StartYaw - Yaw) % 360f + 540f) % 360f - 180f; // the short way round
            Yaw += gap * (1f - MathF.Exp(-dt * 3f));
        }
        Yaw %= 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw * MathUtil.Deg2Rad);
    }
}

/// <summary>
/// Moves its virtual camera round a point on a circle, looking at a spot that can be set off to
/// one side so that what it looks at stands right of the screen's middle (beside the panels).
/// </summary>
public sealed class OrbitRig : Component
{
    public Vector3 Centre;
    public float Radius = 30f;
    public float Height = 10f;
    public float DegreesPerSecond = 4f;
    public float StartDegrees = 200f;
    public Vector3 LookAt = new(0, 4, 0);
    /// <summary>How far the aim is moved to the left of the looked-at spot, in world units.</summary>
    public float SideShift;
    /// <summary>Swings this many degrees either side of the circling angle, once every <see cref="SwaySeconds"/>.</summary>
    public float SwayDegrees;
    public float SwaySeconds = 24f;
    /// <summary>
    /// The window shape the framing is made for. A narrower window (a tall one) sees less from side
    /// to side, so the camera backs off until the same width of the view is in the picture.
    /// </summary>
    public float ReferenceAspect = 16f / 9f;

    private float _t;

    protected override void OnFrame()
    {
        _t += Time.UnscaledDeltaTime;
        var angle = StartDegrees + DegreesPerSecond * _t + SwayDegrees * MathF.Sin(_t * MathF.Tau / MathF.Max(1f, SwaySeconds));
        var a = angle % 360f * MathUtil.Deg2Rad;
        var input = Simulation.Input;
        var aspect = (float)input.ScreenWidth / Math.Max(1, input.ScreenHeight);
        var back = MathF.Max(1f, ReferenceAspect / MathF.Max(0.1f, aspect));
        var orbit = Centre + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        var pos = LookAt + (orbit - LookAt) * back;
        var forward = LookAt - pos;
        var flat = Vector3.Normalize(new Vector3(forward.X, 0, forward.Z));
        var right = new Vector3(flat.Z, 0, -flat.X);
        var aim = LookAt - right * SideShift; // the view is as wide at the looked-at spot as in the reference shape
        Transform.SetPositionAndRotation(pos, MathUtil.LookRotation(aim - pos, Vector3.UnitY));
    }
}
