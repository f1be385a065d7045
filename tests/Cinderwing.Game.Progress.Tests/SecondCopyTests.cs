using Cinderwing.Engine;
using Cinderwing.Engine.Tests;

namespace Cinderwing.Game.Tests.Level;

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

        using var first = HostProcess.Start("write", dir.Path); // saves as fast as it can, holding the folder
        Assert.NotNull(first.NextLine(TimeSpan.FromSeconds(60)));

        using var second = HostProcess.Start("play", dir.Path, "1");
        Assert.Equal("not saving: Cinderwing is already running with this data folder.", second.WaitFor("not saving: ", TimeSpan.FromSeconds(60)));
        var reward = int.Parse(second.WaitFor("reward ", TimeSpan.FromSeconds(60))["reward ".Length..]);
        Assert.True(reward > 0);
        second.WaitFor("ready", TimeSpan.FromSeconds(10));
        second.Signal(HostProcess.SIGTERM); // it closes as the desktop does: its last save is refused too
        Assert.Equal(0, second.WaitForExit(TimeSpan.FromSeconds(20)));

        var seen = 0;
        for (var line = first.NextLine(TimeSpan.Zero); line is not null; line = first.NextLine(TimeSpan.Zero)) seen = int.Parse(line);
        Assert.False(first.HasExited);
        first.Signal(HostProcess.SIGKILL);
        first.WaitForExit(TimeSpan.FromSeconds(10));

        // Only the first copy's saves are on disk: the second one's win, unlock and log are not.
        var disk = StoredSettings.Open(dir.Path, new Log());
        Assert.Equal("file", disk.LoadedFrom);
        Assert.Equal(942, disk.GetInt("Coins"));
        Assert.Equal(1, disk.GetInt("lvlunlock"));
        Assert.True(disk.GetInt("counter") >= seen);
        Assert.DoesNotContain(Directory.GetFiles(dir.Path), f => Path.GetFileName(f).Contains($".{second.Id}.", StringComparison.Ordinal));
        var log = File.ReadAllLines(dir.File("cinderwing.log"));
        Assert.Single(log, l => l.Contains("ERROR Cinderwing is already running with this data folder", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains("LevelIncreased", StringComparison.Ordinal));

        // The lock went with the process that held it, however it ended.
        using var free = DataFolderLock.Take(dir.Path);
        Assert.True(free.Held);
    }
}
