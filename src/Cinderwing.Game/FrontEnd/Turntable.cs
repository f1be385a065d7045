using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The stage the browsed creature stands on: it turns slowly by itself, and while
/// <see cref="DragPanel"/> is shown a drag across the view (not on a button) spins it by hand.
/// Real time, so that it keeps turning whatever the game speed.
/// </summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond = 16f;
    public float DegreesPerPixel = 0.4f;
    public SceneObject? DragPanel;
    /// <summary>The heading it starts at: a three-quarter view of the creature's front.</summary>
    public float StartYaw = 200f;

    /// <summary>The stage's heading in degrees.</summary>
    public float Yaw { get; private set; }

    protected override void OnStart() => Yaw = StartYaw;

    protected override void OnFrame()
    {
        var input = Simulation.Input;
        var dragging = DragPanel is not null && DragPanel.ActiveInHierarchy &&
                       input.PrimaryHeld && !input.PrimaryDown && !input.PressStartedOnInterface;
        // Dragging to the right turns the creature's front toward the right.
        if (dragging) Yaw -= input.PointerDelta.X * DegreesPerPixel;
        else Yaw += DegreesPerSecond * Time.UnscaledDeltaTime;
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

    private float _t;

    protected override void OnFrame()
    {
        _t += Time.UnscaledDeltaTime;
        var angle = StartDegrees + DegreesPerSecond * _t + SwayDegrees * MathF.Sin(_t * MathF.Tau / MathF.Max(1f, SwaySeconds));
        var a = angle % 360f * MathUtil.Deg2Rad;
        var pos = Centre + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        var forward = LookAt - pos;
        var flat = Vector3.Normalize(new Vector3(forward.X, 0, forward.Z));
        var right = new Vector3(flat.Z, 0, -flat.X);
        var aim = LookAt - right * SideShift;
        Transform.SetPositionAndRotation(pos, MathUtil.LookRotation(aim - pos, Vector3.UnitY));
    }
}
