using System.Globalization;
using System.Text.Json;
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content.Scenes;
using Cinderwing.Game.Tests.Autoplay;

namespace Cinderwing.TestHost;

/// <summary>
/// The game without a window, as a process of its own, for tests that stop it from outside.
/// <list type="bullet">
/// <item><c>play DIR LEVEL [multiply]</c>: plays the real game scene at LEVEL on the settings in DIR,
/// wins it, optionally watches the reward multiplier's video, prints "ready" and goes on running in
/// real time until it is told to stop (a signal) — then it closes as the desktop does.</item>
/// <item><c>write DIR</c>: saves a growing counter in DIR as fast as it can, printing each value once
/// it is on disk, until it is killed.</item>
/// <item>Both take the data folder's lock as the desktop does; a copy that finds it held prints
/// <c>not saving: REASON</c> first and runs without saving.</item>
/// <item><c>autoplay</c>: plays each level named on its input (a number a line) with the autoplay bot,
/// one after another, and prints what each came to as <c>played</c> and one line of JSON (or
/// <c>broken LEVEL</c> and the error as a JSON string); ends with its input.</item>
/// </list>
/// </summary>
public static class Program
{
    private const float Frame = 1f / 60f;

    public static int Main(string[] args)
    {
        if (args.Length >= 3 && args[0] == "play")
            return Play(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), args.Length > 3 && args[3] == "multiply");
        if (args.Length == 2 && args[0] == "write") return Write(args[1]);
        if (args.Length == 1 && args[0] == "autoplay") return Autoplay();
        Console.Error.WriteLine("usage: Cinderwing.TestHost play DIR LEVEL [multiply] | write DIR | autoplay");
        return 2;
    }

    private static int Play(string dir, int level, bool multiply)
    {
        using var folderLock = DataFolderLock.Take(dir);
        var logPath = Path.Combine(dir, "cinderwing.log");
        if (folderLock.HeldElsewhere)
            Log.AppendLine(logPath, LogLevel.Error, $"{DataFolderLock.HeldMessage} ('{dir}'); a second copy started (process {Environment.ProcessId}) runs without saving.");
        using var log = new Log(folderLock.HeldElsewhere ? null : logPath, toStderr: false);
        log.Info($"Cinderwing starting; data folder '{dir}'.");
        using var signals = ExitSignals.Listen(log);
        var sim = new Simulation(new SimulationOptions { Seed = 1, Log = log, Settings = OpenStore(dir, folderLock, log) });
        if (!sim.Settings.CanSave) Console.WriteLine($"not saving: {sim.Settings.SaveProblem}");
        sim.Services.Set(new AdNetwork(new AdNetworkOptions { FillRate = 1f, LoadDelay = 0.1f, VideoLength = 0.5f, Seed = 1 }));
        GameScenes.Register(sim);
        GameScenes.PrepareLevel(sim, level);
        sim.Scenes.LoadNow(GameScenes.Game);
        sim.Step(Frame);

        DebugControls.MeetAll(sim);
        var ui = GameUiManager.Instance!;
        var network = sim.Services.Get<AdNetwork>()!;
        RunUntil(sim, () => ui.LevelCompletePanel!.ActiveSelf && !network.IsShowing);
        if (multiply)
        {
            var offer = GameManager.Instance!.RewardXBtns.First(b => b!.ActiveSelf)!;
            offer.Get<Button>()!.Press();
            RunUntil(sim, () => !network.IsShowing && !offer.ActiveSelf);
            Console.WriteLine($"factor {(offer.Name == "Reward2x" ? 2 : 3)}");
        }
        Console.WriteLine($"reward {ui.TotalReward}");
        Console.WriteLine("ready");
        Console.Out.Flush();

        // On in real time, as a player would be, until asked to stop.
        while (!signals.Requested && !sim.QuitRequested)
        {
            sim.Step(Frame);
            Thread.Sleep(TimeSpan.FromSeconds(Frame));
        }
        if (signals.Received is { } signal) log.Info($"Stopped by {signal}.");
        sim.Shutdown();
        log.Info("Cinderwing closed.");
        return 0;
    }

    private static void RunUntil(Simulation sim, Func<bool> done)
    {
        for (int i = 0; i < 60 * 60 && !done(); i++) sim.Step(Frame);
        if (!done()) throw new TimeoutException("the level did not reach the expected state in a minute of game time");
    }

    private static int Autoplay()
    {
        while (Console.ReadLine() is { } line)
        {
            if (!int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out var level))
            {
                Console.Error.WriteLine($"not a level number: '{line}'");
                return 2;
            }
            string reply;
            try
            {
                reply = "played " + AutoplayRun.Play(level).ToLine();
            }
            catch (Exception e)
            {
                // The next level starts from a fresh simulation, as each test does.
                reply = $"broken {level} " + JsonSerializer.Serialize(e.ToString());
            }
            Console.WriteLine(reply);
            Console.Out.Flush();
        }
        return 0;
    }

    private static int Write(string dir)
    {
        using var folderLock = DataFolderLock.Take(dir);
        var settings = OpenStore(dir, folderLock, new Log());
        if (!settings.CanSave) Console.WriteLine($"not saving: {settings.SaveProblem}");
        var value = settings.GetInt("counter");
        while (true)
        {
            settings.SetInt("counter", ++value);
            settings.SetString("note", new string('n', value % 200)); // files of changing length
            settings.Flush();
            Console.WriteLine(value.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The store as the desktop opens it: with the game's key rules, and read-only while another copy holds the folder.</summary>
    private static StoredSettings OpenStore(string dir, DataFolderLock folderLock, Log log) =>
        StoredSettings.Open(dir, log, SavedKeys.Rules, folderLock.HeldElsewhere ? DataFolderLock.HeldMessage + "." : null);
}
