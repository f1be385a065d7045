using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The Rage button: spends a "RageAbility" charge for a rage run that lasts while its image
/// drains (91 steps of 0.1 s, about 9.1 s), then refills in about 10.1 s. The creature subscribes
/// to its class-level start and stop events while it is active.
/// </summary>
public class AbilityButton : AbilityButtonBase
{
    public static GameEvent DoAbility = new();
    public static GameEvent StopAbility = new();

    public bool _firing;

    protected override bool Firing { get => _firing; set => _firing = value; }
    protected override string? ChargeKey => SavedKeys.RageAbility;
    protected override int RefillOffer => GameUiManager.RageOffer;
    public override float DrainPerStep => 0.011f;
    public override float DrainStepSeconds => 0.1f;
    public override float RefillPerStep => 0.01f;
    protected override bool LocksOthers => true;
    protected override GameEvent StartEvent => DoAbility;
    protected override GameEvent StopEvent => StopAbility;
    protected override void RefreshLabel(GameUiManager ui) => ui.UpdateRageLimittext();
}
