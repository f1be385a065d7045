using Cinderwing.Engine;
using Cinderwing.Game.Content.Scenes;
using Xunit.Abstractions;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.FreeMode;

/// <summary>A whole match played by the autoplay bot, from the count-in to the rewards.</summary>
public class BotMatchTests
{
    private readonly ITestOutputHelper _out;
    public BotMatchTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void The_bot_plays_a_match_to_its_end_and_is_paid_for_its_place()
    {
        var sim = NewSimulation(seed: 3, prefs: p => p.SetInt(SavedKeys.ModeToPlay, SavedKeys.FreeMode));
        var input = sim.Input.UseScripted();
        sim.Services.Set(new AutoplayControls(input));
        StartGameScene(sim);
        var m = Manager.Instance!;
        var player = Gm.CurrentPlayer!.Get<xpAnimal>()!;
        // Two minutes of play, the extra-time offer refused, the end box, the table and the rewards.
        Assert.True(sim.RunUntil(() => m._timeUpBox!.ActiveSelf || m._YouDiedBox!.ActiveSelf, 150f));
        var coins = sim.Settings.GetInt(SavedKeys.coins, SavedKeys.coinsDefault); // with the coins picked up in play
        Assert.True(sim.RunUntil(() => m._rewardsPanel!.ActiveSelf, 20f));
        var place = m.FindPositions(1);
        _out.WriteLine($"place {Manager.PlaceText(place)} of {m.scoreList.Count}, {player.points} points, level {player.level}, " +
                       $"reward {m.myreward}; table: " + string.Join(", ", m.Ranking.Select(s => $"{s.name} {s.points}")));
        Assert.True(m.Ended);
        Assert.True(player.points > 0, "the bot wrecked nothing");
        Assert.Equal(Manager.RewardFor(place), m.myreward);
        Assert.Equal(m.myreward, sim.Settings.GetInt(SavedKeys.Xp));
        Assert.Equal(coins + m.myreward, sim.Settings.GetInt(SavedKeys.coins));
        Assert.Equal(Math.Max(0, player.points), sim.Settings.GetInt(SavedKeys.Best));
        Assert.Equal(GameScenes.Game, sim.Scenes.ActiveIndex); // it stops at the rewards, the menu is the player's call
    }
}
