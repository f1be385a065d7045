using System.Globalization;
using Cinderwing.Engine;
using Cinderwing.Engine.Tests;

namespace Cinderwing.Game.Tests.Progress;

/// <summary>
/// The game killed outright (SIGKILL: no handler runs, nothing is paid on the way out) while an
/// animation shows a payment: what the player was paid is already on disk, together with what it
/// cost. The real scenes run in a process of their own (Cinderwing.TestHost).
/// </summary>
public class KilledMidAnimationTests
{
    private static readonly TimeSpan Start = TimeSpan.FromSeconds(60);

    private static void WriteSettings(TempFolder dir, string ints, string strings = "") =>
        File.WriteAllText(dir.File(StoredSettings.FileName), $"{{\"version\":1,\"ints\":{{{ints}}},\"strings\":{{{strings}}}}}");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kill_while_the_wheel_turns_leaves_the_stake_and_the_prize_on_disk_together(bool paid)
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        // A paid spin: the free spin was used just now. A free spin: one is owed.
        var now = DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture);
        WriteSettings(dir,
            $"\"Coins\":500,\"Crystals\":20,\"RageAbility\":5,\"BeamAbility\":5,\"firstTimeUpdate\":1,\"lvlunlock\":1,\"hasFreeSpin\":{(paid ? 0 : 1)}",
            paid ? $"\"lastFreeSpinUsed\":\"{now}\"" : "");

        using var host = HostProcess.Start("spin", dir.Path, paid ? "paid" : "free");
        var turning = host.WaitFor("turning ", Start).Split(' ');
        var (key, value, add) = (turning[2], int.Parse(turning[3], CultureInfo.InvariantCulture), turning[4] == "1");
        host.WaitFor("ready", HostProcess.StartUp);
        host.Signal(HostProcess.SIGKILL); // the turn lasts 4.5 s at the least
        host.WaitForExit(HostProcess.Exit);
        while (host.NextLine(TimeSpan.Zero) is { } line) Assert.NotEqual("stopped", line); // killed during the turn

        var disk = StoredSettings.Open(dir.Path, new Log());
        Assert.Equal("file", disk.LoadedFrom);
        int Before(string k) => k switch { "Coins" => 500, "Crystals" => 20, "RageAbility" or "BeamAbility" => 5, _ => 0 };
        var stake = paid ? 100 : 0;
        var expected = new Dictionary<string, int> { ["Coins"] = 500 - stake, ["Crystals"] = 20, ["RageAbility"] = 5, ["BeamAbility"] = 5 };
        expected[key] = add ? (expected.TryGetValue(key, out var had) ? had : Before(key)) + value : value;
        foreach (var (k, v) in expected) Assert.Equal(v, disk.GetInt(k, 0));
        if (!paid)
        {
            // The free spin is spent and its clock restarted, in the same save.
            Assert.Equal(0, disk.GetInt(SavedKeys.hasFreeSpin, -1));
            Assert.NotEqual("", disk.GetString(SavedKeys.lastFreeSpinUsed, ""));
        }
    }

    [Fact]
    public void A_kill_in_the_seconds_after_a_reward_multipliers_video_keeps_the_whole_multiplied_reward()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        WriteSettings(dir, "\"Coins\":7777,\"Crystals\":5,\"firstTimeUpdate\":1,\"lvlunlock\":1");

        using var host = HostProcess.Start("play", dir.Path, "1", "multiply");
        var factor = int.Parse(host.WaitFor("factor ", Start)["factor ".Length..], CultureInfo.InvariantCulture);
        var reward = int.Parse(host.WaitFor("reward ", HostProcess.StartUp)["reward ".Length..], CultureInfo.InvariantCulture);
        host.WaitFor("ready", HostProcess.StartUp);
        host.Signal(HostProcess.SIGKILL); // the counter is still counting up

        host.WaitForExit(HostProcess.Exit);
        var disk = StoredSettings.Open(dir.Path, new Log());
        Assert.Equal("file", disk.LoadedFrom);
        Assert.Equal(7777 + reward * factor, disk.GetInt("Coins"));
        Assert.Equal(2, disk.GetInt("lvlunlock"));
    }
}
