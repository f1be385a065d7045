using Cinderwing.Engine;
using Cinderwing.Engine.Tests;

namespace Cinderwing.Game.Tests.Progress;

/// <summary>
/// Two copies of the game on one data folder, each a process of its own (Cinderwing.TestHost): the
/// first holds the folder and saves; the second plays, says that it cannot save, and writes nothing.
/// </summary>
public class SecondCopyTests
{
    [Fact]
    public void A_second_copy_on_the_same_folder_plays_without_writing_anything_and_says_why()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(StoredSettings.FileName),
            "{\"version\":1,\"ints\":{\"Coins\":942,\"Crystals\":5,\"firstTimeUpdate\":1,\"lvlunlock\":1},\"strings\":{}}");

        // Both win level 1 from 942 coins; only the first one holds the folder.
        using var first = HostProcess.Start("play", dir.Path, "1");
        var reward = int.Parse(first.WaitFor("reward ", HostProcess.StartUp)["reward ".Length..]);
        first.WaitFor("ready", HostProcess.StartUp);

        using var second = HostProcess.Start("play", dir.Path, "1");
        Assert.Equal("not saving: Cinderwing is already running with this data folder.", second.WaitFor("not saving: ", HostProcess.StartUp));
        Assert.True(int.Parse(second.WaitFor("reward ", HostProcess.StartUp)["reward ".Length..]) > 0);
        second.WaitFor("ready", HostProcess.StartUp);
        second.Signal(HostProcess.SIGTERM); // it closes as the desktop does: its last save is refused too
        Assert.Equal(0, second.WaitForExit(HostProcess.Exit));
        Assert.False(first.HasExited);
        first.Signal(HostProcess.SIGTERM); // and the first one logs its own closing after the second's line
        Assert.Equal(0, first.WaitForExit(HostProcess.Exit));

        // The first copy's win is on disk once; the second one's win, unlock and log are not.
        var disk = StoredSettings.Open(dir.Path, new Log());
        Assert.Equal("file", disk.LoadedFrom);
        Assert.Equal(942 + reward, disk.GetInt("Coins"));
        Assert.Equal(2, disk.GetInt("lvlunlock"));
        Assert.DoesNotContain(Directory.GetFiles(dir.Path), f => Path.GetFileName(f).Contains($".{second.Id}.", StringComparison.Ordinal));
        var log = File.ReadAllLines(dir.File("cinderwing.log"));
        Assert.Single(log, l => l.Contains($"ERROR Cinderwing is already running with this data folder ('{dir.Path}'); a second copy started (process {second.Id})", StringComparison.Ordinal));
        Assert.Single(log, l => l.EndsWith("INFO LevelIncreased", StringComparison.Ordinal));
        Assert.Single(log, l => l.EndsWith("INFO Cinderwing starting; data folder '" + dir.Path + "'.", StringComparison.Ordinal));
        Assert.EndsWith("INFO Cinderwing closed.", log[^1]);

        // The lock went with the process that held it.
        using var free = DataFolderLock.Take(dir.Path);
        Assert.True(free.Held);
    }

    [Fact]
    public void A_copy_saving_as_fast_as_it_can_keeps_the_folder_from_a_second_one()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        using var first = HostProcess.Start("write", dir.Path);
        Assert.NotNull(first.NextLine(HostProcess.StartUp));
        using var second = HostProcess.Start("write", dir.Path);
        Assert.Equal("not saving: Cinderwing is already running with this data folder.", second.NextLine(HostProcess.StartUp));
        Assert.NotNull(second.NextLine(HostProcess.StartUp)); // it counts on, in memory
        second.Signal(HostProcess.SIGKILL);
        second.WaitForExit(HostProcess.Exit);
        var seen = 0;
        for (var line = first.NextLine(TimeSpan.Zero); line is not null; line = first.NextLine(TimeSpan.Zero)) seen = int.Parse(line);
        first.Signal(HostProcess.SIGKILL);
        first.WaitForExit(HostProcess.Exit);
        for (var line = first.NextLine(TimeSpan.Zero); line is not null; line = first.NextLine(TimeSpan.Zero)) seen = int.Parse(line);

        // Every save on disk is the first copy's: whole, and at least its last reported value.
        var log = new Log();
        var disk = StoredSettings.Open(dir.Path, log);
        Assert.Equal("file", disk.LoadedFrom);
        Assert.Equal(0, log.ErrorCount);
        Assert.InRange(disk.GetInt("counter"), seen, seen + 1);
        Assert.DoesNotContain(Directory.GetFiles(dir.Path), f => Path.GetFileName(f).Contains($".{second.Id}.", StringComparison.Ordinal));
    }
}
