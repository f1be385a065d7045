using System.Collections;
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// A meteor strike, handed out by the pool near the player's creature: a warning marker first, then
/// (while the level runs) a rock that falls from the sky, an impact that hurts what it lands on, and
/// the strike hides itself a while later and lets the level controller schedule the next one.
/// </summary>
public sealed class MeteorController : Component
{
    public SceneObject? Meteor;
    public SceneObject? MeteorSpawnPoint;
    public float MeteorFallTime = 5f;
    public SceneObject? ExplosionPartical;
    public SceneObject? WarningArea;
    public SceneObject? GroundDmgEffect;
    public AudioSource? _ad;
    public float DestroyItselfTime = 10f;

    private bool _ending;

    protected override void OnEnabled()
    {
        _ending = false;
        Meteor?.SetActive(false);
        ExplosionPartical?.SetActive(false);
        GroundDmgEffect?.SetActive(false);
        WarningArea?.SetActive(true);
        StartRoutine(FallCo());
    }

    private IEnumerator FallCo()
    {
        var wait = MeteorFallTime - xpAnimal.CurrentLevel;
        if (wait > 0f) yield return Wait.Seconds(wait);
        else yield return null;
        var gm = GameManager.Instance;
        if (gm is not null && gm.GameStart && gm.IsMeteorFalling && Meteor is not null)
        {
            if (MeteorSpawnPoint is not null)
                Meteor.Transform.SetPositionAndRotation(MeteorSpawnPoint.Transform.Position, MeteorSpawnPoint.Transform.Rotation);
            var body = Meteor.Get<PhysicsBody>();
            if (body is not null) body.Velocity = Vector3.Zero;
            Meteor.SetActive(true);
        }
        else
        {
            StartEnd();
        }
    }

    /// <summary>The impact: sound, marker off, effects on, the rock stopped and hidden, then the end.</summary>
    public void GroundHitEffect()
    {
        _ad?.Play();
        WarningArea?.SetActive(false);
        GroundDmgEffect?.SetActive(true);
        ExplosionPartical?.SetActive(true);
        if (Meteor is not null)
        {
            var body = Meteor.Get<PhysicsBody>();
            if (body is not null) body.Velocity = Vector3.Zero;
            Meteor.SetActive(false);
        }
        StartEnd();
    }

    private void StartEnd()
    {
        if (_ending) return;
        _ending = true;
        StartRoutine(EndCo());
    }

    private IEnumerator EndCo()
    {
        yield return Wait.Seconds(DestroyItselfTime);
        Object.SetActive(false);
        var gm = GameManager.Instance;
        if (gm is not null) gm.IsMeteorFalling = false;
    }
}
