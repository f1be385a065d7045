using System.Collections;
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Drives the player's creature: it walks along its facing while play runs, bites what it
/// touches, is thrown back by buildings and tanks, jumps, widens the follow camera as it grows,
/// and plays the victory roar or the defeat when the level ends.
/// </summary>
public partial class PlayerController : Component
{
    public const float DownForce = 70000f;
    public const float PushImpulse = 50000f;
    public const float JumpUpImpulse = 15000f;
    public const float JumpForwardImpulse = 5000f;
    public const float LandImpulse = 20000f;
    public const float StartFieldOfView = 35f;

    public PhysicsBody? _rb;
    public AnimationController? _anim;
    public SceneObject? _hitBox;
    public SceneObject? _abilityDamageBox;
    public xpAnimal? _xpAnimal;
    public VirtualCamera? vcam;
    public AudioSource? _as;
    public bool RunAttacking;

    /// <summary>The creature is busy with an ability or a jump (one flag for the whole game).</summary>
    public static bool FireBeam;

    public PlayerAbilities? PlayerAbility;
    public AudioClip? JumpSound;
    public AudioClip? LandSound;
    public SceneObject? DmgBoostFx;
    public SceneObject? SpeedBoostFx;
    public bool eating;

    private bool changing;
    private bool pushing;

    internal bool IsPushing => pushing;
    internal bool IsChangingView => changing;

    protected override void OnEnabled()
    {
        FireBtn.DoFire += Dofire;
        FireBtn.StopFire += Stopfire;
        AbilityButton.DoAbility += DoRage;
        AbilityButton.StopAbility += StopRage;
        JumpBtn.DoJump += Jump;
        JumpBtn.StopJump += Land;
        GameManager.DoLastRoar += LastRoar;
        GameManager.DoLoose += OnLooseFun;
    }

    protected override void OnDisabled()
    {
        FireBtn.DoFire -= Dofire;
        FireBtn.StopFire -= Stopfire;
        AbilityButton.DoAbility -= DoRage;
        AbilityButton.StopAbility -= StopRage;
        JumpBtn.DoJump -= Jump;
        JumpBtn.StopJump -= Land;
        GameManager.DoLastRoar -= LastRoar;
        GameManager.DoLoose -= OnLooseFun;
    }

    protected override void OnStart()
    {
        PlayerAbility = Get<PlayerAbilities>();
        _rb = Get<PhysicsBody>();
        _xpAnimal = Get<xpAnimal>();
        FireBeam = false;
        // The level's follow camera, when the scene left this creature's own reference empty.
        vcam ??= GameManager.Instance?.vcam;
        if (vcam is not null)
        {
            vcam.FieldOfView = StartFieldOfView;
            FollowFraming.Apply(vcam, _xpAnimal?.level ?? 1);
            vcam.Follow ??= Transform;
            vcam.LookAt ??= Transform;
        }
    }

    // ------------------------------------------------------------ events of the buttons and the level

    private void Dofire() => PlayerAbility?.CheckingAbilityToDo();
    private void Stopfire() => PlayerAbility?.CheckAndStopAbility();

    private void DoRage()
    {
        if (PlayerAbility.Exists()) PlayerAbility!.StartRoutine(PlayerAbility.RunAbilityCo());
    }

    private void StopRage() => PlayerAbility?.RunAbilityStop();
    private void Jump() => StartRoutine(JumpCo());
    private void Land() => StartRoutine(LandingCo());
    private void LastRoar() => StartRoutine(LastRoarCo());
    private void OnLooseFun() => StartRoutine(LooseFunCo());

    /// <summary>Quickens the walk a little: at each growth and when the shop's speed booster applies.</summary>
    public void IncreaseAnimSpeed()
    {
        if (_anim is null) return;
        _anim.SetFloat("WalkMultiplier", _anim.GetFloat("WalkMultiplier") + 0.05f);
    }

    // ------------------------------------------------------------ movement

    protected override void OnPhysicsStep()
    {
        var gm = GameManager.Instance;
        var tm = TimeManager.Instance;
        var gameStart = gm is not null && gm.GameStart;
        var timeStart = tm is not null && tm._timeStart;

        if (gameStart)
        {
            if (_xpAnimal is null || _xpAnimal._isdead || !timeStart || !gm!._canmove) return;
            var rb = _rb!;
            rb.AddForce(new Vector3(0f, -DownForce, 0f));
            rb.IsKinematic = false;
            _anim?.SetBool("Walking", true);

            var level = _xpAnimal.level;
            if (RunAttacking || !pushing)
                rb.Velocity = Transform.Forward * DriveSpeed(_xpAnimal, RunAttacking);
            // pushing without the rage run: the push-back impulse plays out untouched.

            if (vcam is null) return;
            vcam.FollowOffset = FollowFraming.OffsetAt(level, vcam.FieldOfView);
            vcam.LookAtOffset = FollowFraming.AimAt(level);
            if (changing) return;
            if (vcam.FieldOfView < ViewThreshold(level)) StartRoutine(ChangeView());
        }
        else if (!timeStart && _rb.Exists() && !_rb!.IsKinematic)
        {
            _rb.IsKinematic = true;
            _rb.Velocity = Vector3.Zero;
            _anim?.SetBool("Walking", false);
        }
    }

    /// <summary>How fast the movement step drives the creature along its facing: walking, or charging in the rage run.</summary>
    internal static float DriveSpeed(xpAnimal xp, bool runAttacking)
    {
        var s = xp._speed;
        var level = xp.level;
        return runAttacking ? s * 0.25f * (level - 1) + 30f : s + s * 0.2f * (level - 1);
    }

    /// <summary>The view widens when it is narrower than this for the growth level.</summary>
    internal static float ViewThreshold(int level) => Math.Clamp((level - 1) * 6f + 35f, 0f, 75f);

    /// <summary>The view the widening eases toward at a growth level.</summary>
    internal static float ViewTarget(int level) => (level - 1) * 5f + 30f;

    private IEnumerator ChangeView()
    {
        changing = true;
        var t = 0f;
        yield return Wait.Seconds(1f);
        while (t <= 1f)
        {
            t += Time.FrameDeltaTime;
            if (vcam is not null)
            {
                var level = _xpAnimal?.level ?? 1;
                vcam.FieldOfView = MathUtil.Lerp(vcam.FieldOfView, ViewTarget(level), t);
            }
            yield return Wait.EndOfFrame;
        }
        changing = false;
    }

    // ------------------------------------------------------------ contacts

    protected override void OnTriggerEnter(Collider other)
    {
        var gm = GameManager.Instance;
        var tm = TimeManager.Instance;
        if (gm is null || tm is null || !gm.GameStart || !tm._timeStart) return;
        if (other is null || !other.Object.Exists()) return;
        var target = other.Object;
        var tag = target.Tag;

        if (tag == "Enemy")
        {
            var enemy = target.GetInParent<xpAnimal>();
            if (enemy is not null && _xpAnimal is not null && enemy.level < _xpAnimal.level)
            {
                _anim?.SetTrigger("ClawAtack");
                StartRoutine(Eat());
            }
        }
        if (tag == "Cars" && IsFree()) Bite("FootAttack");
        if (tag == "Bikes" && IsFree()) Bite("FootAttack");
        if (tag == "SmallObjects" && IsFree()) Bite("FootAttack");
        if (tag == "Helicopter" && IsFree()) Bite("ClawAtack");
        if (tag == "Buildings" && IsFree()) { Bite("ClawAtack"); StartRoutine(PushBack()); }
        if (tag == "Tank" && IsFree()) { Bite("ClawAtack"); StartRoutine(PushBack()); }
        if (tag == "Pickups" && IsFree()) Bite("HeadAttack");
        if (tag == "Boat" && IsFree()) Bite("FootAttack");
        if (tag == "SpeedBooster") { target.SetActive(false); StartRoutine(speedBoostCo()); }
        if (tag == "DamageBooster") { target.SetActive(false); StartRoutine(dmgBoostCo()); }
        if (tag == "RageAbility") { target.SetActive(false); StartRoutine(PickedRageCo()); }
        if (tag == "BeamAbility") { target.SetActive(false); StartRoutine(PickedBeamCo()); }
        if (tag == "Coins") { target.SetActive(false); StartRoutine(CoinsPickCo()); }
    }

    private bool IsFree() => !eating && !FireBeam;

    private void Bite(string trigger)
    {
        _anim?.SetTrigger(trigger);
        StartRoutine(Eat());
    }

    private IEnumerator Eat()
    {
        eating = true;
        yield return Wait.Seconds(0.25f);
        _hitBox?.SetActive(true);
        yield return Wait.Seconds(0.2f);
        _hitBox?.SetActive(false);
        eating = false;
    }

    /// <summary>
    /// Steps the creature back from what it leans on, as a building's bite does, so that walking in
    /// again begins a fresh contact: for a contact that began while a bite was still finishing.
    /// </summary>
    internal void BackOff() => StartRoutine(PushBack());

    private IEnumerator PushBack()
    {
        yield return Wait.Seconds(0.3f);
        pushing = true;
        if (_rb.Exists() && !FireBeam)
        {
            _rb!.Velocity = Vector3.Zero;
            _rb.AddImpulse(Transform.Forward * -PushImpulse);
        }
        yield return Wait.Seconds(0.1f);
        pushing = false;
    }

    // ------------------------------------------------------------ jump and the end of a level

    private IEnumerator JumpCo()
    {
        FireBeam = true;
        if (GameManager.Instance is not null) GameManager.Instance._canmove = false;
        _anim?.SetTrigger("Jump");
        yield return Wait.Seconds(0.8f);
        _rb?.AddImpulse(new Vector3(0f, JumpUpImpulse, 0f));
        _as?.PlayOneShot(JumpSound);
        yield return Wait.Seconds(0.05f);
        _rb?.AddImpulse(Transform.Forward * JumpForwardImpulse);
    }

    private IEnumerator LandingCo()
    {
        _rb?.AddImpulse(new Vector3(0f, -LandImpulse, 0f));
        _as?.PlayOneShot(LandSound);
        yield return Wait.Seconds(0.5f);
        if (GameManager.Instance is not null) GameManager.Instance._canmove = true;
        FireBeam = false;
    }

    private IEnumerator LastRoarCo()
    {
        yield return Wait.Seconds(0.1f);
        if (_rb is not null) _rb.IsKinematic = true;
        _anim?.SetTrigger("FinalRoar");
    }

    private IEnumerator LooseFunCo()
    {
        yield return Wait.Seconds(0.1f);
        if (_rb is not null) _rb.IsKinematic = true;
        _anim?.SetTrigger("Loose");
    }
}
