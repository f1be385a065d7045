using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Makes a dropped pickup read from high behind the creature: it glides down from where the wreck
/// threw it to hover over the street, spinning and bobbing, low enough for the creature to walk
/// into it.
/// </summary>
public sealed class PickupHover : Component
{
    /// <summary>Height over the street at which the pickup settles.</summary>
    public float HoverHeight = 1.8f;
    public float FallSpeed = 6f;
    public float DegreesPerSecond = 120f;
    public float BobHeight = 0.35f;
    public float BobSeconds = 1.4f;
    /// <summary>The part that spins and bobs (the pickup's look); its collider stays still.</summary>
    public Transform? Look;

    private float _t;
    private Vector3 _lookRest;
    private bool _restTaken;

    public bool Settled => Transform.Position.Y <= HoverHeight + 0.001f;

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        _t += dt;
        var p = Transform.Position;
        if (p.Y > HoverHeight)
            Transform.Position = new Vector3(p.X, MathF.Max(HoverHeight, p.Y - FallSpeed * dt), p.Z);
        var look = Look ?? Transform;
        if (Look is not null)
        {
            if (!_restTaken) { _lookRest = Look.LocalPosition; _restTaken = true; }
            Look.LocalPosition = _lookRest + new Vector3(0, BobHeight * MathF.Sin(_t * MathF.Tau / BobSeconds), 0);
        }
        var angle = DegreesPerSecond * dt * MathUtil.Deg2Rad;
        look.LocalRotation = Quaternion.Normalize(look.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
    }
}
