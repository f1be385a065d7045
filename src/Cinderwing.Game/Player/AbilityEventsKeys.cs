using System.Collections;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Keyboard triggers for the abilities: 1 starts the rage run, 2 the beam, 3 a jump. Each raises
/// the same start event as its on-screen button and the stop event after the time the button's
/// charge image takes to drain (rage 9.1 s, beam 4.2 s, jump 2 s). While one runs the others wait,
/// as the buttons disable each other.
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

    protected override void OnFrame()
    {
        if (Busy) return;
        var gm = GameManager.Instance;
        if (gm is null || !gm.GameStart) return;
        var input = Simulation.Input;
        if (input.GetKeyDown(RageKey)) StartRoutine(Run(AbilityButton.DoAbility, AbilityButton.StopAbility, RageSeconds));
        else if (input.GetKeyDown(BeamKey)) StartRoutine(Run(FireBtn.DoFire, FireBtn.StopFire, BeamSeconds));
        else if (input.GetKeyDown(JumpKey)) StartRoutine(Run(JumpBtn.DoJump, JumpBtn.StopJump, JumpSeconds));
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
