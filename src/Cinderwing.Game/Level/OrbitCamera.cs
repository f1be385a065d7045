using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Circles the main camera about the selected creature once a run has ended. The circle itself
/// is kept apart from what is shown: where a building stands on it, the camera rises over it (or
/// moves in) for as long as it is in the way, and the circle goes on unchanged behind.
/// </summary>
public class OrbitCamera : Component
{
    public static bool rotating = true;
    public float speed = 30f;
    public Transform? rotationCenter;

    /// <summary>Height above the creature's feet that the orbit keeps in sight and clear.</summary>
    public float FocusHeight = 3f;
    public CameraClearance Clearance = new() { Radius = 0.8f };

    private bool _onCircle;
    private Vector3 _circlePosition;
    private Quaternion _circleRotation;

    protected override void OnStart()
    {
        var gm = GameManager.Instance;
        if (!gm.Exists()) return;
        var i = PlayerSelManager.selectedPlayer;
        if (i >= 0 && i < gm!._Player.Length && gm._Player[i] is { } p) rotationCenter = p.Transform;
    }

    protected override void OnEnabled()
    {
        // The circle starts wherever the camera was handed over.
        _onCircle = false;
        Clearance.Reset();
    }

    protected override void OnFrame()
    {
        if (!rotating || rotationCenter is null || !rotationCenter.Object.Exists()) return;
        if (!_onCircle)
        {
            _circlePosition = Transform.Position;
            _circleRotation = Transform.Rotation;
            _onCircle = true;
        }
        var centre = rotationCenter.Position;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, speed * Time.DeltaTime * MathUtil.Deg2Rad);
        _circlePosition = centre + Vector3.Transform(_circlePosition - centre, turn);
        _circleRotation = Quaternion.Normalize(turn * _circleRotation);

        var focus = centre + new Vector3(0f, FocusHeight, 0f);
        var shown = Clearance.Resolve(Simulation.Physics, focus, _circlePosition, Time.DeltaTime, rotationCenter);
        var rotation = _circleRotation;
        if (Clearance.Moved)
        {
            // Risen about the focus: look down by as much more, so the creature keeps its place on screen.
            var extra = Elevation(shown - focus) - Elevation(_circlePosition - focus);
            rotation = Quaternion.Normalize(_circleRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, extra));
        }
        Transform.SetPositionAndRotation(shown, rotation);
    }

    private static float Elevation(Vector3 v) => MathF.Atan2(v.Y, MathF.Sqrt(v.X * v.X + v.Z * v.Z));
}
