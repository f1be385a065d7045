/*
 * Places a tagged object one unit along Z from the creature and calls OnTriggerEnter on its
 * PlayerController through reflection, so the contact needs no physics step.
 */
using System.Numerics;
using System.Reflection;
using Cinderwing.Engine;

namespace Cinderwing.Game.Tests;

/// <summary>Puts something with a tag against the creature and delivers the trigger contact.</summary>
public static class Touch
{
    public static SceneObject Thing(CreatureRig rig, string tag, Action<SceneObject>? setup = null)
    {
        var o = rig.Sim.CreateObject(tag + " thing");
        o.Tag = tag;
        o.Transform.Position = rig.Creature.Transform.Position + new Vector3(0, 0, 1);
        // Runs before the contact, so whatever setup adds is already there when the handler looks
        // at the object.
        setup?.Invoke(o);
        var col = o.Add<BoxCollider>();
        Deliver(rig.Pc, col);
        return o;
    }

    private static readonly MethodInfo Enter = typeof(Component).GetMethod("OnTriggerEnter", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!;

    public static void Deliver(Component to, Collider other) => Enter.Invoke(to, new object[] { other });
}
