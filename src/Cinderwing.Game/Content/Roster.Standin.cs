/*
 * Makes one inactive object per slot, tagged "Player" and given an animator graph and the creature
 * components, and returns them in slot order, so index i holds Creature{i}.
 */
using Cinderwing.Engine;

namespace Cinderwing.Game.Content;

// Stand-in until the creature roster lands: one plain hidden creature per roster slot, carrying
// the components the level code talks to.
public static class Roster
{
    public const int Count = 6;

    public static SceneObject[] BuildPlayers(Simulation sim, SceneObject parent)
    {
        var list = new SceneObject[Count];
        for (int i = 0; i < Count; i++)
        {
            var p = sim.CreateObject($"Creature{i}", parent);
            p.Tag = "Player";
            // A fresh graph for each creature, so adding states or parameters to one can't touch
            // another.
            var graph = new AnimatorGraph();
            foreach (var b in new[] { "Walking", "Attacking", "RunAttacking", "Death" }) graph.AddBool(b);
            foreach (var t in new[] { "ClawAtack", "FootAttack", "HeadAttack", "Jump", "JumpAttack", "FireAttack", "RunAttack", "FinalRoar", "Loose" }) graph.AddTrigger(t);
            graph.AddFloat("WalkMultiplier", 1f);
            graph.AddState("Idle");
            var anim = AnimationPresets.AddController(p, graph);
            // The player controller gets the animator made from the graph just filled.
            p.Add<PlayerController>()._anim = anim;
            p.Add<xpAnimal>();
            p.Add<RotateManager>();
            p.Add<AudioSource>();
            p.SetActive(false);
            list[i] = p;
        }
        return list;
    }
}
