using System.Numerics;
using System.Text;

namespace Cinderwing.Engine;

/// <summary>
/// An input source that tests drive: move, press, release and tap the pointer, hold and tap keys,
/// type text. Taps and typed text are delivered on the next frame only.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly bool[] _held = new bool[InputSample.KeyCount];
    private readonly bool[] _repeat = new bool[InputSample.KeyCount];
    private readonly List<Key> _tapsPending = new();
    private readonly List<Key> _tapsToRelease = new();
    private readonly StringBuilder _typed = new();
    private float _wheel;
    private bool _tapPending;

    public int ScreenWidth { get; set; } = InputSample.DefaultScreenWidth;
    public int ScreenHeight { get; set; } = InputSample.DefaultScreenHeight;
    public Vector2 PointerPosition { get; set; }
    public bool PrimaryHeld { get; set; }

    public void SetScreenSize(int width, int height) { ScreenWidth = width; ScreenHeight = height; }

    public void MovePointer(Vector2 screen) => PointerPosition = screen;
    public void MovePointer(float x, float y) => PointerPosition = new Vector2(x, y);
    public void MovePointerBy(float dx, float dy) => PointerPosition += new Vector2(dx, dy);
    public void Press() => PrimaryHeld = true;
    public void Press(Vector2 screen) { PointerPosition = screen; PrimaryHeld = true; }
    public void Release() => PrimaryHeld = false;
    /// <summary>A press and release that both fall before the next frame (a quick tap): that frame sees both.</summary>
    public void Tap() => _tapPending = true;
    public void Tap(Vector2 screen) { PointerPosition = screen; _tapPending = true; }

    public void HoldKey(Key key) => _held[(int)key] = true;
    public void ReleaseKey(Key key) => _held[(int)key] = false;
    /// <summary>The key is down on the next frame and up on the frame after.</summary>
    public void TapKey(Key key) => _tapsPending.Add(key);
    /// <summary>The held key repeats on the next frame, as a keyboard does when a key is held.</summary>
    public void RepeatKey(Key key) => _repeat[(int)key] = true;
    public void Type(string text) => _typed.Append(text);
    public void Scroll(float delta) => _wheel += delta;

    /// <summary>A gamepad plugged in (pressing a pad button or moving the stick plugs one in).</summary>
    public bool PadConnected { get; set; }
    public Vector2 PadStick { get; set; }
    private readonly bool[] _pad = new bool[Keys.PadButtonCount];
    private readonly List<PadButton> _padTaps = new(), _padTapsToRelease = new();
    public void MoveStick(float x, float y) { PadConnected = true; PadStick = new Vector2(x, y); }
    public void HoldPad(PadButton b) { PadConnected = true; _pad[(int)b] = true; }
    public void ReleasePad(PadButton b) => _pad[(int)b] = false;
    /// <summary>The pad button is down on the next frame and up on the frame after.</summary>
    public void TapPad(PadButton b) { PadConnected = true; _padTaps.Add(b); }

    /// <summary>The window has the focus (false: another window took it, or it was minimised).</summary>
    public bool WindowFocused { get; set; } = true;

    void IInputSource.Sample(InputSample s)
    {
        s.ScreenWidth = ScreenWidth;
        s.ScreenHeight = ScreenHeight;
        s.PointerPosition = PointerPosition;
        s.PrimaryHeld = PrimaryHeld;
        s.PrimaryTapped = _tapPending;
        _tapPending = false;
        s.WheelDelta = _wheel;
        _wheel = 0;
        foreach (var k in _tapsToRelease) _held[(int)k] = false;
        _tapsToRelease.Clear();
        foreach (var k in _tapsPending) { _held[(int)k] = true; _tapsToRelease.Add(k); }
        _tapsPending.Clear();
        Array.Copy(_held, s.KeysHeld, _held.Length);
        Array.Copy(_repeat, s.KeysRepeated, _repeat.Length);
        Array.Clear(_repeat);
        s.Typed.Append(_typed);
        _typed.Clear();
        foreach (var b in _padTapsToRelease) _pad[(int)b] = false;
        _padTapsToRelease.Clear();
        foreach (var b in _padTaps) { _pad[(int)b] = true; _padTapsToRelease.Add(b); }
        _padTaps.Clear();
        s.PadConnected = PadConnected;
        s.PadStick = PadStick;
        Array.Copy(_pad, s.PadHeld, _pad.Length);
        s.WindowFocused = WindowFocused;
    }
}
