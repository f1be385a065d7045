using System.Collections;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Keyboard triggers for the abilities: 1 starts the rage run, 2 the beam, 3 a jump; a click on the
/// level's Rage, Beam or Jump button does the same. Each raises the start event of its ability and
/// the stop event after the time the button's charge image takes to drain (rage 9.1 s, beam 4.2 s,
/// jump 2 s). While one runs the others wait, as the buttons disable each other.
/// </summary>
public sealed class AbilityEventsKeys : Component
{
    public const float RageSeconds = 9.1f;
    public const float BeamSeconds = 4.2f;
    public const float JumpSeconds = 2f;

    public Key RageKey = Key.Num1;
    public Key BeamKey = Key.Num2;
    public Key JumpKey = Key.Num3;

    /// <summary>An ability started from the keys is running.</summary>
    public bool Busy { get; private set; }

    // The level's on-screen buttons (GameManager's RageBtn, BeamBtn and JumpBtn), not the classes that carry the events.
    private Button? _rageButton, _beamButton, _jumpButton;

    protected override void OnStart()
    {
        var gm = GameManager.Instance;
        if (gm is null) return;
        _rageButton = gm.RageBtn;
        _beamButton = gm.BeamBtn;
        _jumpButton = gm.JumpBtn;
        _rageButton?.Click.Subscribe(StartRage);
        _beamButton?.Click.Subscribe(StartBeam);
        _jumpButton?.Click.Subscribe(StartJump);
    }

    protected override void OnRemoved()
    {
        _rageButton?.Click.Unsubscribe(StartRage);
        _beamButton?.Click.Unsubscribe(StartBeam);
        _jumpButton?.Click.Unsubscribe(StartJump);
    }

    protected override void OnFrame()
    {
        var input = Simulation.Input;
        if (input.GetKeyDown(RageKey)) StartRage();
        else if (input.GetKeyDown(BeamKey)) StartBeam();
        else if (input.GetKeyDown(JumpKey)) StartJump();
    }

    private void StartRage() => TryStart(AbilityButton.DoAbility, AbilityButton.StopAbility, RageSeconds);
    private void StartBeam() => TryStart(FireBtn.DoFire, FireBtn.StopFire, BeamSeconds);
    private void StartJump() => TryStart(JumpBtn.DoJump, JumpBtn.StopJump, JumpSeconds);

    private void TryStart(GameEvent start, GameEvent stop, float seconds)
    {
        if (Busy || !IsActiveAndEnabled) return;
        var gm = GameManager.Instance;
        if (gm is null || !gm.GameStart) return;
        StartRoutine(Run(start, stop, seconds));
    }

    private GameEvent? _pendingStop;

    private IEnumerator Run(GameEvent start, GameEvent stop, float seconds)
    {
        Busy = true;
        _pendingStop = stop;
        GameManager.Instance?.AbilityBtnOFf();
        start.Raise();
        yield return Wait.Seconds(seconds);
        Finish();
    }

    private void Finish()
    {
        var stop = _pendingStop;
        _pendingStop = null;
        Busy = false;
        if (stop is null) return;
        stop.Raise();
        GameManager.Instance?.AbilityBtnOn();
    }

    // Hidden mid-ability (the routine stops with it): still end the ability, so the creature is not left in it.
    protected override void OnDisabled() => Finish();
}
