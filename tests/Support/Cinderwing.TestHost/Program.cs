using System.Globalization;
using System.Text.Json;
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content.Scenes;
using Cinderwing.Game.Tests;

namespace Cinderwing.TestHost;

/// <summary>
/// The game without a window, as a process of its own, for tests that stop it from outside.
/// <list type="bullet">
/// <item><c>play DIR LEVEL [multiply]</c>: plays the real game scene at LEVEL on the settings in DIR,
/// wins it, optionally watches the reward multiplier's video, prints "ready" and goes on running in
/// real time until it is told to stop (a signal) — then it closes as the desktop does.</item>
/// <item><c>spin DIR free|paid</c>: opens the real menu on the settings in DIR, starts a free or a
/// paid spin of the wheel by clicks, prints the prize drawn (<c>turning INDEX KEY VALUE ADD</c>) and
/// "ready", and goes on in real time (printing "stopped" when the wheel comes to rest) until it is
/// told to stop or killed.</item>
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
        if (args.Length == 3 && args[0] == "spin" && args[2] is "free" or "paid") return Spin(args[1], args[2] == "paid");
        if (args.Length == 2 && args[0] == "write") return Write(args[1]);
        if (args.Length == 1 && args[0] == "autoplay") return Autoplay();
        Console.Error.WriteLine("usage: Cinderwing.TestHost play DIR LEVEL [multiply] | spin DIR free|paid | write DIR | autoplay");
        return 2;
    }

    private static int Play(string dir, int level, bool multiply)
    {
        StopSignalsAtDefault();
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
        // The reward as the win paid it; a multiplier pays its factor times this in all.
        var reward = ui.TotalReward;
        if (multiply)
        {
            var offer = GameManager.Instance!.RewardXBtns.First(b => b!.ActiveSelf)!;
            offer.Get<Button>()!.Press();
            RunUntil(sim, () => !network.IsShowing && !offer.ActiveSelf);
            Console.WriteLine($"factor {(offer.Name == "Reward2x" ? 2 : 3)}");
        }
        Console.WriteLine($"reward {reward}");
        Console.WriteLine("ready");
        Console.Out.Flush();
        return RunUntilStopped(sim, log, signals, null);
    }

    private static int Spin(string dir, bool paid)
    {
        using var log = new Log(Path.Combine(dir, "cinderwing.log"), toStderr: false);
        log.Info($"Cinderwing starting; data folder '{dir}'.");
        using var signals = ExitSignals.Listen(log);
        var sim = new Simulation(new SimulationOptions { Seed = Environment.ProcessId, Log = log, Settings = StoredSettings.Open(dir, log) });
        sim.Services.Set(new AdNetwork(new AdNetworkOptions { FillRate = 1f, LoadDelay = 0.1f, VideoLength = 0.5f, Seed = 1 }));
        var input = sim.Input.UseScripted();
        input.SetScreenSize(1920, 1080);
        GameScenes.Register(sim);
        sim.Scenes.LoadNow(GameScenes.Menu);
        sim.Step(Frame);
        MenuDriver.Click(sim, input, "SpinButton");
        MenuDriver.Click(sim, input, paid ? "PaidSpinButton" : "FreeSpinButton");
        var wheel = MenuManager.Instance!.Spin!._spinWheel!;
        if (!wheel.spinning)
        {
            Console.Error.WriteLine("the wheel did not start to turn");
            return 1;
        }
        var p = wheel.prize[wheel.itemNumber];
        Console.WriteLine($"turning {wheel.itemNumber} {p.prefsValue} {p.value} {(p.addValue ? 1 : 0)}");
        Console.WriteLine("ready");
        Console.Out.Flush();
        var said = false;
        return RunUntilStopped(sim, log, signals, () =>
        {
            if (said || wheel.spinning) return;
            said = true;
            Console.WriteLine("stopped");
            Console.Out.Flush();
        });
    }

    /// <summary>Goes on in real time, as a player would be, until asked to stop; then closes as the desktop does.</summary>
    private static int RunUntilStopped(Simulation sim, Log log, ExitSignals signals, Action? eachFrame)
    {
        while (!signals.Requested && !sim.QuitRequested)
        {
            sim.Step(Frame);
            eachFrame?.Invoke();
            Thread.Sleep(TimeSpan.FromSeconds(Frame));
        }
        if (signals.Received is { } signal) log.Info($"Stopped by {signal}.");
        sim.Shutdown();
        log.Info("Cinderwing closed.");
        return 0;
    }

    /// <summary>
    /// A test stands for a player who started the game from a desktop or a terminal, where a stop
    /// signal ends the game. A test run started in the background of a script, or under nohup, hands
    /// its processes SIGINT or SIGHUP ignored, and the game rightly keeps an ignored signal ignored:
    /// the host gives them back their defaults before it starts listening, so that the signal the
    /// test sends arrives whatever started the run.
    /// </summary>
    private static void StopSignalsAtDefault()
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var signal in new[] { SIGHUP, SIGINT, SIGTERM }) signal_default(signal, IntPtr.Zero);
    }

    private const int SIGHUP = 1, SIGINT = 2, SIGTERM = 15;

    // signal(sig, SIG_DFL); SIG_DFL is 0 on every system this runs on.
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "signal")]
    private static extern IntPtr signal_default(int signal, IntPtr handler);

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
