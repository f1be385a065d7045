using System.Collections;
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The creature's thrown boulder: each time it is switched on it leaves the creature's hand, flies
/// ahead in an arc with its hit box wrecking what it meets, and switches itself off at the end.
/// </summary>
public sealed class ThrownRock : Component
{
    public Vector3 From;
    public float Reach = 22f;
    public float FlightTime = 0.8f;
    public float Arc = 3f;

    protected override void OnEnabled() => StartRoutine(Fly());

    private IEnumerator Fly()
    {
        var t = 0f;
        Transform.LocalPosition = From;
        while (t < FlightTime)
        {
            yield return null;
            t += Time.DeltaTime;
            var k = MathUtil.Clamp01(t / FlightTime);
            Transform.LocalPosition = From + new Vector3(0, Arc * 4f * k * (1f - k) - From.Y * k * 0.8f, Reach * k);
        }
        Object.SetActive(false);
        Transform.LocalPosition = From;
    }
}
