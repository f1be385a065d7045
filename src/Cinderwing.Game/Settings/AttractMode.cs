using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Scenes;

namespace Cinderwing.Game;

/// <summary>
/// Left alone on the main menu for <see cref="IdleSeconds"/>, the game shows itself: a level is
/// played by the autoplay bot, and any input from the player (a key, a click, the pointer or the
/// wheel moving, the gamepad) brings the menu back. The demonstration plays on a scratch copy of
/// the stored settings, so nothing it wins, spends or unlocks is the player's, and the level the
/// player had chosen and the boosters switched on for the next run are restored with the menu.
/// </summary>
public sealed class AttractMode : Component
{
    public const float IdleSeconds = 30f;
    /// <summary>The levels a demonstration picks from: early ones, quick to read for a watcher.</summary>
    public const int DemoLevels = 8;

    private float _idle;
    private StoredSettings? _playerSettings;
    private IInputSource? _device;
    private InputWatch? _watch;
    private int _chosenLevel;
    private int _demos;
    private bool _dmgBoost, _speedBoost;

    /// <summary>A demonstration is playing (until the player is back).</summary>
    public bool Playing => _watch is not null;
    /// <summary>Seconds the main menu has been left alone.</summary>
    public float IdleTime => _idle;

    protected override void OnCreated()
    {
        var reg = Simulation.Registry<AttractMode>();
        for (int i = 0; i < reg.Count; i++)
            if (reg[i] != this && reg[i].Exists()) { Simulation.Remove(Object); return; }
    }

    protected override void OnFrame()
    {
        if (_playerSettings is not null && !Playing) return; // on the way back to the menu
        if (Playing)
        {
            if (_watch!.Active || !GameManager.Instance.Exists() && Simulation.Scenes.Current is null && MenuManager.Instance.Exists()) Stop();
            return;
        }
        var menu = MenuManager.Instance.Exists() ? MenuManager.Instance : null;
        // The bot already plays (--autoplay, the benches): there is nothing to show.
        var onMainMenu = menu is not null && !menu.IsLoading && menu.MainMenuPanel is { } main && main.ActiveInHierarchy
            && Simulation.Services.Get<AutoplayControls>() is null && Simulation.Scenes.Current is null;
        if (!onMainMenu || PlayerActed(Simulation.Input)) { _idle = 0; return; }
        _idle += Simulation.Time.UnscaledDeltaTime;
        if (_idle >= IdleSeconds) Begin();
    }

    private static bool PlayerActed(InputState i)
    {
        if (i.AnyKeyDown || i.PrimaryDown || i.PrimaryHeld || i.WheelDelta != 0 || i.PointerDelta.LengthSquared() > 4f) return true;
        if (i.PadStick.LengthSquared() > 0.01f) return true;
        for (int b = 0; b < Keys.PadButtonCount; b++) if (i.GetPadButton((PadButton)b)) return true;
        return false;
    }

    private void Begin()
    {
        _idle = 0;
        var sim = Simulation;
        sim.Settings.Flush();
        _playerSettings = sim.SwapSettings(sim.Settings.CopyInMemory());
        _device = sim.Input.Source;
        _watch = new InputWatch(_device);
        var bot = new ScriptedInput();
        sim.Input.Source = new LayeredInput(_watch, bot);
        sim.Services.Set(new AutoplayControls(bot));
        _chosenLevel = LevelSelManager.levelNumber;
        // A booster the player switched on is for the player's own next run: the demonstration
        // neither plays with it nor spends it.
        (_dmgBoost, _speedBoost) = (PowerupManager._dmgBoost, PowerupManager._speedBoost);
        PowerupManager.SpendBoosters();
        var level = 1 + (_demos++ % DemoLevels);
        sim.Log.Info($"The menu was left alone: the bot shows level {level} until the player returns.");
        GameScenes.PrepareLevel(sim, level);
        sim.Scenes.LoadAsync(GameScenes.Game);
    }

    private void Stop()
    {
        var sim = Simulation;
        sim.Log.Info("The player is back: the menu returns.");
        sim.Services.Remove<AutoplayControls>();
        sim.Input.Source = _device;
        _watch = null;
        sim.Time.TimeScale = 1f;
        _idle = 0;
        if (MenuManager.Instance.Exists() && !GameManager.Instance.Exists() && sim.Scenes.Current is null) { GiveBack(); return; }
        // The level's own leaving (its payments and saves as it goes) still lands on the scratch copy:
        // the player's settings come back once the menu has replaced it.
        sim.Scenes.Loaded.Subscribe(OnLoaded);
        sim.Scenes.LoadAsync(GameScenes.Menu);
    }

    private void OnLoaded(int index)
    {
        if (index != GameScenes.Menu) return;
        Simulation.Scenes.Loaded.Unsubscribe(OnLoaded);
        GiveBack();
    }

    private void GiveBack()
    {
        if (_playerSettings is null) return;
        Simulation.SwapSettings(_playerSettings);
        _playerSettings = null;
        LevelSelManager.levelNumber = _chosenLevel;
        (PowerupManager._dmgBoost, PowerupManager._speedBoost) = (_dmgBoost, _speedBoost);
    }

    protected override void OnRemoved()
    {
        // The session ends mid-demonstration: the player's settings are what is flushed on the way out.
        Simulation.Scenes.Loaded.Unsubscribe(OnLoaded);
        GiveBack();
    }

    /// <summary>Passes the devices on and notes whether the player did anything since the demonstration began.</summary>
    private sealed class InputWatch : IInputSource
    {
        private readonly IInputSource? _below;
        private readonly bool[] _keys = new bool[Keys.Count];
        private Vector2? _pointer;
        public bool Active { get; private set; }

        public InputWatch(IInputSource? below) => _below = below;

        void IInputSource.Sample(InputSample s)
        {
            _below?.Sample(s);
            for (int i = 1; i < s.KeysHeld.Length; i++)
            {
                if (s.KeysHeld[i] && !_keys[i]) Active = true;
                _keys[i] = s.KeysHeld[i];
            }
            if (s.PrimaryHeld || s.PrimaryTapped || s.WheelDelta != 0) Active = true;
            if (_pointer is { } p && Vector2.DistanceSquared(p, s.PointerPosition) > 4f) Active = true;
            _pointer = s.PointerPosition;
            if (s.PadConnected && (s.PadStick.LengthSquared() > 0.25f || Array.IndexOf(s.PadHeld, true) >= 0)) Active = true;
        }
    }
}
