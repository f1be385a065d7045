/*
 * Plays the interface showcase without a window, feeding scripted pointer and key input into a
 * seeded simulation and reading the results back from labels, audio counts and the log. Each test
 * starts its own Session, which builds the scene and steps it once. Input takes effect only when
 * the simulation steps, so each press, move or key is followed by at least one step before
 * anything is checked.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Showcase;

namespace Cinderwing.Desktop.Tests;

/// <summary>The interface showcase, played headless through its real controls.</summary>
public class ShowcaseTests
{
    private const float Dt = 1f / 60;

    private sealed class Session
    {
        public readonly Simulation Sim = new(new SimulationOptions { Seed = 3 });
        public readonly ScriptedInput Input;

        public Session()
        {
            Input = Sim.Input.UseScripted();
            Input.SetScreenSize(1280, 720);
            new UiShowcase().Build(Sim);
            Sim.Step(Dt);
        }

        /// <summary>
        /// Finds the screen point at fraction fx of the control's width and half its height, going
        /// through canvas coordinates, so tests keep working when the layout moves.
        /// </summary>
        public Vector2 At(string name, float fx = 0.5f)
        {
            var r = Sim.FindByName(name)!.Get<UiRect>()!;
            return r.Canvas!.CanvasToScreen(r.CanvasPointAt(new Vector2(fx, 0.5f)));
        }

        public void Click(string name)
        {
            // Press and release fall in separate frames, so one click advances the clock by two.
            Input.Press(At(name)); Sim.Step(Dt);
            Input.Release(); Sim.Step(Dt);
        }

        public string Text(string name) => Sim.FindByName(name)!.Get<Label>()!.Text;
    }

    [Fact]
    public void Buttons_change_the_label_and_the_locked_one_waits_for_its_toggle()
    {
        var s = new Session();
        s.Click("RoarButton");
        Assert.Equal("The city trembles!", s.Text("Status"));
        Assert.Equal(1, s.Sim.Audio.CountPlayed("roar"));
        s.Click("RoarButton");
        Assert.Equal("Roared ×2", s.Text("Status"));

        // The status must still show the earlier text, which proves that the locked button ignored
        // this click.
        s.Click("LockedButton");
        Assert.Equal("Roared ×2", s.Text("Status"));
        s.Click("UnlockToggle");
        s.Click("LockedButton");
        Assert.Equal("Unlocked at last", s.Text("Status"));
        Assert.Equal(0, s.Sim.Log.ErrorCount);
    }

    [Fact]
    public void Slider_sets_the_volume_and_the_name_field_greets_on_enter()
    {
        var s = new Session();
        s.Input.Press(s.At("VolumeSlider", 0.1f)); s.Sim.Step(Dt);
        // Pressing at a tenth and dragging to the middle shows that the volume follows the
        // pointer, not just the first press.
        s.Input.MovePointer(s.At("VolumeSlider", 0.5f)); s.Sim.Step(Dt);
        s.Input.Release(); s.Sim.Step(Dt);
        Assert.Equal("Volume 50%", s.Text("VolumeLabel"));
        Assert.Equal(0.5f, s.Sim.Audio.MasterVolume, 2);

        s.Click("NameField");
        s.Input.Type("Vesperine the Unbearably Long"); s.Sim.Step(Dt);
        s.Input.TapKey(Key.Enter); s.Sim.Step(2, Dt);
        Assert.Equal("Hello, Vesperine the Un!", s.Text("Greeting")); // sixteen letters at most
    }

    [Fact]
    public void Wheel_ticks_past_its_arrow_and_lands_on_the_prize_it_names()
    {
        var s = new Session();
        s.Sim.Step(360, Dt); // the opening spin lasts four and a half seconds
        var ticks = s.Sim.Audio.CountPlayed("tick");
        Assert.True(ticks >= 3 * 8, $"only {ticks} ticks"); // at least three full turns past eight pegs
        var won = s.Text("TickCount");
        Assert.StartsWith("You won: ", won);
        // The prize under the arrow is the one announced.
        var wheel = s.Sim.FindByName("Wheel")!.Get<UiRect>()!;
        var step = 360f / 8;
        // The remainder of a negative rotation is negative in C#, so 360 is added and the
        // remainder taken again: -100 gives 260, and 260 / 45 floors to prize 5.
        var index = (int)MathF.Floor((((wheel.Rotation % 360) + 360) % 360) / step);
        Assert.Equal(s.Text("Prize" + index), won["You won: ".Length..]);
        Assert.True(s.Sim.Audio.CountPlayed("reward") >= 1);
        Assert.True(s.Sim.FindByName("SpinButton")!.Get<Button>()!.Interactable);

        s.Input.TapKey(Key.Space); s.Sim.Step(2, Dt); // the spin key starts another
        // The button stays locked while the wheel turns, which shows that the key started a spin.
        Assert.False(s.Sim.FindByName("SpinButton")!.Get<Button>()!.Interactable);
        Assert.Equal(0, s.Sim.Log.ErrorCount);
    }
}
