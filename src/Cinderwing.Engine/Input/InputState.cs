using System.Numerics;

namespace Cinderwing.Engine;

/// <summary>
/// Pointer, touch, keys and axes as sampled at the start of the frame. Screen positions are pixels
/// with the origin at the bottom-left corner of the window, y up. The mouse acts as the primary
/// touch (touch 0). After sampling, the interface gets the pointer first (see <see cref="Ui"/>).
/// </summary>
public sealed class InputState
{
    /// <summary>Sideways movement that the turning keys stand for, per frame, in the units of "Mouse X".</summary>
    public const float KeyTurnAxis = 8f;

    private readonly Simulation _sim;
    private readonly InputSample _sample = new();
    private readonly bool[] _held = new bool[InputSample.KeyCount];
    private readonly bool[] _prevHeld = new bool[InputSample.KeyCount];
    private readonly bool[] _repeated = new bool[InputSample.KeyCount];
    private readonly HashSet<string> _unknownAxes = new();
    private bool _primaryPrev;
    private bool _hasPrevPointer;
    private string _typed = "";

    internal InputState(Simulation sim)
    {
        _sim = sim;
        Ui = new UiEventSystem(sim);
    }

    /// <summary>Where input comes from; null reads as no input (a still pointer, nothing pressed).</summary>
    public IInputSource? Source { get; set; }

    /// <summary>Installs and returns a scripted source (tests and tools).</summary>
    public ScriptedInput UseScripted()
    {
        var s = new ScriptedInput { ScreenWidth = ScreenWidth, ScreenHeight = ScreenHeight };
        Source = s;
        return s;
    }

    /// <summary>Routes pointer and keys to the interface.</summary>
    public UiEventSystem Ui { get; }

    // ------------------------------------------------------------ screen and pointer

    /// <summary>Window size in pixels; never below 1, so a minimised window divides safely.</summary>
    public int ScreenWidth { get; private set; } = InputSample.DefaultScreenWidth;
    public int ScreenHeight { get; private set; } = InputSample.DefaultScreenHeight;
    public Vector2 ScreenSize => new(ScreenWidth, ScreenHeight);

    public Vector2 PointerPosition { get; private set; }
    /// <summary>Pointer movement since the previous frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }
    /// <summary>The pointer in a canvas's units: each canvas has its own reference size and floor.</summary>
    public Vector2 PointerIn(Canvas canvas) => canvas.ScalingFor(ScreenWidth, ScreenHeight).ScreenToCanvas(PointerPosition);

    /// <summary>The primary button went down this frame (also on the frame of a tap, together with <see cref="PrimaryUp"/>).</summary>
    public bool PrimaryDown { get; private set; }
    public bool PrimaryHeld { get; private set; }
    /// <summary>The primary button came up this frame.</summary>
    public bool PrimaryUp { get; private set; }
    public float WheelDelta { get; private set; }

    /// <summary>Button 0 is the primary button (the only one the game reads).</summary>
    public bool GetMouseButton(int button) => button == 0 && PrimaryHeld;
    public bool GetMouseButtonDown(int button) => button == 0 && PrimaryDown;
    public bool GetMouseButtonUp(int button) => button == 0 && PrimaryUp;

    // ------------------------------------------------------------ interface flags

    /// <summary>The pointer is over an interface object that takes the pointer (a control or a panel).</summary>
    public bool PointerOverInterface { get; internal set; }
    /// <summary>The current (or just released) press began on the interface: it is not a drag of the 3D view.</summary>
    public bool PressStartedOnInterface { get; internal set; }
    /// <summary>A text field has the keyboard: game keys are not for the game now.</summary>
    public bool TextInputFocused { get; internal set; }

    // ------------------------------------------------------------ touch

    public int TouchCount => PrimaryHeld || PrimaryUp ? 1 : 0;

    /// <summary>
    /// The primary touch. Only index 0 exists, while <see cref="TouchCount"/> is 1. A tap that began
    /// and ended within the frame reads as began.
    /// </summary>
    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), "No touch with that index this frame.");
        var phase = PrimaryDown ? TouchPhase.Began
            : PrimaryUp ? TouchPhase.Ended
            : PointerDelta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(0, PointerPosition, PrimaryDown ? Vector2.Zero : PointerDelta, phase);
    }

    // ------------------------------------------------------------ keys and text

    public bool GetKey(Key key) => Valid(key) && _held[(int)key];
    public bool GetKeyDown(Key key) => Valid(key) && _held[(int)key] && !_prevHeld[(int)key];
    public bool GetKeyUp(Key key) => Valid(key) && !_held[(int)key] && _prevHeld[(int)key];
    /// <summary>Down this frame, or repeated by the keyboard while held (text editing).</summary>
    public bool GetKeyDownOrRepeat(Key key) => GetKeyDown(key) || (Valid(key) && _held[(int)key] && _repeated[(int)key]);
    public bool AnyKeyDown { get; private set; }

    /// <summary>Characters typed since the last frame, as the keyboard sent them.</summary>
    public string TypedText => _typed;

    private static bool Valid(Key key) => key > Key.None && (int)key < InputSample.KeyCount;

    // ------------------------------------------------------------ axes

    /// <summary>
    /// "Mouse X": the sideways pointer movement of this frame in pixels while the primary button is
    /// held, as a finger dragging on a touch screen (0 when still or not pressed, and 0 for a press
    /// that began on the interface); the left and right turning keys add to it.
    /// "Mouse Y" likewise upward. "Horizontal": -1, 0 or 1 from the turning keys.
    /// "Mouse ScrollWheel": this frame's wheel movement.
    /// </summary>
    public float GetAxis(string name)
    {
        switch (name)
        {
            case "Mouse X": return MouseX;
            case "Mouse Y": return DragsView ? PointerDelta.Y : 0f;
            case "Horizontal": return KeyTurn;
            case "Mouse ScrollWheel": return WheelDelta;
            default:
                if (_unknownAxes.Add(name)) _sim.Log.Warn($"Input axis '{name}' is not known; it reads 0.");
                return 0f;
        }
    }

    public float MouseX { get; private set; }

    private bool DragsView => PrimaryHeld && !PrimaryDown && !PressStartedOnInterface;

    private float KeyTurn
    {
        get
        {
            if (TextInputFocused) return 0f;
            float v = 0;
            if (GetKey(Key.Left) || GetKey(Key.A)) v -= 1;
            if (GetKey(Key.Right) || GetKey(Key.D)) v += 1;
            return v;
        }
    }

    // ------------------------------------------------------------ sampling

    internal void BeginFrame()
    {
        Array.Copy(_held, _prevHeld, _held.Length);
        _sample.Clear();
        _sample.ScreenWidth = ScreenWidth;
        _sample.ScreenHeight = ScreenHeight;
        _sample.PointerPosition = PointerPosition;
        if (Source is not null)
        {
            try { Source.Sample(_sample); }
            catch (Exception e)
            {
                _sim.Log.Error($"Input source failed: {e.Message}");
                _sample.Clear();
            }
        }

        ScreenWidth = Math.Max(1, _sample.ScreenWidth);
        ScreenHeight = Math.Max(1, _sample.ScreenHeight);
        var pos = _sample.PointerPosition;
        if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y)) pos = PointerPosition;
        PointerDelta = _hasPrevPointer ? pos - PointerPosition : Vector2.Zero;
        PointerPosition = pos;
        _hasPrevPointer = true;

        var held = _sample.PrimaryHeld;
        // A tap that began and ended between two samples is a press and a release on this one frame,
        // so that a click is never lost; a press still held, or one that was held before, needs no help.
        var tapped = _sample.PrimaryTapped && !held && !_primaryPrev;
        PrimaryDown = (held && !_primaryPrev) || tapped;
        PrimaryUp = (!held && _primaryPrev) || tapped;
        PrimaryHeld = held;
        _primaryPrev = held;
        WheelDelta = float.IsFinite(_sample.WheelDelta) ? _sample.WheelDelta : 0f;

        AnyKeyDown = false;
        for (int i = 1; i < InputSample.KeyCount; i++)
        {
            _held[i] = _sample.KeysHeld[i];
            _repeated[i] = _sample.KeysRepeated[i];
            if (_held[i] && !_prevHeld[i]) AnyKeyDown = true;
        }
        _typed = _sample.Typed.Length == 0 ? "" : _sample.Typed.ToString();

        // A press that ended last frame no longer belongs to the interface.
        if (!PrimaryHeld && !PrimaryUp) PressStartedOnInterface = false;

        // The interface takes the pointer first; a drag that starts on it does not steer.
        Ui.Process(this);

        MouseX = (DragsView ? PointerDelta.X : 0f) + KeyTurn * KeyTurnAxis;
    }
}
