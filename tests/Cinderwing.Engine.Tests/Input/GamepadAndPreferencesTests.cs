/*
 * Drives Simulation.Input through ScriptedInput and checks what gamepad state, key bindings and
 * pointer preferences turn into. A test changes the scripted device, steps the simulation once so
 * that the input is sampled, and then reads the result from sim.Input. PadPlayMode decides whether
 * the pad acts as play controls or as menu keys. The last test puts two scripted sources together
 * in a LayeredInput instead of using Make.
 */
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Engine.Tests.Input;

/// <summary>The gamepad's state and what it stands for, and the player's steering preferences.</summary>
public class GamepadAndPreferencesTests
{
    private const float Dt = 1f / 60;

    /// <summary>
    /// The step takes in the pointer's first position, so a test's own movement is measured from
    /// (500, 500) and not from wherever the pointer started.
    /// </summary>
    private static (Simulation sim, ScriptedInput input) Make()
    {
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        var input = sim.Input.UseScripted();
        input.MovePointer(500, 500);
        sim.Step(Dt);
        return (sim, input);
    }

    /// <summary>
    /// The rows fit a dead zone of 0.2 with a linear spread: (0.6 - 0.2) / (1 - 0.2) = 0.5. Values
    /// past the end are clamped to 1, and NaN reads as a centred stick.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f)]   // inside the dead zone
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.6f, 0.5f)]  // the rest of the travel is spread over 0..1
    [InlineData(3f, 1f)]      // a driver reporting past the end
    [InlineData(float.NaN, 0f)]
    public void The_stick_has_a_dead_zone_and_a_full_range(float raw, float expected)
    {
        var (sim, input) = Make();
        input.MoveStick(raw, 0);
        sim.Step(Dt);
        Assert.Equal(expected, sim.Input.PadStick.X, 3);
    }

    [Fact]
    public void In_play_the_stick_turns_as_the_keys_do_and_on_menus_it_is_the_arrows()
    {
        var (sim, input) = Make();
        sim.Input.PadPlayMode = true;
        input.MoveStick(1f, 0f);
        sim.Step(Dt);
        Assert.Equal(InputState.KeyTurnAxis, sim.Input.MouseX, 3);
        Assert.Equal(1f, sim.Input.GetAxis("Horizontal"), 3);
        Assert.False(sim.Input.GetKey(Key.Right));

        // The stick is still pushed over from before, yet the arrow reports a fresh press, because
        // it was not held in the frame before the mode changed.
        sim.Input.PadPlayMode = false;
        sim.Step(Dt);
        Assert.True(sim.Input.GetKeyDown(Key.Right));
        Assert.Equal(1f, sim.Input.GetAxis("Horizontal"), 3); // the arrow it stands for turns as well
    }

    [Fact]
    public void Pad_buttons_hold_the_keys_of_the_current_mode()
    {
        var (sim, input) = Make();
        // A play binding replaces what A does in play mode alone; on menus the same button is
        // still Enter, as the second half shows.
        sim.Input.PadPlayKeys[PadButton.A] = Key.Num1;
        sim.Input.PadPlayMode = true;
        input.TapPad(PadButton.A);
        sim.Step(Dt);
        Assert.True(sim.Input.GetKeyDown(Key.Num1));
        Assert.False(sim.Input.GetKey(Key.Enter));
        Assert.True(sim.Input.GetPadButtonDown(PadButton.A));
        // A tap is held for one step, so the key it stands for is let go on the next.
        sim.Step(Dt);
        Assert.False(sim.Input.GetKey(Key.Num1));

        sim.Input.PadPlayMode = false;
        input.TapPad(PadButton.A);
        input.TapPad(PadButton.DpadDown);
        sim.Step(Dt);
        Assert.True(sim.Input.GetKeyDown(Key.Enter));
        Assert.True(sim.Input.GetKeyDown(Key.Down));
        Assert.False(sim.Input.GetKey(Key.Num1));
    }

    [Fact]
    public void An_unplugged_pad_reads_as_nothing_held()
    {
        var (sim, input) = Make();
        input.HoldPad(PadButton.A);
        input.MoveStick(1, 1);
        // The button and stick stay set on the source, so it is the missing connection that has to
        // blank them.
        input.PadConnected = false;
        sim.Step(Dt);
        Assert.False(sim.Input.GetPadButton(PadButton.A));
        Assert.Equal(Vector2.Zero, sim.Input.PadStick);
        Assert.False(sim.Input.GetKey(Key.Enter));
    }

    [Theory]
    [InlineData(1f, false, 20f)]
    [InlineData(2f, false, 40f)]
    [InlineData(0.5f, true, -10f)]
    [InlineData(100f, false, 100f)] // kept within 5
    public void Sensitivity_and_inversion_scale_the_drag(float sensitivity, bool invert, float expected)
    {
        var (sim, input) = Make();
        sim.Input.PointerSensitivity = sensitivity;
        sim.Input.InvertPointer = invert;
        // The press gets a step of its own because a drag counts from the frame after it. Then 20
        // pixels times the sensitivity is expected: 20 * 0.5 inverted is -10, and 100 is cut to 5,
        // giving 100.
        input.Press();
        sim.Step(Dt);
        input.MovePointerBy(20, 0);
        sim.Step(Dt);
        Assert.Equal(expected, sim.Input.GetAxis("Mouse X"), 3);
    }

    [Fact]
    public void The_turning_keys_can_be_others_and_the_arrows_stay()
    {
        var (sim, input) = Make();
        // Rebinding takes the turn away from A, while Left keeps working beside the new key.
        sim.Input.TurnLeftKey = Key.Q;
        input.HoldKey(Key.A);
        sim.Step(Dt);
        Assert.Equal(0f, sim.Input.GetAxis("Horizontal"));
        input.ReleaseKey(Key.A);
        input.HoldKey(Key.Q);
        sim.Step(Dt);
        Assert.Equal(-1f, sim.Input.GetAxis("Horizontal"));
        input.ReleaseKey(Key.Q);
        input.HoldKey(Key.Left);
        sim.Step(Dt);
        Assert.Equal(-1f, sim.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void The_bots_pad_layer_reaches_the_game_over_the_devices()
    {
        var device = new ScriptedInput();
        var bot = new ScriptedInput();
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        sim.Input.Source = new LayeredInput(device, bot);
        bot.HoldPad(PadButton.Start);
        // Buttons come through from the upper layer, but focus lost on the device must still show.
        device.WindowFocused = false;
        sim.Step(Dt);
        Assert.True(sim.Input.GetPadButton(PadButton.Start));
        Assert.False(sim.Input.WindowFocused);
    }
}
