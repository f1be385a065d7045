using System.Collections;
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

// The game's own all-lower-case class name.
#pragma warning disable CS8981

/// <summary>
/// A walking person: walks along its facing at <see cref="_playerSpeed"/>, takes a new random
/// heading every 1 to 2.5 s, and runs away from the player's creature when it comes close.
/// </summary>
public sealed class npcController : Component
{
    public const float HeadingWaitMin = 1f, HeadingWaitMax = 2.5f;
    /// <summary>People closer than this to the player's creature run from it.</summary>
    public const float FleeRadius = 16f;
    /// <summary>Running away is this much faster than walking.</summary>
    public const float FleeSpeedFactor = 1.8f;
    /// <summary>How quickly a frightened person turns its back on the creature, degrees per second.</summary>
    public const float FleeTurnRate = 540f;

    public PhysicsBody? _rb;
    public float _playerSpeed = 2f;

    /// <summary>Running from the creature this frame.</summary>
    public bool Fleeing { get; private set; }

    protected override void OnCreated() => _rb = Get<PhysicsBody>();

    // Every time the pool hands the person out again: a routine stops when its object is hidden
    // (eaten), so one started only once would leave a reused person walking straight for ever.
    protected override void OnEnabled() => StartRoutine(Heading());

    protected override void OnLateFrame()
    {
        var speed = _playerSpeed;
        Fleeing = false;
        var gm = GameManager.Instance;
        var creature = gm?.CurrentPlayer;
        if (gm is { GameStart: true } && creature.Exists() && creature!.ActiveInHierarchy)
        {
            var away = Transform.Position - creature.Transform.Position;
            away.Y = 0f;
            var d2 = away.LengthSquared();
            if (d2 < FleeRadius * FleeRadius && d2 > 1e-6f)
            {
                Fleeing = true;
                speed *= FleeSpeedFactor;
                Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, MathUtil.LookRotation(away), FleeTurnRate * Time.DeltaTime);
            }
        }
        if (_rb.Exists()) _rb!.Velocity = Transform.Forward * speed;
    }

    private IEnumerator Heading()
    {
        var rng = Simulation.Random;
        while (true)
        {
            yield return Wait.Seconds(rng.Range(HeadingWaitMin, HeadingWaitMax));
            var a = rng.Range(-1.01f, 1.01f);
            var b = rng.Range(-1.01f, 1.01f);
            // Both draws at zero would ask to face its own position, which has no direction.
            if (a == 0f && b == 0f) continue;
            Transform.LookAt(Transform.Position + new Vector3(a * 10f, 0f, b * 10f));
        }
    }
}
