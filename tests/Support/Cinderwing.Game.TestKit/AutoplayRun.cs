using System.Text.Json;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Data;
using Cinderwing.Game.Content.Scenes;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests;

/// <summary>What a level played by the bot came to: the figures the level table's test checks.</summary>
public sealed record LevelPlayed(
    int Level,
    bool DeveloperKeys,
    bool AllMet,
    bool RunLive,
    float TimeLeft,
    float MostTime,
    bool SecondChanceOffered,
    int Errors,
    string Tally,
    int RageRuns,
    int Beams,
    int GaveUp)
{
    private static readonly JsonSerializerOptions Json = new() { NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals };

    /// <summary>One line of text, every figure exactly as it was.</summary>
    public string ToLine() => JsonSerializer.Serialize(this, Json);

    public static LevelPlayed FromLine(string line) =>
        JsonSerializer.Deserialize<LevelPlayed>(line, Json) ?? throw new FormatException($"not a played level: {line}");
}

/// <summary>
/// The autoplay bot in the real game scene, asked for through the services as the desktop's
/// --autoplay asks for it. Used by the bot's tests in their own process and by the test host, which
/// plays the level table's levels in processes of their own.
/// </summary>
public static class AutoplayRun
{
    /// <summary>
    /// The longest frame that still runs one physics step a frame: the fewest frames a level can be
    /// played in, the steering (a turn per physics step) unchanged.
    /// </summary>
    public const float FastFrame = 0.02f;

    public static Simulation WithBot(int level, bool playOn, int charges = 0)
    {
        // A player past the first run's grant who holds exactly these charges of Rage and of Beam.
        var sim = NewSimulation(prefs: p =>
        {
            p.SetInt(SavedKeys.FirstTimeCheck, 1);
            p.SetInt(SavedKeys.RageAbility, charges);
            p.SetInt(SavedKeys.BeamAbility, charges);
        });
        var input = sim.Input.UseScripted();
        sim.Services.Set(new AutoplayControls(input) { PlayOn = playOn });
        GameScenes.PrepareLevel(sim, level);
        return StartGameScene(sim);
    }

    public static AutoplayBot Bot(Simulation sim) => sim.FindByName("Autoplay")!.Get<AutoplayBot>()!;

    /// <summary>
    /// Plays <paramref name="level"/> with the bot until the run ends or its time and two seconds have
    /// passed, holding the Rage and Beam charges a new player is given: the later levels want them.
    /// </summary>
    public static LevelPlayed Play(int level)
    {
        var sim = WithBot(level, playOn: false, charges: PowerupManager.StartingCharges);
        var developerKeys = DeveloperMode.IsOn(sim);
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

        var tally = $"cars {GameManager.CarsDestroyed}/{row.Cars}, buildings {GameManager.BuildingsDestroyed}/{row.Buildings}, " +
                    $"people {GameManager.PeopleKilled}/{row.People}, bikes {GameManager.BikesDestroyed}/{row.Bikes}, " +
                    $"helicopters {GameManager.HeliDestroyed}/{row.Helis}, tanks {GameManager.TanksDestroyed}/{row.Tanks}, " +
                    $"boats {GameManager.BoatsDestroyed}/{row.Boats}, growth {xpAnimal.CurrentLevel}/{row.GrowthLevel}";
        return new LevelPlayed(level, developerKeys, Checker.AllMet, gm.GameStart, clock._totalTime, most,
            Ui.ExtraLifePanel!.ActiveSelf, sim.Log.ErrorCount, tally, bot.RageRuns, bot.Beams, bot.GaveUp);
    }
}
