/*
 * Presses the five ability buttons in a running game scene and checks what each press costs,
 * raises, shows and blocks. A press goes through the button's Press, a direct Fire, a scripted
 * click or a key; it should raise a start event, drain the image, raise a stop event and then
 * refill. Tests follow that cycle on simulated time, with the charges read from the settings and
 * the raises counted by Counter. The events are static, so a counter has to be made before the
 * press it is meant to see.
 */
using Cinderwing.Engine;
using static Cinderwing.Game.Tests.GameTestFixture;
using static Cinderwing.Game.Tests.AbilityButtonsKit;

namespace Cinderwing.Game.Tests.Player;

/// <summary>What the game scene's five ability buttons give a player who taps them, clicks them or presses their keys.</summary>
public class AbilityButtonTests
{
    /// <summary>Counts the raises of an event for the rest of a test.</summary>
    private sealed class Counter
    {
        public int N;
        /// <summary>
        /// Subscribes on construction and is never unsubscribed, so N holds the raises since that
        /// moment and leaves out earlier ones.
        /// </summary>
        public Counter(GameEvent e) => e.Subscribe(() => N++);
    }

    /// <summary>
    /// Pairs a button's object name with the static events it raises. The last arm catches every
    /// other name, so a misspelt one is treated as the drone.
    /// </summary>
    private static (GameEvent start, GameEvent stop) EventsOf(string name) => name switch
    {
        "RageBtn" => (AbilityButton.DoAbility, AbilityButton.StopAbility),
        "BeamBtn" => (FireBtn.DoFire, FireBtn.StopFire),
        "JumpBtn" => (JumpBtn.DoJump, JumpBtn.StopJump),
        "TransformBtn" => (TransformAbility.DoTransform, TransformAbility.StopTransform),
        _ => (DroneAbility.DoDrone, DroneAbility.StopDrone),
    };

    private static double Now(Simulation sim) => sim.Time.GameTime;

    [Theory]
    [InlineData("RageBtn", 9.1, 10.1)]
    [InlineData("BeamBtn", 4.2, 6.7)]
    [InlineData("JumpBtn", 2.0, 2.0)]
    [InlineData("TransformBtn", 9.2, 10.1)]
    [InlineData("DroneBtn", 9.2, 10.1)]
    public void A_tap_drains_the_charge_image_for_the_ability_time_then_refills_it(string name, double drain, double refill)
    {
        // One full cycle per row. The beam, for example, drains for 4.2 s and refills for 6.7 s,
        // so it can be pressed again 10.9 s after the tap.
        var sim = ButtonsUp();
        var b = Btn(name);
        var (start, stop) = EventsOf(name);
        var started = new Counter(start);
        var stopped = new Counter(stop);
        Assert.True(b._Btn!.Press());
        // Read before any step, so the drain is measured from the press itself.
        var t0 = Now(sim);
        Assert.Equal(1, started.N);
        Assert.True(b.IsFiring);
        Assert.False(b._Btn.Interactable);

        // The 12 s limit is longer than the longest drain or refill in the rows; RunUntil gives
        // false if it runs out, which fails the test here.
        Assert.True(sim.RunUntil(() => stopped.N > 0, 12f));
        Assert.Equal(drain, Now(sim) - t0, 1e-3);
        Assert.Equal(0f, b.FillAmount);
        Assert.False(b.IsFiring);
        Assert.Equal(1, started.N);

        var t1 = Now(sim);
        Assert.True(sim.RunUntil(() => b._Btn.Interactable, 12f));
        Assert.Equal(refill, Now(sim) - t1, 1e-3);
        Assert.Equal(1f, b.FillAmount);
        Assert.False(b.IsRefilling);
        Assert.Equal(1, stopped.N);
    }

    /// <summary>
    /// The key names the counter that pays. Transformation and drone have none of their own and
    /// draw on the Rage charges, so their rows match the Rage row: 3 becomes 2 and Beam stays at 3.
    /// </summary>
    [Theory]
    [InlineData("RageBtn", SavedKeys.RageAbility, 2, 3)]
    [InlineData("BeamBtn", SavedKeys.BeamAbility, 3, 2)]
    [InlineData("TransformBtn", SavedKeys.RageAbility, 2, 3)]
    [InlineData("DroneBtn", SavedKeys.RageAbility, 2, 3)]
    public void A_tap_spends_one_charge_of_its_own_kind_and_the_label_follows(string name, string key, int rageAfter, int beamAfter)
    {
        var sim = ButtonsUp();
        Assert.True(Btn(name)._Btn!.Press());
        Assert.Equal(rageAfter, Stored(sim, SavedKeys.RageAbility));
        Assert.Equal(beamAfter, Stored(sim, SavedKeys.BeamAbility));
        // Only the label of the counter that paid may drop to 2; the other has to keep showing 3.
        Assert.Equal(key == SavedKeys.RageAbility ? "2" : "3", Ui.RageLimitText!.Text);
        Assert.Equal(key == SavedKeys.BeamAbility ? "2" : "3", Ui.BeamLimitText!.Text);
    }

    [Fact]
    public void The_jump_is_free_and_lands_two_seconds_after_the_tap()
    {
        var sim = ButtonsUp();
        var jumps = new Counter(JumpBtn.DoJump);
        var landings = new Counter(JumpBtn.StopJump);
        Assert.True(Gm.JumpBtn!.Press());
        // Both counters still hold the three charges the kit starts with, so the jump took from
        // neither.
        Assert.Equal((3, 3), (Stored(sim, SavedKeys.RageAbility)!.Value, Stored(sim, SavedKeys.BeamAbility)!.Value));
        Assert.True(PlayerController.FireBeam, "the creature is busy with the jump");
        // The landing is bracketed: none at 1.95 s, exactly one by 2.05 s.
        sim.Run(1.95f);
        Assert.Equal(0, landings.N);
        sim.Run(0.1f);
        Assert.Equal((1, 1), (jumps.N, landings.N));
    }

    [Fact]
    public void The_last_charge_runs_a_whole_rage_and_the_next_tap_opens_the_refill_panel()
    {
        // A single charge takes the test through both cases: the first tap spends it, the second
        // finds the counter at zero.
        var sim = ButtonsUp(rage: 1);
        var creature = Gm.CurrentPlayer!.Get<PlayerController>()!;
        Assert.True(Gm.RageBtn!.Press());
        Assert.Equal(0, Stored(sim, SavedKeys.RageAbility));
        // At zero the label swaps its number for a plus sign.
        Assert.Equal(" + ", Ui.RageLimitText!.Text);
        Assert.True(creature.RunAttacking);
        // Stops just short of the 9.1 s drain; the next 0.1 s goes past it, to 9.15 s, where the
        // creature must have stopped.
        sim.Run(9.05f);
        Assert.True(creature.RunAttacking, "the rage lasts as long as the button drains");
        sim.Run(0.1f);
        Assert.False(creature.RunAttacking);
        // The second tap has to wait for the refill, since a button that is still refilling
        // refuses the press and would never open the panel.
        Assert.True(sim.RunUntil(() => Gm.RageBtn.Interactable, 11f));

        Assert.True(Gm.RageBtn.Press());
        Assert.True(Ui.BuyAbilityPanel!.ActiveSelf);
        Assert.True(Ui.RageAbilityButtons!.ActiveSelf);
        Assert.False(creature.RunAttacking);
        Assert.Equal(0, Stored(sim, SavedKeys.RageAbility));
    }

    [Theory]
    [InlineData("RageBtn", true)]
    [InlineData("BeamBtn", false)]
    [InlineData("TransformBtn", true)]
    [InlineData("DroneBtn", true)]
    public void A_new_player_who_opens_a_level_first_holds_the_starting_charges_and_a_tap_spends_one(string name, bool rage)
    {
        // Nothing stored: the level is the first thing this player opens (the desktop's --level).
        var sim = ButtonsUp(rage: null, beam: null);
        // The starting charges are written to the settings when the level opens, before any tap,
        // so the counter and the label agree from the first frame.
        Assert.Equal(AbilityCharges.Starting, Stored(sim, SavedKeys.RageAbility));
        Assert.Equal(AbilityCharges.Starting, Stored(sim, SavedKeys.BeamAbility));
        Assert.Equal("5", Ui.RageLimitText!.Text);
        Assert.Equal("5", Ui.BeamLimitText!.Text);
        var (start, _) = EventsOf(name);
        var started = new Counter(start);
        Assert.True(Btn(name)._Btn!.Press());
        sim.Step(Frame);
        Assert.False(Ui.BuyAbilityPanel!.ActiveSelf);
        Assert.Equal(1, started.N);
        Assert.True(Btn(name).IsFiring);
        // Five to start with, less one from the counter that pays; the other keeps all five.
        Assert.Equal(rage ? 4 : 5, Stored(sim, SavedKeys.RageAbility));
        Assert.Equal(rage ? 5 : 4, Stored(sim, SavedKeys.BeamAbility));
    }

    // ------------------------------------------------------------- the lock

    [Fact]
    public void While_rage_beam_or_jump_runs_the_other_two_are_shut_and_the_extra_forms_stay_free()
    {
        var sim = ButtonsUp();
        // Scripted input lets the test tap a key, so the lock is tried through the keyboard as
        // well as through Press.
        var input = sim.Input.UseScripted();
        Assert.True(Gm.RageBtn!.Press());
        sim.Step(Frame);
        Assert.False(Gm.BeamBtn!.Interactable || Gm.JumpBtn!.Interactable);
        Assert.False(Gm.BeamBtn.Press());
        // Num3 is the jump's key. A key has to respect the lock just as a click does.
        input.TapKey(Key.Num3);
        sim.Step(Frame);
        Assert.False(Btn("JumpBtn").IsFiring);
        Assert.Equal(3, Stored(sim, SavedKeys.BeamAbility));
        Assert.True(Btn("BeamBtn").LockMark!.ActiveSelf, "a shut button shows its padlock");
        Assert.False(Btn("RageBtn").LockMark!.ActiveSelf, "the running one drains instead");
        // The running button takes no press either, yet it keeps its normal tint; only the buttons
        // shut by the lock are dimmed.
        Assert.Equal(Gm.RageBtn.NormalTint, Gm.RageBtn.CurrentTint);
        Assert.NotEqual(Gm.BeamBtn.NormalTint, Gm.BeamBtn.CurrentTint);

        // The transformation does not take part in the lock.
        Assert.True(Btn("TransformBtn")._Btn!.Press());
        Assert.True(Btn("TransformBtn").IsFiring);
        Assert.False(Gm.BeamBtn.Interactable);

        // Rage ends 9.1 s after its press. The transformation began two frames later and drains
        // for 9.2 s, so it is still running when beam and jump open, which shows it does not hold
        // the lock.
        sim.Run(9.1f);
        Assert.True(Gm.BeamBtn.Interactable && Gm.JumpBtn.Interactable);
        Assert.False(Gm.RageBtn.Interactable, "the drained button stays shut until it is full");
        Assert.False(Btn("BeamBtn").LockMark!.ActiveSelf);
    }

    [Fact]
    public void A_button_that_finishes_refilling_during_another_run_waits_for_that_run_to_end()
    {
        var sim = ButtonsUp();
        var beam = Btn("BeamBtn");
        var jump = Btn("JumpBtn");
        // The jump goes first because its 2 s drain and 2 s refill are short enough for the refill
        // to finish inside the beam's run.
        Assert.True(Gm.JumpBtn!.Press());
        Assert.True(sim.RunUntil(() => !jump.IsFiring, 3f));
        sim.Step(Frame);
        Assert.True(Gm.BeamBtn!.Press());
        // The jump is full again after its 2 s refill, well inside the 4.2 s beam.
        Assert.True(sim.RunUntil(() => !jump.IsRefilling, 3f));
        Assert.True(beam.IsFiring);
        // Full but still locked: a button opens only when its own refill is done and no other
        // locking run is on.
        Assert.False(Gm.JumpBtn.Interactable);
        Assert.False(Gm.JumpBtn.Press());

        Assert.True(sim.RunUntil(() => !beam.IsFiring, 5f));
        // The beam's end has to open the jump without another tap or refill. The beam itself stays
        // shut because its own refill has only begun.
        Assert.True(Gm.JumpBtn.Interactable);
        Assert.True(Gm.RageBtn!.Interactable);
        Assert.False(Gm.BeamBtn.Interactable);
    }

    [Fact]
    public void The_end_of_one_run_does_not_open_a_button_that_is_still_refilling()
    {
        var sim = ButtonsUp();
        var beam = Btn("BeamBtn");
        var jump = Btn("JumpBtn");
        Assert.True(Gm.BeamBtn!.Press());
        // The beam now needs 6.7 s to refill while the jump runs for 2 s, so the jump ends with
        // the beam well short of full. That end must not open it.
        Assert.True(sim.RunUntil(() => !beam.IsFiring, 5f));
        sim.Step(Frame);
        Assert.True(Gm.JumpBtn!.Press());
        // Made after the beam's own press, so any raise it counts is an early second start.
        var beamStarts = new Counter(FireBtn.DoFire);
        // Watch every frame from the jump's end to the beam's full image: the beam button never opens early.
        Assert.True(sim.RunUntil(() => !jump.IsFiring, 3f));
        // Checks each frame rather than only the end state, since a button open for a single frame
        // would already let a tap through.
        while (beam.IsRefilling)
        {
            Assert.False(Gm.BeamBtn.Interactable);
            Assert.False(Gm.BeamBtn.Press());
            sim.Step(Frame);
        }
        Assert.True(Gm.BeamBtn.Interactable);
        Assert.Equal(0, beamStarts.N);
        // Three charges less the first press; the refused presses in the loop took nothing.
        Assert.Equal(2, Stored(sim, SavedKeys.BeamAbility));
    }

    // ------------------------------------------------------------- taps that spend nothing

    [Fact]
    public void A_tap_at_the_end_of_a_drain_or_during_the_refill_spends_nothing()
    {
        var sim = ButtonsUp();
        var rage = Btn("RageBtn");
        var starts = new Counter(AbilityButton.DoAbility);
        var stops = new Counter(AbilityButton.StopAbility);
        Assert.True(Gm.RageBtn!.Press());
        // Stops on the very frame of the stop event, where drain turns into refill and a tap could
        // be taken twice.
        Assert.True(sim.RunUntil(() => stops.N == 1, 10f));
        // The frame the image ran empty, and a moment later: a tap from the scene's binding finds the button refilling.
        rage.Fire();
        sim.Step(Frame);
        rage.Fire();
        // Three seconds is well inside Rage's 10.1 s refill, so the last Fire also lands on a
        // refilling button.
        sim.Run(3f);
        rage.Fire();
        Assert.Equal((1, 1), (starts.N, stops.N));
        Assert.Equal(2, Stored(sim, SavedKeys.RageAbility));
        Assert.False(Ui.BuyAbilityPanel!.ActiveSelf);
    }

    /// <summary>
    /// With charges left, a tap would normally spend one; with none, it would open the refill
    /// panel. After a death neither may happen, so both cases are tried.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    public void In_the_second_after_a_death_a_tap_spends_nothing_and_opens_nothing(int charges)
    {
        var sim = ButtonsUp(rage: charges);
        var starts = new Counter(AbilityButton.DoAbility);
        DebugControls.KillPlayer();
        sim.Step(Frame);
        Assert.True(Gm.RageBtn!.Press(), "the button takes the click");
        // Fire is called directly, so the refusal has to come from the ability's own check and not
        // from a shut button.
        Btn("RageBtn").Fire();
        Btn("TransformBtn").Fire();
        Assert.Equal(0, starts.N);
        Assert.Equal(charges, Stored(sim, SavedKeys.RageAbility));
        Assert.False(Ui.BuyAbilityPanel!.ActiveSelf);
        Assert.False(Ui.HoldsRun);

        // Goes past the one-second delay to show that the taps neither held up nor replaced the
        // extra life panel.
        sim.Run(1.1f);
        Assert.True(Ui.ExtraLifePanel!.ActiveSelf, "the second chance comes as it would have");
        Assert.False(Gm.GameStart);
    }

    [Fact]
    public void Before_the_free_mode_clock_runs_a_tap_spends_nothing()
    {
        var sim = NewSimulation(prefs: p =>
        {
            p.SetInt(SavedKeys.ModeToPlay, SavedKeys.FreeMode);
            p.SetInt(SavedKeys.FirstTimeCheck, 1);
            p.SetInt(SavedKeys.RageAbility, 2);
        });
        StartGameScene(sim);
        // The buttons appear before the run is live. The test needs that gap, and the RunIsLive
        // check below confirms it is still in it.
        Assert.True(sim.RunUntil(() => Gm.AbilityButtons!.ActiveInHierarchy, 3f));
        sim.Step(Frame);
        Assert.False(Gm.RunIsLive);
        Assert.True(Gm.RageBtn!.Press());
        Btn("DroneBtn").Fire();
        sim.Step(Frame);
        Assert.Equal(2, Stored(sim, SavedKeys.RageAbility));
        Assert.False(Btn("RageBtn").IsFiring || Btn("DroneBtn").IsFiring);
        Assert.False(Ui.BuyAbilityPanel!.ActiveSelf);
    }

    // ------------------------------------------------------------- keys and clicks

    private static void Click(Simulation sim, ScriptedInput input, AbilityButtonBase b)
    {
        // The click is aimed at the button's place on screen, so it goes through the pointer input
        // and not straight to Press.
        var at = b._Btn!.Rect!.ScreenCenter;
        input.Press(at);
        sim.Step(Frame);
        input.Release();
        sim.Step(Frame);
    }

    private static void KeyPress(Simulation sim, ScriptedInput input, Key key)
    {
        input.TapKey(key);
        sim.Step(Frame);
        // The second step makes a key press last as many frames as Click's press and release, so
        // both leave the same time on the drain when they are compared.
        sim.Step(Frame);
    }

    /// <summary>What a player sees right after one press: charges, the running flag, the events, the image, the panel.</summary>
    private static (int? rage, int? beam, bool firing, int starts, float fill, bool panel, bool rageOffer) After(string name, Action<Simulation, ScriptedInput, AbilityButtonBase> press, int? charges)
    {
        // Builds a new scene on each call, so the click and the key start from the same state and
        // cannot affect each other.
        var s = ButtonsUp(rage: charges, beam: charges);
        var input = s.Input.UseScripted();
        var b = Btn(name);
        var started = new Counter(EventsOf(name).start);
        press(s, input, b);
        // A quarter of a second is shorter than any button's run, so a started ability is still
        // firing when its state is read.
        s.Run(0.25f);
        return (Stored(s, SavedKeys.RageAbility), Stored(s, SavedKeys.BeamAbility), b.IsFiring, started.N, b.FillAmount,
            Ui.BuyAbilityPanel!.ActiveSelf, Ui.RageAbilityButtons!.ActiveSelf);
    }

    [Theory]
    [InlineData("RageBtn", Key.Num1, 2)]
    [InlineData("BeamBtn", Key.Num2, 2)]
    [InlineData("JumpBtn", Key.Num3, 2)]
    [InlineData("TransformBtn", Key.Num4, 2)]
    [InlineData("DroneBtn", Key.Num5, 2)]
    [InlineData("RageBtn", Key.Num1, 0)]
    [InlineData("BeamBtn", Key.Num2, 0)]
    [InlineData("DroneBtn", Key.Num5, 0)]
    public void A_key_press_does_exactly_what_a_click_on_its_button_does(string name, Key key, int charges)
    {
        var clicked = After(name, (sim, input, b) => Click(sim, input, b), charges);
        var keyed = After(name, (sim, input, _) => KeyPress(sim, input, key), charges);
        // Tuples compare member by member, so charges, flag, event count, image and panels all
        // have to match exactly.
        Assert.Equal(clicked, keyed);
        if (charges > 0 && name != "JumpBtn") Assert.Equal(1, clicked.starts);
        if (charges == 0) Assert.True(keyed.panel && keyed.starts == 0, "no charge: the panel, never the ability");
    }

    [Fact]
    public void With_the_refill_panel_open_the_ability_keys_do_nothing()
    {
        // Rage is empty so that its key opens the panel, while Beam keeps two charges so that a
        // key getting past the panel would show as a spent one.
        var sim = ButtonsUp(rage: 0, beam: 2);
        var input = sim.Input.UseScripted();
        KeyPress(sim, input, Key.Num1);
        Assert.True(Ui.BuyAbilityPanel!.ActiveSelf);
        foreach (var k in new[] { Key.Num2, Key.Num3, Key.Num4, Key.Num5 }) KeyPress(sim, input, k);
        Assert.Equal(2, Stored(sim, SavedKeys.BeamAbility));
        Assert.False(Btn("BeamBtn").IsFiring || Btn("JumpBtn").IsFiring);
        Assert.True(Ui.RageAbilityButtons!.ActiveSelf, "the panel still offers Rage");
    }

    // ------------------------------------------------------------- the extra forms and the end of a run

    [Fact]
    public void The_transformation_and_drone_buttons_bring_out_the_second_form_and_the_drone_for_as_long_as_they_run()
    {
        // Two charges for two buttons: transformation and drone each take one from the Rage
        // counter, which leaves zero at the end.
        var sim = ButtonsUp(rage: 2);
        var forms = Gm.CurrentPlayer!.Get<ExtraForms>()!;
        var inner = forms.Transformation!.Innerobj!;
        var drone = forms.Drone!;
        Assert.True(Btn("TransformBtn")._Btn!.Press());
        Assert.True(Btn("DroneBtn")._Btn!.Press());
        Assert.True(sim.Log.Contains("TransformStarted") && sim.Log.Contains("DroneStarted"));
        Assert.True(forms.Transformation.Object.ActiveSelf && drone.Object.ActiveSelf);
        sim.Run(3f);
        Assert.Equal(forms.Transformation.MaxObjSize, inner.Transform.LocalScale.X);
        Assert.True(drone.InnerDrone!.ActiveSelf);
        Assert.True(drone.Shots > 0);
        // Brings the run to 9.3 s, just past the 9.2 s both buttons drain for.
        sim.Run(6.3f);
        Assert.True(sim.Log.Contains("TransformStopped") && sim.Log.Contains("DroneStopped"));
        Assert.False(drone.Object.ActiveSelf);
        // The drone is hidden at once, but the second form shrinks in steps and needs this extra
        // second to reach zero.
        sim.Run(1f);
        Assert.Equal(0f, inner.Transform.LocalScale.X);
        Assert.Equal(0, Stored(sim, SavedKeys.RageAbility));
    }

    [Fact]
    public void A_rage_run_cut_by_the_end_of_the_level_is_stopped_with_the_buttons()
    {
        var sim = ButtonsUp();
        var creature = Gm.CurrentPlayer!.Get<PlayerController>()!;
        var stops = new Counter(AbilityButton.StopAbility);
        Assert.True(Gm.RageBtn!.Press());
        sim.Run(2f);
        Assert.True(creature.RunAttacking);
        DebugControls.MeetAll(sim);
        sim.Run(0.2f);
        Assert.False(Gm.AbilityButtons!.ActiveSelf);
        // The stop event has to come once, even though only about 2 of the 9.1 s have run; without
        // it the creature would go on raging after the buttons are gone.
        Assert.Equal(1, stops.N);
        Assert.False(creature.RunAttacking);
        Assert.False(Btn("RageBtn").IsFiring);
    }
}
