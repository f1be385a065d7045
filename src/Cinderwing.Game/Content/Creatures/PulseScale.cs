/*
 * Drives the object's uniform scale along a sine wave, restarting the phase at each enable.
 */
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game.Content.Creatures;

/// <summary>Swells and shrinks its object quickly: the drone's gathering charge.</summary>
public sealed class PulseScale : Component
{
    public float Min = 0.6f, Max = 1.3f, Seconds = 0.35f;
    private float _t;

    protected override void OnEnabled() => _t = 0f;

    protected override void OnFrame()
    {
        _t += Time.DeltaTime;
        // Shifts the sine into 0 to 1; k starts at 0.5, a scale of 0.95.
        var k = 0.5f + 0.5f * MathF.Sin(_t * MathF.Tau / Seconds);
        Transform.LocalScale = new Vector3(Min + (Max - Min) * k);
    }
}
