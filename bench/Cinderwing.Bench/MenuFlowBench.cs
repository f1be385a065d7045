/*
 * Times the two waits of the front end: from loading the menu scene to its first frame, and from
 * pressing a level's button to that level's first frame. Measure does one whole trip in a new
 * simulation and hands back both times; Run discards one trip, then gathers the rest for the best
 * and the average. A trip that does not end in a started level throws, so no figures are printed
 * for it.
 */
using System.Diagnostics;
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content.Scenes;

namespace Cinderwing.Bench;

/// <summary>The front end headless: building the menu scene, and a level's button to its first playable frame.</summary>
public sealed class MenuFlowBench : IBench
{
    public string Name => "menuflow";
    public string Description => "menu scene build + first frame, and from a level's button to the level's first frame (--level N --runs R)";

    public int Run(string[] args)
    {
        var level = IntArg(args, "--level", 1);
        var runs = IntArg(args, "--runs", 5);
        const float dt = 1f / 60f;
        Measure(level, dt, out _, out _); // warm-up: the figures leave out the JIT

        var menu = new List<double>();
        var play = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            Measure(level, dt, out var m, out var p);
            menu.Add(m);
            play.Add(p);
        }
        Console.WriteLine($"menu scene build + first frame: {menu.Min():0.0} ms best, {menu.Average():0.0} ms average of {runs}");
        Console.WriteLine($"level {level} button to its first frame: {play.Min():0.0} ms best, {play.Average():0.0} ms average of {runs}");
        return 0;
    }

    private static void Measure(int level, float dt, out double menuMs, out double playMs)
    {
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        sim.Services.Set(new AdNetwork(new AdNetworkOptions { FillRate = 1f, LoadDelay = 0.5f, VideoLength = 3f, Seed = 1 }));
        sim.Settings.SetInt(SavedKeys.lvlunlock, Math.Max(1, level));
        GameScenes.Register(sim);
        // The manager is held in a static, so one from an earlier trip is cleared; what is read
        // after the load then belongs to this menu.
        MenuManager.Instance = null;

        var sw = Stopwatch.StartNew();
        sim.Scenes.LoadNow(GameScenes.Menu);
        sim.Step(dt);
        // Read without stopping the watch; Restart below sets it to zero, so opening the level
        // panel falls in neither figure.
        menuMs = sw.Elapsed.TotalMilliseconds;

        var levels = MenuManager.Instance!.LevelSelectionPanel!;
        MenuManager.Instance.MainMenuPanel!.SetActive(false);
        levels.SetActive(true);
        sim.Step(dt);
        // Buttons count from 0 and levels from 1: level 3 is index 2. The level must therefore be
        // at least 1 and have a button.
        var button = levels.GetInChildren<LevelSelManager>()!.levelButtons[level - 1];
        sw.Restart();
        // The steps from here until the game scene is active are all timed, so anything shown
        // between the press and the level is part of the wait.
        button.Press();
        while (sim.Scenes.ActiveIndex != GameScenes.Game) sim.Step(dt);
        sim.Step(dt); // the level's first frame: its controller has started it
        playMs = sw.Elapsed.TotalMilliseconds;
        if (!GameManager.Instance.Exists() || !GameManager.Instance!.GameStart) throw new InvalidOperationException("the level did not start");
    }

    private static int IntArg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
