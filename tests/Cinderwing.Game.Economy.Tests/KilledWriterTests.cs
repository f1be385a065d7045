using Cinderwing.Engine;
using Cinderwing.Engine.Tests;

namespace Cinderwing.Game.Tests.Economy;

/// <summary>
/// A process saving the stored settings as fast as it can is killed (SIGKILL: nothing of its own
/// runs) at random moments, again and again; every start after a kill must find a whole file with
/// at least the last value the writer reported saved. More kills and figures: the "settings-kill" bench.
/// </summary>
public class KilledWriterTests
{
    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_the_last_saved_value_whole()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        var random = new Random(1234);
        var lastSaved = 0;
        for (int kill = 0; kill < 15; kill++)
        {
            using var writer = HostProcess.Start("write", dir.Path);
            var first = writer.NextLine(HostProcess.StartUp);
            Assert.NotNull(first);
            // A random moment in the next few dozen saves: mid-write, mid-rename or between them.
            Thread.Sleep(random.Next(0, 25));
            var seen = int.Parse(first!);
            writer.Signal(HostProcess.SIGKILL);
            Assert.Equal(128 + HostProcess.SIGKILL, writer.WaitForExit(HostProcess.Exit));
            for (var line = writer.NextLine(TimeSpan.Zero); line is not null; line = writer.NextLine(TimeSpan.Zero))
                seen = int.Parse(line);

            var log = new Log();
            var store = StoredSettings.Open(dir.Path, log);
            Assert.Equal("file", store.LoadedFrom);
            Assert.Equal(0, log.ErrorCount);
            var onDisk = store.GetInt("counter");
            Assert.InRange(onDisk, Math.Max(seen, lastSaved), seen + 1); // at most the one save that had not been reported yet
            Assert.Equal(new string('n', onDisk % 200), store.GetString("note"));
            lastSaved = onDisk;
        }
    }
}
