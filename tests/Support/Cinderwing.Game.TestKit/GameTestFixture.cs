using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content;
using Cinderwing.Game.Content.Scenes;

namespace Cinderwing.Game.Tests;

/// <summary>
/// Shared set-up for game tests: a fresh simulation with the game's scenes registered (which
/// resets every class-level value of the game) and the real game scene built headless at a chosen level.
/// </summary>
public static class GameTestFixture
{
    public const float Frame = 1f / 60f;

    /// <summary>Every class-level value of the game back to its start (the game's own reset).</summary>
    public static void ResetStatics() => GameStatics.Reset();

    /// <summary>A fresh simulation with the game's scenes registered and the statics reset.</summary>
    public static Simulation NewSimulation(int seed = 1, Action<StoredSettings>? prefs = null, AdNetworkOptions? ads = null)
    {
        var sim = new Simulation(new SimulationOptions { Seed = seed });
        sim.Services.Set(new AdNetwork(ads ?? new AdNetworkOptions { FillRate = 1f, LoadDelay = 0.1f, VideoLength = 3f, Seed = seed }));
        prefs?.Invoke(sim.Settings);
        GameScenes.Register(sim);
        return sim;
    }

    /// <summary>A fresh simulation like <see cref="NewSimulation"/>, whose settings are the given store (a real folder).</summary>
    public static Simulation NewSimulationOn(StoredSettings settings, Log log, int seed = 1)
    {
        ResetStatics();
        var sim = new Simulation(new SimulationOptions { Seed = seed, Settings = settings, Log = log });
        sim.Services.Set(new AdNetwork(new AdNetworkOptions { FillRate = 1f, LoadDelay = 0.1f, VideoLength = 3f, Seed = seed }));
        GameScenes.Register(sim);
        return sim;
    }

    /// <summary>Writes the store's file in <paramref name="folder"/> with these int entries (JSON members, comma separated).</summary>
    public static void WriteStore(string folder, string ints, string fileName = StoredSettings.FileName) =>
        File.WriteAllText(Path.Combine(folder, fileName), "{\"version\":1,\"ints\":{" + ints + "},\"strings\":{}}");

    /// <summary>A fresh simulation like <see cref="NewSimulationOn"/> on the store in <paramref name="folder"/>, as its files hold it now.</summary>
    public static Simulation NewSimulationInFolder(string folder)
    {
        var log = new Log();
        return NewSimulationOn(StoredSettings.Open(folder, log), log);
    }

    /// <summary>What a fresh start of the game would find in <paramref name="folder"/> now.</summary>
    public static StoredSettings ReadStore(string folder) => StoredSettings.Open(folder, new Log());

    /// <summary>
    /// Builds the game scene at <paramref name="level"/> in level mode and runs its first frame. The
    /// targets' cards are dismissed at once (as with Enter) so that the clock runs, unless
    /// <paramref name="briefing"/> asks to watch them.
    /// </summary>
    public static Simulation StartLevel(int level, int seed = 1, Action<StoredSettings>? prefs = null, AdNetworkOptions? ads = null, bool briefing = false)
    {
        var sim = NewSimulation(seed, prefs, ads);
        GameScenes.PrepareLevel(sim, level);
        return StartGameScene(sim, briefing);
    }

    /// <summary>Builds the game scene with whatever mode is stored and runs its first frame (the targets' cards dismissed unless <paramref name="briefing"/>).</summary>
    public static Simulation StartGameScene(Simulation sim, bool briefing = false)
    {
        sim.Scenes.LoadNow(GameScenes.Game);
        sim.Step(Frame);
        if (!briefing) EndBriefing();
        return sim;
    }

    /// <summary>The targets' cards leave and the level's clock starts, as Enter does.</summary>
    public static void EndBriefing() => GameUiManager.Instance?.EndBriefing();

    public static GameManager Gm => GameManager.Instance!;
    public static GameUiManager Ui => GameUiManager.Instance!;
    public static TimeManager Clock => TimeManager.Instance!;
    public static LevelObjChecker Checker => LevelObjChecker.Instance!;

    /// <summary>Replaces the running level's targets (before its checker starts) with the given ones.</summary>
    public static Simulation StartLevelWith(Action<LevelObjChecker> setTargets, int level = 1, int seed = 1, Action<StoredSettings>? prefs = null, bool briefing = false)
    {
        var sim = NewSimulation(seed, prefs);
        GameScenes.PrepareLevel(sim, level);
        sim.Scenes.LoadNow(GameScenes.Game);
        // The level roots are hidden until the controller shows one, so the checker has not started yet.
        var root = sim.FindByName("Levels")!.FindChild($"Level{level}")!;
        var checker = root.Get<LevelObjChecker>()!;
        foreach (var o in Objectives.All) o.Target(checker) = 0;
        setTargets(checker);
        sim.Step(Frame);
        if (!briefing) EndBriefing();
        return sim;
    }

    /// <summary>Runs frames until the condition holds or <paramref name="maxSeconds"/> of real time pass.</summary>
    public static bool RunUntil(this Simulation sim, Func<bool> condition, float maxSeconds = 30f)
    {
        var frames = (int)(maxSeconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            sim.Step(Frame);
        }
        return condition();
    }

    /// <summary>A shown object's box on its canvas as drawn now: laid out, with its turns and scales.</summary>
    public static UiBox DrawnBox(SceneObject o)
    {
        var canvas = o.GetInParent<Canvas>()!;
        canvas.Layout();
        var r = o.Get<UiRect>()!;
        var a = r.CanvasPointAt(Vector2.Zero);
        var b = r.CanvasPointAt(Vector2.One);
        return new UiBox(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Abs(b.X - a.X), Math.Abs(b.Y - a.Y));
    }
}
