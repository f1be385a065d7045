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
    };

    private readonly Simulation _sim;
    private readonly bool[] _held = new bool[(int)Key.F12 + 1];
    private readonly bool[] _repeat = new bool[(int)Key.F12 + 1];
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

    void IInputSource.Sample(InputSample s)
    {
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
