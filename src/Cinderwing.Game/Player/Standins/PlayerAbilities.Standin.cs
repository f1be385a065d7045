using System.Collections;
using Cinderwing.Engine;

namespace Cinderwing.Game;

public class PlayerAbilities : Component
{
    public readonly List<string> Calls = new();
    public void CheckingAbilityToDo() => Calls.Add(nameof(CheckingAbilityToDo));
    public void CheckAndStopAbility() => Calls.Add(nameof(CheckAndStopAbility));
    public IEnumerator RunAbilityCo() { Calls.Add(nameof(RunAbilityCo)); yield break; }
    public void RunAbilityStop() => Calls.Add(nameof(RunAbilityStop));
    public void HitGroundImpact() => Calls.Add(nameof(HitGroundImpact));
    public void LandEfffect() => Calls.Add(nameof(LandEfffect));
    public void TurnOnThrowItem() => Calls.Add(nameof(TurnOnThrowItem));
}

public class hitBox : Component
{
}
