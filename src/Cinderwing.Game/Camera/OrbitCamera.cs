using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Circles the main camera about the selected creature once a run has ended. The circle itself
/// is kept apart from what is shown: it starts where the follow camera meant to be, and where a
/// building stands on it the camera rises over it (or moves in) for as long as it is in the way,
/// while the circle goes on unchanged behind. The creature keeps its place on screen throughout.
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
    /// <summary>Where the focus shows on screen (0 bottom, 1 top), as it did when the orbit took over.</summary>
    private float _focusScreenY = 0.5f;

    protected override void OnStart()
    {
        var gm = GameManager.Instance;
        if (!gm.Exists()) return;
        var i = PlayerSelManager.selectedPlayer;
        if (i >= 0 && i < gm!._Player.Length && gm._Player[i] is { } p) rotationCenter = p.Transform;
    }

    protected override void OnEnabled()
    {
        _onCircle = false;
        Clearance.Reset();
    }

    protected override void OnFrame()
    {
        if (!rotating || rotationCenter is null || !rotationCenter.Object.Exists()) return;
        var centre = rotationCenter.Position;
        var focus = centre + new Vector3(0f, FocusHeight, 0f);
        var camera = Get<Camera>();
        var fov = camera?.FieldOfView ?? 60f;
        if (!_onCircle) TakeOver(focus, camera);

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, speed * Time.DeltaTime * MathUtil.Deg2Rad);
        _circlePosition = centre + Vector3.Transform(_circlePosition - centre, turn);
        var shown = Clearance.Resolve(Simulation.Physics, focus, _circlePosition, Time.DeltaTime, rotationCenter);
        var toFocus = focus - shown;
        var rotation = toFocus.LengthSquared() > 1e-6f
            ? VirtualCamera.Composed(MathUtil.LookRotation(toFocus, Vector3.UnitY), _focusScreenY, fov)
            : Transform.Rotation;
        Transform.SetPositionAndRotation(shown, rotation);
    }

    /// <summary>
    /// Starts the circle from the follow camera's own placement when it was the one shown (not from
    /// wherever a building had pushed it), keeping its rise, and the creature as high on screen as
    /// it was.
    /// </summary>
    private void TakeOver(Vector3 focus, Camera? camera)
    {
        _onCircle = true;
        _circlePosition = Transform.Position;
        var from = Get<CameraBrain>()?.ActiveVirtualCamera;
        if (from is not null && from.Follow == rotationCenter && from.Clearance is { } clearance)
        {
            _circlePosition = from.WantedPosition;
            Clearance.TakeOver(clearance);
        }
        var seen = camera?.WorldToViewport(focus, 16f / 9f);
        _focusScreenY = seen is { Z: > 0f } v ? Math.Clamp(v.Y, 0.25f, 0.5f) : 0.5f;
    }
}
