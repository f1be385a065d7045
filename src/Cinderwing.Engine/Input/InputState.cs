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
    /// "Mouse Y" likewise upward. "Horizontal": -1 to 1 from the turning keys and the gamepad.
    /// The drag is scaled by <see cref="PointerSensitivity"/> and turned round by <see cref="InvertPointer"/>.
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

    // ------------------------------------------------------------ player's preferences

    /// <summary>How strongly a sideways drag steers (1 as the pointer moved; kept within 0.1 to 5).</summary>
    public float PointerSensitivity
    {
        get => _sensitivity;
        set => _sensitivity = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 5f) : _sensitivity;
    }
    private float _sensitivity = 1f;

    /// <summary>A drag to the right steers left (and back).</summary>
    public bool InvertPointer { get; set; }

    /// <summary>
    /// The turning keys, shoulders, d-pad and stick turn in steps, each press one step, which the
    /// game takes from <see cref="TurnStep"/>; they then add nothing to "Mouse X" (a drag still does).
    /// </summary>
    public bool StepTurning { get; set; }

    /// <summary>With <see cref="StepTurning"/>: -1 on the frame a left turn is pressed, 1 for right, else 0.</summary>
    public int TurnStep { get; private set; }
    private float _lastKeyTurn;

    /// <summary>The keys that turn besides the arrows (the player may bind others).</summary>
    public Key TurnLeftKey { get; set; } = Key.A;
    public Key TurnRightKey { get; set; } = Key.D;

    // ------------------------------------------------------------ window and gamepad

    /// <summary>The window has the focus and is not minimised (always, headless).</summary>
    public bool WindowFocused { get; private set; } = true;

    public bool PadConnected { get; private set; }
    /// <summary>The left stick, -1..1 each way (y up), with a small dead zone taken out.</summary>
    public Vector2 PadStick { get; private set; }
    public bool GetPadButton(PadButton b) => _padHeld[(int)b];
    public bool GetPadButtonDown(PadButton b) => _padHeld[(int)b] && !_padPrev[(int)b];

    /// <summary>
    /// What the gamepad's buttons stand for, as keys: in play (<see cref="PadPlayMode"/>) the face
    /// buttons are the ability keys and Start the pause key; on menus and panels the d-pad and the
    /// stick are the arrows, A is Enter and B is Escape. The game fills these in; a pad button that
    /// is held holds its key, so it reaches everything a key does (hotkeys, navigation, turning).
    /// </summary>
    public Dictionary<PadButton, Key> PadPlayKeys { get; } = new();
    public Dictionary<PadButton, Key> PadMenuKeys { get; } = new()
    {
        [PadButton.DpadUp] = Key.Up, [PadButton.DpadDown] = Key.Down,
        [PadButton.DpadLeft] = Key.Left, [PadButton.DpadRight] = Key.Right,
        [PadButton.A] = Key.Enter, [PadButton.B] = Key.Escape, [PadButton.Start] = Key.Escape,
    };
    public bool PadPlayMode { get; set; }

    /// <summary>Below this much the stick reads as centred (worn sticks rest a little off).</summary>
    public const float PadDeadZone = 0.2f;
    /// <summary>How far the stick is pushed before it counts as an arrow on menus.</summary>
    public const float PadArrowThreshold = 0.6f;

    private readonly bool[] _padHeld = new bool[Keys.PadButtonCount];
    private readonly bool[] _padPrev = new bool[Keys.PadButtonCount];

    private void ApplyPad()
    {
        Array.Copy(_padHeld, _padPrev, _padHeld.Length);
        PadConnected = _sample.PadConnected;
        var stick = _sample.PadStick;
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y)) stick = Vector2.Zero;
        stick = Vector2.Clamp(stick, -Vector2.One, Vector2.One);
        PadStick = new Vector2(DeadZone(stick.X), DeadZone(stick.Y));
        for (int i = 0; i < _padHeld.Length; i++) _padHeld[i] = PadConnected && _sample.PadHeld[i];
        if (!PadConnected) { PadStick = Vector2.Zero; return; }

        var map = PadPlayMode ? PadPlayKeys : PadMenuKeys;
        foreach (var (button, key) in map)
            if (_padHeld[(int)button] && Valid(key)) _sample.KeysHeld[(int)key] = true;
        if (!PadPlayMode)
        {
            if (PadStick.Y > PadArrowThreshold) _sample.KeysHeld[(int)Key.Up] = true;
            if (PadStick.Y < -PadArrowThreshold) _sample.KeysHeld[(int)Key.Down] = true;
            if (PadStick.X < -PadArrowThreshold) _sample.KeysHeld[(int)Key.Left] = true;
            if (PadStick.X > PadArrowThreshold) _sample.KeysHeld[(int)Key.Right] = true;
        }
    }

    private static float DeadZone(float v) => MathF.Abs(v) < PadDeadZone ? 0f : (v - MathF.Sign(v) * PadDeadZone) / (1f - PadDeadZone);

    /// <summary>Steering from the pad in play: the stick sideways, or a shoulder held, as the turning keys.</summary>
    private float PadTurn
    {
        get
        {
            if (!PadConnected || !PadPlayMode) return 0f;
            var v = PadStick.X;
            if (GetPadButton(PadButton.LeftShoulder) || GetPadButton(PadButton.DpadLeft)) v -= 1;
            if (GetPadButton(PadButton.RightShoulder) || GetPadButton(PadButton.DpadRight)) v += 1;
            return Math.Clamp(v, -1f, 1f);
        }
    }

    private bool DragsView => PrimaryHeld && !PrimaryDown && !PressStartedOnInterface;

    private float KeyTurn
    {
        get
        {
            if (TextInputFocused) return 0f;
            float v = 0;
            if (GetKey(Key.Left) || GetKey(TurnLeftKey)) v -= 1;
            if (GetKey(Key.Right) || GetKey(TurnRightKey)) v += 1;
            return Math.Clamp(v + PadTurn, -1f, 1f);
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
        WindowFocused = _sample.WindowFocused;
        ApplyPad();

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

        var drag = DragsView ? PointerDelta.X * _sensitivity * (InvertPointer ? -1f : 1f) : 0f;
        var keyTurn = KeyTurn;
        // A step on the frame the turn is pressed (the stick's half-way counts as a press).
        var pressed = MathF.Abs(keyTurn) >= 0.5f ? MathF.Sign(keyTurn) : 0;
        TurnStep = StepTurning && pressed != 0 && MathF.Sign(_lastKeyTurn) != pressed ? pressed : 0;
        _lastKeyTurn = pressed;
        MouseX = drag + (StepTurning ? 0f : keyTurn * KeyTurnAxis);
    }
}
