using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>The wheel's pointer: clicks and kicks aside as each peg of the wheel passes it.</summary>
public class SpinWheelArrow : Component, ITrigger2DHandler
{
    public const string PegTag = "SpinSound";
    /// <summary>How far the pointer kicks aside on a peg, in degrees.</summary>
    public float KickDegrees = 14f;

    public int Ticks { get; private set; }
    private float _kick;

    public void OnTriggerEnter2D(Trigger2D other)
    {
        if (!other.Object.CompareTag(PegTag)) return;
        Ticks++;
        _kick = 1f;
        MenuManager.Instance?.ButtonClickSound();
    }

    protected override void OnFrame()
    {
        if (_kick <= 0f) return;
        _kick = Math.Max(0f, _kick - Time.DeltaTime * 8f);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -KickDegrees * _kick * MathUtil.Deg2Rad);
    }
}
