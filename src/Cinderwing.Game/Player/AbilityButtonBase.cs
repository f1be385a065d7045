using System.Collections;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// What every in-level ability button does. A tap spends one stored charge (the jump is free),
/// announces the start, drains the charge image step by step, announces the end once it is empty
/// and then refills it before the button can be used again; the creature runs the ability for
/// exactly as long as the image drains. With no charge left a tap opens the refill panel instead.
/// The Rage, Beam and Jump buttons shut each other while one of them drains.
/// <para>
/// A tap spends nothing while the run is not live (the second after a death, the free-mode wait,
/// an open panel) or while the button is still draining or refilling, so a charge always buys a
/// whole ability. While the refill panel holds the run the drain and the refill wait with it, and
/// the ability carries on where it stood when the panel closes.
/// </para>
/// </summary>
public abstract class AbilityButtonBase : Component
{
    /// <summary>The charge image: 1 is full. Its starting amount is the scene's (full).</summary>
    public UiImage? _fill;
    /// <summary>The tappable button; its click calls <see cref="Fire"/>.</summary>
    public Button? _Btn;
    /// <summary>Optional mark shown while another ability keeps this button shut.</summary>
    public SceneObject? LockMark;

    private bool refilling;
    // Stands in for the image when the scene gave none, so the timing stays the same.
    private float _spareFill = 1f;

    /// <summary>Seconds between two steps of the refill.</summary>
    public const float RefillStepSeconds = 0.1f;

    /// <summary>The ability is running (the image drains).</summary>
    protected abstract bool Firing { get; set; }
    /// <summary>Stored key of the charge a tap spends; none for a free ability.</summary>
    protected abstract string? ChargeKey { get; }
    /// <summary>The refill panel's offer when no charge is left (0 Rage, 1 Beam).</summary>
    protected abstract int RefillOffer { get; }
    public abstract float DrainPerStep { get; }
    public abstract float DrainStepSeconds { get; }
    public abstract float RefillPerStep { get; }
    /// <summary>Shuts the Rage, Beam and Jump buttons while it drains.</summary>
    protected abstract bool LocksOthers { get; }
    protected abstract GameEvent StartEvent { get; }
    protected abstract GameEvent StopEvent { get; }
    /// <summary>Redraws this ability's charge label (members that have one).</summary>
    protected virtual void RefreshLabel(GameUiManager ui) { }

    public bool IsFiring => Firing;
    public bool IsRefilling => refilling;

    /// <summary>The charge image's amount, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fill is not null ? _fill.FillAmount : _spareFill;
        private set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_fill is not null) _fill.FillAmount = v;
            else _spareFill = v;
        }
    }

    protected override void OnStart()
    {
        var ui = GameUiManager.Instance;
        if (ui.Exists()) RefreshLabel(ui!);
        Firing = false;
        if (_Btn is not null) _Btn.Interactable = true;
    }

    /// <summary>A tap (the button's click; its key goes through the same click).</summary>
    public void Fire()
    {
        var gm = GameManager.Instance;
        if (!gm.Exists() || !gm!.RunIsLive) return;
        if (Firing || refilling) return;
        if (ChargeKey is { } key && AbilityCharges.Get(Simulation.Settings, key) <= 0)
        {
            var ui = GameUiManager.Instance;
            if (ui.Exists()) ui!.WatchVedioPanel(RefillOffer);
            return;
        }
        if (LocksOthers) gm.AbilityBtnOFf();
        StartRoutine(UseFire());
    }

    private IEnumerator UseFire()
    {
        if (ChargeKey is { } key)
        {
            var prefs = Simulation.Settings;
            prefs.SetInt(key, AbilityCharges.Get(prefs, key) - 1);
            var ui = GameUiManager.Instance;
            if (ui.Exists()) RefreshLabel(ui!);
        }
        Firing = true;
        if (_Btn is not null) _Btn.Interactable = false;
        StartEvent.Raise();

        while (FillAmount > 0f)
        {
            yield return Wait.Seconds(DrainStepSeconds);
            while (RunHeld()) yield return null;
            FillAmount -= DrainPerStep;
        }
        EndAbility();
        if (!refilling) StartRoutine(Refill());
    }

    private void EndAbility()
    {
        Firing = false;
        StopEvent.Raise();
        if (!LocksOthers) return;
        var gm = GameManager.Instance;
        if (!gm.Exists()) return;
        gm!.AbilityBtnOn();
        // The all-clear wakes every button of the group, also one still refilling: that one stays shut until full.
        KeepShutWhileBusy(gm.RageBtn);
        KeepShutWhileBusy(gm.BeamBtn);
        KeepShutWhileBusy(gm.JumpBtn);
    }

    private static void KeepShutWhileBusy(Button? button)
    {
        var a = button?.Object.Get<AbilityButtonBase>();
        if (a is not null && (a.Firing || a.refilling || a.FillAmount < 1f)) button!.Interactable = false;
    }

    private IEnumerator Refill()
    {
        refilling = true;
        if (_Btn is not null) _Btn.Interactable = false;
        while (FillAmount < 1f)
        {
            yield return Wait.Seconds(RefillStepSeconds);
            while (RunHeld()) yield return null;
            FillAmount += RefillPerStep;
            if (_Btn is not null) _Btn.Interactable = false;
        }
        refilling = false;
        // Full again while another ability of the group still runs: wait for its all-clear.
        if (_Btn is not null) _Btn.Interactable = !(LocksOthers && GroupBusy());
    }

    private static bool GroupBusy()
    {
        var gm = GameManager.Instance;
        if (!gm.Exists()) return false;
        return IsFiring(gm!.RageBtn) || IsFiring(gm.BeamBtn) || IsFiring(gm.JumpBtn);

        static bool IsFiring(Button? b) => b?.Object.Get<AbilityButtonBase>() is { Firing: true };
    }

    private static bool RunHeld()
    {
        var ui = GameUiManager.Instance;
        return ui.Exists() && ui!.HoldsRun;
    }

    // A running ability shows its charge sinking in full colour; a refilling or shut button is dimmed.
    private Rgba _shutTint;
    private bool _shutTintTaken;

    protected override void OnLateFrame()
    {
        if (_Btn is null) return;
        if (!_shutTintTaken) { _shutTint = _Btn.DisabledTint; _shutTintTaken = true; }
        var tint = Firing ? _Btn.NormalTint : _shutTint;
        if (_Btn.DisabledTint != tint) _Btn.DisabledTint = tint;
        if (LockMark is null) return;
        var locked = !_Btn.Interactable && !Firing && !refilling;
        if (LockMark.ActiveSelf != locked) LockMark.SetActive(locked);
    }

    protected override void OnEnabled()
    {
        // Shown again with the image not full (hidden mid-refill): finish the refill.
        if (!Firing && !refilling && FillAmount < 1f) StartRoutine(Refill());
    }

    protected override void OnDisabled()
    {
        // Hidden mid-ability (the run ended): the routines stop with the object, so end the
        // ability here, or the creature would be left in it.
        refilling = false;
        if (Firing) EndAbility();
    }
}
