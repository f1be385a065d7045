using System.Globalization;
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content;
using Cinderwing.Game.Content.Scenes;

namespace Cinderwing.Bench;

/// <summary>
/// Memory as one game goes from level to level, headless: each level is won and left by its
/// NEXT button, as the player (or the autoplay bot) goes on, and after each the managed heap
/// (after a full collection) and the process's resident memory are printed.
/// </summary>
public sealed class LevelMemoryBench : IBench
{
    public string Name => "levelmemory";
    public string Description => "managed heap and resident memory after each level of one run going on with NEXT (--levels N, from level 1)";

    public int Run(string[] args)
    {
        var levels = 12;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--levels") levels = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        const float dt = 1f / 60f;
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        sim.Services.Set(new AdNetwork(new AdNetworkOptions { FillRate = 1f, LoadDelay = 0.1f, VideoLength = 0.2f, Seed = 1 }));
        GameScenes.Register(sim);
        GameScenes.PrepareLevel(sim, 1);
        sim.Scenes.LoadNow(GameScenes.Game);
        sim.Step(dt);
        Console.WriteLine("level  managed MB  resident MB  objects");
        for (int level = 1; level <= levels; level++)
        {
            sim.Step(30, dt);
            DebugControls.MeetAll(sim);
            for (int f = 0; f < 60 * 30 && !(GameUiManager.Instance.Exists() && GameUiManager.Instance!.LevelCompletePanel!.ActiveSelf); f++) sim.Step(dt);
            sim.Step(60 * 4, dt);
            var ui = GameUiManager.Instance!;
            ui.NextButton();
            for (int f = 0; f < 60 * 30 && ui.Exists(); f++) sim.Step(dt);
            sim.Step(10, dt);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var managed = GC.GetTotalMemory(true) / 1048576.0;
            var rss = Environment.WorkingSet / 1048576.0;
            Console.WriteLine($"{level,5}  {managed,10:0.0}  {rss,11:0.0}  {sim.Objects.Count,7}");
        }
        return 0;
    }
}
