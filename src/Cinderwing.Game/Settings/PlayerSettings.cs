using System.Collections.Immutable;
using System.Globalization;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>What a player can bind to a key.</summary>
public enum GameAction { TurnLeft, TurnRight, Ability1, Ability2, Ability3, Ability4, Ability5, Pause }

/// <summary>
/// The player's own preferences for this computer: volumes, the window, the frame rate, mouse
/// steering, the interface scale and the key bindings. Stored in the settings file under keys of
/// our own (all start with <see cref="Prefix"/>, which no game key does), each read with its
/// default; a value that is damaged or out of range reads as the default. Every change is stored
/// at once and raises <see cref="Version"/>, which those who apply the settings watch.
/// </summary>
public sealed class PlayerSettings
{
    public const string Prefix = "cinderwing.prefs.";
    public const string MasterVolumeKey = Prefix + "volume.master";
    public const string MusicVolumeKey = Prefix + "volume.music";
    public const string EffectsVolumeKey = Prefix + "volume.effects";
    public const string FullscreenKey = Prefix + "display.fullscreen";
    public const string WindowWidthKey = Prefix + "display.width";
    public const string WindowHeightKey = Prefix + "display.height";
    public const string VsyncKey = Prefix + "display.vsync";
    public const string FrameCapKey = Prefix + "display.framecap";
    public const string SensitivityKey = Prefix + "mouse.sensitivity";
    public const string InvertKey = Prefix + "mouse.invert";
    public const string InterfaceScaleKey = Prefix + "interface.scale";
    public const string HintsShownKey = Prefix + "hints.shown";
    public const string BindingKeyPrefix = Prefix + "keys.";
    public const string ColourBlindKey = Prefix + "access.colourblind";
    public const string ReducedFlashesKey = Prefix + "access.reducedflashes";
    public const string TapToTurnKey = Prefix + "access.taptoturn";

    public const int DefaultMasterVolume = 100, DefaultMusicVolume = 60, DefaultEffectsVolume = 100;
    public const int DefaultWindowWidth = 1280, DefaultWindowHeight = 720;
    public const int MinWindowWidth = 640, MinWindowHeight = 360, MaxWindowSide = 16384;
    /// <summary>The frame-rate caps offered; 0 is none (the display's own rate paces the game).</summary>
    public static readonly ImmutableArray<int> FrameCaps = [0, 30, 60, 120, 144, 240];
    public const int DefaultSensitivity = 100, MinSensitivity = 25, MaxSensitivity = 300, SensitivityStep = 25;
    public const int DefaultInterfaceScale = 100, MinInterfaceScale = 80, MaxInterfaceScale = 120, InterfaceScaleStep = 5;
    public const int VolumeStep = 10;

    public static readonly IReadOnlyDictionary<GameAction, Key> DefaultBindings = new Dictionary<GameAction, Key>
    {
        [GameAction.TurnLeft] = Key.A, [GameAction.TurnRight] = Key.D,
        [GameAction.Ability1] = Key.Num1, [GameAction.Ability2] = Key.Num2, [GameAction.Ability3] = Key.Num3,
        [GameAction.Ability4] = Key.Num4, [GameAction.Ability5] = Key.Num5,
        [GameAction.Pause] = Key.Escape,
    };

    /// <summary>
    /// Keys that keep one meaning everywhere and cannot be bound: the arrows turn and move through
    /// menus, Enter presses, Tab walks the controls, F-keys are the window's and the developer's,
    /// and the screenshot key takes screenshots.
    /// </summary>
    public static bool IsReserved(Key key) => key == SaveScreenshot.CaptureKey || key is Key.None or Key.Up or Key.Down or Key.Left or Key.Right
        or Key.Enter or Key.Tab or Key.Backspace or Key.Delete or (>= Key.F1 and <= Key.F12) or Key.LeftAlt or Key.RightAlt;

    public static readonly ImmutableArray<GameAction> Actions = [.. Enum.GetValues<GameAction>()];

    private readonly StoredSettings _store;
    private readonly Log _log;
    private readonly Dictionary<GameAction, Key> _bindings = new();

    public PlayerSettings(StoredSettings store, Log log)
    {
        _store = store;
        _log = log;
        ReadBindings();
    }

    /// <summary>The settings of a simulation, made from its stored settings the first time they are asked for.</summary>
    public static PlayerSettings Of(Simulation sim)
    {
        var s = sim.Services.Get<PlayerSettings>();
        if (s is not null) return s;
        s = new PlayerSettings(sim.Settings, sim.Log);
        sim.Services.Set(s);
        return s;
    }

    /// <summary>Goes up by one with every change.</summary>
    public int Version { get; private set; }

    // ------------------------------------------------------------------ values

    public int MasterVolume { get => Percent(MasterVolumeKey, DefaultMasterVolume); set => SetInt(MasterVolumeKey, Math.Clamp(value, 0, 100)); }
    public int MusicVolume { get => Percent(MusicVolumeKey, DefaultMusicVolume); set => SetInt(MusicVolumeKey, Math.Clamp(value, 0, 100)); }
    public int EffectsVolume { get => Percent(EffectsVolumeKey, DefaultEffectsVolume); set => SetInt(EffectsVolumeKey, Math.Clamp(value, 0, 100)); }

    public bool Fullscreen { get => Flag(FullscreenKey, false); set => SetInt(FullscreenKey, value ? 1 : 0); }
    public bool Vsync { get => Flag(VsyncKey, true); set => SetInt(VsyncKey, value ? 1 : 0); }
    public bool InvertMouse { get => Flag(InvertKey, false); set => SetInt(InvertKey, value ? 1 : 0); }
    public bool HintsShown { get => Flag(HintsShownKey, false); set => SetInt(HintsShownKey, value ? 1 : 0); }
    /// <summary>The minimap and the objectives in colours told apart with any colour vision, the map's marks in shapes too.</summary>
    public bool ColourBlindPalette { get => Flag(ColourBlindKey, false); set => SetInt(ColourBlindKey, value ? 1 : 0); }
    /// <summary>No glow over the picture and a steady meteor warning instead of a flashing one.</summary>
    public bool ReducedFlashes { get => Flag(ReducedFlashesKey, false); set => SetInt(ReducedFlashesKey, value ? 1 : 0); }
    /// <summary>A tap of a turning key turns the creature a quarter turn, instead of turning while it is held.</summary>
    public bool TapToTurn { get => Flag(TapToTurnKey, false); set => SetInt(TapToTurnKey, value ? 1 : 0); }

    /// <summary>The windowed size to open with (the last one the player left the window at).</summary>
    public (int Width, int Height) WindowSize
    {
        get
        {
            var w = ReadInt(WindowWidthKey, DefaultWindowWidth, MinWindowWidth, MaxWindowSide);
            var h = ReadInt(WindowHeightKey, DefaultWindowHeight, MinWindowHeight, MaxWindowSide);
            return (w, h);
        }
        set
        {
            if (value.Width < MinWindowWidth || value.Height < MinWindowHeight || value.Width > MaxWindowSide || value.Height > MaxWindowSide) return;
            if (value == WindowSize && _store.HasKey(WindowWidthKey)) return;
            _store.SetInt(WindowWidthKey, value.Width);
            _store.SetInt(WindowHeightKey, value.Height);
            Changed();
        }
    }

    /// <summary>Frames a second at most; 0 for no cap. Only the offered caps are kept.</summary>
    public int FrameCap
    {
        get { var v = _store.GetInt(FrameCapKey, 0); return FrameCaps.IndexOf(v) >= 0 ? v : 0; }
        set { if (FrameCaps.IndexOf(value) >= 0) SetInt(FrameCapKey, value); }
    }

    /// <summary>Mouse steering in percent of the pointer's movement.</summary>
    public int Sensitivity
    {
        get => ReadInt(SensitivityKey, DefaultSensitivity, MinSensitivity, MaxSensitivity);
        set => SetInt(SensitivityKey, Math.Clamp(value, MinSensitivity, MaxSensitivity));
    }

    /// <summary>The interface's size in percent.</summary>
    public int InterfaceScale
    {
        get => ReadInt(InterfaceScaleKey, DefaultInterfaceScale, MinInterfaceScale, MaxInterfaceScale);
        set => SetInt(InterfaceScaleKey, Math.Clamp(value, MinInterfaceScale, MaxInterfaceScale));
    }

    // ------------------------------------------------------------------ bindings

    public Key KeyFor(GameAction action) => _bindings[action];

    /// <summary>The action a key is bound to, if any.</summary>
    public GameAction? ActionOf(Key key)
    {
        foreach (var (a, k) in _bindings) if (k == key) return a;
        return null;
    }

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/>, unless the key is reserved or
    /// another action has it; then nothing changes and the reason is returned ("" when bound).
    /// </summary>
    public string TryBind(GameAction action, Key key)
    {
        if (IsReserved(key)) return $"{Keys.Display(key)} CANNOT BE BOUND";
        var other = ActionOf(key);
        if (other is { } o && o != action) return $"{Keys.Display(key)} IS ALREADY {ActionName(o)}";
        if (_bindings[action] == key) return "";
        _bindings[action] = key;
        _store.SetString(BindingKeyPrefix + ActionId(action), key.ToString());
        Changed();
        return "";
    }

    public void ResetBindings()
    {
        foreach (var a in Actions)
        {
            _bindings[a] = DefaultBindings[a];
            _store.DeleteKey(BindingKeyPrefix + ActionId(a));
        }
        Changed();
    }

    public static string ActionId(GameAction a) => a.ToString().ToLowerInvariant();

    public static string ActionName(GameAction a) => a switch
    {
        GameAction.TurnLeft => "TURN LEFT",
        GameAction.TurnRight => "TURN RIGHT",
        GameAction.Ability1 => "RAGE",
        GameAction.Ability2 => "BEAM",
        GameAction.Ability3 => "JUMP",
        GameAction.Ability4 => "FORM",
        GameAction.Ability5 => "DRONE",
        _ => "PAUSE",
    };

    /// <summary>
    /// The stored bindings, each checked: an unknown or reserved key reads as its default, and when
    /// two actions end up on one key (a hand-edited file), every binding goes back to its default.
    /// </summary>
    private void ReadBindings()
    {
        foreach (var a in Actions)
        {
            var def = DefaultBindings[a];
            var stored = _store.GetString(BindingKeyPrefix + ActionId(a), "");
            var key = def;
            if (stored.Length > 0)
            {
                if (Enum.TryParse<Key>(stored, ignoreCase: false, out var k) && Enum.IsDefined(k) && !IsReserved(k) && !int.TryParse(stored, out _)) key = k;
                else _log.Warn($"Stored key binding for {ActionId(a)} ('{stored}') is not usable; it reads as {def}.");
            }
            _bindings[a] = key;
        }
        if (_bindings.Values.Distinct().Count() != _bindings.Count)
        {
            _log.Warn("Stored key bindings share a key; all of them read as their defaults.");
            foreach (var a in Actions) _bindings[a] = DefaultBindings[a];
        }
    }

    // ------------------------------------------------------------------ storage

    private int Percent(string key, int def) => ReadInt(key, def, 0, 100);

    private int ReadInt(string key, int def, int min, int max)
    {
        if (!_store.HasKey(key)) return def;
        var stored = _store.GetInt(key, int.MinValue);
        if (stored == int.MinValue)
        {
            // Stored as text (hand-edited): accepted only if it is a whole number in range.
            if (!int.TryParse(_store.GetString(key, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out stored)) return def;
        }
        return stored >= min && stored <= max ? stored : def;
    }

    private bool Flag(string key, bool def)
    {
        var v = ReadInt(key, def ? 1 : 0, 0, 1);
        return v == 1;
    }

    private void SetInt(string key, int value)
    {
        if (_store.HasKey(key) && _store.GetInt(key, int.MinValue) == value) return;
        _store.SetInt(key, value);
        Changed();
    }

    private void Changed()
    {
        Version++;
        // A preference is on disk the moment it changes, like the rest of what the player sets.
        _store.Flush();
    }
}
