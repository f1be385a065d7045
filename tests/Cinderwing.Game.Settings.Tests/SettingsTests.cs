/*
 * Runs the settings screen against a real settings file and checks that a choice survives the
 * trip: clicked, written to disk, read by a second start, and applied to sound, steering and
 * interface. Start opens the store in the test's temporary folder, builds a simulation and loads a
 * scene, so calling it twice stands for quitting and launching again; the first simulation is shut
 * down in between. Other tests put damaged data in the folder before Start.
 */
using Cinderwing.Engine;
using Cinderwing.Game.Content.Scenes;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.Settings;

/// <summary>The player's settings: changed on the settings screen, stored, read back after a restart and applied.</summary>
public class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so the fresh Guid gives every
    /// case its own folder and no stored value leaks into another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cinderwing-prefs-" + Guid.NewGuid().ToString("N"));

    public SettingsTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // An IOException, such as one from a file still held open, leaves the folder behind
        // instead of failing a test that has passed.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>A start of the game on the folder's settings file, at the given scene, driven by scripted input.</summary>
    private (Simulation sim, ScriptedInput input) Start(int scene = GameScenes.Menu, int level = 1)
    {
        var log = new Log();
        var sim = NewSimulationOn(StoredSettings.Open(_folder, log), log);
        var input = sim.Input.UseScripted();
        // The level is chosen before its scene loads; a menu start ignores the level argument.
        if (scene == GameScenes.Game) GameScenes.PrepareLevel(sim, level);
        sim.Scenes.LoadNow(scene);
        sim.Step(Frame);
        MenuDriver.Settle(sim);
        return (sim, input);
    }

    private static void Click(Simulation sim, ScriptedInput input, string name) => MenuDriver.Click(sim, input, name);

    private static void Tap(Simulation sim, ScriptedInput input, Key key)
    {
        input.TapKey(key);
        sim.Step(Frame);
        sim.Step(Frame);
    }

    private static SettingsMenu Screen(Simulation sim) => sim.FindComponent<SettingsMenu>()!;

    [Fact]
    public void Every_setting_changed_on_the_screen_is_stored_read_back_after_a_restart_and_applied()
    {
        var (sim, input) = Start();
        Click(sim, input, "SettingsButton");
        var screen = Screen(sim);
        Assert.True(screen.IsOpen);
        Click(sim, input, "MasterVolumeDown");               // 100 -> 90
        Click(sim, input, "MusicVolumeDown");                // 60 -> 50
        for (int i = 0; i < 3; i++) Click(sim, input, "EffectsVolumeDown"); // 100 -> 70
        Click(sim, input, "SensitivityUp");                  // 100 -> 125
        Click(sim, input, "InvertMouseToggle");
        Click(sim, input, "InterfaceScaleUp");               // 100 -> 105
        Click(sim, input, "FullscreenToggle");
        Click(sim, input, "VsyncToggle");
        Click(sim, input, "FrameCapUp");                     // none -> 30
        Click(sim, input, "FrameCapUp");                     // 30 -> 60
        Click(sim, input, "SettingsBack");
        Assert.False(screen.IsOpen);
        sim.Shutdown();

        // A new start reads them from the file.
        (sim, input) = Start();
        var p = PlayerSettings.Of(sim);
        Assert.Equal((90, 50, 70), (p.MasterVolume, p.MusicVolume, p.EffectsVolume));
        Assert.Equal((125, true, 105), (p.Sensitivity, p.InvertMouse, p.InterfaceScale));
        // Each toggle was flipped from its default, fullscreen off and vsync on, so neither
        // expected value could come from a default.
        Assert.Equal((true, false, 60), (p.Fullscreen, p.Vsync, p.FrameCap));
        Assert.Contains("\"" + PlayerSettings.MasterVolumeKey + "\"", File.ReadAllText(Path.Combine(_folder, StoredSettings.FileName)));

        // Applied: the volumes reach what the sound device plays, the steering and the interface take theirs.
        Assert.Equal(0.9f, sim.Audio.MasterVolume, 3);
        var music = sim.Audio.Voices.Single(v => v.Clip.Name == Music.MenuClipName);
        // A voice's volume is the master times its channel: 0.9 × 0.5 = 0.45 for the music.
        Assert.Equal(0.9f * 0.5f, music.Volume, 3);
        sim.FindComponent<MenuManager>()!._aButtonClick!.Play();
        sim.Step(Frame);
        // The last effects voice is taken as the click just played. Its source's own volume is a
        // third factor, on top of 0.9 × 0.7 = 0.63.
        var click = sim.Audio.Voices.Last(v => v.Source?.Channel == SoundChannel.Effects);
        Assert.Equal(0.9f * 0.7f * click.Source!.Volume, click.Volume, 3);
        Assert.Equal(1.25f, sim.Input.PointerSensitivity, 3);
        Assert.True(sim.Input.InvertPointer);
        var canvas = sim.FindByName("MenuUi")!.Get<Canvas>()!;
        Assert.Equal(1920f / 1.05f, canvas.ReferenceResolution.X, 1);

        // A drag of 10 pixels to the right now steers 12.5 to the left.
        input.Press(new System.Numerics.Vector2(1150, 560)); // on the city between the panels
        sim.Step(Frame);
        sim.Step(Frame);
        // The press is held for two frames before the pointer moves, so the movement comes as a
        // drag. Its size is 10 × 1.25 = 12.5, and the inversion makes it negative.
        input.MovePointerBy(10, 0);
        sim.Step(Frame);
        Assert.Equal(-12.5f, sim.Input.GetAxis("Mouse X"), 3);
        input.Release();
    }

    [Fact]
    public void The_difficulty_row_switches_normal_and_hard_stores_it_at_once_and_hard_shows_on_the_level_grid_and_end_panels()
    {
        var (sim, input) = Start();
        Click(sim, input, "SettingsButton");
        var caption = sim.FindByName("DifficultyToggle")!.FindChild("Caption")!.Get<Label>()!;
        Assert.Equal("NORMAL", caption.Text);
        Click(sim, input, "DifficultyToggle");
        Assert.Equal("HARD", caption.Text);
        // On disk the moment it changes, beside the player's other settings.
        Assert.Contains("\"" + Difficulty.Key + "\"", File.ReadAllText(Path.Combine(_folder, StoredSettings.FileName)));
        Click(sim, input, "SettingsBack");
        foreach (var b in new[] { "PlayButton", "SelectButton", "DayButton", "LevelsButton" }) Click(sim, input, b);
        MenuDriver.Settle(sim);
        var grid = sim.FindByName("LevelSelectionPanel")!.GetAllInChildren<Label>().Single(l => l.Object.Name == "Difficulty");
        Assert.Equal("HARD", grid.Text);
        sim.Shutdown();

        // Read back after a restart, and shown on the end panel of a level won.
        (sim, input) = Start(GameScenes.Game, 2);
        Assert.True(Difficulty.IsHard(sim));
        // Brings on the win without playing the level through; the run after it must last until
        // the complete panel is up.
        DebugControls.MeetAll(sim);
        sim.Run(9.3f);
        Assert.True(Ui.LevelCompletePanel!.ActiveSelf);
        var badge = Ui.LevelCompletePanel.GetAllInChildren<Label>().Single(l => l.Object.Name == "Difficulty");
        Assert.Equal("HARD", badge.Text);
        Assert.Single(Ui.LevelFailedPanel!.GetAllInChildren<DifficultyBadge>(includeInactive: true));

        // Switched back: NORMAL shows nothing there.
        Difficulty.Set(sim.Settings, Difficulty.Normal);
        // The setting went straight to the store while the panel was open; one frame later the
        // badge must have followed.
        sim.Step(Frame);
        Assert.Equal("", badge.Text);
    }

    [Fact]
    public void Volume_changes_reach_sounds_already_playing_at_once()
    {
        var (sim, input) = Start();
        var music = sim.Audio.Voices.Single(v => v.Clip.Name == Music.MenuClipName);
        Assert.Equal(PlayerSettings.DefaultMusicVolume / 100f, music.Volume, 3);
        Click(sim, input, "SettingsButton");
        // Six steps of 10 take the music from 60 to 0. The voice fetched before the clicks must
        // then be silent yet unfinished, so stopping the track would not pass.
        for (int i = 0; i < 6; i++) Click(sim, input, "MusicVolumeDown");
        Assert.Equal(0, PlayerSettings.Of(sim).MusicVolume);
        Assert.Equal(0f, music.Volume);
        Assert.False(music.Finished);
    }

    /// <summary>
    /// A row holds the key, the value written, how to read the setting, and the expected result.
    /// Valid values stand among the bad ones, so a reader that returned nothing but defaults would
    /// fail: the string "40" reads as 40, and a frame cap of 144 is kept while 75 becomes 0. In the
    /// last row ability1 is stored as D, which TurnRight has by default, so the pair must read Num1
    /// and D.
    /// </summary>
    public static TheoryData<string, object, Func<PlayerSettings, object>, object> Damaged => new()
    {
        { PlayerSettings.MasterVolumeKey, 250, p => p.MasterVolume, PlayerSettings.DefaultMasterVolume },
        { PlayerSettings.MusicVolumeKey, -5, p => p.MusicVolume, PlayerSettings.DefaultMusicVolume },
        { PlayerSettings.EffectsVolumeKey, "loud", p => p.EffectsVolume, PlayerSettings.DefaultEffectsVolume },
        { PlayerSettings.EffectsVolumeKey, "40", p => p.EffectsVolume, 40 },
        { PlayerSettings.FullscreenKey, 7, p => p.Fullscreen, false },
        { PlayerSettings.VsyncKey, -1, p => p.Vsync, true },
        { PlayerSettings.FrameCapKey, 75, p => p.FrameCap, 0 },
        { PlayerSettings.FrameCapKey, 144, p => p.FrameCap, 144 },
        { PlayerSettings.SensitivityKey, 5, p => p.Sensitivity, PlayerSettings.DefaultSensitivity },
        { PlayerSettings.InvertKey, 2, p => p.InvertMouse, false },
        { PlayerSettings.InterfaceScaleKey, 300, p => p.InterfaceScale, PlayerSettings.DefaultInterfaceScale },
        { PlayerSettings.WindowWidthKey, 10, p => p.WindowSize.Width, PlayerSettings.DefaultWindowWidth },
        { PlayerSettings.WindowHeightKey, 900, p => p.WindowSize.Height, 900 },
        { PlayerSettings.BindingKeyPrefix + "ability1", "Nonsense", p => p.KeyFor(GameAction.Ability1), Key.Num1 },
        { PlayerSettings.BindingKeyPrefix + "ability1", "Enter", p => p.KeyFor(GameAction.Ability1), Key.Num1 },
        { PlayerSettings.BindingKeyPrefix + "ability1", "3", p => p.KeyFor(GameAction.Ability1), Key.Num1 },
        { PlayerSettings.BindingKeyPrefix + "ability1", "Q", p => p.KeyFor(GameAction.Ability1), Key.Q },
        // Two actions on one key: every binding back to its default.
        { PlayerSettings.BindingKeyPrefix + "ability1", "D", p => (p.KeyFor(GameAction.Ability1), p.KeyFor(GameAction.TurnRight)), (Key.Num1, Key.D) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_out_of_range_stored_value_reads_as_its_default(string key, object stored, Func<PlayerSettings, object> read, object expected)
    {
        var log = new Log();
        var store = StoredSettings.Open(_folder, log);
        // Integers and strings have separate setters, so a numeric setting can be given text. The
        // flush must come before Start, which opens a store of its own from the folder.
        if (stored is int i) store.SetInt(key, i); else store.SetString(key, (string)stored);
        store.Flush();
        var (sim, _) = Start();
        Assert.Equal(expected, read(PlayerSettings.Of(sim)));
    }

    [Fact]
    public void A_file_damaged_past_reading_still_starts_the_game_with_default_settings()
    {
        // The JSON breaks off after a colon, so the document cannot be parsed. Checking the menu
        // manager as well shows that the scene came up, not just the settings.
        File.WriteAllText(Path.Combine(_folder, StoredSettings.FileName), "{\"ints\":{\"cinderwing.prefs.volume.master\":");
        var (sim, _) = Start();
        Assert.Equal(PlayerSettings.DefaultMasterVolume, PlayerSettings.Of(sim).MasterVolume);
        Assert.True(MenuManager.Instance.Exists());
    }

    [Fact]
    public void Our_keys_cannot_collide_with_the_games_own()
    {
        // Reflection collects the public string constants of SavedKeys, so one added there later
        // is checked too. The test is stricter than comparing whole keys: none may even begin with
        // PlayerSettings.Prefix.
        var gameKeys = typeof(SavedKeys).GetFields().Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!);
        Assert.DoesNotContain(gameKeys, k => k.StartsWith(PlayerSettings.Prefix, StringComparison.Ordinal));
    }
}
