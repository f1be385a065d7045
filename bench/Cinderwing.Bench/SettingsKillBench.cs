/*
 * Runs the same program in two roles: the parent starts a child, waits for its first reported
 * save, kills it after a short random delay and checks what is on disk. The child resumes from the
 * stored counter and loops over change, flush and print, in that order, so a printed number means
 * its flush has returned. The rounds share one folder, which lets the parent also check that the
 * counter never goes backwards from one kill to the next.
 */
using System.Diagnostics;
using System.Globalization;
using Cinderwing.Engine;

namespace Cinderwing.Bench;

/// <summary>
/// Fault injection: a child process saves the stored settings in a tight loop and is killed
/// (SIGKILL) at a random moment, many times over; after each kill a fresh start must find a whole
/// file holding at least the last value the child reported saved. Prints the outcomes and rates.
/// Usage: settings-kill [KILLS] [SEED]
/// </summary>
public sealed class SettingsKillBench : IBench
{
    public string Name => "settings-kill";
    public string Description => "kill a process saving settings at random moments many times; the last saved value must survive";

    public int Run(string[] args)
    {
        // Tested before the numbers are parsed, since int.Parse would throw on "--child".
        if (args.Length == 2 && args[0] == "--child") return Child(args[1]);
        var kills = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        var seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        // The seed fixes only the delays, not where in a save the kill lands, so two runs with one
        // seed can still differ.
        var random = new Random(seed);
        var dir = Path.Combine(Path.GetTempPath(), "cinderwing-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        int failures = 0, fromFile = 0, unreported = 0;
        long savesSeen = 0;
        double aliveSeconds = 0;
        var total = Stopwatch.StartNew();
        try
        {
            var lastOnDisk = 0;
            for (int k = 0; k < kills; k++)
            {
                using var child = StartChild(dir);
                var lines = new List<int>();
                var firstLine = new ManualResetEventSlim();
                child.OutputDataReceived += (_, e) =>
                {
                    // Data is null when the child's output ends. The handler runs on another
                    // thread, hence the lock around the list.
                    if (e.Data is null || !int.TryParse(e.Data, out var v)) return;
                    lock (lines) lines.Add(v);
                    firstLine.Set();
                };
                child.BeginOutputReadLine();
                // Waiting for a first line keeps start-up time out of the delay and guarantees
                // that the list is not empty when it is read below.
                if (!firstLine.Wait(TimeSpan.FromSeconds(30))) { Console.Error.WriteLine("the child never saved"); return 1; }
                var alive = Stopwatch.StartNew();
                Thread.Sleep(random.Next(0, 25));
                child.Kill();
                // Without a timeout this also waits for the redirected output to be drained, so
                // the last reported value is in the list before it is read.
                child.WaitForExit();
                aliveSeconds += alive.Elapsed.TotalSeconds;

                int seen, first;
                lock (lines) { seen = lines[^1]; first = lines[0]; }
                savesSeen += seen - first + 1;
                var log = new Log();
                var store = StoredSettings.Open(dir, log);
                var onDisk = store.GetInt("counter");
                // The note's length is derived from the counter, so a file mixing two saves shows
                // up as a mismatch: counter 250 needs a note of 50 characters.
                var whole = store.LoadedFrom == "file" && log.ErrorCount == 0 && store.GetString("note") == new string('n', onDisk % 200);
                // One more than the last report is allowed, because the kill can fall between
                // flush and print: reported 43 with 44 on disk passes, 42 or 45 fails.
                var ok = whole && onDisk >= seen && onDisk <= seen + 1 && onDisk >= lastOnDisk;
                if (store.LoadedFrom == "file") fromFile++;
                if (onDisk == seen + 1) unreported++;
                if (!ok)
                {
                    failures++;
                    Console.Error.WriteLine($"kill {k}: reported {seen}, on disk {onDisk} from {store.LoadedFrom}; {string.Join(" | ", log.Recent)}");
                }
                // Updated after a failure too, so the next round is compared with what the disk
                // really held.
                lastOnDisk = onDisk;
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        Console.WriteLine($"settings-kill: {kills} kills in {total.Elapsed.TotalSeconds:0.0} s (seed {seed}), folder under {Path.GetTempPath()}");
        Console.WriteLine($"  last reported value survived: {kills - failures}/{kills}; read back from the main file: {fromFile}/{kills}");
        Console.WriteLine($"  a save finished but not yet reported when killed: {unreported} times");
        Console.WriteLine($"  the writer saved {savesSeen / Math.Max(aliveSeconds, 1e-9):0} times a second while it ran ({savesSeen} saves seen)");
        return failures == 0 ? 0 : 1;
    }

    private static Process StartChild(string dir)
    {
        var self = Environment.ProcessPath!;
        // Redirecting output requires UseShellExecute to be false.
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Run as "dotnet Cinderwing.Bench.dll" the process is dotnet itself: name the bench's assembly.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(SettingsKillBench).Assembly.Location);
        info.ArgumentList.Add("settings-kill");
        info.ArgumentList.Add("--child");
        info.ArgumentList.Add(dir);
        return Process.Start(info)!;
    }

    /// <summary>
    /// Loops until the parent kills the process, so it never returns an exit code.
    /// </summary>
    private static int Child(string dir)
    {
        var settings = StoredSettings.Open(dir, new Log());
        var value = settings.GetInt("counter");
        while (true)
        {
            settings.SetInt("counter", ++value);
            settings.SetString("note", new string('n', value % 200));
            settings.Flush();
            Console.WriteLine(value.ToString(CultureInfo.InvariantCulture));
        }
    }
}
