/*
 * Runs the creature's attacks as pairs of a start routine and a stop step: PlayerController passes
 * on the button events, and the beam pair branches on two flags while the rage run has its own. A
 * start claims state shared with the movement step and the contacts, namely the static FireBeam
 * flag, GameManager's _canmove and the body's kinematic flag, and the attack has to hand it back,
 * or the creature stays rooted or ignores cars and buildings. So a start needs its matching stop.
 * The effect methods stand apart: they show an object and touch none of that state.
 */
using System.Collections;
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The creature's special attacks: the fire beam, the rage run, the jump attack and the throw,
/// plus the short-lived effects its animations ask for. Which attack the Beam button gives is
/// chosen by <see cref="ThrowAbility"/> and <see cref="JumpDestroy"/>.
/// </summary>
public sealed class PlayerAbilities : Component
{
    public const float JumpLiftImpulse = 20000f;
    public const float JumpForwardImpulse = 10000f;
    public const float JumpSlamImpulse = 100000f;
    public const float JumpForce = 1000000f;
    public const float EffectTime = 3f;

    public bool ThrowAbility;
    public bool JumpDestroy;
    public PlayerController? PlayerControler;
    public float BeamStartDelay;
    public float RunStandDelay = 0.8f;
    public float JumpStandDelay = 0.5f;
    public List<SceneObject> fireCollider = new();
    public SceneObject? GroundImpactEffect;
    public SceneObject? JumpLandEffect;
    public List<SceneObject>? _runBoosters;
    public SceneObject? _throwItem;
    public AudioClip? RageAttackClip;
    public AudioClip? BeamAttackClip;

    protected override void OnStart()
    {
        PlayerControler = Get<PlayerController>();
    }

    /// <summary>
    /// The controller's body comes first; the lookup on this object covers a missing controller, or
    /// one whose OnStart has not filled in _rb yet.
    /// </summary>
    private PhysicsBody? Body => PlayerControler?._rb ?? Get<PhysicsBody>();
    private AnimationController? Anim => PlayerControler?._anim;

    // ------------------------------------------------------------------ choice of attack

    /// <summary>Beam button pressed.</summary>
    public void CheckingAbilityToDo()
    {
        // JumpDestroy alone gives the jump attack. With neither flag, or with both, the beam runs
        // and the box collider is left alone; with ThrowAbility alone the beam runs and the
        // collider goes off as well.
        if (JumpDestroy && !ThrowAbility)
        {
            StartRoutine(JumpAttackCo());
            return;
        }
        StartRoutine(FireBeamCo());
        if (ThrowAbility && !JumpDestroy) SetOwnBoxCollider(false);
    }

    /// <summary>Beam button drained.</summary>
    public void CheckAndStopAbility()
    {
        // Repeats the test made at the press, so the flags must not change while the button
        // drains: otherwise the wrong stop runs and, after a throw, the box collider could stay
        // off.
        if (JumpDestroy && !ThrowAbility)
        {
            StartRoutine(JumpLandCo());
            return;
        }
        FireBeamStop();
        if (ThrowAbility && !JumpDestroy) SetOwnBoxCollider(true);
    }

    public void CheckingRageAbilityToDo() => StartRoutine(RunAbilityCo());

    public void CheckAndStopRageAbility() => RunAbilityStop();

    private void SetOwnBoxCollider(bool on)
    {
        var box = Get<BoxCollider>();
        if (box is not null) box.Enabled = on;
    }

    // ------------------------------------------------------------------ beam

    public IEnumerator FireBeamCo()
    {
        SetBloom(true);
        var gm = GameManager.Instance;
        // The movement step clears IsKinematic whenever it gets past its _canmove check, so
        // without this the creature would be walking again at the next physics step.
        if (gm is not null) gm._canmove = false;
        var body = Body;
        if (body is not null) body.IsKinematic = true;
        // While this is set, the controller starts no bite on cars, buildings or pickups, and a
        // push-back already under way gives no impulse.
        PlayerController.FireBeam = true;
        Anim?.SetBool("Attacking", true);
        Anim?.SetTrigger("FireAttack");
        yield return Wait.Seconds(BeamStartDelay);
        if (fireCollider is not null)
            foreach (var fire in fireCollider) fire?.SetActive(true);
    }

    /// <summary>
    /// Undoes FireBeamCo step by step. Once _canmove is true again, the movement step takes over
    /// the body.
    /// </summary>
    public void FireBeamStop()
    {
        SetBloom(false);
        Anim?.SetBool("Attacking", false);
        if (fireCollider is not null)
            foreach (var fire in fireCollider) fire?.SetActive(false);
        PlayerController.FireBeam = false;
        var gm = GameManager.Instance;
        if (gm is not null) gm._canmove = true;
        var body = Body;
        if (body is not null) body.IsKinematic = false;
    }

    // ------------------------------------------------------------------ rage run

    public IEnumerator RunAbilityCo()
    {
        var pc = PlayerControler;
        var body = Body;
        if (body is not null) body.IsKinematic = true;
        SetBloom(true);
        var gm = GameManager.Instance;
        if (gm is not null) gm._canmove = false;
        // Switches the movement step to the charging speed and lets it drive even during a
        // push-back. With speed 4 at level 3 the charge is 4 × 0.25 × 2 + 30 = 32, against 4 + 4 ×
        // 0.2 × 2 = 5.6 for walking.
        if (pc is not null) pc.RunAttacking = true;
        PlayerController.FireBeam = true;
        Anim?.SetBool("RunAttacking", true);
        Anim?.SetTrigger("RunAttack");
        var source = pc?._as;
        if (source is not null && RageAttackClip is not null)
        {
            source.Clip = RageAttackClip;
            source.Play();
        }
        if (_runBoosters is not null)
            foreach (var fx in _runBoosters) fx?.SetActive(true);

        // Up to here the creature stands and roars; the steps after the wait let it go. The damage
        // box comes on only then, so that the charge does the harm and not the stand.
        yield return Wait.Seconds(RunStandDelay);

        // The body and the manager are checked again because either may have gone while the
        // routine slept.
        if (body.Exists()) body!.IsKinematic = false;
        gm = GameManager.Instance;
        if (gm is not null) gm._canmove = true;
        pc?._abilityDamageBox?.SetActive(true);
    }

    /// <summary>
    /// Leaves _canmove and the kinematic flag alone, since RunAbilityCo has already given both back
    /// after its stand.
    /// </summary>
    public void RunAbilityStop()
    {
        var gm = GameManager.Instance;
        // Once the run is no longer started, bloom is left as it is, so this stop cannot change
        // the look of the level's end.
        if (gm is not null && gm.GameStart) SetBloom(false);
        var pc = PlayerControler;
        pc?._abilityDamageBox?.SetActive(false);
        PlayerController.FireBeam = false;
        Anim?.SetBool("RunAttacking", false);
        if (pc is not null) pc.RunAttacking = false;
        if (_runBoosters is not null)
            foreach (var fx in _runBoosters) fx?.SetActive(false);
    }

    // ------------------------------------------------------------------ jump attack

    public IEnumerator JumpAttackCo()
    {
        var source = PlayerControler?._as;
        if (source is not null && BeamAttackClip is not null)
        {
            source.Clip = BeamAttackClip;
            source.Play();
        }
        PlayerController.FireBeam = true;
        var gm = GameManager.Instance;
        // Keeps the walking step, which sets the velocity outright, from overriding the jump.
        if (gm is not null) gm._canmove = false;
        var body = Body;
        if (body is not null) body.IsKinematic = false;
        Anim?.SetTrigger("JumpAttack");

        yield return Wait.Seconds(JumpStandDelay);

        if (body.Exists())
        {
            body!.IsKinematic = true;
            // The body is kinematic now, so these hold it where it is rather than move it.
            body.AddImpulse(Vector3.UnitY * JumpLiftImpulse);
            body.AddImpulse(Transform.Forward * JumpForwardImpulse);
        }

        yield return Wait.Seconds(1f);

        if (body.Exists()) body!.AddImpulse(-Vector3.UnitY * JumpSlamImpulse);
    }

    /// <summary>
    /// Gives back only _canmove and FireBeam. The body that JumpAttackCo left kinematic is freed by
    /// the controller's movement step, which clears the flag once _canmove is true, provided the
    /// run and its clock are on and the creature lives.
    /// </summary>
    public IEnumerator JumpLandCo()
    {
        var gm = GameManager.Instance;
        if (gm is not null) gm._canmove = true;
        PlayerController.FireBeam = false;
        // An iterator needs at least one yield; the work is done before it.
        yield return null;
    }

    /// <summary>Animation event: lifts the creature for this physics step.</summary>
    public void JumpForceAdd()
    {
        var body = Body;
        body?.AddForce(Transform.Up * JumpForce);
    }

    // ------------------------------------------------------------------ effects

    public void HitGroundImpact()
    {
        // Checked before the routine starts, which is why the routine may take the effect as
        // present.
        if (GroundImpactEffect is null) return;
        StartRoutine(GroundImpactCo());
    }

    private IEnumerator GroundImpactCo()
    {
        // The local keeps hold of the effect shown, so the same object is switched off after the
        // wait even if the field is given another one meanwhile.
        var fx = GroundImpactEffect!;
        fx.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        fx.SetActive(true);
        yield return Wait.Seconds(EffectTime);
        fx.SetActive(false);
    }

    public void LandEfffect()
    {
        if (JumpLandEffect is null) return;
        StartRoutine(LandEffectCo());
    }

    private IEnumerator LandEffectCo()
    {
        var fx = JumpLandEffect!;
        // Only the position is copied, so the effect keeps its own rotation, unlike the ground
        // impact.
        fx.Transform.Position = Transform.Position;
        fx.SetActive(true);
        yield return Wait.Seconds(EffectTime);
        fx.SetActive(false);
    }

    public void TurnOnThrowItem()
    {
        if (_throwItem is null) return;
        StartRoutine(ThrowCo());
    }

    private IEnumerator ThrowCo()
    {
        _throwItem!.SetActive(true);
        yield return null;
    }

    // ------------------------------------------------------------------ bloom

    private void SetBloom(bool on)
    {
        // Bloom is a plain switch, not a count: the last caller decides. Without a manager or a
        // camera nothing happens.
        var cam = GameManager.Instance?.MainCamera?.Get<Camera>();
        if (cam is not null) cam.Bloom = on;
    }
}
