/*
 * Exercises text fields through simulated mouse and keyboard input in a UI fixture. Field builds
 * one 600 by 90 field at the centre of the canvas, so a click at (960, 540) focuses it; typed text
 * then goes to the focused field and is read back after f.Step. An edit ends through Enter, a
 * press elsewhere or hiding the field, and EndEdit reports the text as it stands at that moment.
 */
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// The limit counts UTF-16 code units, and 0 means no limit. The step at the end lets layout
    /// place the field before a test clicks on it.
    /// </summary>
    private static (UiFixture f, InputField field) Field(int limit)
    {
        var f = new UiFixture();
        var r = f.Rect("name", UiRect.Anchors.Center, Vector2.Zero, new Vector2(600, 90));
        var field = r.Object.Add<InputField>();
        field.CharacterLimit = limit;
        f.Step();
        return (f, field);
    }

    [Fact]
    public void Typing_editing_and_caret_moves()
    {
        var (f, field) = Field(12);
        var changes = new List<string>();
        field.ValueChanged.Subscribe(changes.Add);
        f.Click(new Vector2(960, 540));
        Assert.True(field.IsFocused);
        Assert.True(f.Sim.Input.TextInputFocused);

        f.Input.Type("Drak"); f.Step();
        Assert.Equal("Drak", field.Text);
        f.Input.TapKey(Key.Left); f.Step(2);
        f.Input.TapKey(Key.Left); f.Step(2);
        // The caret stands at 4 after typing, two Left taps bring it to 2, and the insertion moves
        // it to 3. Backspace then takes the o before the caret and Delete the a after it, leaving
        // Drk.
        f.Input.Type("o"); f.Step();
        Assert.Equal("Droak", field.Text);
        Assert.Equal(3, field.CaretPosition);
        f.Input.TapKey(Key.Backspace); f.Step(2);
        f.Input.TapKey(Key.Delete); f.Step(2);
        Assert.Equal("Drk", field.Text);
        f.Input.TapKey(Key.Home); f.Step(2);
        f.Input.TapKey(Key.Backspace); f.Step(2); // nothing before the caret
        f.Input.TapKey(Key.End); f.Step(2);
        f.Input.Type("ee"); f.Step();
        Assert.Equal("Drkee", field.Text);
        Assert.Equal("Drkee", changes[^1]);

        // Holding Backspace repeats.
        f.Input.HoldKey(Key.Backspace); f.Step();
        f.Input.RepeatKey(Key.Backspace); f.Step();
        f.Input.RepeatKey(Key.Backspace); f.Step();
        f.Input.ReleaseKey(Key.Backspace); f.Step();
        Assert.Equal("Dr", field.Text);
    }

    [Fact]
    public void Limit_holds_for_typing_pastes_and_code_and_control_characters_are_ignored()
    {
        var (f, field) = Field(16);
        f.Click(new Vector2(960, 540));
        f.Input.Type("Ab\u0007c\td\r\ne\u001b\u007f"); f.Step();
        Assert.Equal("Abcde", field.Text);

        var paste = new string('x', 10_000);
        f.Input.Type(paste); f.Step();
        Assert.Equal(16, field.Text.Length);
        Assert.Equal("Abcde" + new string('x', 11), field.Text);
        f.Input.Type("more"); f.Step();
        Assert.Equal(16, field.Text.Length);

        field.Text = new string('y', 10_000) + "\n";
        Assert.Equal(new string('y', 16), field.Text);

        // A character made of two UTF-16 halves is never split by the limit.
        field.Text = new string('z', 15) + "\U0001F525";
        // The 15 letters and the pair make 17 code units. Cutting at 16 would keep half of the
        // pair, so the whole character goes and 15 remain.
        Assert.Equal(new string('z', 15), field.Text);
        field.CharacterLimit = 0;
        field.Text = "\uD83D lonely half";
        Assert.Equal(" lonely half", field.Text);
        Assert.Equal(0, f.Sim.Log.ErrorCount);
    }

    [Fact]
    public void Ten_thousand_characters_without_a_limit_do_not_break_the_field()
    {
        var (f, field) = Field(0);
        f.Click(new Vector2(960, 540));
        f.Input.Type(new string('w', 10_000)); f.Step();
        Assert.Equal(10_000, field.Text.Length);
        f.Input.TapKey(Key.Backspace); f.Step(2);
        Assert.Equal(9_999, field.Text.Length);
    }

    [Fact]
    public void Enter_submits_then_ends_the_edit_and_a_press_elsewhere_ends_it_too()
    {
        var (f, field) = Field(20);
        var events = new List<string>();
        field.Submitted.Subscribe(t => events.Add("submit:" + t));
        field.EndEdit.Subscribe(t => events.Add("end:" + t));
        f.Click(new Vector2(960, 540));
        f.Input.Type("Ember"); f.Step();
        f.Input.TapKey(Key.Enter); f.Step(2);
        Assert.Equal(new[] { "submit:Ember", "end:Ember" }, events);
        Assert.False(field.IsFocused);
        f.Input.Type("ignored"); f.Step();
        Assert.Equal("Ember", field.Text);

        f.Click(new Vector2(960, 540));
        f.Input.Type("s"); f.Step();
        f.Click(new Vector2(100, 100)); // the 3D view
        // The field covers x 660 to 1260 and y 495 to 585, so the press at (100, 100) misses it.
        // The typed s went to the end of the kept text.
        Assert.Equal("end:Embers", events[^1]);
        Assert.False(field.IsFocused);
        Assert.False(f.Sim.Input.TextInputFocused);
    }

    [Fact]
    public void Typing_in_the_field_keeps_game_keys_away()
    {
        var (f, field) = Field(20);
        var jumps = 0;
        var jump = f.Button("jump", new Vector2(200, 200), new Vector2(100, 100));
        jump.Hotkey = Key.D;
        jump.Click.Subscribe(() => jumps++);
        f.Step();
        f.Click(new Vector2(960, 540));
        // The key press and the typed letter are separate inputs, so both are sent: the letter
        // must reach the field while the button's hotkey stays silent.
        f.Input.HoldKey(Key.D); f.Input.Type("d"); f.Step();
        Assert.Equal(0f, f.Sim.Input.GetAxis("Mouse X"));
        Assert.Equal(0, jumps);
        Assert.Equal("d", field.Text);
    }
}

public class InputFocusTests
{
    [Fact]
    public void Focus_moves_between_fields_and_hiding_a_field_ends_its_edit()
    {
        var f = new UiFixture();
        var a = f.Rect("a", UiRect.Anchors.Center, new Vector2(0, 100), new Vector2(500, 80)).Object.Add<InputField>();
        var b = f.Rect("b", UiRect.Anchors.Center, new Vector2(0, -100), new Vector2(500, 80)).Object.Add<InputField>();
        var ended = new List<string>();
        a.EndEdit += t => ended.Add("a:" + t);
        b.EndEdit += t => ended.Add("b:" + t);
        f.Step();

        // Canvas y runs upward, so offsets of 100 and -100 from the centre at 540 put the fields
        // at 640 and 440.
        f.Click(new Vector2(960, 640));
        f.Input.Type("one"); f.Step();
        f.Click(new Vector2(960, 440));
        f.Input.Type("two"); f.Step();
        Assert.Equal(("one", "two"), (a.Text, b.Text));
        Assert.Equal(new[] { "a:one" }, ended);
        Assert.True(b.IsFocused && !a.IsFocused);

        b.Object.SetActive(false);
        // No step is taken between hiding and this check, so SetActive itself must end the edit
        // and raise EndEdit.
        Assert.Equal(new[] { "a:one", "b:two" }, ended);
        f.Input.Type("three"); f.Step();
        Assert.Equal(("one", "two"), (a.Text, b.Text));
        Assert.False(f.Sim.Input.TextInputFocused);
    }
}
