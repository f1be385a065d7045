using System.Numerics;
using System.Text;
using Cinderwing.Engine;
using Raylib_cs;

namespace Cinderwing.Desktop.Input;

/// <summary>
/// Feeds mouse, wheel and keyboard into the simulation's input before each frame. The left mouse
/// button is the primary touch; positions are turned to the engine's bottom-left origin.
/// </summary>
internal sealed class RaylibInput : IInputSource, IDisposable
{
    private static readonly (Key key, KeyboardKey a, KeyboardKey b)[] Map =
    {
        (Key.Left, KeyboardKey.Left, KeyboardKey.Null), (Key.Right, KeyboardKey.Right, KeyboardKey.Null),
        (Key.Up, KeyboardKey.Up, KeyboardKey.Null), (Key.Down, KeyboardKey.Down, KeyboardKey.Null),
        (Key.A, KeyboardKey.A, KeyboardKey.Null), (Key.D, KeyboardKey.D, KeyboardKey.Null),
        (Key.W, KeyboardKey.W, KeyboardKey.Null), (Key.S, KeyboardKey.S, KeyboardKey.Null),
        (Key.P, KeyboardKey.P, KeyboardKey.Null), (Key.M, KeyboardKey.M, KeyboardKey.Null),
        (Key.C, KeyboardKey.C, KeyboardKey.Null),
        (Key.Space, KeyboardKey.Space, KeyboardKey.Null), (Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter),
        (Key.Escape, KeyboardKey.Escape, KeyboardKey.Null), (Key.Backspace, KeyboardKey.Backspace, KeyboardKey.Null),
        (Key.Delete, KeyboardKey.Delete, KeyboardKey.Null), (Key.Tab, KeyboardKey.Tab, KeyboardKey.Null),
        (Key.Home, KeyboardKey.Home, KeyboardKey.Null), (Key.End, KeyboardKey.End, KeyboardKey.Null),
        (Key.Num1, KeyboardKey.One, KeyboardKey.Kp1), (Key.Num2, KeyboardKey.Two, KeyboardKey.Kp2),
        (Key.Num3, KeyboardKey.Three, KeyboardKey.Kp3), (Key.Num4, KeyboardKey.Four, KeyboardKey.Kp4),
        (Key.Num5, KeyboardKey.Five, KeyboardKey.Kp5),
        (Key.F1, KeyboardKey.F1, KeyboardKey.Null), (Key.F2, KeyboardKey.F2, KeyboardKey.Null), (Key.F3, KeyboardKey.F3, KeyboardKey.Null),
        (Key.F4, KeyboardKey.F4, KeyboardKey.Null), (Key.F5, KeyboardKey.F5, KeyboardKey.Null), (Key.F6, KeyboardKey.F6, KeyboardKey.Null),
        (Key.F7, KeyboardKey.F7, KeyboardKey.Null), (Key.F8, KeyboardKey.F8, KeyboardKey.Null), (Key.F9, KeyboardKey.F9, KeyboardKey.Null),
        (Key.F10, KeyboardKey.F10, KeyboardKey.Null), (Key.F11, KeyboardKey.F11, KeyboardKey.Null), (Key.F12, KeyboardKey.F12, KeyboardKey.Null),
        (Key.B, KeyboardKey.B, KeyboardKey.Null), (Key.E, KeyboardKey.E, KeyboardKey.Null),
        (Key.F, KeyboardKey.F, KeyboardKey.Null), (Key.G, KeyboardKey.G, KeyboardKey.Null), (Key.H, KeyboardKey.H, KeyboardKey.Null),
        (Key.I, KeyboardKey.I, KeyboardKey.Null), (Key.J, KeyboardKey.J, KeyboardKey.Null), (Key.K, KeyboardKey.K, KeyboardKey.Null),
        (Key.L, KeyboardKey.L, KeyboardKey.Null), (Key.N, KeyboardKey.N, KeyboardKey.Null), (Key.O, KeyboardKey.O, KeyboardKey.Null),
        (Key.Q, KeyboardKey.Q, KeyboardKey.Null), (Key.R, KeyboardKey.R, KeyboardKey.Null), (Key.T, KeyboardKey.T, KeyboardKey.Null),
        (Key.U, KeyboardKey.U, KeyboardKey.Null), (Key.V, KeyboardKey.V, KeyboardKey.Null), (Key.X, KeyboardKey.X, KeyboardKey.Null),
        (Key.Y, KeyboardKey.Y, KeyboardKey.Null), (Key.Z, KeyboardKey.Z, KeyboardKey.Null),
        (Key.Num6, KeyboardKey.Six, KeyboardKey.Kp6), (Key.Num7, KeyboardKey.Seven, KeyboardKey.Kp7), (Key.Num8, KeyboardKey.Eight, KeyboardKey.Kp8),
        (Key.Num9, KeyboardKey.Nine, KeyboardKey.Kp9), (Key.Num0, KeyboardKey.Zero, KeyboardKey.Kp0),
        (Key.LeftShift, KeyboardKey.LeftShift, KeyboardKey.Null), (Key.RightShift, KeyboardKey.RightShift, KeyboardKey.Null),
        (Key.LeftControl, KeyboardKey.LeftControl, KeyboardKey.Null), (Key.RightControl, KeyboardKey.RightControl, KeyboardKey.Null),
        (Key.LeftAlt, KeyboardKey.LeftAlt, KeyboardKey.Null), (Key.RightAlt, KeyboardKey.RightAlt, KeyboardKey.Null),
        (Key.Insert, KeyboardKey.Insert, KeyboardKey.Null), (Key.PageUp, KeyboardKey.PageUp, KeyboardKey.Null), (Key.PageDown, KeyboardKey.PageDown, KeyboardKey.Null),
        (Key.Comma, KeyboardKey.Comma, KeyboardKey.Null), (Key.Period, KeyboardKey.Period, KeyboardKey.Null), (Key.Slash, KeyboardKey.Slash, KeyboardKey.Null),
        (Key.Semicolon, KeyboardKey.Semicolon, KeyboardKey.Null), (Key.Apostrophe, KeyboardKey.Apostrophe, KeyboardKey.Null),
        (Key.Minus, KeyboardKey.Minus, KeyboardKey.KpSubtract), (Key.Equal, KeyboardKey.Equal, KeyboardKey.KpAdd),
        (Key.LeftBracket, KeyboardKey.LeftBracket, KeyboardKey.Null), (Key.RightBracket, KeyboardKey.RightBracket, KeyboardKey.Null),
        (Key.Backslash, KeyboardKey.Backslash, KeyboardKey.Null), (Key.Grave, KeyboardKey.Grave, KeyboardKey.Null),
    };

    private static readonly (PadButton pad, GamepadButton raylib)[] PadMap =
    {
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.LeftTrigger, GamepadButton.LeftTrigger2), (PadButton.RightTrigger, GamepadButton.RightTrigger2),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    };
    private bool _padConnected;
    private Vector2 _padStick;
    private readonly bool[] _pad = new bool[Keys.PadButtonCount];
    private bool _focused = true, _everFocused;

    /// <summary>Alt+Enter was pressed this frame (the window's fullscreen switch; the game does not see that Enter).</summary>
    public bool AltEnter { get; private set; }

    private readonly Simulation _sim;
    private readonly bool[] _held = new bool[Keys.Count];
    private readonly bool[] _repeat = new bool[Keys.Count];
    private readonly StringBuilder _typed = new();
    private int _width = 1, _height = 1;
    private Vector2 _pointer;
    private bool _primary, _tapped, _rawPressPending;
    private float _wheel;
    private readonly List<int> _keysTapped = new();
    private readonly X11ButtonWatch? _buttons;

    public RaylibInput(Simulation sim)
    {
        _sim = sim;
        _sim.Input.Source = this;
        _buttons = X11ButtonWatch.TryOpen(out var whyNot);
        if (_buttons is null) _sim.Log.Info($"Quick clicks are read from the graphics library only ({whyNot}).");
    }

    public void Dispose() => _buttons?.Dispose();

    /// <summary>Called once per frame before the simulation's frame runs.</summary>
    public void Poll(int width, int height)
    {
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        var m = Raylib.GetMousePosition();
        if (float.IsFinite(m.X) && float.IsFinite(m.Y)) _pointer = new Vector2(m.X, _height - m.Y);
        var held = Raylib.IsMouseButtonDown(MouseButton.Left);
        // The graphics library keeps only the button's last state, so a press and release that both
        // fell since the last frame (a quick click, a touchpad tap) leave it unchanged; the raw
        // device events still count them. Only while the pointer is over our window are they ours.
        var (presses, releases) = _buttons?.Drain() ?? (0, 0);
        _tapped = false;
        if (held || _primary || !Raylib.IsCursorOnScreen())
        {
            _rawPressPending = false;
        }
        else
        {
            // The two raw events may straddle a poll: a press seen earlier waits for its release.
            var pressed = _rawPressPending || presses > 0;
            _tapped = pressed && releases > 0;
            _rawPressPending = !_tapped && presses > releases;
        }
        _primary = held;
        _wheel = Raylib.GetMouseWheelMove();

        // Key presses are queued by the library even when the key is up again by now: such a quick
        // tap reads as held for this one frame and released on the next.
        _keysTapped.Clear();
        for (int guard = 0; guard < 64; guard++)
        {
            var k = Raylib.GetKeyPressed();
            if (k == 0) break;
            _keysTapped.Add(k);
        }
        foreach (var (key, a, b) in Map)
        {
            var i = (int)key;
            _held[i] = Raylib.IsKeyDown(a) || (b != KeyboardKey.Null && Raylib.IsKeyDown(b))
                || _keysTapped.Contains((int)a) || (b != KeyboardKey.Null && _keysTapped.Contains((int)b));
            _repeat[i] = Raylib.IsKeyPressedRepeat(a) || (b != KeyboardKey.Null && Raylib.IsKeyPressedRepeat(b));
        }
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        AltEnter = alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter));
        if (alt) _held[(int)Key.Enter] = false;
        PollPad();
        PollFocus();
        _typed.Clear();
        Span<char> buf = stackalloc char[2];
        for (int guard = 0; guard < 256; guard++)
        {
            var cp = Raylib.GetCharPressed();
            if (cp == 0) break;
            if (!Rune.IsValid(cp)) continue;
            var n = new Rune(cp).EncodeToUtf16(buf);
            _typed.Append(buf[..n]);
        }
    }

    private void PollPad()
    {
        _padConnected = Raylib.IsGamepadAvailable(0);
        Array.Clear(_pad);
        _padStick = Vector2.Zero;
        if (!_padConnected) return;
        // The library's y axis points down; ours points up.
        _padStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        foreach (var (pad, button) in PadMap) _pad[(int)pad] = Raylib.IsGamepadButtonDown(0, button);
        // Some pads report the triggers only as axes.
        if (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > 0.5f) _pad[(int)PadButton.RightTrigger] = true;
        if (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) > 0.5f) _pad[(int)PadButton.LeftTrigger] = true;
    }

    /// <summary>
    /// Focus counts once the window has had it: a virtual display without a window manager never
    /// gives it, and the game should not sit paused there. A minimised window is never focused.
    /// </summary>
    private void PollFocus()
    {
        var focused = Raylib.IsWindowFocused();
        _everFocused |= focused;
        _focused = !Raylib.IsWindowMinimized() && (focused || !_everFocused);
    }

    void IInputSource.Sample(InputSample s)
    {
        s.PadConnected = _padConnected;
        s.PadStick = _padStick;
        Array.Copy(_pad, s.PadHeld, _pad.Length);
        s.WindowFocused = _focused;
        s.ScreenWidth = _width;
        s.ScreenHeight = _height;
        s.PointerPosition = _pointer;
        s.PrimaryHeld = _primary;
        s.PrimaryTapped = _tapped;
        s.WheelDelta = _wheel;
        Array.Copy(_held, s.KeysHeld, _held.Length);
        Array.Copy(_repeat, s.KeysRepeated, _repeat.Length);
        s.Typed.Append(_typed);
    }
}
