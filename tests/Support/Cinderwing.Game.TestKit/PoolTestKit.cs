using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;

namespace Cinderwing.Game.Tests;

/// <summary>Small real fixtures for the pool, damage and ability tests.</summary>
internal static class PoolTestKit
{
    public static Simulation NewSim()
    {
        GameStatics.Reset();
        return new Simulation(new SimulationOptions { Seed = 1 });
    }

    /// <summary>A template that makes a plain marker object.</summary>
    public static Template Marker(string name) => new(name, _ => { });

    public static R_ObjectPooler BuildPooler(Simulation sim, params Pool[] pools)
    {
        using (sim.BeginBuild())
        {
            var o = sim.CreateObject("Pooler");
            var p = o.Add<R_ObjectPooler>();
            p._pools.AddRange(pools);
            return p;
        }
    }

    /// <summary>A controller with the creature's and the labels' parameters and no transitions, so fired triggers stay set.</summary>
    public static AnimationController Animator(SceneObject o)
    {
        var g = new AnimatorGraph();
        foreach (var b in new[] { "Walking", "Attacking", "RunAttacking", "Death" }) g.AddBool(b);
        foreach (var t in new[] { "PopUp", "ClawAtack", "FootAttack", "HeadAttack", "Jump", "JumpAttack", "FireAttack", "RunAttack", "FinalRoar", "Loose" }) g.AddTrigger(t);
        g.AddFloat("WalkMultiplier", 1f);
        return AnimationPresets.AddController(o, g);
    }

    public static Pool Effects(string tag, int size = 4) => new(tag, Marker(tag), size);
}
