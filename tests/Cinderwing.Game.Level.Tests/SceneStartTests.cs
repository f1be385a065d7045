using Cinderwing.Engine;
using Cinderwing.Game.Content.Data;
using Cinderwing.Game.Content.Scenes;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.Level;

/// <summary>What a game-scene start puts right by itself, without any help from the tests.</summary>
public class SceneStartTests
{
    [Fact]
    public void A_second_game_in_one_process_starts_clean_and_pays_its_own_wallet()
    {
        // A first game, left as it stands: its wallet, a counted wreck, the creature mid-ability, a subscriber.
        var first = StartLevel(1);
        Objectives.Count(first, TargetKind.Cars);
        PlayerController.FireBeam = true;
        var staleRoars = 0;
        GameManager.DoLastRoar.Subscribe(() => staleRoars++);
        var firstCoins = first.Settings.GetInt(SavedKeys.Coins);

        // A second game in the same process (as a bench or a soak run makes them), set up the way the
        // desktop does it: a new simulation and the game's scenes registered.
        var second = new Simulation(new SimulationOptions { Seed = 2 });
        second.Services.Set(new AdNetwork(new AdNetworkOptions { FillRate = 1f, LoadDelay = 0.1f, VideoLength = 3f, Seed = 2 }));
        GameScenes.Register(second);
        Assert.Equal(0, GameManager.CarsDestroyed);
        Assert.False(PlayerController.FireBeam);
        GameScenes.PrepareLevel(second, 1);
        StartGameScene(second);

        Assert.True(CurrencyManager.instance.Exists());
        Assert.Same(second, CurrencyManager.instance!.Simulation);
        Assert.Equal(GameConfig.StartingCoins, second.Settings.GetInt(SavedKeys.Coins));
        DebugControls.MeetAll(second);
        Assert.True(second.RunUntil(() => Ui.LevelCompletePanel!.ActiveSelf, 15f));
        Assert.True(second.Settings.GetInt(SavedKeys.Coins) > GameConfig.StartingCoins, "the win is paid into the second game's wallet");
        Assert.Equal(firstCoins, first.Settings.GetInt(SavedKeys.Coins));
        Assert.Equal(0, staleRoars);
    }

    [Fact]
    public void Every_kind_of_pickup_is_available_again_when_the_game_scene_starts()
    {
        var sim = NewSimulation();
        GameScenes.PrepareLevel(sim, 1);
        sim.Scenes.LoadNow(GameScenes.Game);
        // The shared list remembers the drops of an earlier run.
        var items = new[] { new PickUpItem { _pickupType = PickupType.speedBoost, Spawned = true }, new PickUpItem { _pickupType = PickupType.Coins, Spawned = true } };
        GameManager.Instance!.spawnItems!._pickupItems = items;
        sim.Step(Frame);
        Assert.All(items, i => Assert.False(i.Spawned));
    }
}
