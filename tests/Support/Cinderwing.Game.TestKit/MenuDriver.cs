using Cinderwing.Engine;
using Cinderwing.Game.Content.Scenes;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests;

/// <summary>
/// The menu scene built headless and played as a player would: clicks land where the button
/// is drawn (so a covered or hidden button is not clicked), keys and text go through the
/// scripted input, and every click first lets screens finish moving and videos finish playing.
/// </summary>
public sealed class MenuDriver : IDisposable
{
    public Simulation Sim { get; }
    public ScriptedInput Input { get; }
    private readonly string? _folder;

    private MenuDriver(Simulation sim, string? folder)
    {
        Sim = sim;
        Input = sim.Input.UseScripted();
        _folder = folder;
    }

    /// <summary>
    /// A fresh simulation on the menu scene. With <paramref name="onDisk"/> the settings live in a
    /// file in a temporary folder, so that tests can see what was flushed.
    /// </summary>
    public static MenuDriver Open(Action<StoredSettings>? prefs = null, bool onDisk = false, AdNetworkOptions? ads = null,
        int width = 1920, int height = 1080, int scene = GameScenes.Menu, Action<Simulation>? services = null)
    {
        ResetStatics();
        string? folder = null;
        var log = new Log();
        StoredSettings settings;
        if (onDisk)
        {
            folder = Path.Combine(Path.GetTempPath(), "cinderwing-menu-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            settings = StoredSettings.Open(folder, log);
        }
        else settings = StoredSettings.InMemory(log);
        var sim = new Simulation(new SimulationOptions { Seed = 1, Log = log, Settings = settings });
        sim.Services.Set(new AdNetwork(ads ?? new AdNetworkOptions { FillRate = 1f, LoadDelay = 0.1f, VideoLength = 3f, Seed = 1 }));
        prefs?.Invoke(sim.Settings);
        GameScenes.Register(sim);
        services?.Invoke(sim);
        var d = new MenuDriver(sim, folder);
        d.Input.SetScreenSize(width, height);
        sim.Scenes.LoadNow(scene);
        sim.Step(Frame);
        d.Settle();
        return d;
    }

    public MenuManager Menu => MenuManager.Instance!;
    public PlayerSelManager Selection => Sim.FindComponent<PlayerSelManager>()!;
    public AdNetwork Ads => Sim.Services.Get<AdNetwork>()!;

    /// <summary>What a fresh read of the settings file on disk holds (the flushed state).</summary>
    public StoredSettings OnDisk() => StoredSettings.Open(_folder ?? throw new InvalidOperationException("not on disk"), new Log());

    /// <summary>Lets screens finish moving in and any playing video end.</summary>
    public void Settle(float seconds = 0.4f) => Settle(Sim, seconds);

    public static void Settle(Simulation sim, float seconds = 0.4f)
    {
        var ads = sim.Services.Get<AdNetwork>();
        if (ads is not null) sim.RunUntil(() => !ads.IsShowing, 30f);
        sim.Run(seconds);
    }

    public Button Button(string name) => ButtonOf(Sim, name);

    private static Button ButtonOf(Simulation sim, string name) =>
        sim.FindByName(name)?.Get<Button>() ?? throw new InvalidOperationException($"No shown button '{name}'.");

    /// <summary>Presses and releases the pointer over the middle of the shown button.</summary>
    public void Click(string name) => Click(Sim, Input, name);

    public static void Click(Simulation sim, ScriptedInput input, string name)
    {
        Settle(sim);
        var control = sim.FindByName(name)?.Get<Selectable>() ?? throw new InvalidOperationException($"No shown control '{name}'.");
        ClickAt(sim, input, control.Rect!.ScreenCenter);
    }

    public void ClickAt(System.Numerics.Vector2 screen) => ClickAt(Sim, Input, screen);

    public static void ClickAt(Simulation sim, ScriptedInput input, System.Numerics.Vector2 screen)
    {
        input.MovePointer(screen);
        sim.Step(Frame);
        input.Press();
        sim.Step(Frame);
        input.Release();
        sim.Step(Frame);
    }

    /// <summary>From the main menu, by clicks: the committed creature, day or night, level mode, then the level.</summary>
    public static void PlayLevel(Simulation sim, ScriptedInput input, int level, bool night = false)
    {
        foreach (var b in new[] { "PlayButton", "SelectButton", night ? "NightButton" : "DayButton", "LevelsButton", "Level" + level })
            Click(sim, input, b);
    }

    /// <summary>Taps a key (down on the next frame, up on the one after).</summary>
    public void Key(Key key)
    {
        Input.TapKey(key);
        Sim.Step(Frame);
        Sim.Step(Frame);
    }

    /// <summary>Clicks the name field, types, and presses Enter.</summary>
    public void TypeName(string text)
    {
        Click("NameField");
        Input.Type(text);
        Sim.Step(Frame);
        Key(Engine.Key.Enter);
    }

    public string Text(string name) =>
        Sim.FindByName(name)?.Get<Label>()?.Text ?? throw new InvalidOperationException($"No shown label '{name}'.");

    /// <summary>The text of the label <paramref name="name"/> inside the object <paramref name="under"/> (for names used on several screens).</summary>
    public string Text(string name, string under) =>
        Sim.FindByName(under)?.GetAllInChildren<Label>(includeInactive: true).FirstOrDefault(l => l.Object.Name == name)?.Text
        ?? throw new InvalidOperationException($"No label '{name}' under '{under}'.");

    public bool Shown(SceneObject? o) => o is not null && o.ActiveInHierarchy;

    /// <summary>Main menu → creature selection → (the browsed creature) → city → mode → level selection.</summary>
    public void WalkToLevels(bool night = false)
    {
        foreach (var b in new[] { "PlayButton", "SelectButton", night ? "NightButton" : "DayButton", "LevelsButton" })
            Click(b);
        Settle();
    }

    public void Dispose()
    {
        if (_folder is null) return;
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
