using Cinderwing.Engine;
using Cinderwing.Engine.Tests;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.FreeMode;

/// <summary>
/// What an ended match pays is on disk however the player leaves it: the real game scene in free
/// mode on a store in a real folder, read back as a new start would.
/// </summary>
public sealed class MatchSavingTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private Simulation StartMatchOnDisk()
    {
        WriteStore(_dir.Path, "\"ModeToPlay\":1,\"coins\":400,\"Xp\":20,\"firstTimeUpdate\":1");
        var sim = NewSimulationInFolder(_dir.Path);
        sim = StartGameScene(sim);
        var m = Manager.Instance!;
        Assert.True(sim.RunUntil(() => Clock._timeStart && m.Playing && m.scoreList.Count > 1, 10f));
        sim.Run(0.3f);
        return sim;
    }

    private StoredSettings OnDisk() => ReadStore(_dir.Path);

    public enum End { Died, TimeUp }

    [Theory]
    [InlineData(End.Died, false)]
    [InlineData(End.TimeUp, false)]
    [InlineData(End.Died, true)]   // the box is up, then the player goes on: paid once
    public void Quitting_on_the_end_box_pays_the_place_and_saves_it(End end, bool continueFirst)
    {
        var sim = StartMatchOnDisk();
        var m = Manager.Instance!;
        var player = Gm.CurrentPlayer!.Get<xpAnimal>()!;
        // The player leads by far: first place, 1000.
        player.points = 5000;
        if (end == End.Died)
        {
            var killer = m.scoreList[1]._animal!.Get<xpAnimal>()!;
            killer.level = player.level + 2;
            player.TakeDamage(killer);
            sim.Run(1.1f);
        }
        else
        {
            Clock._totalTime = 0.5f;
            sim.Run(1.7f);
        }
        if (end == End.Died)
        {
            Assert.True(Ui.ExtraLifePanel!.ActiveSelf);
            Gm.NoThanksReviveBtn();
        }
        else Assert.False(Ui.ExtraLifePanel!.ActiveSelf); // the leader's match ends with the clock: no extra time
        Assert.True(m.Ended);
        sim.Run(3.05f);
        Assert.True((end == End.Died ? m._YouDiedBox : m._timeUpBox)!.ActiveSelf);
        // Nothing is paid until the player goes on; a quit now must not lose it.
        Assert.Equal(400, OnDisk().GetInt(SavedKeys.coins));
        if (continueFirst)
        {
            m.PlayerKilledContinue();
            Assert.Equal(1400, OnDisk().GetInt(SavedKeys.coins));
        }

        sim.Shutdown();
        var disk = OnDisk();
        Assert.Equal(400 + 1000, disk.GetInt(SavedKeys.coins));
        Assert.Equal(20 + 1000, disk.GetInt(SavedKeys.Xp));
        Assert.Equal(player.points, disk.GetInt(SavedKeys.Best));
    }

    [Fact]
    public void Quitting_in_the_middle_of_a_match_pays_nothing()
    {
        var sim = StartMatchOnDisk();
        sim.Shutdown();
        Assert.Equal(400, OnDisk().GetInt(SavedKeys.coins));
        Assert.Equal(20, OnDisk().GetInt(SavedKeys.Xp));
    }
}
