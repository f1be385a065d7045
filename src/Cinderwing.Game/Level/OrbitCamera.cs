using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>Circles the main camera about the selected creature once a run has ended.</summary>
public class OrbitCamera : Component
{
    public static bool rotating = true;
    public float speed = 30f;
    public Transform? rotationCenter;

    protected override void OnStart()
    {
        var gm = GameManager.Instance;
        if (!gm.Exists()) return;
        var i = PlayerSelManager.selectedPlayer;
        if (i >= 0 && i < gm!._Player.Length && gm._Player[i] is { } p) rotationCenter = p.Transform;
    }

    protected override void OnFrame()
    {
        if (!rotating || rotationCenter is null || !rotationCenter.Object.Exists()) return;
        Transform.RotateAround(rotationCenter.Position, Vector3.UnitY, speed * Time.DeltaTime);
    }
}
