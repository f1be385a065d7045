using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The transformation and drone buttons, which differ only in the events they raise: each spends
/// a Rage charge ("RageAbility") and drains in 46 steps of 0.2 s (about 9.2 s), refilling in
/// about 10.1 s. Neither shuts the other buttons; each button class keeps one running flag for
/// the whole class.
/// </summary>
public abstract class RageChargedAbility : AbilityButtonBase
{
    protected override string? ChargeKey => SavedKeys.RageAbility;
    protected override int RefillOffer => GameUiManager.RageOffer;
    public override float DrainPerStep => 0.022f;
    public override float DrainStepSeconds => 0.2f;
    public override float RefillPerStep => 0.01f;
    protected override bool LocksOthers => false;
    protected override void RefreshLabel(GameUiManager ui) => ui.UpdateRageLimittext();
}
