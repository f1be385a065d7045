/*
 * Lays out a page of three on/off rows and keeps their captions in step with the player's
 * settings. Build makes the box, wires each row's button to a toggle on AccessibilityMenu and
 * hands that menu the caption labels it must rewrite. A click flips one flag in PlayerSettings,
 * then Refresh turns the flags back into text. Refresh also runs from OnFrame, so a change made
 * elsewhere is picked up too. The choices live in PlayerSettings; the menu itself remembers just
 * the settings version it last showed.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Ui;
using static Cinderwing.Engine.UiRect.Anchors;

namespace Cinderwing.Game.Content.Scenes;

/// <summary>
/// The settings screen's ACCESSIBILITY page, over it: the colour-blind-safe palette, reduced
/// flashes and the steering (hold to turn, or tap to turn a quarter turn). Each choice is stored
/// at once with the other settings. Built on a canvas of its own, hidden until opened.
/// </summary>
public static class AccessibilityScreen
{
    public const int SortOrder = SettingsScreen.SortOrder + 1;

    private static Vector2 V(float x, float y) => new(x, y);

    public static AccessibilityMenu Build(Simulation sim, SceneObject? parent = null)
    {
        var menu = UiKit.Screen<AccessibilityMenu>(sim, "AccessibilityScreen", parent, SortOrder, V(1240, 820), "ACCESSIBILITY", -24, out var box, out _);
        var root = menu.Object;
        menu.PaletteValue = Row(box, "Palette", "COLOUR-BLIND PALETTE", "MINIMAP MARKS IN SAFE COLOURS AND SHAPES; MET TARGETS IN BLUE", 0, menu.TogglePalette);
        menu.FlashesValue = Row(box, "Flashes", "REDUCED FLASHES", "NO GLOW ON ABILITIES AND WINS; A STEADY METEOR WARNING", 1, menu.ToggleFlashes);
        menu.SteeringValue = Row(box, "Steering", "STEERING KEYS", "HOLD TO TURN, OR TAP FOR A QUARTER TURN (THE MOUSE STILL DRAGS)", 2, menu.ToggleSteering);
        UiKit.Text(box, "Note", "THE INTERFACE SIZE ON THE SETTINGS PAGE ENLARGES ALL TEXT.", Top, V(0, -600), V(1100, 50), 26, UiStyle.TextSoft, Top);

        var back = UiKit.Button(box, "AccessibilityBack", "BACK", Bottom, V(0, 30), V(360, 96), UiStyle.Good, menu.Close);
        back.Hotkey = Key.Escape;
        back.Object.Add<KeyboardDefault>();
        // Open, Close and IsOpen work through Screen, and while it is null they do nothing or
        // report closed, so it is set before the menu is handed back.
        menu.Screen = root;
        root.SetActive(false);
        return menu;
    }

    private static Label Row(SceneObject box, string name, string title, string hint, int row, Action toggle)
    {
        // Rows step down by 150: row 0 sits at -170, row 1 at -320 and row 2 at -470, which leaves
        // the note at -600 clear. A fourth row would land at -620, on top of it.
        var y = -170 - row * 150;
        var t = UiKit.Text(box, name + "Title", title, Top, V(-240, y), V(640, 60), UiStyle.Small, UiStyle.Text, Top);
        t.Alignment = TextAlign.Left;
        var h = UiKit.Text(box, name + "Hint", hint, Top, V(-160, y - 56), V(800, 44), 22, UiStyle.TextSoft, Top);
        h.Alignment = TextAlign.Left;
        var b = UiKit.Button(box, name + "Toggle", "-", Top, V(380, y + 6), V(380, 72), UiStyle.Neutral, toggle, null, UiStyle.Small);
        // The caption is found by the child name "Caption", which the button must have. Its "-"
        // stays until the first Refresh writes the real value.
        return b.Object.FindChild("Caption")!.Get<Label>()!;
    }
}

/// <summary>The accessibility page's behaviour: shows and flips the three choices.</summary>
public sealed class AccessibilityMenu : Component
{
    public SceneObject? Screen;
    public Label? PaletteValue, FlashesValue, SteeringValue;
    /// <summary>
    /// The settings version the labels now show; -1 means none, which relies on no real version
    /// being -1.
    /// </summary>
    private int _shown = -1;

    private PlayerSettings Prefs => PlayerSettings.Of(Simulation);
    public bool IsOpen => Screen is not null && Screen.ActiveSelf;

    public void Open()
    {
        Screen?.SetActive(true);
        // Forgetting the shown version makes the Refresh below rewrite the labels even if no
        // setting has changed.
        _shown = -1;
        Refresh();
    }

    public void Close() => Screen?.SetActive(false);

    /// <summary>
    /// Refresh notices the flip through Prefs.Version, so a caption follows at once only when the
    /// setter moves that number on.
    /// </summary>
    public void TogglePalette() { Prefs.ColourBlindPalette = !Prefs.ColourBlindPalette; Refresh(); }
    public void ToggleFlashes() { Prefs.ReducedFlashes = !Prefs.ReducedFlashes; Refresh(); }
    public void ToggleSteering() { Prefs.TapToTurn = !Prefs.TapToTurn; Refresh(); }

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        var p = Prefs;
        // This runs every frame, so the labels are left alone until the version differs.
        if (_shown == p.Version) return;
        _shown = p.Version;
        if (PaletteValue is not null) PaletteValue.Text = p.ColourBlindPalette ? "ON" : "OFF";
        if (FlashesValue is not null) FlashesValue.Text = p.ReducedFlashes ? "ON" : "OFF";
        if (SteeringValue is not null) SteeringValue.Text = p.TapToTurn ? "TAP: QUARTER TURN" : "HOLD TO TURN";
    }
}
