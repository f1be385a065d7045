using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>Forwards the clips' events to the creature's abilities.</summary>
public class AnimEventController : Component
{
    public PlayerAbilities? PlayerAbilitie;

    public void GroundImpact() => PlayerAbilitie?.HitGroundImpact();
    public void LandEffect() => PlayerAbilitie?.LandEfffect();
    public void ThrowTheItem() => PlayerAbilitie?.TurnOnThrowItem();
}
