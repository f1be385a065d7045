using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The Beam button: spends a "BeamAbility" charge for the creature's beam (or its jump attack or
/// throw), which lasts while the image drains (42 steps of 0.1 s, about 4.2 s); the refill takes
/// about 6.7 s. The creature subscribes to its class-level start and stop events while it is active.
/// </summary>
public class FireBtn : AbilityButtonBase
{
    public static GameEvent DoFire = new();
    public static GameEvent StopFire = new();

    public bool _firing;

    /// <summary>How long a beam lasts from a full image: 42 steps of 0.1 s.</summary>
    public const float BeamSeconds = 4.2f;

    protected override bool Firing { get => _firing; set => _firing = value; }
    protected override string? ChargeKey => SavedKeys.BeamAbility;
    protected override int RefillOffer => GameUiManager.BeamOffer;
    public override float DrainPerStep => 0.024f;
    public override float DrainStepSeconds => 0.1f;
    public override float RefillPerStep => 0.015f;
    protected override bool LocksOthers => true;
    protected override GameEvent StartEvent => DoFire;
    protected override GameEvent StopEvent => StopFire;
    protected override void RefreshLabel(GameUiManager ui) => ui.UpdateBeamLimittext();
}
