/*
 * Fills a settings store in a fresh temporary folder, then times 100 flushes one by one and prints
 * the spread. The first flush is left untimed, so each timed one rewrites an existing store after
 * a single changed value.
 */
using System.Diagnostics;
using Cinderwing.Engine;

namespace Cinderwing.Bench;

/// <summary>What one flush of the stored settings costs on this disk (it runs on the main loop, so it is a frame hitch).</summary>
public sealed class SettingsFlushBench : IBench
{
    public string Name => "settings";
    public string Description => "time of one stored-settings flush (temporary file, sync, backup, rename) with 200 keys";

    public int Run(string[] args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "cinderwing-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new Log();
            var s = StoredSettings.Open(dir, log);
            // These loops make 200 keys; the counter set below adds one more, so the printed count
            // is 201.
            for (int i = 0; i < 100; i++) s.SetInt($"int key {i}", i);
            for (int i = 0; i < 100; i++) s.SetString($"string key {i}", new string('s', 40));
            s.Flush();
            const int flushes = 100;
            var times = new double[flushes];
            for (int i = 0; i < flushes; i++)
            {
                s.SetInt("counter", i); // a flush writes only when something changed
                var sw = Stopwatch.StartNew();
                s.Flush();
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
            // Sorting turns positions into percentiles: of 100 times, index 50 is the median, 90
            // the 90th percentile and 99 the worst.
            Array.Sort(times);
            Console.WriteLine($"settings: {flushes} flushes of {s.Count} keys ({new FileInfo(s.FilePath!).Length} bytes) in {dir}");
            Console.WriteLine($"  ms per flush: median {times[flushes / 2]:0.00}, 90th percentile {times[flushes * 9 / 10]:0.00}, worst {times[^1]:0.00}");
            return log.ErrorCount == 0 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
