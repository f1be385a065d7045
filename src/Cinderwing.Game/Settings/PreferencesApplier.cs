using System.Collections.Immutable;
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Puts the player's preferences into effect in every scene, as soon as they change: the volumes,
/// mouse steering, the interface scale, the key bindings on the ability and pause buttons and on
/// the gamepad; plays the music of the menu or of play; and when the window goes to the
/// background, quietens the sound and pauses a level being played (it stays paused until the
/// player resumes it). Lives across scene loads, with the other services.
/// </summary>
public sealed class PreferencesApplier : Component
{
    /// <summary>The ability buttons by their object names, in the order of the five ability bindings.</summary>
    public static readonly ImmutableArray<string> AbilityButtonNames = ["RageBtn", "BeamBtn", "JumpBtn", "TransformBtn", "DroneBtn"];

    /// <summary>The pad buttons that press the five abilities in play.</summary>
    public static readonly ImmutableArray<PadButton> AbilityPadButtons = [PadButton.A, PadButton.B, PadButton.X, PadButton.Y, PadButton.RightTrigger];

    private PlayerSettings? _prefs;
    private int _applied = -1;
    private GameManager? _boundLevel;
    private int _boundVersion = -1;
    private readonly Dictionary<Canvas, Vector2> _canvasBase = new();
    private readonly List<Canvas> _gone = new();
    private float _canvasScale = 1f;
    private AudioSource? _music;
    private bool _wasFocused = true;
    private Content.Ui.KeyboardNavigation? _levelNav;

    public AudioSource? MusicSource => _music;

    protected override void OnCreated()
    {
        // One for the whole session: the copy every later scene brings removes itself.
        var reg = Simulation.Registry<PreferencesApplier>();
        for (int i = 0; i < reg.Count; i++)
            if (reg[i] != this && reg[i].Exists()) { Simulation.Remove(Object); return; }
        Simulation.KeepAcrossLoads(Object);
    }

    protected override void OnStart()
    {
        _prefs = PlayerSettings.Of(Simulation);
        _music = Object.Add<AudioSource>();
        _music.Channel = SoundChannel.Music;
        _music.Loop = true;
        _music.Volume = 1f;
        Apply();
    }

    protected override void OnFrame()
    {
        if (_prefs is null) return;
        if (_prefs.Version != _applied) Apply();
        ScaleCanvases();
        BindLevel();
        var gm = GameManager.Instance.Exists() ? GameManager.Instance : null;
        var ui = GameUiManager.Instance.Exists() ? GameUiManager.Instance : null;
        var paused = ui?.PausePanel is { } p && p.ActiveSelf;
        var live = gm is not null && gm.RunIsLive && Simulation.Time.TimeScale > 0f && !paused;
        Simulation.Input.PadPlayMode = live;
        // The level's panels are worked like the menus' by keys and pad; in play the arrows steer instead.
        if (_levelNav.Exists()) _levelNav!.Enabled = !live;

        var focused = Simulation.Input.WindowFocused;
        Simulation.Audio.Quiet = !focused;
        if (!focused && _wasFocused && live && ui is not null)
        {
            Simulation.Log.Info("The window went to the background: the level is paused.");
            ui.PauseForFocusLoss();
        }
        _wasFocused = focused;
        PlayMusic(gm);
    }

    private void Apply()
    {
        var p = _prefs!;
        _applied = p.Version;
        var audio = Simulation.Audio;
        audio.MasterVolume = p.MasterVolume / 100f;
        audio.MusicVolume = p.MusicVolume / 100f;
        audio.EffectsVolume = p.EffectsVolume / 100f;
        var input = Simulation.Input;
        input.PointerSensitivity = p.Sensitivity / 100f;
        input.InvertPointer = p.InvertMouse;
        input.TurnLeftKey = p.KeyFor(GameAction.TurnLeft);
        input.TurnRightKey = p.KeyFor(GameAction.TurnRight);
        input.PadPlayKeys.Clear();
        for (int i = 0; i < AbilityPadButtons.Length; i++) input.PadPlayKeys[AbilityPadButtons[i]] = p.KeyFor(GameAction.Ability1 + i);
        input.PadPlayKeys[PadButton.Start] = p.KeyFor(GameAction.Pause);
        _canvasScale = p.InterfaceScale / 100f;
    }

    /// <summary>A bigger interface is a smaller design surface stretched over the same window.</summary>
    private void ScaleCanvases()
    {
        var reg = Simulation.Registry<Canvas>();
        for (int i = 0; i < reg.Count; i++)
        {
            var c = (Canvas)reg[i];
            if (!_canvasBase.TryGetValue(c, out var baseSize)) _canvasBase[c] = baseSize = c.ReferenceResolution;
            var want = baseSize / _canvasScale;
            if (c.ReferenceResolution != want) c.ReferenceResolution = want;
        }
        if (_canvasBase.Count > reg.Count + 8)
        {
            _gone.Clear();
            foreach (var c in _canvasBase.Keys) if (!c.Exists()) _gone.Add(c);
            foreach (var c in _gone) _canvasBase.Remove(c);
        }
    }

    /// <summary>The ability buttons and the pause button answer the bound keys (the buttons' own key path, so a key does what a click does).</summary>
    private void BindLevel()
    {
        var gm = GameManager.Instance.Exists() ? GameManager.Instance : null;
        if (gm is null) { _boundLevel = null; return; }
        if (gm == _boundLevel && _boundVersion == _prefs!.Version) return;
        _boundLevel = gm;
        _boundVersion = _prefs!.Version;
        var block = gm.AbilityButtons;
        for (int i = 0; i < AbilityButtonNames.Length && block is not null; i++)
        {
            var o = block.FindChild(AbilityButtonNames[i]);
            if (o?.Get<Button>() is not { } b) continue;
            var key = _prefs.KeyFor(GameAction.Ability1 + i);
            b.Hotkey = key;
            if (o.FindChild("Key")?.Get<Label>() is { } label)
            {
                label.Text = Keys.Display(key);
                // A long key name ("L-SHIFT") gets the room it needs along the button's top edge.
                if (label.Get<UiRect>() is { } r) r.Size = new Vector2(Math.Max(40f, label.Text.Length * 17f), r.Size.Y);
            }
        }
        var canvas = gm.AbilityButtons?.Parent;
        while (canvas is not null && canvas.Get<Canvas>() is null) canvas = canvas.Parent;
        if (canvas is not null && !_levelNav.Exists())
        {
            _levelNav = canvas.Get<Content.Ui.KeyboardNavigation>() ?? canvas.Add<Content.Ui.KeyboardNavigation>();
            _levelNav.Canvas = canvas.Get<Canvas>();
            _levelNav.Enabled = false;
        }
        if (canvas is not null && canvas.Get<ControlHints>() is null && !_prefs.HintsShown && LevelSelManager.levelNumber == 1
            && Simulation.Settings.GetInt(SavedKeys.ModeToPlay) == SavedKeys.LevelMode && Simulation.Services.Get<AutoplayControls>() is null)
            ControlHints.Build(canvas);
        var pauseKey = _prefs.KeyFor(GameAction.Pause);
        if (gm.pauseBtn?.Get<Button>() is { } pause) pause.Hotkey = pauseKey;
        var panel = GameUiManager.Instance.Exists() ? GameUiManager.Instance!.PausePanel : null;
        if (panel?.FindChild("Box")?.FindChild("Resume")?.Get<Button>() is { } resume) resume.Hotkey = pauseKey;
    }

    private void PlayMusic(GameManager? gm)
    {
        if (_music is null) return;
        var want = gm is not null ? Music.Play(Simulation.Audio)
            : MenuManager.Instance.Exists() ? Music.Menu(Simulation.Audio)
            : null;
        if (want == _music.Clip && (want is null || _music.IsPlaying)) return;
        _music.Stop();
        _music.Clip = want;
        if (want is not null) _music.Play();
    }
}
