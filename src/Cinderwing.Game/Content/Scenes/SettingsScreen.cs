/*
 * Lays out the settings window and runs it. SettingsScreen.Build creates the controls, stores the
 * value labels in a SettingsMenu component and points the buttons at its Step, Toggle, Listen and
 * ResetKeys methods. Those write to PlayerSettings; the stored values reach the labels through
 * Refresh, which OnFrame calls each time and which redraws when the settings' Version or the
 * window size differs from what was last drawn. Key capture is a small state machine spread over
 * Listen, OnFrame and StopListening, which also hand the Escape hotkey back and forth with the
 * BACK button. The difficulty row has its own DifficultyToggle component.
 */
using System.Globalization;
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Ui;
using static Cinderwing.Engine.UiRect.Anchors;

namespace Cinderwing.Game.Content.Scenes;

/// <summary>
/// The settings screen, over whatever is shown (the main menu, the pause panel): a SETTINGS page
/// with the volumes, the window and the frame rate, mouse steering and the interface scale, and a
/// CONTROLS page with the key bindings, what the gamepad does and the credits. Built into a scene
/// on a canvas of its own, hidden until opened.
/// </summary>
public static class SettingsScreen
{
    /// <summary>Over the scene's interfaces, under the notices that cover everything.</summary>
    public const int SortOrder = 5_000;

    public const string Credits =
        "MADE WITH RAYLIB (ZLIB LICENCE) THROUGH RAYLIB-CS (ZLIB LICENCE) AND JITTER2 PHYSICS (MIT LICENCE, WITH PARTS FROM BOX2D, MIT LICENCE). MUSIC AND SOUNDS MADE IN CODE.";

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Control callbacks capture the menu, so the component has to exist before the pages are
    /// built. The screen is hidden at the very end, and the value labels stay blank or "-" until a
    /// Refresh.
    /// </summary>
    public static SettingsMenu Build(Simulation sim, SceneObject? parent = null)
    {
        var menu = UiKit.Screen<SettingsMenu>(sim, "SettingsScreen", parent, SortOrder, V(1640, 920), "SETTINGS", -24, out var box, out var title);
        var root = menu.Object;
        menu.Title = title;
        menu.GeneralTab = UiKit.Tab(box, "GeneralTab", "SETTINGS", false, V(40, 40), V(300, 80), () => menu.ShowPage(false));
        menu.ControlsTab = UiKit.Tab(box, "ControlsTab", "CONTROLS", true, V(40, 40), V(300, 80), () => menu.ShowPage(true));

        menu.General = UiKit.Fill(box, "General");
        BuildGeneral(menu.General, menu);
        // Built under this screen's root, and before the button below, which needs access.Open as
        // its handler.
        var access = AccessibilityScreen.Build(sim, root);
        // Uses row 6 of the right column, level with the difficulty row on the left: -170 - 6 * 88
        // + 33 = -665.
        UiKit.Button(menu.General, "Accessibility", "ACCESSIBILITY", Top, V(400, RowTop - 6 * RowHeight + 33), V(420, 72), UiStyle.Neutral, access.Open, null, UiStyle.Small);
        menu.Controls = UiKit.Fill(box, "Controls");
        BuildControls(menu.Controls, menu);
        menu.Controls.SetActive(false);

        var back = UiKit.Button(box, "SettingsBack", "BACK", Bottom, V(0, 30), V(360, 96), UiStyle.Good, menu.Close);
        // Listen and OnFrame take this hotkey away while a key is being captured, and
        // StopListening restores it.
        back.Hotkey = Key.Escape;
        back.Object.Add<KeyboardDefault>();
        menu.BackButton = back;
        menu.Screen = root;
        root.SetActive(false);
        return menu;
    }

    /// <summary>
    /// Row r is centred at RowTop - r * RowHeight, so row 3 lies at -170 - 264 = -434. Both columns
    /// of the general page use this grid; the key bindings use a tighter pitch of 70.
    /// </summary>
    private const float RowHeight = 88, RowTop = -170;

    /// <summary>
    /// The row++ in each call places the controls in reading order, so inserting a line moves the
    /// later ones in that column down. The accessibility button in Build has its row number written
    /// out and does not follow.
    /// </summary>
    private static void BuildGeneral(SceneObject page, SettingsMenu m)
    {
        var left = -400f;
        var right = 400f;
        int row = 0;
        m.MasterValue = Stepper(page, "MasterVolume", "MASTER VOLUME", left, row++, d => m.Step(SettingsMenu.Setting.Master, d));
        m.MusicValue = Stepper(page, "MusicVolume", "MUSIC VOLUME", left, row++, d => m.Step(SettingsMenu.Setting.Music, d));
        m.EffectsValue = Stepper(page, "EffectsVolume", "EFFECTS VOLUME", left, row++, d => m.Step(SettingsMenu.Setting.Effects, d));
        m.SensitivityValue = Stepper(page, "Sensitivity", "MOUSE STEERING", left, row++, d => m.Step(SettingsMenu.Setting.Sensitivity, d));
        m.InvertValue = Toggle(page, "InvertMouse", "INVERT MOUSE", left, row++, () => m.Toggle(SettingsMenu.Setting.Invert));
        m.ScaleValue = Stepper(page, "InterfaceScale", "INTERFACE SIZE", left, row++, d => m.Step(SettingsMenu.Setting.Scale, d));
        DifficultyRow(page, left, row++);

        // Starts the right-hand column again from the top.
        row = 0;
        m.FullscreenValue = Toggle(page, "Fullscreen", "DISPLAY", right, row++, () => m.Toggle(SettingsMenu.Setting.Fullscreen));
        m.VsyncValue = Toggle(page, "Vsync", "VERTICAL SYNC", right, row++, () => m.Toggle(SettingsMenu.Setting.Vsync));
        m.FrameCapValue = Stepper(page, "FrameCap", "FRAME CAP", right, row++, d => m.Step(SettingsMenu.Setting.FrameCap, d));
        // The window size is shown but has no buttons, so its title and value are placed by hand.
        // Both use the same row, which is why row advances after them.
        Label(page, "WindowTitle", "WINDOW SIZE", right, row, UiStyle.TextSoft);
        m.WindowValue = UiKit.Text(page, "WindowValue", "", Top, V(right + 180, RowTop - row * RowHeight), V(340, 70), UiStyle.Small, UiStyle.Text);
        row++;
        UiKit.Text(page, "WindowNote", "ALT+ENTER SWITCHES FULLSCREEN. THE WINDOW'S SIZE IS KEPT FOR THE NEXT START.", Top,
            V(right, RowTop - row * RowHeight - 10), V(720, 90), 26, UiStyle.TextSoft).WrapText = true;
    }

    private static void BuildControls(SceneObject page, SettingsMenu m)
    {
        var left = -400f;
        for (int i = 0; i < PlayerSettings.Actions.Length; i++)
        {
            // Declared inside the loop so that each button's callback captures its own action
            // rather than sharing one variable.
            var action = PlayerSettings.Actions[i];
            var y = RowTop - i * 70;
            UiKit.Text(page, "Action" + i, PlayerSettings.ActionName(action), Top, V(left - 160, y), V(400, 68), UiStyle.Small, UiStyle.TextSoft).Alignment = TextAlign.Left;
            // The button hangs from its top edge, so y + 34, half its height of 68, centres it on
            // the action's name.
            var b = UiKit.Button(page, "Bind" + PlayerSettings.ActionId(action), "-", Top, V(left + 180, y + 34), V(300, 68), UiStyle.Neutral, () => m.Listen(action), null, UiStyle.Small);
            m.BindButtons[action] = b;
            // Relies on UiKit.Button giving the button a child named "Caption" with a Label;
            // Refresh writes the key's name there.
            m.BindLabels[action] = b.Object.FindChild("Caption")!.Get<Label>()!;
        }
        // One row pitch below the last binding, so the reset button and message move down when
        // actions are added.
        var bottom = RowTop - PlayerSettings.Actions.Length * 70;
        m.ResetButton = UiKit.Button(page, "ResetKeys", "RESET KEYS", Top, V(left, bottom + 10), V(360, 72), UiStyle.Bad, m.ResetKeys, null, UiStyle.Small);
        m.BindMessage = UiKit.Text(page, "BindMessage", "", Top, V(left - 50, bottom - 100), V(500, 56), 28, UiStyle.Accent);

        var right = 400f;
        UiKit.Text(page, "PadTitle", "GAMEPAD", Top, V(right, RowTop), V(700, 60), UiStyle.Small, UiStyle.Accent);
        string[] lines =
        {
            "LEFT STICK, LB / RB OR D-PAD: STEER",
            "A / B / X / Y: RAGE, BEAM, JUMP, FORM",
            "RIGHT TRIGGER: DRONE     START: PAUSE",
            "MENUS: D-PAD OR STICK MOVES, A PRESSES, B GOES BACK",
            "",
            "MOUSE: DRAG SIDEWAYS TO STEER, CLICK THE BUTTONS",
            "ARROWS ALSO STEER; ENTER AND TAB WORK THE MENUS",
        };
        for (int i = 0; i < lines.Length; i++)
            UiKit.Text(page, "Pad" + i, lines[i], Top, V(right, RowTop - 64 - i * 50), V(720, 48), 27, UiStyle.Text);
        UiKit.Text(page, "Credits", Credits, Top, V(right, RowTop - 480), V(720, 120), 24, UiStyle.TextSoft).WrapText = true;
    }

    private static void Label(SceneObject page, string name, string text, float x, int row, Rgba colour) =>
        UiKit.Text(page, name, text, Top, V(x - 190, RowTop - row * RowHeight), V(340, 70), UiStyle.Small, colour).Alignment = TextAlign.Left;

    /// <summary>
    /// Places minus, value and plus at x + 60, x + 180 and x + 300, so the value sits midway
    /// between its buttons. They pass -1 and 1 to step, and the returned label is left for Refresh
    /// to fill.
    /// </summary>
    private static Label Stepper(SceneObject page, string name, string title, float x, int row, Action<int> step)
    {
        Label(page, name + "Title", title, x, row, UiStyle.TextSoft);
        // Buttons hang from their top edge, labels sit on their middle: both centred on the row.
        var y = RowTop - row * RowHeight;
        UiKit.Button(page, name + "Down", "-", Top, V(x + 60, y + 33), V(70, 66), UiStyle.Neutral, () => step(-1), null, UiStyle.Body);
        var value = UiKit.Text(page, name + "Value", "", Top, V(x + 180, y), V(160, 66), UiStyle.Small, UiStyle.Text);
        UiKit.Button(page, name + "Up", "+", Top, V(x + 300, y + 33), V(70, 66), UiStyle.Neutral, () => step(1), null, UiStyle.Body);
        return value;
    }

    // NORMAL or HARD, stored at once; the level grid and the end panels show HARD.
    private static void DifficultyRow(SceneObject page, float x, int row)
    {
        // The callback is needed before the component exists, because the component is added to
        // the label that Toggle returns. The lambda captures the variable itself, so it sees the
        // later assignment; until then the null check makes a press do nothing.
        DifficultyToggle? toggle = null;
        var value = Toggle(page, "Difficulty", "DIFFICULTY", x, row, () => toggle?.Flip());
        toggle = value.Object.Add<DifficultyToggle>();
        toggle.Value = value;
    }

    /// <summary>
    /// Returns the button's own caption, so the text on the button doubles as the display of the
    /// current value.
    /// </summary>
    private static Label Toggle(SceneObject page, string name, string title, float x, int row, Action toggle)
    {
        Label(page, name + "Title", title, x, row, UiStyle.TextSoft);
        var b = UiKit.Button(page, name + "Toggle", "-", Top, V(x + 180, RowTop - row * RowHeight + 33), V(300, 66), UiStyle.Neutral, toggle, null, UiStyle.Small);
        return b.Object.FindChild("Caption")!.Get<Label>()!;
    }
}

/// <summary>The settings screen's behaviour: shows the stored values, changes them a step at a time, and listens for a key to bind.</summary>
public sealed class SettingsMenu : Component
{
    public enum Setting { Master, Music, Effects, Sensitivity, Invert, Scale, Fullscreen, Vsync, FrameCap }

    public SceneObject? Screen, General, Controls;
    public Label? Title, MasterValue, MusicValue, EffectsValue, SensitivityValue, InvertValue, ScaleValue, FullscreenValue, VsyncValue, FrameCapValue, WindowValue, BindMessage;
    public Button? GeneralTab, ControlsTab, BackButton, ResetButton;
    public readonly Dictionary<GameAction, Button> BindButtons = new();
    public readonly Dictionary<GameAction, Label> BindLabels = new();

    /// <summary>
    /// Looked up on first use through Prefs and then kept.
    /// </summary>
    private PlayerSettings? _prefs;
    /// <summary>
    /// The settings Version last drawn. Setting it to -1 makes the next Refresh redraw, which is
    /// needed for changes that Version does not cover, such as starting to listen for a key.
    /// </summary>
    private int _shown = -1;
    private GameAction? _listening;
    /// <summary>
    /// False from Listen until the next OnFrame; keys are not read while it is false.
    /// </summary>
    private bool _listenArmed;
    /// <summary>
    /// Set when Escape cancels a capture. BACK gets its hotkey again once Escape is no longer held.
    /// </summary>
    private bool _backAfterRelease;
    private (int, int) _windowShown;

    /// <summary>The action waiting for its new key, if any.</summary>
    public GameAction? Listening => _listening;
    public bool IsOpen => Screen is not null && Screen.ActiveSelf;
    public bool ControlsShown => Controls is not null && Controls.ActiveSelf;

    private PlayerSettings Prefs => _prefs ??= PlayerSettings.Of(Simulation);

    /// <summary>
    /// Begins on the general page, whichever was showing before. Calling Refresh here puts current
    /// values on the labels without waiting for OnFrame.
    /// </summary>
    public void Open()
    {
        Screen?.SetActive(true);
        ShowPage(false);
        _shown = -1;
        Refresh();
    }

    /// <summary>
    /// Ends any capture first, so reopening the screen does not find it still waiting for a key.
    /// </summary>
    public void Close()
    {
        StopListening("");
        Screen?.SetActive(false);
    }

    /// <summary>
    /// Switching pages also cancels a capture and clears its message, since both belong to the
    /// controls page.
    /// </summary>
    public void ShowPage(bool controls)
    {
        StopListening("");
        General?.SetActive(!controls);
        Controls?.SetActive(controls);
        if (Title is not null) Title.Text = controls ? "CONTROLS" : "SETTINGS";
        // The open page's tab is lit, the other plain; both stay live (neither reads as disabled).
        MarkTab(GeneralTab, !controls);
        MarkTab(ControlsTab, controls);
    }

    /// <summary>The colour of the open page's tab.</summary>
    public static readonly Rgba OpenTab = UiStyle.Accent;

    /// <summary>Lights the open page's tab and leaves the other plain; both stay live.</summary>
    public static void MarkTab(Button? tab, bool open)
    {
        if (tab is null) return;
        tab.Interactable = true;
        if (tab.Object.Get<UiImage>() is { } back) back.Color = open ? OpenTab : UiStyle.Neutral;
    }

    /// <summary>
    /// Expects dir to be -1 or 1. The labels are not touched here; OnFrame's Refresh picks up the
    /// change. A setting that is not listed just plays the click.
    /// </summary>
    public void Step(Setting s, int dir)
    {
        var p = Prefs;
        switch (s)
        {
            case Setting.Master: p.MasterVolume += dir * PlayerSettings.VolumeStep; break;
            case Setting.Music: p.MusicVolume += dir * PlayerSettings.VolumeStep; break;
            case Setting.Effects: p.EffectsVolume += dir * PlayerSettings.VolumeStep; break;
            case Setting.Sensitivity: p.Sensitivity += dir * PlayerSettings.SensitivityStep; break;
            case Setting.Scale: p.InterfaceScale += dir * PlayerSettings.InterfaceScaleStep; break;
            case Setting.FrameCap:
                var caps = PlayerSettings.FrameCaps;
                // The cap moves through a list, and the clamp stops it at both ends. A stored cap
                // missing from the list has index -1, so either direction leads to entry 0: -1 + 1
                // = 0, and -1 - 1 = -2 is clamped to 0.
                var i = Math.Clamp(caps.IndexOf(p.FrameCap) + dir, 0, caps.Length - 1);
                p.FrameCap = caps[i];
                break;
        }
        Click();
    }

    public void Toggle(Setting s)
    {
        var p = Prefs;
        switch (s)
        {
            case Setting.Invert: p.InvertMouse = !p.InvertMouse; break;
            case Setting.Fullscreen: p.Fullscreen = !p.Fullscreen; break;
            case Setting.Vsync: p.Vsync = !p.Vsync; break;
        }
        Click();
    }

    /// <summary>The next key pressed becomes the action's key (pressing the same button again cancels).</summary>
    public void Listen(GameAction action)
    {
        // Pressing another action's button does not cancel: it falls through and moves the capture
        // to that action.
        if (_listening == action) { StopListening(""); return; }
        _listening = action;
        _listenArmed = false;
        // While a key is awaited, Escape is a key to bind, not the way back.
        if (BackButton is not null) BackButton.Hotkey = Key.None;
        if (BindMessage is not null) BindMessage.Text = $"PRESS A KEY FOR {PlayerSettings.ActionName(action)}";
        // Makes Refresh redraw so the waiting action shows "..." in place of its key.
        _shown = -1;
        Click();
    }

    public void ResetKeys()
    {
        // Ends the capture before the reset, so a key pressed afterwards cannot overwrite a
        // default that was just restored.
        StopListening("KEYS BACK TO THEIR DEFAULTS");
        Prefs.ResetBindings();
        Click();
    }

    /// <summary>
    /// The common exit from a capture, also called when none is running. It restores Escape to
    /// BACK, so a caller that wants the hotkey withheld must clear it afterwards, as OnFrame does.
    /// </summary>
    private void StopListening(string message)
    {
        _listening = null;
        if (BackButton is not null) BackButton.Hotkey = Key.Escape;
        if (BindMessage is not null) BindMessage.Text = message;
        _shown = -1;
    }

    protected override void OnFrame()
    {
        // Checked ahead of the capture code, so a flag set in this frame is first looked at in the
        // next. If a new capture has begun by then, the hotkey stays off and StopListening gives
        // it back later.
        if (_backAfterRelease && !Simulation.Input.GetKey(Key.Escape))
        {
            _backAfterRelease = false;
            if (BackButton is not null && _listening is null) BackButton.Hotkey = Key.Escape;
        }
        if (_listening is { } action)
        {
            // The frame the listening began on carries the press that began it.
            if (!_listenArmed) _listenArmed = true;
            else
            {
                var input = Simulation.Input;
                // Handles one key a frame: when two go down together, the lower number is taken.
                // The value 0 is skipped.
                for (int k = 1; k < Keys.Count; k++)
                {
                    var key = (Key)k;
                    if (!input.GetKeyDown(key)) continue;
                    // Enter presses the focused button (and so cancels or starts listening); it is never bound.
                    if (key == Key.Enter) break;
                    // Escape cancels the capture and leaves the key as it was (it stays the pause key).
                    if (key == Key.Escape)
                    {
                        StopListening($"{PlayerSettings.ActionName(action)} UNCHANGED");
                        // The same press must not also reach the back button.
                        if (BackButton is not null) BackButton.Hotkey = Key.None;
                        _backAfterRelease = true;
                        break;
                    }
                    // TryBind returns an empty string on success, otherwise the reason for
                    // refusing. After a refusal the capture goes on, so the player can try another
                    // key.
                    var refused = Prefs.TryBind(action, key);
                    if (refused.Length == 0) StopListening($"{PlayerSettings.ActionName(action)} IS NOW {Keys.Display(key)}");
                    else if (BindMessage is not null) BindMessage.Text = refused;
                    break;
                }
            }
        }
        Refresh();
    }

    private void Refresh()
    {
        var p = Prefs;
        var window = p.WindowSize;
        // The window size is compared separately, so a resize updates its label even when Version
        // is unchanged. With nothing new, the frame ends here without building any strings.
        if (_shown == p.Version && window == _windowShown) return;
        _shown = p.Version;
        _windowShown = window;
        Set(MasterValue, Pct(p.MasterVolume));
        Set(MusicValue, Pct(p.MusicVolume));
        Set(EffectsValue, Pct(p.EffectsVolume));
        Set(SensitivityValue, Pct(p.Sensitivity));
        Set(InvertValue, p.InvertMouse ? "ON" : "OFF");
        Set(ScaleValue, Pct(p.InterfaceScale));
        Set(FullscreenValue, p.Fullscreen ? "FULLSCREEN" : "WINDOWED");
        Set(VsyncValue, p.Vsync ? "ON" : "OFF");
        // A stored cap of 0 means no cap and reads as OFF.
        Set(FrameCapValue, p.FrameCap == 0 ? "OFF" : p.FrameCap.ToString(CultureInfo.InvariantCulture));
        Set(WindowValue, $"{window.Width.ToString(CultureInfo.InvariantCulture)} × {window.Height.ToString(CultureInfo.InvariantCulture)}");
        foreach (var (action, label) in BindLabels)
            label.Text = _listening == action ? "..." : Keys.Display(p.KeyFor(action));
    }

    private static string Pct(int v) => v.ToString(CultureInfo.InvariantCulture) + "%";
    /// <summary>
    /// Skips missing labels and leaves the text alone when it is already right.
    /// </summary>
    private static void Set(Label? l, string text) { if (l is not null && l.Text != text) l.Text = text; }

    private static void Click() => ButtonSound.Play();
}
