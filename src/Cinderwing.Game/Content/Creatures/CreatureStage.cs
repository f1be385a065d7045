/*
 * Puts chosen roster creatures on circles round a centre and acts out their moves without a
 * player. Build creates the creatures, switches off their own control components and gives each a
 * StageActor. On start the actor takes up a held pose or begins walking; after that, every frame
 * advances its clock, fires animation triggers as the clock passes set marks, and moves it along
 * its circle.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Data;

namespace Cinderwing.Game.Content.Creatures;

/// <summary>
/// A stage for looking at roster creatures: each walks its own circle and, in turn, bites, claws,
/// breathes fire, charges and gives the victory roar; or holds one action for a still picture.
/// The creatures' play components are switched off: the stage drives their controllers itself.
/// </summary>
public static class CreatureStage
{
    public enum Action { Cycle, Walk, Attack, Breath, Roar, Defeat }

    public static List<SceneObject> Build(Simulation sim, IReadOnlyList<int> rosterIndices, Action action, Vector3 centre)
    {
        var list = new List<SceneObject>();
        using (sim.BeginBuild())
        {
            for (int i = 0; i < rosterIndices.Count; i++)
            {
                // An index outside the roster is pinned to the nearest end. An empty roster would
                // make Clamp throw, as its upper limit becomes -1.
                var idx = Math.Clamp(rosterIndices[i], 0, Roster.Count - 1);
                var o = Roster.TemplateAt(idx).Create(sim, centre, Quaternion.Identity);
                o.Get<PlayerController>()!.Enabled = false;
                o.Get<RotateManager>()!.Enabled = false;
                var actor = o.Add<StageActor>();
                // These fields must be set before OnStart runs, since it reads Hold and Offset to
                // choose the pose and start the clock.
                actor.Centre = centre;
                // Radii go 9, 16, 23, so the circles do not meet; Phase puts neighbours on
                // opposite sides and Offset staggers their clocks.
                actor.Radius = 9f + i * 7f;
                actor.Phase = i * MathF.PI;
                actor.Hold = action;
                actor.Offset = i * 1.7f;
                list.Add(o);
            }
        }
        return list;
    }
}

/// <summary>Walks a stage creature round its circle and plays its actions.</summary>
public sealed class StageActor : Component
{
    public Vector3 Centre;
    public float Radius = 10f;
    public float Phase;
    public float Offset;
    public CreatureStage.Action Hold;

    private AnimationController _anim = null!;
    private float _t;
    /// <summary>
    /// Lets Phase advance. It is separate from the animator's "Walking" flag, which stays on during
    /// the breath in the full cycle.
    /// </summary>
    private bool _walking = true;

    public const float Cycle = 14f;

    protected override void OnStart()
    {
        _anim = Get<AnimationController>()!;
        _anim.SetBool("Walking", true);
        _t = Offset;
        switch (Hold)
        {
            case CreatureStage.Action.Roar: _walking = false; _anim.SetBool("Walking", false); _anim.SetTrigger("FinalRoar"); break;
            case CreatureStage.Action.Defeat: _walking = false; _anim.SetBool("Walking", false); _anim.SetTrigger("Loose"); break;
            case CreatureStage.Action.Breath: _walking = false; _anim.SetBool("Attacking", true); _anim.SetTrigger("FireAttack"); ShowFire(true); break;
        }
        Place();
    }

    protected override void OnFrame()
    {
        var before = _t;
        _t += Time.DeltaTime;
        // True in the frame where the clock passes a mark: from 1.98 to 2.01 crosses 2. The second
        // half handles the wrap, when the clock falls from near 14 to near 0 and early marks may
        // already be behind it.
        bool Crossed(float at) => before % Cycle < at && _t % Cycle >= at || (before % Cycle > _t % Cycle && at <= _t % Cycle);

        if (Hold == CreatureStage.Action.Attack)
        {
            if (Crossed(1f)) _anim.SetTrigger("ClawAtack");
            if (Crossed(2.5f)) _anim.SetTrigger("FootAttack");
            if (Crossed(4f)) _anim.SetTrigger("HeadAttack");
            // Shortens the loop to 5.5 seconds, landing before the first mark at 1 so the three
            // attacks repeat.
            if (_t % Cycle > 5.5f) _t -= 5.5f;
        }
        else if (Hold == CreatureStage.Action.Cycle)
        {
            if (Crossed(2f)) _anim.SetTrigger("HeadAttack");
            if (Crossed(3.2f)) _anim.SetTrigger("ClawAtack");
            if (Crossed(4.4f)) _anim.SetTrigger("FootAttack");
            if (Crossed(6f)) { _walking = false; _anim.SetBool("Attacking", true); _anim.SetTrigger("FireAttack"); ShowFire(true); }
            if (Crossed(8f)) { _anim.SetBool("Attacking", false); ShowFire(false); _walking = true; }
            if (Crossed(9.5f)) { _walking = false; _anim.SetBool("Walking", false); _anim.SetTrigger("FinalRoar"); }
            if (Crossed(13.5f)) { _walking = true; _anim.SetBool("Walking", true); _anim.Play(CreatureAnimation.Walk); }
        }
        // Distance divided by radius gives the angle: at radius 9 and multiplier 1 it is 0.44
        // radians a second, a lap in about 14 seconds. Outside the Walk state the creature stays
        // put, so attacks play on the spot.
        if (_walking && _anim.IsInState(CreatureAnimation.Walk)) Phase += Time.DeltaTime * 4f * _anim.GetFloat("WalkMultiplier") / Radius;
        Place();
    }

    private void ShowFire(bool on)
    {
        var abilities = Get<PlayerAbilities>();
        if (abilities is null) return;
        foreach (var f in abilities.fireCollider) f.SetActive(on);
    }

    private void Place()
    {
        var pos = Centre + new Vector3(MathF.Cos(Phase) * Radius, 0, MathF.Sin(Phase) * Radius);
        // The direction of travel, at right angles to the radius: at Phase 0 the creature stands
        // on +X and faces +Z.
        var ahead = new Vector3(-MathF.Sin(Phase), 0, MathF.Cos(Phase));
        Transform.SetPositionAndRotation(pos, MathUtil.LookRotation(ahead, Vector3.UnitY));
    }
}
