/*
 * Checks the ways a player turns the creature: RotateManager and its twin InputManager, which turn
 * by a fixed angle per physics step, and InputManagerCopy, which faces the creature along a
 * finished drag. Input is scripted, so each press, move and key is placed in a chosen frame, and
 * the result is read as a yaw angle. Only one turning component should be enabled in a test, since
 * two would add their turns together.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;

namespace Cinderwing.Game.Tests.Player;

public class SteeringTests
{
    /// <summary>
    /// Zero along +Z and 90 along +X, in the range -180 to 180. Differences are only valid while
    /// the turn does not cross that seam: from 170 a turn of 20 reads as -170.
    /// </summary>
    private static float Yaw(SceneObject o) => MathF.Atan2(o.Transform.Forward.X, o.Transform.Forward.Z) * MathUtil.Rad2Deg;

    /// <summary>
    /// Only the sign counts: drags of 0.001 and of 250 both give 2 degrees per step, so 20 over ten
    /// frames, and zero gives none.
    /// </summary>
    [Theory]
    [InlineData(0.001f, 2f)]
    [InlineData(250f, 2f)]
    [InlineData(-3f, -2f)]
    [InlineData(0f, 0f)]
    public void Turns_by_the_sign_of_the_sideways_drag_per_physics_step(float mouseX, float degreesPerStep)
    {
        var rig = new CreatureRig(live: false);
        var turn = rig.Creature.Get<RotateManager>()!;
        rig.Step(1);
        var input = rig.Sim.Input.UseScripted();
        // The press gets a frame of its own before the yaw is read, so that only the moves below
        // are measured.
        input.Press(new Vector2(960, 540));
        rig.Sim.Step(0.02f);
        var before = Yaw(rig.Creature);
        for (int i = 0; i < 10; i++) // ten frames of one physics step each, the finger moving
        {
            input.MovePointerBy(mouseX, 0);
            rig.Sim.Step(0.02f);
        }
        Assert.Equal(10 * degreesPerStep, Yaw(rig.Creature) - before, 2);
        Assert.Equal(mouseX, turn.CamX, 3);

        var held = Yaw(rig.Creature); // finger held still
        // Ten more frames without movement must not turn it, so the last drag value may not
        // linger.
        rig.Sim.Step(10, 0.02f);
        Assert.Equal(held, Yaw(rig.Creature), 3);
    }

    [Theory]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.Right, 1f)]
    [InlineData(Key.A, -1f)]
    [InlineData(Key.Left, -1f)]
    public void Turning_keys_turn_through_the_same_component(Key key, float sign)
    {
        var rig = new CreatureRig(live: false);
        var input = rig.Sim.Input.UseScripted();
        rig.Sim.Step(0.02f);
        var before = Yaw(rig.Creature);
        input.HoldKey(key);
        rig.Sim.Step(5, 0.02f);
        // Five physics steps of 2 degrees make 10, the same rate as a drag.
        Assert.Equal(sign * 10f, Yaw(rig.Creature) - before, 2);
    }

    private static (CreatureRig rig, InputManagerCopy drag, ScriptedInput pointer) DragRig()
    {
        var rig = new CreatureRig();
        var pointer = rig.Sim.Input.UseScripted();
        // Set before the drag component is added, because its threshold is worked out from the
        // screen height.
        pointer.SetScreenSize(1920, 1080);
        rig.Creature.Get<RotateManager>()!.Enabled = false; // this creature steers by the drag's direction only
        var drag = rig.Creature.Add<InputManagerCopy>();
        rig.Step(1);
        return (rig, drag, pointer);
    }

    /// <summary>
    /// Press, move and release each get their own frame, so the component sees a start, a movement
    /// and an end as separate events.
    /// </summary>
    private static void Drag(CreatureRig rig, ScriptedInput p, Vector2 from, Vector2 to)
    {
        p.Press(from);
        rig.Step(1);
        p.MovePointer(to);
        rig.Step(1);
        p.Release();
        rig.Step(1);
    }

    [Fact]
    public void Drag_threshold_is_two_percent_of_the_screen_height()
    {
        var (rig, drag, p) = DragRig();
        // Two percent of 1080 is 21.6, cut to 21. A drag must exceed it: 21 pixels leave the
        // facing alone and 22 turn the creature.
        Assert.Equal(21f, drag.dragDistance);
        var start = rig.Creature.Transform.Rotation;

        Drag(rig, p, new Vector2(500, 500), new Vector2(521, 500));
        Assert.Equal(start, rig.Creature.Transform.Rotation);

        Drag(rig, p, new Vector2(500, 500), new Vector2(522, 500));
        Assert.Equal(90f, Yaw(rig.Creature), 2); // screen right is the world's +x
    }

    [Fact]
    public void Dragging_up_faces_world_forward_whatever_the_facing()
    {
        var (rig, _, p) = DragRig();
        rig.Creature.Transform.Rotation = MathUtil.FromEulerDegrees(0, 130, 0);
        Drag(rig, p, new Vector2(900, 200), new Vector2(900, 600));
        Assert.True(Vector3.Dot(rig.Creature.Transform.Forward, Vector3.UnitZ) > 0.9999f);
    }

    /// <summary>
    /// The short drag of 5 by 5 pixels stays under the threshold and leaves steering off; 100
    /// pixels to the left restores it and turns the creature in the same gesture.
    /// </summary>
    [Fact]
    public void A_long_drag_gives_steering_back()
    {
        var (rig, _, p) = DragRig();
        rig.Gm._canmove = false;
        Drag(rig, p, new Vector2(500, 500), new Vector2(505, 505));
        Assert.False(rig.Gm._canmove);
        Drag(rig, p, new Vector2(500, 500), new Vector2(400, 500));
        Assert.True(rig.Gm._canmove);
        Assert.Equal(-90f, Yaw(rig.Creature), 2);
    }

    [Fact]
    public void A_drag_that_starts_on_an_ability_button_does_not_turn_the_creature()
    {
        var (rig, drag, p) = DragRig();
        var canvas = Canvas.Create(rig.Sim);
        var rect = rig.Sim.CreateObject("Rage button", canvas.Object).Add<UiRect>()
            .Anchor(UiRect.Anchors.BottomLeft, Vector2.Zero, new Vector2(200, 200));
        // A centred pivot puts the 200 by 200 button around (1700, 200), the point pressed below.
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(1700, 200);
        rect.Object.Add<UiImage>();
        rect.Object.Add<Button>();
        rig.Step(1);
        var start = rig.Creature.Transform.Rotation;

        // from the button sideways and up into the open view, far past the threshold
        p.Press(new Vector2(1700, 200));
        rig.Step(1);
        // Six moves add up to 480 pixels left and 240 up, so only the starting point on the button
        // can explain why nothing turns.
        for (int i = 0; i < 6; i++) { p.MovePointerBy(-80, 40); rig.Step(1); }
        p.Release();
        rig.Step(2);
        Assert.Equal(start, rig.Creature.Transform.Rotation);
        // The press on the button must not be stored as the start point either.
        Assert.NotEqual(new Vector3(1700, 200, 0), drag.fp);

        // the same drag begun on the view turns it
        Drag(rig, p, new Vector2(900, 500), new Vector2(700, 500));
        Assert.Equal(-90f, Yaw(rig.Creature), 2);
    }

    [Fact]
    public void A_touch_that_begins_while_play_is_halted_keeps_the_old_start()
    {
        var (rig, drag, p) = DragRig();
        // Leaves (100, 100) as the stored start; the press at (800, 800) with the clock stopped
        // must not replace it.
        Drag(rig, p, new Vector2(100, 100), new Vector2(100, 300));
        rig.Clock._timeStart = false;
        p.Press(new Vector2(800, 800));
        rig.Step(1);
        Assert.Equal(new Vector3(100, 100, 0), drag.fp);
    }

    /// <summary>
    /// Holding D for five steps would turn an enabled component by 10 degrees, so an unchanged
    /// rotation shows that Enabled is respected.
    /// </summary>
    [Fact]
    public void Turning_component_can_be_switched_off()
    {
        var rig = new CreatureRig();
        var turn = rig.Creature.Get<RotateManager>()!;
        rig.Step(1);
        turn.Enabled = false;
        var input = rig.Sim.Input.UseScripted();
        input.HoldKey(Key.D);
        var before = rig.Creature.Transform.Rotation;
        rig.Sim.Step(5, 0.02f);
        Assert.Equal(before, rig.Creature.Transform.Rotation);
    }

    [Fact]
    public void The_twin_turning_component_turns_the_same_way()
    {
        var rig = new CreatureRig(live: false);
        // Left enabled, RotateManager would add its own 2 degrees per step and the total would be
        // -20 instead of -12.
        rig.Creature.Get<RotateManager>()!.Enabled = false;
        var twin = rig.Creature.Add<InputManager>();
        twin.RotateSpeed = 3f;
        var input = rig.Sim.Input.UseScripted();
        rig.Sim.Step(0.02f);
        var before = Yaw(rig.Creature);
        input.HoldKey(Key.Left);
        rig.Sim.Step(4, 0.02f);
        Assert.Equal(-12f, Yaw(rig.Creature) - before, 2);
    }
}
