using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The transformation button: spends a Rage charge ("RageAbility") and drains in 46 steps of
/// 0.2 s (about 9.2 s), refilling in about 10.1 s. It does not shut the other buttons, and one
/// running flag serves the whole class.
/// </summary>
public class TransformAbility : AbilityButtonBase
{
    public static GameEvent DoTransform = new();
    public static GameEvent StopTransform = new();

    public static bool _firing;

    protected override bool Firing { get => _firing; set => _firing = value; }
    protected override string? ChargeKey => SavedKeys.RageAbility;
    protected override int RefillOffer => GameUiManager.RageOffer;
    public override float DrainPerStep => 0.022f;
    public override float DrainStepSeconds => 0.2f;
    public override float RefillPerStep => 0.01f;
    protected override bool LocksOthers => false;
    protected override GameEvent StartEvent => DoTransform;
    protected override GameEvent StopEvent => StopTransform;
    protected override void RefreshLabel(GameUiManager ui) => ui.UpdateRageLimittext();
}
