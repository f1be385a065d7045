using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The jump button: free, no charge and no label. The creature is in the air while the image
/// drains (2 s) and lands when it is empty; the refill takes another 2 s. Not to be confused with
/// <see cref="GameManager.JumpBtn"/>, the on-screen button whose interactable flag the run switches.
/// </summary>
public class JumpBtn : AbilityButtonBase
{
    public static GameEvent DoJump = new();
    public static GameEvent StopJump = new();

    public bool _firing;

    protected override bool Firing { get => _firing; set => _firing = value; }
    protected override string? ChargeKey => null;
    protected override int RefillOffer => -1;
    public override float DrainPerStep => 0.05f;
    public override float DrainStepSeconds => 0.1f;
    public override float RefillPerStep => 0.05f;
    protected override bool LocksOthers => true;
    protected override GameEvent StartEvent => DoJump;
    protected override GameEvent StopEvent => StopJump;
}
