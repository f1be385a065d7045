/*
 * Checks what Simulation.Input reports for pointer, touch, keys, axes and screen size, and how
 * LayeredInput merges two sources. The tests set state on a ScriptedInput and then call Step,
 * which is when the changes become visible; down, up and drag values compare one step with the one
 * before. The number of steps between two calls is therefore part of what is tested, and adding or
 * joining steps changes the expected values.
 */
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Engine.Tests.Input;

public class InputStateTests
{
    private const float Dt = 1f / 60;

    /// <summary>
    /// Leaves the pointer at (500, 500) with that position already sampled; later expected
    /// positions are counted from there.
    /// </summary>
    private static (Simulation sim, ScriptedInput input) Make()
    {
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        var input = sim.Input.UseScripted();
        input.MovePointer(500, 500);
        sim.Step(Dt);
        return (sim, input);
    }

    [Theory]
    [InlineData(false, 0f, 0f)]    // not pressed, still
    [InlineData(false, 40f, 0f)]   // not pressed, moving: hovering does not steer
    [InlineData(true, 0f, 0f)]     // pressed, still
    [InlineData(true, 25f, 25f)]   // pressed, moving right
    [InlineData(true, -7.5f, -7.5f)] // pressed, moving left
    public void Mouse_X_is_the_sideways_drag_of_this_frame(bool pressed, float dx, float expected)
    {
        var (sim, input) = Make();
        // Without this separate step the movement would fall on the press frame, where the drag
        // reads zero, and the 25 and -7.5 rows would fail.
        if (pressed) { input.Press(); sim.Step(Dt); }
        input.MovePointerBy(dx, 13f); // vertical movement never counts
        sim.Step(Dt);
        Assert.Equal(expected, sim.Input.GetAxis("Mouse X"));
        sim.Step(Dt); // next frame, no movement
        Assert.Equal(0f, sim.Input.GetAxis("Mouse X"));
    }

    [Fact]
    public void Mouse_X_is_zero_on_the_press_frame_even_after_a_jump()
    {
        var (sim, input) = Make();
        // From 500 to 1500 is a jump of 1000 pixels, which would spin the view if it counted as a
        // drag.
        input.Press(new Vector2(1500, 500)); // the finger lands far from where the mouse was
        sim.Step(Dt);
        Assert.Equal(0f, sim.Input.GetAxis("Mouse X"));
        input.Release();
        // Release and movement reach the same step, so the 50 pixels arrive when the button is
        // already up.
        input.MovePointerBy(-50, 0);
        sim.Step(Dt);
        Assert.Equal(0f, sim.Input.GetAxis("Mouse X")); // the release frame is not held
    }

    [Fact]
    public void Turning_keys_feed_the_same_axis()
    {
        var (sim, input) = Make();
        input.HoldKey(Key.Left); sim.Step(Dt);
        Assert.True(sim.Input.GetAxis("Mouse X") < 0);
        // Both changes land in one step, so Left no longer pulls against D when the axis is read.
        input.ReleaseKey(Key.Left); input.HoldKey(Key.D); sim.Step(Dt);
        Assert.True(sim.Input.GetAxis("Mouse X") > 0);
        Assert.Equal(1f, sim.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Mouse_acts_as_touch_zero_through_its_phases()
    {
        var (sim, input) = Make();
        var i = sim.Input;
        Assert.Equal(0, i.TouchCount);
        // An index is valid only below TouchCount, so callers have to check the count first.
        Assert.Throws<ArgumentOutOfRangeException>(() => i.GetTouch(0));

        // One phase is collected per step: press gives Began, a move Moved, a step without
        // movement Stationary, and the release Ended.
        var phases = new List<TouchPhase>();
        input.Press(); sim.Step(Dt); phases.Add(i.GetTouch(0).Phase);
        Assert.True(i.PrimaryDown && i.GetMouseButtonDown(0) && i.GetMouseButton(0));
        input.MovePointerBy(10, -4); sim.Step(Dt); phases.Add(i.GetTouch(0).Phase);
        Assert.Equal(new Vector2(10, -4), i.GetTouch(0).DeltaPosition);
        sim.Step(Dt); phases.Add(i.GetTouch(0).Phase);
        input.Release(); sim.Step(Dt); phases.Add(i.GetTouch(0).Phase);
        Assert.True(i.PrimaryUp && i.GetMouseButtonUp(0) && !i.GetMouseButton(0));
        // The touch can still be read on its Ended frame, at 500 + 10 and 500 - 4; it is gone one
        // step later.
        Assert.Equal(new Vector2(510, 496), i.GetTouch(0).Position);
        sim.Step(Dt);
        Assert.Equal(0, i.TouchCount);
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended }, phases);
    }

    [Fact]
    public void Keys_report_down_held_and_up_once_each()
    {
        var (sim, input) = Make();
        var i = sim.Input;
        // A tap spans two steps: down and held in the first, up in the second, and nothing in the
        // third.
        input.TapKey(Key.Escape);
        sim.Step(Dt);
        Assert.True(i.GetKeyDown(Key.Escape) && i.GetKey(Key.Escape) && !i.GetKeyUp(Key.Escape));
        sim.Step(Dt);
        Assert.True(!i.GetKeyDown(Key.Escape) && !i.GetKey(Key.Escape) && i.GetKeyUp(Key.Escape));
        sim.Step(Dt);
        Assert.False(i.GetKeyUp(Key.Escape));

        input.HoldKey(Key.Space);
        // The down flag belongs to the first of these three steps, so after the third just the
        // held state is left.
        sim.Step(3, Dt);
        Assert.True(i.GetKey(Key.Space));
        Assert.False(i.GetKeyDown(Key.Space));
        Assert.False(i.GetKey(Key.None));
        // A value outside the enum reads as not held instead of throwing.
        Assert.False(i.GetKey((Key)999));
    }

    [Fact]
    public void Screen_size_and_canvas_position_follow_the_source_and_never_reach_zero()
    {
        var (sim, input) = Make();
        var hud = Canvas.Create(sim);
        var small = Canvas.Create(sim);
        small.ReferenceResolution = new Vector2(800, 600); // each canvas brings its own reference
        input.SetScreenSize(1280, 720);
        input.MovePointer(640, 360);
        sim.Step(Dt);
        // The pointer is scaled by reference height over screen height: 1.5 here, so the centre
        // (640, 360) becomes (960, 540).
        Assert.Equal(new Vector2(960, 540), sim.Input.PointerIn(hud));
        // The factor is 600 / 720, giving about (533.3, 300). Width plays no part, or 800 / 1280
        // would have shrunk it further.
        Assert.Equal(new Vector2(640, 360) * (600f / 720f), sim.Input.PointerIn(small));
        // Sizes below one are raised to 1, which keeps the division by screen height finite.
        input.SetScreenSize(0, -5);
        sim.Step(Dt);
        Assert.Equal(1, sim.Input.ScreenWidth);
        Assert.Equal(1, sim.Input.ScreenHeight);
        Assert.True(float.IsFinite(sim.Input.PointerIn(hud).X));
    }

    [Fact]
    public void Unknown_axis_reads_zero_and_is_logged_once()
    {
        var (sim, _) = Make();
        Assert.Equal(0f, sim.Input.GetAxis("Jump Power"));
        Assert.Equal(0f, sim.Input.GetAxis("Jump Power"));
        // Two reads of the same unknown name leave one line, so a script that asks in every frame
        // does not flood the log.
        Assert.Equal(1, sim.Log.Recent.Count(l => l.Contains("Jump Power")));
    }
}

/// <summary>
/// Covers which layer wins when two sources are stacked: held keys are joined, while the pointer
/// has one owner at a time.
/// </summary>
public class LayeredInputTests
{
    private const float Dt = 1f / 60;

    [Fact]
    public void A_scripted_layer_adds_its_keys_and_takes_the_pointer_only_while_it_clicks()
    {
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        // The two layers get different sizes and pointer positions so that the asserts can tell
        // whose value came through.
        var device = new ScriptedInput { ScreenWidth = 1280, ScreenHeight = 720 };
        var bot = new ScriptedInput { ScreenWidth = 1920, ScreenHeight = 1080 };
        sim.Input.Source = new LayeredInput(device, bot);
        device.MovePointer(100, 100);
        bot.MovePointer(900, 400);
        device.HoldKey(Key.A);
        bot.HoldKey(Key.Num1);
        sim.Step(Dt);
        Assert.True(sim.Input.GetKey(Key.A) && sim.Input.GetKey(Key.Num1), "keys held on either layer count");
        Assert.Equal(new Vector2(100, 100), sim.Input.PointerPosition); // the device's pointer while the bot does not press
        Assert.Equal(1280, sim.Input.ScreenWidth);

        bot.Press();
        sim.Step(Dt);
        Assert.True(sim.Input.PrimaryDown);
        Assert.Equal(new Vector2(900, 400), sim.Input.PointerPosition);
        // The release frame still belongs to the bot. Handing the pointer back at once would make
        // the click end at (100, 100), away from the place it began.
        bot.Release();
        sim.Step(Dt);
        Assert.True(sim.Input.PrimaryUp);
        Assert.Equal(new Vector2(900, 400), sim.Input.PointerPosition); // let go where it pressed
        sim.Step(Dt);
        Assert.Equal(new Vector2(100, 100), sim.Input.PointerPosition); // and the device has it back

        bot.Tap(new Vector2(700, 300)); // a quick click of the layer's, in one frame
        sim.Step(Dt);
        Assert.True(sim.Input.PrimaryDown);
        Assert.Equal(new Vector2(700, 300), sim.Input.PointerPosition);
        // The first step is the tap's release, still at the bot's position; the second gives the
        // pointer back to the device.
        sim.Step(Dt);
        sim.Step(Dt);
        Assert.Equal(new Vector2(100, 100), sim.Input.PointerPosition);

        // With the bot idle, a press from the device has to pass through, and the key the bot let
        // go must not linger.
        bot.ReleaseKey(Key.Num1);
        device.Press();
        sim.Step(Dt);
        Assert.True(sim.Input.PrimaryHeld, "the player's own press still works");
        Assert.False(sim.Input.GetKey(Key.Num1));
    }
}
