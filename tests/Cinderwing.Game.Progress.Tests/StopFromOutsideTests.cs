using Cinderwing.Engine;
using Cinderwing.Engine.Tests;

namespace Cinderwing.Game.Tests.Progress;

/// <summary>
/// The game stopped from outside (a shutdown's SIGTERM, a closed terminal's SIGHUP, Ctrl+C) closes
/// as from its own menu: it pays what is still pending, saves and logs its closing line. The real
/// game scene runs in a process of its own (Cinderwing.TestHost) and gets a real signal.
/// </summary>
public class StopFromOutsideTests
{
    [Theory]
    [InlineData(HostProcess.SIGTERM, "SIGTERM")]
    [InlineData(HostProcess.SIGHUP, "SIGHUP")]
    [InlineData(HostProcess.SIGINT, "SIGINT")]
    public void A_signal_during_a_won_levels_multiplier_pays_it_saves_and_closes_as_a_normal_exit(int signal, string name)
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(StoredSettings.FileName),
            "{\"version\":1,\"ints\":{\"Coins\":7777,\"Crystals\":5,\"firstTimeUpdate\":1,\"lvlunlock\":1},\"strings\":{}}");

        using var host = HostProcess.Start("play", dir.Path, "1", "multiply");
        var factor = int.Parse(host.WaitFor("factor ", HostProcess.StartUp)["factor ".Length..]);
        var reward = int.Parse(host.WaitFor("reward ", HostProcess.StartUp)["reward ".Length..]);
        host.WaitFor("ready", HostProcess.StartUp);
        host.Signal(signal); // the multiplier is still counting its two seconds

        Assert.Equal(0, host.WaitForExit(HostProcess.Exit));
        var disk = StoredSettings.Open(dir.Path, new Log());
        Assert.Equal("file", disk.LoadedFrom);
        Assert.Equal(7777 + reward * factor, disk.GetInt("Coins"));
        Assert.Equal(2, disk.GetInt("lvlunlock"));
        var lines = File.ReadAllLines(dir.File("cinderwing.log"));
        Assert.Contains(lines, l => l.EndsWith($"INFO Stopped by {name}.", StringComparison.Ordinal));
        Assert.EndsWith("INFO Cinderwing closed.", lines[^1]);
    }
}
