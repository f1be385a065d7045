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
        StopSignalsAtDefault();
        using var log = new Log(Path.Combine(dir, "cinderwing.log"), toStderr: false);
        log.Info($"Cinderwing starting; data folder '{dir}'.");
        using var signals = ExitSignals.Listen(log);
        var sim = new Simulation(new SimulationOptions { Seed = 1, Log = log, Settings = StoredSettings.Open(dir, log) });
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
        var settings = StoredSettings.Open(dir, new Log());
        var value = settings.GetInt("counter");
        while (true)
        {
            settings.SetInt("counter", ++value);
            settings.SetString("note", new string('n', value % 200)); // files of changing length
            settings.Flush();
            Console.WriteLine(value.ToString(CultureInfo.InvariantCulture));
        }
    }
}
