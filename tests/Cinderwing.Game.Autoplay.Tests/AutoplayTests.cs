using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Data;
using Xunit.Abstractions;
using static Cinderwing.Game.Tests.AutoplayRun;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.Autoplay;

/// <summary>
/// The autoplay bot in the real game scene, asked for through the services as the desktop's
/// --autoplay asks for it. That it wins every level in time is the check that the level table, the
/// props the levels place and the creature's contacts agree; those levels are played in headless game
/// processes beside this one (<see cref="LevelRuns"/>), the rest here.
/// </summary>
public class AutoplayTests : IClassFixture<LevelRuns>
{
    private readonly ITestOutputHelper _out;
    private readonly LevelRuns _runs;

    public AutoplayTests(ITestOutputHelper output, LevelRuns runs)
    {
        _out = output;
        _runs = runs;
    }

    public static IEnumerable<object[]> AllLevels() => LevelTable.Rows.Select(r => new object[] { r.Number });

    /// <summary>
    /// The stars' thresholds are set against the bot: it earns three on most levels (a first-time
    /// player, slower than the bot, one or two).
    /// </summary>
    [Fact]
    public void The_bot_earns_three_stars_on_most_levels()
    {
        var stars = Enumerable.Range(1, LevelTable.Count)
            .Select(n => (n, played: _runs.Of(n)))
            .Select(x => StarTable.StarsFor(x.n, x.played.TimeLeft / LevelTable.Get(x.n).Time)).ToList();
        _out.WriteLine("stars by level: " + string.Join(" ", stars));
        Assert.True(stars.Count(s => s == 3) >= LevelTable.Count * 2 / 3, $"three stars on {stars.Count(s => s == 3)} of {LevelTable.Count} levels");
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_bot_wins_the_level_in_its_time(int level)
    {
        var played = _runs.Of(level);
        var row = LevelTable.Get(level);
        Assert.Equal(level, played.Level);
        Assert.False(played.DeveloperKeys); // no developer keys: every count comes from a wrecked object
        _out.WriteLine($"level {level}: {(played.AllMet ? "won" : "not won")} with {played.TimeLeft:0.0} s of {row.Time:0} left " +
                       $"({StarTable.StarsFor(level, played.TimeLeft / row.Time)} stars); {played.Tally}; " +
                       $"rage runs {played.RageRuns}, beams {played.Beams}, targets given up {played.GaveUp}");
        Assert.True(played.AllMet && !played.RunLive, $"level {level} not won in {row.Time} s: {played.Tally}");
        Assert.True(played.TimeLeft > 0f, "won before the clock ran out");
        Assert.True(played.MostTime <= row.Time, "no extra time was given");
        Assert.False(played.SecondChanceOffered, "no second chance was offered");
        Assert.Equal(0, played.Errors);
    }

    [Fact]
    public void With_no_charges_the_bot_leaves_the_abilities_alone_and_steps_out_of_a_refill_panel()
    {
        var sim = WithBot(1, playOn: false);
        var bot = Bot(sim);
        Assert.True(sim.RunUntil(() => Gm.AbilityButtons!.ActiveInHierarchy && Gm.RunIsLive, 10f));
        sim.Run(3f, FastFrame);
        Assert.Equal((0, 0), (bot.RageRuns, bot.Beams));
        Assert.False(Ui.HoldsRun);
        Assert.True(Gm.RageBtn!.Press(), "a tap with no charge opens the refill panel");
        Assert.True(Ui.HoldsRun);
        sim.Run(0.2f, FastFrame);
        Assert.False(Ui.HoldsRun);
        Assert.True(Gm.RunIsLive || Checker.AllMet);
    }

    [Fact]
    public void With_its_input_unplugged_the_bot_moves_nothing()
    {
        var sim = WithBot(1, playOn: false);
        var creature = Gm.CurrentPlayer!;
        var bot = Bot(sim);
        sim.Input.Source = null; // the bot presses on, but nothing samples its keys
        var facing = creature.Transform.Forward;
        sim.Run(6f, FastFrame);
        Assert.NotNull(bot.Target); // it knows where it wants to go ...
        Assert.True(Vector3.Dot(facing, creature.Transform.Forward) > 0.9999f, "... but the creature walks straight on");
        Assert.False(PlayerController.FireBeam);

        sim.Input.Source = bot.Controls; // plugged in, its keys turn the creature
        sim.RunUntil(() => Vector3.Dot(facing, creature.Transform.Forward) < 0.99f, 6f);
        Assert.True(Vector3.Dot(facing, creature.Transform.Forward) < 0.99f, "the bot steers with the turning keys");
    }

    [Fact]
    public void After_a_win_the_bot_clicks_next_and_plays_the_next_level()
    {
        var sim = WithBot(1, playOn: true);
        var first = Gm;
        Assert.True(sim.RunUntil(() => !first.GameStart, LevelTable.Get(1).Time), "level 1 is won");
        Assert.True(Checker.AllMet);
        Assert.True(sim.RunUntil(() => GameManager.Instance.Exists() && GameManager.Instance != first, 20f), "NEXT was clicked and the next level loads");
        sim.Step(FastFrame);
        Assert.Equal(2, LevelSelManager.levelNumber);
        var carsBefore = GameManager.CarsDestroyed;
        Assert.True(sim.RunUntil(() => GameManager.CarsDestroyed > carsBefore, 30f), "a bot plays level 2 too");
    }

    [Fact]
    public void After_a_loss_the_bot_refuses_the_second_chance_and_tries_again()
    {
        var sim = WithBot(3, playOn: true);
        var first = Gm;
        sim.Run(2f, FastFrame);
        Clock._totalTime = 0.1f; // the clock runs out
        Assert.True(sim.RunUntil(() => Ui.ExtraLifePanel!.ActiveSelf, 3f), "the second chance is offered");
        Assert.True(sim.RunUntil(() => Ui.LevelFailedPanel!.ActiveSelf, 10f), "NO THANKS was clicked");
        Assert.True(sim.RunUntil(() => GameManager.Instance.Exists() && GameManager.Instance != first, 10f), "TRY AGAIN was clicked");
        sim.Step(FastFrame);
        Assert.Equal(3, LevelSelManager.levelNumber);
        Assert.True(Gm.GameStart);
    }
}
