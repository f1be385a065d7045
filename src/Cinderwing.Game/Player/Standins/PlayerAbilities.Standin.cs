/*
 * Keeps ability settings and effect references beside a log of ability calls, and holds the damage
 * and sound data of a hit box. Each ability method appends its own name to Calls and has no other
 * effect, so the list gives the order of the calls, repeats included.
 */
using System.Collections;
using Cinderwing.Engine;

namespace Cinderwing.Game;

public class PlayerAbilities : Component
{
    public bool ThrowAbility;
    public bool JumpDestroy;
    public PlayerController? PlayerControler;
    public float BeamStartDelay;
    public float RunStandDelay = 0.8f;
    public float JumpStandDelay = 0.5f;
    public List<SceneObject> fireCollider = new();
    public SceneObject? GroundImpactEffect;
    public SceneObject? JumpLandEffect;
    public List<SceneObject>? _runBoosters;
    public SceneObject? _throwItem;
    public AudioClip? RageAttackClip;
    public AudioClip? BeamAttackClip;

    public readonly List<string> Calls = new();
    public void CheckingAbilityToDo() => Calls.Add(nameof(CheckingAbilityToDo));
    public void CheckAndStopAbility() => Calls.Add(nameof(CheckAndStopAbility));
    /// <summary>
    /// As an iterator, this logs its name only when the routine is first advanced, not when the
    /// method is called; it then ends without waiting.
    /// </summary>
    public IEnumerator RunAbilityCo() { Calls.Add(nameof(RunAbilityCo)); yield break; }
    public void RunAbilityStop() => Calls.Add(nameof(RunAbilityStop));
    public void HitGroundImpact() => Calls.Add(nameof(HitGroundImpact));
    public void LandEfffect() => Calls.Add(nameof(LandEfffect));
    public void TurnOnThrowItem() => Calls.Add(nameof(TurnOnThrowItem));
    public void JumpForceAdd() => Calls.Add(nameof(JumpForceAdd));
}

public class hitBox : Component
{
    public int _damage = 1;
    public int _fireDamage = 10;
    public xpAnimal? _xpAnimal;
    public bool FireSound = true;
    public AudioClip? _crunch;
    public AudioSource? _ad;
}
