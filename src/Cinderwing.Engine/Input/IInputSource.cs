using System.Numerics;
using System.Text;

namespace Cinderwing.Engine;

/// <summary>
/// The raw device state of one frame, as a source reports it. Positions are screen pixels with the
/// origin at the bottom-left corner and y growing upward.
/// </summary>
public sealed class InputSample
{
    internal static readonly int KeyCount = Keys.Count;

    /// <summary>The window a simulation assumes until its source reports one (headless runs keep it).</summary>
    public const int DefaultScreenWidth = 1920, DefaultScreenHeight = 1080;

    public int ScreenWidth = DefaultScreenWidth;
    public int ScreenHeight = DefaultScreenHeight;
    public Vector2 PointerPosition;
    public bool PrimaryHeld;
    /// <summary>
    /// The primary button went down and came back up since the last sample (a quick tap, a
    /// touchpad tap): <see cref="PrimaryHeld"/> alone cannot show a press that is already over.
    /// </summary>
    public bool PrimaryTapped;
    public float WheelDelta;
    /// <summary>Keys held this frame.</summary>
    public readonly bool[] KeysHeld = new bool[KeyCount];
    /// <summary>Keys the operating system repeated this frame while held (text editing).</summary>
    public readonly bool[] KeysRepeated = new bool[KeyCount];
    /// <summary>Characters typed since the last frame.</summary>
    public readonly StringBuilder Typed = new();

    /// <summary>A gamepad is connected; its left stick (-1..1 each way, y up) and buttons held.</summary>
    public bool PadConnected;
    public Vector2 PadStick;
    public readonly bool[] PadHeld = new bool[Keys.PadButtonCount];

    /// <summary>The window has the keyboard focus and is not minimised (headless runs always are).</summary>
    public bool WindowFocused = true;

    public void Clear()
    {
        PrimaryHeld = false;
        PrimaryTapped = false;
        WheelDelta = 0;
        Array.Clear(KeysHeld);
        Array.Clear(KeysRepeated);
        Typed.Clear();
        PadConnected = false;
        PadStick = Vector2.Zero;
        Array.Clear(PadHeld);
        WindowFocused = true;
    }
}

/// <summary>Where input comes from: the desktop's devices or a scripted source in tests.</summary>
public interface IInputSource
{
    /// <summary>Writes the current device state into <paramref name="sample"/> (called once per frame).</summary>
    void Sample(InputSample sample);
}
