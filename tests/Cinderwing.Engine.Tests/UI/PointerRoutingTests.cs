/*
 * Drives scripted pointer and key input through a running simulation and checks which interface
 * control answers it. The tests build controls through UiFixture, queue input on f.Input, step a
 * frame to have it processed, then read click logs, control state or f.Sim.Input. The order of
 * press, step, release and step therefore matters. Positions are mostly canvas points that
 * f.Screen turns into screen pixels. The later classes cover event subscription and windows of
 * other sizes.
 */
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// Gives the button a handler that writes its name to the caller's log, so one shared list
    /// shows both which buttons were clicked and in what order. A null parent puts the button
    /// straight on the fixture's canvas.
    /// </summary>
    private static (Button button, List<string> clicks) Counted(UiFixture f, string name, Vector2 at, Vector2 size, List<string> log, SceneObject? parent = null)
    {
        var b = f.Button(name, at, size, parent);
        b.Click.Subscribe(() => log.Add(name));
        return (b, log);
    }

    [Fact]
    public void Only_the_top_most_control_under_the_pointer_gets_the_click()
    {
        var f = new UiFixture(1280, 720);
        var log = new List<string>();
        // This one spans x 350 to 650 and the next 450 to 750, so 620 lies in both and 380 only in
        // this one.
        Counted(f, "under", new Vector2(500, 500), new Vector2(300, 200), log);
        Counted(f, "over", new Vector2(600, 500), new Vector2(300, 200), log);
        f.Step();

        f.Click(new Vector2(620, 500)); // overlap: the later sibling lies on top
        f.Click(new Vector2(380, 500)); // only the lower one is here
        f.Click(new Vector2(1500, 900)); // nothing
        Assert.Equal(new[] { "over", "under" }, log);
    }

    [Fact]
    public void Panel_blocks_what_lies_under_it_until_hidden_and_its_own_buttons_still_work()
    {
        var f = new UiFixture();
        var log = new List<string>();
        Counted(f, "game", new Vector2(960, 540), new Vector2(400, 200), log);
        var panel = f.Panel("pause", new Vector2(960, 540), new Vector2(800, 600));
        Counted(f, "resume", new Vector2(400, 150), new Vector2(300, 100), log, panel.Object); // in the panel's box
        f.Step();

        f.Click(new Vector2(960, 540));
        Assert.Empty(log);
        Assert.True(f.Sim.Input.PointerOverInterface);

        f.Click(new Vector2(560 + 400, 240 + 150)); // the panel's bottom-left is (560, 240)
        Assert.Equal(new[] { "resume" }, log);

        // No frame is stepped between hiding and clicking, so the click's own press frame must
        // already leave the panel out.
        panel.Object.SetActive(false);
        f.Click(new Vector2(960, 540));
        Assert.Equal(new[] { "resume", "game" }, log);
    }

    [Fact]
    public void Non_interactable_button_blocks_but_is_not_pressed_and_shows_disabled()
    {
        var f = new UiFixture();
        var log = new List<string>();
        var (below, _) = Counted(f, "below", new Vector2(960, 540), new Vector2(400, 200), log);
        var (above, _) = Counted(f, "above", new Vector2(960, 540), new Vector2(200, 100), log);
        above.Interactable = false;
        f.Step();

        f.Click(new Vector2(960, 540));
        Assert.Empty(log);
        Assert.Equal(above.DisabledTint, above.Object.Get<UiImage>()!.EffectiveColor);
        Assert.False(above.Press()); // code presses obey the flag too

        f.Click(new Vector2(1100, 540)); // the lower button's uncovered part
        Assert.Equal(new[] { "below" }, log);

        above.Interactable = true;
        f.Click(new Vector2(960, 540));
        Assert.Equal(new[] { "below", "above" }, log);
    }

    [Fact]
    public void Click_needs_press_and_release_on_the_same_interactable_button()
    {
        var f = new UiFixture();
        var log = new List<string>();
        // This button covers x 300 to 500 and y 350 to 450. Of the points used below, (410, 390)
        // is inside it and (900, 900) is over neither button.
        var (a, _) = Counted(f, "a", new Vector2(400, 400), new Vector2(200, 100), log);
        Counted(f, "b", new Vector2(1200, 400), new Vector2(200, 100), log);
        f.Step();

        f.Input.Press(f.Screen(new Vector2(400, 400))); f.Step();
        Assert.True(a.IsPressed);
        Assert.Equal(a.PressedTint, a.CurrentTint);
        // The pointer is now over b, yet a still owns the press, so a shows its hover tint and b
        // must not turn the release into a click.
        f.Input.MovePointer(f.Screen(new Vector2(1200, 400))); f.Step();
        Assert.Equal(a.HoverTint, a.CurrentTint); // held, but dragged off
        f.Input.Release(); f.Step();
        Assert.Empty(log); // released over another button

        f.Input.Press(f.Screen(new Vector2(400, 400))); f.Step();
        f.Input.MovePointer(f.Screen(new Vector2(900, 900))); f.Step();
        f.Input.MovePointer(f.Screen(new Vector2(410, 390))); f.Step();
        f.Input.Release(); f.Step();
        Assert.Equal(new[] { "a" }, log); // came back before release

        f.Input.Press(f.Screen(new Vector2(400, 400))); f.Step();
        // The frame stepped while the button is off is what drops the press. Turning it on again
        // before the release does not bring the press back, so the log keeps its single entry from
        // the round before.
        a.Interactable = false; f.Step();
        a.Interactable = true;
        f.Input.Release(); f.Step();
        Assert.Equal(new[] { "a" }, log); // switched off mid-press: the press is lost
    }

    [Fact]
    public void A_tap_that_goes_down_and_up_within_one_frame_presses_and_clicks_the_button()
    {
        var f = new UiFixture();
        var events = new List<string>();
        var b = f.Button("play", new Vector2(960, 540), new Vector2(400, 150));
        b.Down.Subscribe(() => events.Add("down"));
        b.Up.Subscribe(() => events.Add("up"));
        b.Click.Subscribe(() => events.Add("click"));
        f.Step();
        var input = f.Sim.Input;

        // Tap puts down and up into one frame, so both edges are reported together while
        // PrimaryHeld already reads false.
        f.Input.Tap(f.Screen(new Vector2(1000, 560)));
        f.Step();
        Assert.Equal(new[] { "down", "up", "click" }, events);
        Assert.True(input.PrimaryDown && input.PrimaryUp);
        Assert.False(input.PrimaryHeld);
        Assert.False(b.IsPressed);
        Assert.Null(input.Ui.Pressed);
        Assert.True(input.PressStartedOnInterface);

        f.Step(); // the tap is over: nothing is held, nothing repeats
        Assert.False(input.PrimaryDown || input.PrimaryUp || input.PrimaryHeld);
        Assert.False(input.PressStartedOnInterface);
        Assert.Equal(3, events.Count);

        f.Input.Tap(f.Screen(new Vector2(200, 200))); // beside the button
        f.Step(2);
        Assert.Equal(3, events.Count);

        b.Interactable = false;
        f.Input.Tap(f.Screen(new Vector2(960, 540)));
        f.Step(2);
        Assert.Equal(3, events.Count);
    }

    [Fact]
    public void A_tap_on_the_view_is_a_touch_that_begins_and_ends_without_steering()
    {
        var f = new UiFixture();
        f.Step();
        var input = f.Sim.Input;
        // Sets a known pointer position first, so that a jump to x 900 wrongly counted as movement
        // would show as 400 on the Mouse X axis.
        f.Input.MovePointer(500, 500);
        f.Step();
        f.Input.Tap(new Vector2(900, 500)); // the pointer jumps there and taps
        f.Step();
        Assert.True(input.GetMouseButtonDown(0) && input.GetMouseButtonUp(0));
        Assert.False(input.GetMouseButton(0));
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        Assert.Equal(0f, input.GetAxis("Mouse X"));
        Assert.False(input.PressStartedOnInterface);
        f.Step();
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void A_tap_reported_while_the_button_is_held_changes_nothing()
    {
        // A source that says "tapped" while the button is still down (or was down) has nothing to add.
        var f = new UiFixture();
        var clicks = 0;
        f.Button("b", new Vector2(960, 540), new Vector2(400, 150)).Click.Subscribe(() => clicks++);
        f.Step();
        f.Input.Press(f.Screen(new Vector2(960, 540)));
        f.Step();
        // The press began a frame earlier. If this tap counted, it would show as a second down or
        // an early up, and could end the press before the real release.
        f.Input.Tap();
        f.Step();
        Assert.False(f.Sim.Input.PrimaryDown || f.Sim.Input.PrimaryUp);
        f.Input.Release();
        f.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Higher_canvas_gets_the_pointer_first()
    {
        var f = new UiFixture();
        var log = new List<string>();
        Counted(f, "low", new Vector2(960, 540), new Vector2(300, 300), log);
        var top = Canvas.Create(f.Sim, "Overlay", sortOrder: 5);
        var o = f.Sim.CreateObject("high", top.Object);
        // No offset from the centre anchor puts it at (960, 540), covering x 910 to 1010. The low
        // button covers 810 to 1110, so 960 is contested and 1060 belongs to the low one.
        o.Add<UiRect>().Anchor(UiRect.Anchors.Center, Vector2.Zero, new Vector2(100, 100));
        o.Add<UiImage>();
        o.Add<Button>().Click.Subscribe(() => log.Add("high"));
        f.Step();
        f.Click(new Vector2(960, 540));
        f.Click(new Vector2(1060, 540));
        Assert.Equal(new[] { "high", "low" }, log);
    }

    [Fact]
    public void Drag_that_starts_on_a_button_does_not_steer_but_one_on_the_view_does()
    {
        var f = new UiFixture();
        f.Button("rage", new Vector2(1700, 200), new Vector2(200, 200));
        f.Step();
        var input = f.Sim.Input;

        f.Input.Press(f.Screen(new Vector2(1700, 200))); f.Step();
        Assert.True(input.PressStartedOnInterface);
        // From x 1700 the moves lead to 1640, 1580 and on down to 1400. The button's left edge is
        // at 1600, so the pointer leaves it on the second move, and the axis stays at zero because
        // of where the press began.
        for (int i = 0; i < 5; i++)
        {
            f.Input.MovePointerBy(-60, 0); f.Step(); // drags off the button into the view
            Assert.Equal(0f, input.GetAxis("Mouse X"));
        }
        // The two flags answer different questions: this one follows the pointer's present place,
        // PressStartedOnInterface remembers where the press began.
        Assert.False(input.PointerOverInterface);
        f.Input.Release(); f.Step();
        Assert.True(input.PressStartedOnInterface); // still told on the release frame
        f.Step();
        Assert.False(input.PressStartedOnInterface);

        f.Input.Press(f.Screen(new Vector2(900, 500))); f.Step();
        Assert.False(input.PressStartedOnInterface);
        f.Input.MovePointerBy(-30, 0); f.Step();
        Assert.Equal(-30f, input.GetAxis("Mouse X"));
    }

    [Fact]
    public void Slider_follows_press_and_drag_within_its_range()
    {
        var f = new UiFixture();
        var r = f.Rect("volume", UiRect.Anchors.BottomLeft, new Vector2(100, 100), new Vector2(440, 40));
        // With the pivot at zero the position is the bottom-left corner, so the slider covers x
        // 100 to 540 and y 100 to 140.
        r.Pivot = Vector2.Zero;
        var s = r.Object.Add<Slider>();
        s.MinValue = 0; s.MaxValue = 10;
        var seen = new List<float>();
        s.Changed.Subscribe(seen.Add);
        f.Step();
        // The knob's centre runs from 120 to 520 (half the height in from each end).
        f.Input.Press(f.Screen(new Vector2(320, 120))); f.Step();
        // (320 - 120) / (520 - 120) is 0.5, and half of the range 0 to 10 is 5.
        Assert.Equal(5f, s.Value, 3);
        f.Input.MovePointer(f.Screen(new Vector2(2000, 120))); f.Step();
        Assert.Equal(10f, s.Value);
        // Far outside in both directions: the drag goes on off the control, and the value is held
        // at the minimum.
        f.Input.MovePointer(f.Screen(new Vector2(-500, 900))); f.Step();
        Assert.Equal(0f, s.Value);
        f.Input.Release(); f.Step();
        Assert.Equal(new[] { 5f, 10f, 0f }, seen.Select(v => MathF.Round(v, 3)));

        s.WholeNumbers = true;
        s.Value = 3.6f;
        Assert.Equal(4f, s.Value);
        // NaN compares false with both limits, so a plain range check would let it through; the
        // slider must read back 0, its minimum here.
        s.Value = float.NaN;
        Assert.Equal(0f, s.Value);
    }

    [Fact]
    public void Hotkey_clicks_a_reachable_button_only()
    {
        var f = new UiFixture();
        var log = new List<string>();
        var (jump, _) = Counted(f, "jump", new Vector2(300, 300), new Vector2(150, 150), log);
        jump.Hotkey = Key.Space;
        f.Step();
        f.Input.TapKey(Key.Space); f.Step(2);
        Assert.Equal(new[] { "jump" }, log);

        // The jump button stays active and interactable; being covered is all that makes its
        // hotkey dead. The panel is created later, so it lies on top.
        f.Panel("shop", new Vector2(960, 540), new Vector2(1920, 1080)); // covers everything
        f.Step();
        f.Input.TapKey(Key.Space); f.Step(2);
        Assert.Single(log);
    }

    [Fact]
    public void Handler_that_throws_is_logged_and_the_frame_goes_on()
    {
        var f = new UiFixture();
        var b = f.Button("bad", new Vector2(500, 540), new Vector2(200, 100));
        var good = f.Button("good", new Vector2(1400, 540), new Vector2(200, 100));
        var clicks = 0;
        b.Click.Subscribe(() => throw new InvalidOperationException("boom"));
        good.Click.Subscribe(() => clicks++);
        f.Step();
        f.Click(new Vector2(500, 540));
        Assert.True(f.Sim.Log.ErrorCount > 0);
        Assert.Null(f.Sim.Input.Ui.Pressed); // the press was released cleanly
        f.Click(new Vector2(1400, 540));
        Assert.Equal(1, clicks);
    }
}

public class ControlEventTests
{
    [Fact]
    public void Control_events_take_handlers_with_plus_and_minus_and_ignore_null()
    {
        var f = new UiFixture();
        var b = f.Button("b", new Vector2(960, 540), new Vector2(200, 100));
        var n = 0;
        // Kept in a variable because -= must be given an equal delegate; the same lambda written
        // twice would not match.
        Action h = () => n++;
        b.Click += h;
        f.Step();
        f.Click(new Vector2(960, 540));
        b.Click -= h;
        f.Click(new Vector2(960, 540));
        // Assigning null must leave a usable event behind, as the next click goes through it.
        // Handler failures are logged and not thrown, so the error count is checked as well as n.
        b.Click = null!;
        f.Click(new Vector2(960, 540));
        Assert.Equal(1, n);
        Assert.Equal(0, f.Sim.Log.ErrorCount);
    }
}

public class ScaledPointerTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    [InlineData(720, 1280)] // portrait: a tall canvas
    public void Presses_land_on_the_same_button_at_any_window_size(int w, int h)
    {
        var f = new UiFixture(w, h);
        var clicks = 0;
        var r = f.Rect("corner", UiRect.Anchors.BottomRight, new Vector2(-40, 40), new Vector2(240, 120));
        r.Object.Add<UiImage>();
        r.Object.Add<Button>().Click += () => clicks++;
        f.Step();

        var centre = r.ScreenCenter;
        f.Input.Press(centre); f.Step(); f.Input.Release(); f.Step();
        Assert.Equal(1, clicks);

        // Just outside the button's corner, in screen pixels scaled like the canvas.
        var outside = centre + new Vector2(130, 0) * f.Canvas.Scale;
        // Half the width is 120, so an offset of 130 is 10 canvas units past the button's right
        // edge; the scale factor keeps that gap the same in canvas terms at each window size.
        f.Input.Press(outside); f.Step(); f.Input.Release(); f.Step();
        Assert.Equal(1, clicks);
        Assert.False(f.Sim.Input.PointerOverInterface);
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(720, 1280)]
    [InlineData(3440, 1080)]
    public void A_full_screen_panel_covers_the_whole_window_at_any_aspect(int w, int h)
    {
        var f = new UiFixture(w, h);
        var full = f.Rect("cover", UiRect.Anchors.Center, Vector2.Zero, Vector2.Zero).Stretch();
        full.Object.Add<Panel>();
        f.Step();
        // Points 2 or 3 pixels in from two opposite corners and two edges, where a panel sized for
        // another aspect would fall short.
        foreach (var p in new[] { new Vector2(2, 2), new Vector2(w - 2, h - 2), new Vector2(w / 2f, 3), new Vector2(3, h / 2f) })
        {
            f.Input.MovePointer(p); f.Step();
            Assert.True(f.Sim.Input.PointerOverInterface, $"{p} at {w}x{h}");
        }
    }
}
