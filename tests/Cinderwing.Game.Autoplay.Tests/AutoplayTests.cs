using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Data;
using Cinderwing.Game.Content.Scenes;
using Xunit.Abstractions;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.Autoplay;

/// <summary>
/// The autoplay bot in the real game scene, asked for through the services as the desktop's
/// --autoplay asks for it. That it wins every level in time is the check that the level table, the
/// props the levels place and the creature's contacts agree.
/// </summary>
public class AutoplayTests
{
    /// <summary>
    /// The longest frame that still runs one physics step a frame: the fewest frames a level can be
    /// played in, the steering (a turn per physics step) unchanged.
    /// </summary>
    private const float FastFrame = 0.02f;

    private readonly ITestOutputHelper _out;
    public AutoplayTests(ITestOutputHelper output) => _out = output;

    public static IEnumerable<object[]> AllLevels() => LevelTable.Rows.Select(r => new object[] { r.Number });

    private static Simulation WithBot(int level, bool playOn)
    {
        var sim = NewSimulation();
        var input = sim.Input.UseScripted();
        sim.Services.Set(new AutoplayControls(input) { PlayOn = playOn });
        GameScenes.PrepareLevel(sim, level);
        return StartGameScene(sim);
    }

    private static AutoplayBot Bot(Simulation sim) => sim.FindByName("Autoplay")!.Get<AutoplayBot>()!;

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_bot_wins_the_level_in_its_time(int level)
    {
        var sim = WithBot(level, playOn: false);
        Assert.False(DeveloperMode.IsOn(sim)); // no developer keys: every count comes from a wrecked object
        var gm = Gm;
        var clock = Clock;
        var row = LevelTable.Get(level);
        var bot = Bot(sim);
        var most = clock._totalTime;
        var frames = (int)((row.Time + 2f) / FastFrame);
        for (int i = 0; i < frames && gm.GameStart; i++)
        {
            sim.Step(FastFrame);
            most = MathF.Max(most, clock._totalTime);
        }

        var left = clock._totalTime;
        var tally = $"cars {GameManager.CarsDestroyed}/{row.Cars}, buildings {GameManager.BuildingsDestroyed}/{row.Buildings}, " +
                    $"people {GameManager.PeopleKilled}/{row.People}, bikes {GameManager.BikesDestroyed}/{row.Bikes}, " +
                    $"helicopters {GameManager.HeliDestroyed}/{row.Helis}, tanks {GameManager.TanksDestroyed}/{row.Tanks}, " +
                    $"boats {GameManager.BoatsDestroyed}/{row.Boats}, growth {xpAnimal.CurrentLevel}/{row.GrowthLevel}";
        _out.WriteLine($"level {level}: {(Checker.AllMet ? "won" : "not won")} with {left:0.0} s of {row.Time:0} left; {tally}; " +
                       $"rage runs {bot.RageRuns}, beams {bot.Beams}, targets given up {bot.GaveUp}");
        Assert.True(Checker.AllMet && !gm.GameStart, $"level {level} not won in {row.Time} s: {tally}");
        Assert.True(left > 0f, "won before the clock ran out");
        Assert.True(most <= row.Time, "no extra time was given");
        Assert.False(Ui.ExtraLifePanel!.ActiveSelf, "no second chance was offered");
        Assert.Equal(0, sim.Log.ErrorCount);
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
