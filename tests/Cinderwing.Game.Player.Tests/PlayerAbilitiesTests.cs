/*
 * Tests the beam, the rage run and the jump attack at two levels. The first class calls
 * PlayerAbilities directly on a small hand-wired creature, where Build makes the parts and the
 * tests step time themselves. The second plays a real level and starts the abilities by key or
 * button, so that the button's drain ends them. In both, starting an ability sets the static
 * PlayerController.FireBeam and takes away _canmove, and the matching stop call has to give them
 * back.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;

namespace Cinderwing.Game.Tests.Player;

public class PlayerAbilitiesTests
{
    private sealed class Rig
    {
        public Simulation Sim = null!;
        public GameManager Gm = null!;
        public Camera Cam = null!;
        public SceneObject Creature = null!;
        public PlayerAbilities Abilities = null!;
        public PlayerController Pc = null!;
        public PhysicsBody Body = null!;
        public AnimationController Anim = null!;
        public SceneObject Fire = null!;
        public SceneObject RageBox = null!;
        public BoxCollider Box = null!;
    }

    /// <summary>
    /// Builds one creature with the chosen ability flags and steps once before handing it over. The
    /// flags are set inside the build scope, ahead of that first step.
    /// </summary>
    private static Rig Build(bool throwAbility = false, bool jumpDestroy = false, float beamDelay = 0f)
    {
        var r = new Rig { Sim = PoolTestKit.NewSim() };
        using (r.Sim.BeginBuild())
        {
            var cam = r.Sim.CreateObject("Main Camera");
            r.Cam = cam.Add<Camera>();
            r.Gm = r.Sim.CreateObject("Game").Add<GameManager>();
            r.Gm.MainCamera = cam;
            r.Gm.GameStart = true;
            r.Gm._canmove = true;

            var c = r.Sim.CreateObject("Creature");
            c.Tag = "Player";
            r.Creature = c;
            r.Body = c.Add<PhysicsBody>();
            // There is no ground in this scene. Without gravity the creature stays at its height,
            // and a change of vertical speed comes from the ability alone.
            r.Body.UseGravity = false;
            r.Box = c.Add<BoxCollider>();
            r.Anim = PoolTestKit.Animator(c);
            r.Pc = c.Add<PlayerController>();
            r.Pc._rb = r.Body;
            r.Pc._anim = r.Anim;
            r.Pc._as = c.Add<AudioSource>();
            r.RageBox = c.CreateChild("RageBox");
            // The rage box and the fire both start switched off, so finding one active later
            // proves that the ability switched it on.
            r.RageBox.SetActive(false);
            r.Pc._abilityDamageBox = r.RageBox;
            r.Fire = c.CreateChild("Fire");
            r.Fire.SetActive(false);
            r.Abilities = c.Add<PlayerAbilities>();
            r.Abilities.ThrowAbility = throwAbility;
            r.Abilities.JumpDestroy = jumpDestroy;
            r.Abilities.BeamStartDelay = beamDelay;
            r.Abilities.fireCollider.Add(r.Fire);
            r.Abilities.RageAttackClip = Synth.Tone("roar", 110f, 0.2f);
        }
        r.Sim.Step(1f / 60);
        return r;
    }

    [Fact]
    public void Beam_stands_the_creature_still_and_lights_the_fire_one_frame_after_the_press()
    {
        var r = Build();
        r.Abilities.CheckingAbilityToDo();
        Assert.True(r.Cam.Bloom);
        Assert.False(r.Gm._canmove);
        Assert.True(r.Body.IsKinematic);
        Assert.True(PlayerController.FireBeam);
        Assert.True(r.Anim.GetBool("Attacking"));
        Assert.Equal(1, r.Anim.IsTriggerSet("FireAttack") ? 1 : 0);
        // Even with a start delay of zero the fire waits for the next step, while everything
        // checked above changes within the call itself.
        Assert.False(r.Fire.ActiveSelf);
        r.Sim.Step(1f / 60);
        Assert.True(r.Fire.ActiveSelf);

        r.Gm.GameStart = false; // the level ended meanwhile: the stop still frees the creature
        r.Abilities.CheckAndStopAbility();
        Assert.False(r.Cam.Bloom);
        Assert.False(r.Fire.ActiveSelf);
        Assert.False(PlayerController.FireBeam);
        Assert.True(r.Gm._canmove);
        Assert.False(r.Body.IsKinematic);
        Assert.False(r.Anim.GetBool("Attacking"));
    }

    [Fact]
    public void A_throwing_creature_switches_its_own_box_collider_around_the_beam()
    {
        var r = Build(throwAbility: true);
        r.Abilities.CheckingAbilityToDo();
        Assert.False(r.Box.Enabled);
        Assert.True(PlayerController.FireBeam);
        // As long as the beam button takes to drain. Time alone does not bring the collider back;
        // the stop call does.
        r.Sim.Run(4.2f);
        Assert.False(r.Box.Enabled);
        r.Abilities.CheckAndStopAbility();
        Assert.True(r.Box.Enabled);
        Assert.False(PlayerController.FireBeam);
    }

    [Fact]
    public void With_both_flags_set_the_beam_runs_and_the_collider_stays_on()
    {
        // The flags decide together. Throwing alone switches the collider off, jumping alone
        // starts the jump attack, and both at once do neither and give the ordinary beam.
        var r = Build(throwAbility: true, jumpDestroy: true);
        r.Abilities.CheckingAbilityToDo();
        Assert.Equal(1, r.Anim.IsTriggerSet("FireAttack") ? 1 : 0);
        Assert.Equal(0, r.Anim.IsTriggerSet("JumpAttack") ? 1 : 0);
        Assert.True(r.Box.Enabled);
    }

    [Fact]
    public void Rage_run_stands_still_for_its_delay_then_hands_the_creature_back()
    {
        var r = Build();
        // The routine runs up to its first wait inside this call, which is why the checks below
        // need no step.
        r.Abilities.StartRoutine(r.Abilities.RunAbilityCo());
        Assert.True(r.Body.IsKinematic);
        Assert.True(r.Cam.Bloom);
        Assert.False(r.Gm._canmove);
        Assert.True(r.Pc.RunAttacking);
        Assert.True(PlayerController.FireBeam);
        Assert.Equal(1, r.Pc._as!.PlayCount);
        Assert.False(r.RageBox.ActiveSelf);

        // The two runs bracket the stand delay: still held at 0.75 s, free at 0.85 s. The damage
        // box comes on with the release, not with the press.
        r.Sim.Run(0.75f);
        Assert.True(r.Body.IsKinematic);
        Assert.False(r.RageBox.ActiveSelf);
        r.Sim.Run(0.1f);
        Assert.False(r.Body.IsKinematic);
        Assert.True(r.Gm._canmove);
        Assert.True(r.RageBox.ActiveSelf);

        r.Abilities.RunAbilityStop();
        Assert.False(r.Cam.Bloom);
        Assert.False(r.RageBox.ActiveSelf);
        Assert.False(r.Pc.RunAttacking);
        Assert.False(PlayerController.FireBeam);
        Assert.False(r.Anim.GetBool("RunAttacking"));
    }

    [Fact]
    public void A_rage_stop_with_the_run_over_leaves_the_bloom_alone()
    {
        var r = Build();
        r.Abilities.StartRoutine(r.Abilities.RunAbilityCo());
        r.Sim.Run(1f);
        // With GameStart off, RunAbilityStop still closes the damage box but keeps the bloom.
        // CheckAndStopAbility differs here: in the beam test it clears the bloom in the same
        // state.
        r.Gm.GameStart = false;
        r.Abilities.RunAbilityStop();
        Assert.True(r.Cam.Bloom);
        Assert.False(r.RageBox.ActiveSelf);
    }

    [Fact]
    public void Jump_attack_lifts_after_its_delay_then_holds_until_the_landing()
    {
        var r = Build(jumpDestroy: true);
        // Set by hand beforehand, so that the check below shows the jump itself frees the body for
        // its lift.
        r.Body.IsKinematic = true;
        r.Abilities.CheckingAbilityToDo();
        Assert.Equal(1, r.Anim.IsTriggerSet("JumpAttack") ? 1 : 0);
        Assert.Equal(0, r.Anim.IsTriggerSet("FireAttack") ? 1 : 0);
        Assert.False(r.Body.IsKinematic);
        Assert.False(r.Gm._canmove);
        Assert.True(PlayerController.FireBeam);
        // By 0.55 s the body is kinematic again, which pins the creature where it is. The position
        // must then match exactly, without tolerance, after another 1.2 s.
        r.Sim.Run(0.55f);
        Assert.True(r.Body.IsKinematic);
        var held = r.Creature.Transform.Position;
        r.Sim.Run(1.2f);
        Assert.Equal(held, r.Creature.Transform.Position);

        // The hold has no end of its own in this time; the stop call, standing for the landing,
        // gives control back.
        r.Abilities.CheckAndStopAbility();
        Assert.True(r.Gm._canmove);
        Assert.False(PlayerController.FireBeam);
    }

    [Fact]
    public void JumpForceAdd_lifts_the_creature_for_one_physics_step()
    {
        var r = Build();
        r.Body.Mass = 10000f;
        r.Body.IsKinematic = false;
        // One step before the baseline is read, so that the change to a non-kinematic body is not
        // counted as part of the lift.
        r.Sim.Step(1f / 50);
        var before = r.Body.Velocity.Y;
        r.Abilities.JumpForceAdd();
        r.Sim.Step(1f / 50);
        // 1,000,000 over one 0.02 s step on 10,000 units of mass: 2 units a second upward.
        Assert.InRange(r.Body.Velocity.Y - before, 1.9f, 2.1f);
        // A second reading shows that the force is spent: were it still applied, the next step
        // would add another 2 units a second.
        var after = r.Body.Velocity.Y;
        r.Sim.Step(1f / 50);
        Assert.InRange(r.Body.Velocity.Y - after, -0.1f, 0.1f);
    }

    [Fact]
    public void Ground_impact_and_landing_effects_show_at_the_creature_for_three_seconds()
    {
        var r = Build();
        SceneObject impact, land;
        using (r.Sim.BeginBuild())
        {
            impact = r.Sim.CreateObject("Impact");
            land = r.Sim.CreateObject("Land");
        }
        impact.SetActive(false);
        land.SetActive(false);
        r.Abilities.GroundImpactEffect = impact;
        r.Abilities.JumpLandEffect = land;
        // Away from the origin, so an effect left where it was created could not pass for one
        // moved to the creature.
        r.Creature.Transform.Position = new Vector3(3, 0, 4);
        r.Abilities.HitGroundImpact();
        r.Abilities.LandEfffect();
        Assert.True(impact.ActiveSelf);
        Assert.Equal(new Vector3(3, 0, 4), impact.Transform.Position);
        Assert.Equal(new Vector3(3, 0, 4), land.Transform.Position);
        // Checked at 2.9 s and again at 3.1 s, on both sides of the three seconds.
        r.Sim.Run(2.9f);
        Assert.True(land.ActiveSelf);
        r.Sim.Run(0.2f);
        Assert.False(impact.ActiveSelf);
        Assert.False(land.ActiveSelf);
    }
}

/// <summary>The abilities on the roster's real creature in the game scene, started from the keys of their buttons.</summary>
public class PlayerAbilitiesInSceneTests
{
    private const float Frame = 1f / 60;
    // How long the Rage and Beam buttons take to drain from full: 91 and 42 steps of 0.1 s.
    private const float RageSeconds = 9.1f, BeamSeconds = 4.2f;

    /// <summary>
    /// Starts level 1 with three charges of each ability and waits out the intro, since neither
    /// moving nor the buttons are available before. It returns with the creature placed, facing
    /// along Z, and the keys under the test's control.
    /// </summary>
    private static (Simulation sim, GameManager gm, SceneObject creature, ScriptedInput input) Level()
    {
        var sim = GameTestFixture.StartLevel(1, prefs: p => { p.SetInt(SavedKeys.RageAbility, 3); p.SetInt(SavedKeys.BeamAbility, 3); });
        var input = sim.Input.UseScripted();
        var gm = GameTestFixture.Gm;
        Assert.True(sim.RunUntil(() => gm._canmove && gm.AbilityButtons!.ActiveInHierarchy, 15f), "the buttons come up after the intro");
        // Face open ground: the middle of the plaza is clear for a long way.
        var creature = gm.CurrentPlayer!;
        // The height is kept from where the creature already stands; only its place on the ground
        // and its heading change.
        creature.Transform.SetPositionAndRotation(new Vector3(-40, creature.Transform.Position.Y, 0), Quaternion.Identity);
        sim.Step(Frame);
        return (sim, gm, creature, input);
    }

    [Fact]
    public void Rage_key_stands_the_creature_still_then_charges_at_thirty()
    {
        var (sim, gm, creature, input) = Level();
        var body = creature.Get<PhysicsBody>()!;
        // The tap takes effect in the step that follows, so the run is looked for only after it.
        input.TapKey(Key.Num1);
        sim.Step(Frame);
        Assert.True(creature.Get<PlayerController>()!.RunAttacking);
        var start = creature.Transform.Position;
        sim.Run(0.7f);
        Assert.True(Vector3.Distance(start, creature.Transform.Position) < 0.05f, "still during the stand delay");
        // Now 1.1 s after the press, past the stand delay of about 0.8 s, so the charge is at full
        // speed.
        sim.Run(0.4f);
        var v = body.Velocity;
        // Only the ground speed counts; vertical movement is left out of the length.
        Assert.InRange(new Vector2(v.X, v.Z).Length(), 29f, 31f);
        Assert.True(creature.Get<PlayerController>()!._abilityDamageBox!.ActiveSelf);

        sim.Run(RageSeconds);
        Assert.False(creature.Get<PlayerController>()!.RunAttacking);
        Assert.False(PlayerController.FireBeam);
        // The level is still running, so it was the drained button that ended the rage and not the
        // end of the game.
        Assert.True(gm.GameStart);
    }

    [Fact]
    public void Beam_key_burns_for_the_beam_time_and_hands_the_creature_back()
    {
        var (sim, gm, creature, input) = Level();
        var abilities = creature.Get<PlayerAbilities>()!;
        input.TapKey(Key.Num2);
        sim.Step(Frame);
        Assert.True(PlayerController.FireBeam);
        Assert.False(gm._canmove);
        sim.Run(abilities.BeamStartDelay + 0.1f);
        // A creature that throws or jumps uses its second ability without fire, so the check
        // depends on whom the roster put in play.
        if (!abilities.ThrowAbility && !abilities.JumpDestroy)
            Assert.All(abilities.fireCollider, f => Assert.True(f.ActiveSelf));
        // A second press while the first runs does nothing.
        input.TapKey(Key.Num1);
        sim.Step(Frame);
        Assert.False(creature.Get<PlayerController>()!.RunAttacking);
        // The start delay has already passed, so a full beam time from here is certain to run
        // beyond the end.
        sim.Run(BeamSeconds);
        Assert.False(PlayerController.FireBeam);
        Assert.True(gm._canmove);
        Assert.All(abilities.fireCollider, f => Assert.False(f.ActiveSelf));
    }

    [Fact]
    public void The_on_screen_rage_button_starts_the_run_and_the_buttons_wait_until_it_ends()
    {
        var (sim, gm, creature, _) = Level();
        // Press acts at once, with no step in between, unlike the key.
        Assert.True(gm.RageBtn!.Press());
        Assert.True(creature.Get<PlayerController>()!.RunAttacking);
        // The beam still has its three charges; it is the running rage that locks it, and a locked
        // button answers Press with false.
        Assert.False(gm.BeamBtn!.Interactable);
        Assert.False(gm.BeamBtn.Press());
        sim.Run(RageSeconds + 0.1f);
        Assert.False(creature.Get<PlayerController>()!.RunAttacking);
        Assert.True(gm.BeamBtn.Interactable);
    }
}
