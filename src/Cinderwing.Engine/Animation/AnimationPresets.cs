using System.Numerics;

namespace Cinderwing.Engine;

/// <summary>Ready-made controllers for common effects.</summary>
public static class AnimationPresets
{
    public const string PopUpTrigger = "PopUp";

    /// <summary>
    /// The interface "PopUp" pulse: firing the trigger "PopUp" scales the object up to
    /// <paramref name="peak"/> times <paramref name="baseScale"/> and back over <paramref name="seconds"/>;
    /// firing it again mid-pulse restarts the pulse.
    /// </summary>
    public static AnimatorGraph PopUp(float peak = 1.35f, float seconds = 0.35f, Vector3? baseScale = null)
    {
        var b = baseScale ?? Vector3.One;
        var clip = new AnimationClip("PopUp", seconds)
            .Scale("", (0f, b), (seconds * 0.4f, b * peak), (seconds, b));
        var g = new AnimatorGraph().AddTrigger(PopUpTrigger);
        var idle = g.AddState("Idle");
        var pop = g.AddState("PopUp", clip);
        g.FromAnyState(pop, 0f).If(PopUpTrigger).CanTransitionToSelf = true;
        pop.To(idle, 0f).AfterExitTime(1f);
        return g;
    }

    /// <summary>Adds a controller playing <paramref name="graph"/> to <paramref name="obj"/>.</summary>
    public static AnimationController AddController(SceneObject obj, AnimatorGraph graph)
    {
        var c = obj.Add<AnimationController>();
        c.Graph = graph;
        return c;
    }
}
