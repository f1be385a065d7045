using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Creatures;

namespace Cinderwing.Game.Tests;

/// <summary>Puts something with a tag against the creature; the physics reports the contact on the next step.</summary>
public static class Touch
{
    /// <param name="keep">Leave the thing in place after the contact (else it goes at the end of the frame, so the later bite box does not meet it).</param>
    public static SceneObject Thing(CreatureRig rig, string tag, Action<SceneObject>? setup = null, bool keep = false)
    {
        // Just inside the front of the creature's reach, clear of its solid body.
        var ahead = CreatureFactory.ReachForward + CreatureFactory.ReachRadius - 0.5f;
        var front = rig.Creature.Transform.Position + rig.Creature.Transform.Forward * ahead + new Vector3(0, 2f, 0);
        SceneObject o;
        using (rig.Sim.BeginBuild())
        {
            o = rig.Sim.CreateObject(tag + " thing");
            o.Tag = tag;
            o.Transform.Position = front;
            o.Add<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
            setup?.Invoke(o);
        }
        if (!keep) rig.Sim.Remove(o);
        rig.Sim.Step(0.02f); // one physics step: the overlap begins
        return o;
    }
}
