using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Cinderwing.Game.Content.Data;

namespace Cinderwing.Game.Tests.Autoplay;

/// <summary>
/// Every level of the table played by the bot in headless game processes (Cinderwing.TestHost), several
/// at once, each process playing the levels it is handed one after another as a test run would. The
/// game keeps class-level state, so one process can only play one level at a time; the table's cases
/// then take their results as they come in. The longest levels are handed out first.
/// </summary>
public sealed class LevelRuns : IDisposable
{
    /// <summary>Far longer than the longest level takes even on a loaded machine: a hung process fails its level, not the run.</summary>
    private static readonly TimeSpan PerLevel = TimeSpan.FromMinutes(2);

    private readonly Dictionary<int, TaskCompletionSource<LevelPlayed>> _results;
    private readonly ConcurrentQueue<int> _queue;
    private readonly Lazy<Task[]> _players;

    public LevelRuns()
    {
        _results = LevelTable.Rows.ToDictionary(r => r.Number, _ => new TaskCompletionSource<LevelPlayed>(TaskCreationOptions.RunContinuationsAsynchronously));
        _queue = new ConcurrentQueue<int>(LevelTable.Rows.OrderByDescending(r => r.Time).ThenByDescending(r => r.Number).Select(r => r.Number));
        // Started by the first case that asks, so that running only the bot's other tests plays no level.
        // Half the cores: the other test projects run beside this one.
        _players = new Lazy<Task[]>(() => Enumerable.Range(0, Math.Clamp(Environment.ProcessorCount / 2, 1, 8))
            .Select(_ => Task.Factory.StartNew(PlayQueue, TaskCreationOptions.LongRunning)).ToArray());
    }

    /// <summary>The result of <paramref name="level"/>, waiting for it if it is still being played.</summary>
    public LevelPlayed Of(int level)
    {
        _ = _players.Value;
        var task = _results[level].Task;
        // Every level before it in the queue may be in the way, on as few as one process.
        if (Task.WhenAny(task, Task.Delay(PerLevel * _results.Count)).GetAwaiter().GetResult() != task)
            throw new TimeoutException($"level {level} was not played");
        return task.GetAwaiter().GetResult(); // a level that could not be played fails with its own reason
    }

    private void PlayQueue()
    {
        HostProcess? host = null;
        try
        {
            while (_queue.TryDequeue(out var level))
            {
                try
                {
                    host ??= HostProcess.StartWithInput("autoplay");
                    host.Send(level.ToString(CultureInfo.InvariantCulture));
                    _results[level].TrySetResult(Await(host, level));
                }
                catch (Exception e)
                {
                    var tail = host?.ErrorTail;
                    _results[level].TrySetException(new InvalidOperationException(
                        $"level {level} could not be played in the test host: {e.Message}" + (string.IsNullOrEmpty(tail) ? "" : Environment.NewLine + tail), e));
                    // A process that failed once is not trusted with the next level.
                    host?.Dispose();
                    host = null;
                }
            }
        }
        finally
        {
            if (host is not null)
            {
                try { host.CloseInput(); } catch (IOException) { } // it ends with its input
                host.Dispose();
            }
        }
    }

    private static LevelPlayed Await(HostProcess host, int level)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < PerLevel)
        {
            var line = host.NextLine(PerLevel - waited.Elapsed);
            if (line is null) break;
            if (line.StartsWith("played ", StringComparison.Ordinal))
            {
                var played = LevelPlayed.FromLine(line["played ".Length..]);
                if (played.Level != level) throw new InvalidOperationException($"asked for level {level}, the host played {played.Level}");
                return played;
            }
            var broken = $"broken {level} ";
            if (line.StartsWith(broken, StringComparison.Ordinal))
                throw new InvalidOperationException("the level threw: " + JsonSerializer.Deserialize<string>(line[broken.Length..]));
        }
        throw new TimeoutException($"no result within {PerLevel.TotalSeconds} s (the host {(host.HasExited ? "ended" : "is still running")})");
    }

    public void Dispose()
    {
        // Stops handing out levels; the processes finish the one they have and end with their input.
        _queue.Clear();
        if (_players.IsValueCreated) Task.WaitAll(_players.Value, PerLevel);
    }
}
