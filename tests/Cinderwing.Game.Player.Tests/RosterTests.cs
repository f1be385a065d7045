/*
 * Checks the creatures the Roster builds as finished scene objects: the data table itself, the
 * parts, colliders and components of each one, and the animation states they play. The table tests
 * read Roster.Entries directly, while the others take a built creature from CreatureRig, set
 * animator parameters or raise GameManager events, and step until the expected state shows. Parts,
 * parameters and states are looked up by their text names, so renaming one in the content without
 * changing it here fails a test.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content;
using Cinderwing.Game.Content.Creatures;
using Cinderwing.Game.Content.Data;

namespace Cinderwing.Game.Tests.Player;

public class RosterTests
{
    /// <summary>
    /// Yields one index per roster entry, so a creature added to the roster gets its own run of the
    /// completeness test without a change here.
    /// </summary>
    public static TheoryData<int> Indices()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < Roster.Count; i++) d.Add(i);
        return d;
    }

    [Fact]
    public void Roster_has_six_or_more_distinct_creatures()
    {
        Assert.True(Roster.Count >= 6);
        var defs = Roster.Entries;
        // Comparing the count with the distinct count catches duplicates: six entries with one
        // repeated name give 5 against 6.
        Assert.Equal(defs.Count, defs.Select(d => d.Name).Distinct().Count());
        Assert.Equal(defs.Count, defs.Select(d => d.Hide).Distinct().Count());
        Assert.Equal(defs.Count, defs.Select(d => d.Features).Distinct().Count());
        Assert.All(defs, d => Assert.True(d.Speed > 0 && d.Damage > 0 && d.Mass > 0));
        Assert.Equal(CreatureUnlock.Free, defs[0].Unlock); // the first one is always playable
        // Each locked kind needs at least one creature with an amount above zero, so every way of
        // unlocking is in use.
        foreach (var kind in new[] { CreatureUnlock.Coins, CreatureUnlock.Videos, CreatureUnlock.Level })
            Assert.Contains(defs, d => d.Unlock == kind && d.UnlockAmount > 0);
    }

    /// <summary>
    /// Position matters: index i in the returned array must be entry i of the table, because
    /// callers pick a creature by its index.
    /// </summary>
    [Fact]
    public void Build_players_returns_every_creature_hidden_in_roster_order()
    {
        GameTestFixture.ResetStatics();
        var sim = new Simulation(new SimulationOptions { Seed = 3 });
        var parent = sim.CreateObject("Players");
        var vcam = sim.CreateObject("Cam").Add<VirtualCamera>();
        var players = Roster.BuildPlayers(sim, parent, vcam);
        Assert.Equal(Roster.Count, players.Length);
        for (int i = 0; i < players.Length; i++)
        {
            Assert.Equal(Roster.Entries[i].Name, players[i].Name);
            Assert.False(players[i].ActiveSelf);
            Assert.Equal(parent, players[i].Parent);
            Assert.Same(vcam, players[i].Get<PlayerController>()!.vcam);
        }
        // The creatures carry the Player tag but are inactive, and the lookup by tag passes over
        // them. One left active would be found here.
        Assert.Null(sim.FindWithTag("Player"));
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Every_creature_is_complete_scene_data(int index)
    {
        var rig = new CreatureRig(rosterIndex: index);
        var c = rig.Creature;
        var def = Roster.Entries[index];
        Assert.Equal("Player", c.Tag);
        foreach (var part in new[] { "Hips", "Chest", "Neck", "Head", "Jaw", "WingL", "WingR", "LegL", "LegR", "Tail", "Tail3", "Mouth" })
            Assert.NotNull(c.FindDeep(part));

        var capsules = c.Components.OfType<CapsuleCollider>().ToList();
        // Exactly one solid capsule and one trigger are allowed; Single fails on none as well as
        // on two. The trigger must be larger in both radius and height, so that it reaches beyond
        // the body.
        var solid = Assert.Single(capsules, k => !k.IsTrigger);
        var reach = Assert.Single(capsules, k => k.IsTrigger);
        Assert.True(reach.Radius > solid.Radius && reach.Height > solid.Height);
        Assert.Equal(def.Mass, rig.Body.Mass);

        // The bite box starts switched off and must point to this creature's own xpAnimal, not to
        // that of another one built from the same table.
        var bite = rig.Pc._hitBox!;
        Assert.False(bite.ActiveSelf);
        Assert.Equal("Player", bite.Tag);
        Assert.Same(rig.Xp, bite.Get<hitBox>()!._xpAnimal);
        Assert.NotNull(rig.Pc._abilityDamageBox!.Get<hitBox>());
        Assert.NotNull(c.Get<RotateManager>());
        var abilities = c.Get<PlayerAbilities>()!;
        Assert.NotEmpty(abilities.fireCollider);
        Assert.Equal(def.JumpDestroy, abilities.JumpDestroy);
        Assert.Equal(def.ThrowAbility, abilities.ThrowAbility);
        // The throw item must exist exactly when the definition has the throw ability: a missing
        // item fails, and so does a surplus one.
        Assert.Equal(def.ThrowAbility, abilities._throwItem is not null);

        Assert.NotNull(rig.Xp._nameText);
        Assert.NotNull(rig.Xp._levelText);
        Assert.NotNull(rig.Xp._pointsText);
        Assert.NotNull(rig.Xp._pointsNeededText);
        Assert.NotNull(rig.Xp._fillBar);
        Assert.False(rig.Xp._canvas!.ActiveSelf);

        // Parameter names are matched as text, spelling included, and the type matters too: a bool
        // stays set until cleared, while a trigger is used up by the transition it starts.
        var graph = rig.Anim.Graph!;
        foreach (var p in new[] { "Walking", "Attacking", "RunAttacking", "Death" })
            Assert.Equal(AnimatorParameterType.Bool, graph.FindParameter(p)!.Type);
        foreach (var p in new[] { "ClawAtack", "FootAttack", "HeadAttack", "Jump", "JumpAttack", "FireAttack", "RunAttack", "FinalRoar", "Loose" })
            Assert.Equal(AnimatorParameterType.Trigger, graph.FindParameter(p)!.Type);
        Assert.Equal(AnimatorParameterType.Float, graph.FindParameter("WalkMultiplier")!.Type);

        // Every clip finds its parts and every event its receiver.
        rig.Step(3);
        Assert.DoesNotContain(rig.Sim.Log.Recent, l => l.Contains("no part") || l.Contains("no receiver") || l.Contains("has no parameter"));
    }

    /// <summary>
    /// Takes the difference of two state times over 30 frames, so the time already spent in the
    /// walk does not count. At a multiplier of 1.5 the clip must advance one and a half times as
    /// far in the same frames.
    /// </summary>
    [Fact]
    public void Walk_pace_follows_the_walk_multiplier()
    {
        var rig = new CreatureRig();
        rig.Step(2);
        Assert.Equal(CreatureAnimation.Walk, rig.Anim.CurrentStateName);
        var t0 = rig.Anim.StateTime;
        rig.Step(30);
        var normal = rig.Anim.StateTime - t0;
        rig.Anim.SetFloat("WalkMultiplier", 1.5f);
        t0 = rig.Anim.StateTime;
        rig.Step(30);
        Assert.Equal(normal * 1.5f, rig.Anim.StateTime - t0, 2);
    }

    [Fact]
    public void Victory_roar_spreads_the_wings_and_shows_the_flame()
    {
        var rig = new CreatureRig();
        rig.Step(2);
        var tip = rig.Creature.FindDeep("WingTipR")!;
        var end = new Vector3(Roster.Entries[0].WingSpan * 0.25f, 0, 0); // the outer end of the wing
        // The wing end goes from the tip's space to the world and back into the creature's space,
        // so walking or turning between the two readings does not change the result.
        var folded = rig.Creature.Transform.InverseTransformPoint(tip.Transform.TransformPoint(end));
        var flame = rig.Creature.FindDeep("RoarFlame")!;
        Assert.False(flame.ActiveSelf);

        rig.Gm.GameStart = false;
        GameManager.DoLastRoar.Raise();
        rig.Run(0.6f);
        Assert.Equal(CreatureAnimation.Roar, rig.Anim.CurrentStateName);
        Assert.True(flame.ActiveSelf); // the clip's roar event
        rig.Run(0.2f);
        var spread = rig.Creature.Transform.InverseTransformPoint(tip.Transform.TransformPoint(end));
        Assert.True(spread.X > folded.X + 1f, $"wing out to the side: {folded} -> {spread}");
        Assert.True(spread.Y > folded.Y, $"wing raised: {folded} -> {spread}");
        // About 4.8 s after the roar was raised, the flame must have been switched off again.
        rig.Run(4f);
        Assert.False(flame.ActiveSelf);
    }

    [Fact]
    public void Breath_state_lights_the_mouth_through_its_hook()
    {
        var rig = new CreatureRig();
        rig.Step(2);
        var glow = rig.Creature.FindDeep("BreathGlow")!;
        Assert.False(glow.ActiveSelf);
        // Attacking is set along with the trigger because it holds the breath state; clearing it
        // below is what lets the creature return to the walk and puts the glow out.
        rig.Anim.SetBool("Attacking", true);
        rig.Anim.SetTrigger("FireAttack");
        rig.Step(2);
        Assert.Equal(CreatureAnimation.Breath, rig.Anim.CurrentStateName);
        Assert.True(glow.ActiveSelf);
        rig.Anim.SetBool("Attacking", false);
        rig.Step(30);
        Assert.Equal(CreatureAnimation.Walk, rig.Anim.CurrentStateName);
        Assert.False(glow.ActiveSelf);
    }

    [Theory]
    [InlineData("ClawAtack", CreatureAnimation.Claw)]
    [InlineData("FootAttack", CreatureAnimation.Stomp)]
    [InlineData("HeadAttack", CreatureAnimation.Bite)]
    [InlineData("Jump", CreatureAnimation.Leap)]
    [InlineData("JumpAttack", CreatureAnimation.LeapAttack)]
    public void One_shot_actions_play_and_return_to_the_walk(string trigger, string state)
    {
        var rig = new CreatureRig();
        rig.Gm._canmove = false; // hold still: no contacts or steering in the way
        // Set by hand, because with _canmove false the controller does not drive the walk. Without
        // it there would be no walk to return to.
        rig.Anim.SetBool("Walking", true);
        rig.Step(2);
        rig.Anim.SetTrigger(trigger);
        rig.Step(1);
        Assert.Equal(state, rig.Anim.CurrentStateName);
        // Long enough for the slowest of these clips to end and blend back.
        rig.Run(2.6f);
        Assert.Equal(CreatureAnimation.Walk, rig.Anim.CurrentStateName);
    }

    [Fact]
    public void Defeat_and_death_collapse_the_figure()
    {
        var rig = new CreatureRig();
        rig.Step(2);
        var hips = rig.Creature.FindDeep("Hips")!;
        var standing = hips.Transform.LocalPosition.Y;
        rig.Gm.GameStart = false;
        GameManager.DoLoose.Raise();
        rig.Run(3f);
        Assert.Equal(CreatureAnimation.Defeat, rig.Anim.CurrentStateName);
        // Measured in local space against the standing height: hips that stood at 2 must end below
        // 1.4.
        Assert.True(hips.Transform.LocalPosition.Y < standing * 0.7f);

        // Death is set while the creature is already in the defeat state, so this covers the way
        // from there to the dead state.
        rig.Anim.SetBool("Death", true);
        rig.Run(2f);
        Assert.Equal(CreatureAnimation.Dead, rig.Anim.CurrentStateName);
    }
}
