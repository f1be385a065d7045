using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game.Content.Creatures;

/// <summary>A gentle rise and fall and a little sway, as a hovering craft holds its place in the air.</summary>
public sealed class HoverBob : Component
{
    public float Height = 0.3f;
    public float Seconds = 1.1f;
    private float _t;
    private Vector3 _rest;

    protected override void OnStart() => _rest = Transform.LocalPosition;

    protected override void OnFrame()
    {
        _t += Time.DeltaTime;
        var w = _t * MathF.Tau / Seconds;
        Transform.LocalPosition = _rest + new Vector3(0, Height * MathF.Sin(w), 0);
    }
}
