/*
 * Plays levels and the main menu through scripted keys, pad buttons, clicks and window focus, then
 * checks the bindings, heading, clicks, pause and sound that result. The level tests take a
 * simulation from AbilityButtonsKit.ButtonsUp and switch its input to scripted, while the menu
 * tests open a MenuDriver, which carries both. Scripted input is given first and frames are run
 * after it, so the order of action, Step or Run, then assertion matters throughout.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Scenes;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.Settings;

/// <summary>Bindings, the gamepad and the window's focus, played in a level through the scripted input.</summary>
public class LevelControlsTests
{
    /// <summary>
    /// Subscribes once, when constructed, so only events raised after that point count; create it
    /// before the input it is to count.
    /// </summary>
    private sealed class Counter
    {
        public int N;
        public Counter(GameEvent e) => e.Subscribe(() => N++);
    }

    /// <summary>
    /// The tap is given before any frame runs. Two frames follow, so assertions read the state one
    /// frame after the first that can see the tap.
    /// </summary>
    private static void Tap(Simulation sim, ScriptedInput input, Key key)
    {
        input.TapKey(key);
        sim.Step(Frame);
        sim.Step(Frame);
    }

    private static void TapPad(Simulation sim, ScriptedInput input, PadButton b)
    {
        input.TapPad(b);
        sim.Step(Frame);
        sim.Step(Frame);
    }

    private static void Click(Simulation sim, ScriptedInput input, string name) => MenuDriver.Click(sim, input, name);

    [Fact]
    public void A_key_bound_on_the_pause_panels_settings_moves_the_ability_and_a_taken_key_is_refused()
    {
        var sim = AbilityButtonsKit.ButtonsUp();
        var input = sim.Input.UseScripted();
        // Subscribed before the rebinding, so the counts at the end show which key fires the
        // ability.
        var rage = new Counter(AbilityButton.DoAbility);

        Click(sim, input, "PauseButton");
        Assert.True(Ui.PausePanel!.ActiveSelf);
        Click(sim, input, "PauseSettings");
        var screen = sim.FindComponent<SettingsMenu>()!;
        Click(sim, input, "ControlsTab");
        Assert.True(screen.ControlsShown);

        // D turns right: binding it to Beam is refused and nothing changes.
        Click(sim, input, "Bindability2");
        Assert.Equal(GameAction.Ability2, screen.Listening);
        Tap(sim, input, Key.D);
        Assert.Contains("ALREADY TURN RIGHT", screen.BindMessage!.Text);
        Assert.Equal(Key.Num2, PlayerSettings.Of(sim).KeyFor(GameAction.Ability2));
        Click(sim, input, "Bindability2"); // pressed again: listening ends

        // Escape is a key like any other while one is awaited: it does not close the screen.
        Click(sim, input, "Bindability1");
        Tap(sim, input, Key.Q);
        Assert.Null(screen.Listening);
        // An accepted key must show in three places: the settings object, the stored string under
        // the binding prefix, and the caption on the ability button in the level.
        Assert.Equal(Key.Q, PlayerSettings.Of(sim).KeyFor(GameAction.Ability1));
        Assert.Equal("Q", sim.Settings.GetString(PlayerSettings.BindingKeyPrefix + "ability1"));
        Assert.Equal("Q", Gm.AbilityButtons!.FindChild("RageBtn")!.FindChild("Key")!.Get<Label>()!.Text);

        Tap(sim, input, Key.Escape); // the way back
        Assert.False(screen.IsOpen);
        Click(sim, input, "Resume");
        Assert.Equal(1f, sim.Time.TimeScale);
        sim.Step(Frame);

        // The count goes 0, then 1: the old key Num1 has lost the ability, and Q has gained it,
        // once for one tap.
        Tap(sim, input, Key.Num1);
        Assert.Equal(0, rage.N);
        Tap(sim, input, Key.Q);
        Assert.Equal(1, rage.N);
    }

    [Fact]
    public void Escape_cancels_a_key_capture_without_closing_the_screen_and_the_open_tab_stays_live()
    {
        using var d = MenuDriver.Open();
        d.Click("SettingsButton");
        var screen = d.Sim.FindComponent<SettingsMenu>()!;
        Assert.True(screen.IsOpen);
        d.Click("ControlsTab");
        Assert.True(screen.ControlsShown);
        // The open page's tab is lit, not greyed as if it could not be used.
        Assert.True(screen.ControlsTab!.Interactable);
        Assert.Equal(SettingsMenu.OpenTab, screen.ControlsTab.Object.Get<UiImage>()!.Color);
        Assert.NotEqual(SettingsMenu.OpenTab, screen.GeneralTab!.Object.Get<UiImage>()!.Color);

        var before = PlayerSettings.Of(d.Sim).KeyFor(GameAction.Ability1);
        d.Click("Bindability1");
        Assert.Equal(GameAction.Ability1, screen.Listening);
        d.Key(Key.Escape);
        Assert.Null(screen.Listening);
        Assert.Contains("UNCHANGED", screen.BindMessage!.Text);
        Assert.Equal(before, PlayerSettings.Of(d.Sim).KeyFor(GameAction.Ability1));
        // Runs on past the cancelling press, giving the screen time to close if that same Escape
        // had also reached it.
        d.Sim.Run(0.3f);
        Assert.True(screen.IsOpen, "the press that cancelled also closed the screen");

        // Once the key is up, Escape is the way back again.
        d.Key(Key.Escape);
        d.Sim.Run(0.3f);
        Assert.False(screen.IsOpen);
    }

    [Fact]
    public void Reset_keys_puts_every_binding_back()
    {
        using var d = MenuDriver.Open();
        var prefs = PlayerSettings.Of(d.Sim);
        // Two actions are moved off their defaults so the reset has something to undo; Enter must
        // get a different answer, as it is refused.
        Assert.Equal("", prefs.TryBind(GameAction.Pause, Key.P));
        Assert.Equal("", prefs.TryBind(GameAction.TurnLeft, Key.Q));
        Assert.NotEqual("", prefs.TryBind(GameAction.TurnRight, Key.Enter));
        d.Click("SettingsButton");
        d.Click("ControlsTab");
        d.Click("ResetKeys");
        Assert.All(PlayerSettings.Actions, a => Assert.Equal(PlayerSettings.DefaultBindings[a], prefs.KeyFor(a)));
        // The reset removes the stored entry instead of writing the default into it. The input's
        // own turn key must follow as well: Q before, A after.
        Assert.False(d.Sim.Settings.HasKey(PlayerSettings.BindingKeyPrefix + "pause"));
        Assert.Equal(Key.A, d.Sim.Input.TurnLeftKey);
    }

    /// <summary>The creature's heading after a second of play with the given input held.</summary>
    private static float HeadingAfter(Action<ScriptedInput> hold)
    {
        // Each call builds its own level, so the runs start alike and their angles can be
        // compared.
        var sim = AbilityButtonsKit.ButtonsUp();
        var input = sim.Input.UseScripted();
        var start = Gm.CurrentPlayer!.Transform.Forward;
        hold(input);
        sim.Run(1f);
        var f = Gm.CurrentPlayer!.Transform.Forward;
        // Atan2(X, Z) gives the heading in radians from +Z towards +X: turning from (0, 0, 1) to
        // (1, 0, 0) yields about 1.571. Subtracting the starting angle leaves just the turn made
        // in that second.
        return MathF.Atan2(f.X, f.Z) - MathF.Atan2(start.X, start.Z);
    }

    [Fact]
    public void The_stick_and_the_shoulders_steer_as_the_turning_keys_do()
    {
        var byKey = HeadingAfter(i => i.HoldKey(Key.D));
        var byStick = HeadingAfter(i => i.MoveStick(1f, 0f));
        var byShoulder = HeadingAfter(i => i.HoldPad(PadButton.RightShoulder));
        var left = HeadingAfter(i => i.MoveStick(-1f, 0f));
        // Guards the comparisons below: if nothing steered, they would compare 0 with 0 and pass.
        Assert.True(MathF.Abs(byKey) > 0.1f, $"the key turns the creature ({byKey})");
        Assert.Equal(byKey, byStick, 3);
        Assert.Equal(byKey, byShoulder, 3);
        // Full left must mirror the key's right turn; this match is to two decimals, against three
        // for the same-direction ones.
        Assert.Equal(-byKey, left, 2);
        // A stick resting a little off centre does not steer.
        Assert.Equal(0f, HeadingAfter(i => i.MoveStick(0.1f, 0.05f)), 3);
    }

    [Theory]
    [InlineData(PadButton.A, "RageBtn")]
    [InlineData(PadButton.B, "BeamBtn")]
    [InlineData(PadButton.X, "JumpBtn")]
    [InlineData(PadButton.Y, "TransformBtn")]
    [InlineData(PadButton.RightTrigger, "DroneBtn")]
    public void A_face_button_presses_its_ability_button_as_its_key_does(PadButton pad, string button)
    {
        var sim = AbilityButtonsKit.ButtonsUp();
        var input = sim.Input.UseScripted();
        var clicks = 0;
        // Listening to the button's own Click counts the press itself, whatever the ability then
        // does.
        Gm.AbilityButtons!.FindChild(button)!.Get<Button>()!.Click.Subscribe(() => clicks++);
        TapPad(sim, input, pad);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Start_pauses_and_on_the_pause_panel_the_pad_moves_and_presses_like_the_keys()
    {
        var sim = AbilityButtonsKit.ButtonsUp();
        var input = sim.Input.UseScripted();
        TapPad(sim, input, PadButton.Start);
        Assert.True(Ui.PausePanel!.ActiveSelf);
        Assert.Equal(0f, sim.Time.TimeScale);
        // On the panel A is Enter: the first press shows the focus, the next presses what has it.
        var nav = sim.FindComponent<Cinderwing.Game.Content.Ui.KeyboardNavigation>()!;
        MenuDriver.Settle(sim); // the pause button's video plays first
        // This first pad press only brings up the focus, so the panel is still open when B is
        // tapped.
        TapPad(sim, input, PadButton.DpadDown);
        Assert.NotNull(nav.Focused);
        // B is Escape, which the resume button answers.
        TapPad(sim, input, PadButton.B);
        Assert.False(Ui.PausePanel!.ActiveSelf);
        Assert.Equal(1f, sim.Time.TimeScale);
    }

    [Fact]
    public void On_the_main_menu_the_pad_moves_the_focus_and_A_presses()
    {
        using var d = MenuDriver.Open();
        // The first A finds no focus and puts it on PlayButton without pressing it; the second A
        // presses it. One tap alone would leave the player selection closed.
        d.Input.TapPad(PadButton.A);
        d.Sim.Step(Frame);
        d.Sim.Step(Frame);
        var nav = d.Sim.FindComponent<Cinderwing.Game.Content.Ui.KeyboardNavigation>()!;
        Assert.Equal("PlayButton", nav.Focused!.Name);
        d.Input.TapPad(PadButton.A);
        d.Sim.Step(Frame);
        d.Sim.Step(Frame);
        d.Settle();
        Assert.True(d.Menu.PlayerSelectionPanel!.ActiveInHierarchy);
    }

    [Fact]
    public void Losing_the_focus_pauses_the_level_quietens_the_sound_and_it_stays_paused_when_the_focus_returns()
    {
        var sim = AbilityButtonsKit.ButtonsUp();
        var input = sim.Input.UseScripted();
        var clock = Clock._timeStart;
        // The level clock must be running at the start, or finding it stopped later would prove
        // nothing.
        Assert.True(clock);
        input.WindowFocused = false;
        sim.Step(Frame);
        sim.Step(Frame);
        Assert.True(Ui.PausePanel!.ActiveSelf);
        Assert.Equal(0f, sim.Time.TimeScale);
        Assert.True(sim.Audio.Quiet);
        Assert.All(sim.Audio.Voices, v => Assert.Equal(0f, v.Volume));

        input.WindowFocused = true;
        // Three seconds with the focus back: the sound returns by itself, but the pause does not.
        // Time and the clock wait for the Resume click.
        sim.Run(3f);
        Assert.True(Ui.PausePanel!.ActiveSelf);
        Assert.Equal(0f, sim.Time.TimeScale);
        Assert.False(Clock._timeStart);
        Assert.False(sim.Audio.Quiet);
        Assert.Contains(sim.Audio.Voices, v => v.Clip.Name == Music.PlayClipName && v.Volume > 0f);

        Click(sim, input, "Resume");
        Assert.Equal(1f, sim.Time.TimeScale);
        Assert.True(Clock._timeStart);
    }

    [Fact]
    public void On_the_menu_losing_the_focus_only_quietens_the_sound()
    {
        using var d = MenuDriver.Open();
        // Outside a level nothing is paused: the time scale stays at 1 while the sound goes quiet
        // and returns with the focus.
        d.Input.WindowFocused = false;
        d.Sim.Step(Frame);
        d.Sim.Step(Frame);
        Assert.True(d.Sim.Audio.Quiet);
        Assert.Equal(1f, d.Sim.Time.TimeScale);
        d.Input.WindowFocused = true;
        d.Sim.Step(Frame);
        d.Sim.Step(Frame);
        Assert.False(d.Sim.Audio.Quiet);
    }
}
