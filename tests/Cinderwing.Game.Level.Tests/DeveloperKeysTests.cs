/*
 * Taps function keys through scripted input in a running game scene and checks counters, labels,
 * flags and the win that follow. The keys act only when a DeveloperMode service is registered,
 * which the tests do after the scene has started. The rows of Objectives.All supply the key,
 * counter, target and label for each kind, so a new row with a kind is covered without editing the
 * loops, provided it has a key.
 */
using Cinderwing.Engine;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.Level;

/// <summary>The developer keys through the real input and the real level scene: off unless asked for, and counting as wrecks count.</summary>
public class DeveloperKeysTests
{
    private static readonly Key[] AllKeys = { Key.F1, Key.F2, Key.F3, Key.F4, Key.F5, Key.F6, Key.F7, Key.F8, Key.F9, Key.F10, Key.F11 };

    private static void Tap(Simulation sim, ScriptedInput input, Key key)
    {
        input.TapKey(key);
        // Two frames are stepped so that the tap is over before the caller checks the result or
        // sends the next key.
        sim.Step(Frame);
        sim.Step(Frame);
    }

    [Fact]
    public void Without_developer_mode_no_function_key_counts_grows_wins_runs_the_clock_out_or_kills()
    {
        var sim = StartLevelWith(c => { c._carsToDestroy = 2; c._pepoleToEat = 1; c._levelToAchive = 3; });
        var input = sim.Input.UseScripted();
        var level = xpAnimal.CurrentLevel;
        foreach (var key in AllKeys) Tap(sim, input, key);
        sim.Run(2f);

        // Rows without a kind are left out; the growth level is compared separately with its value
        // from before the keys.
        Assert.All(Objectives.All.Where(o => o.Kind is not null), o => Assert.Equal(0, o.Counter()));
        Assert.Equal(level, xpAnimal.CurrentLevel);
        Assert.False(Checker.AllMet);
        Assert.True(Gm.GameStart);
        Assert.True(Clock._totalTime > 60f);
        Assert.False(Ui.ExtraLifePanel!.ActiveSelf);
        Assert.False(Ui.ExtraLifeBtn!.ActiveSelf);
    }

    [Fact]
    public void With_developer_mode_each_kinds_key_counts_one_of_that_kind()
    {
        // Target returns a reference, so the assignment writes into the checker. With a target of
        // 3, one tap per kind meets no objective and the level cannot end midway.
        var sim = StartLevelWith(c => { foreach (var o in Objectives.All) if (o.Kind is not null) o.Target(c) = 3; });
        sim.Services.Set(new DeveloperMode());
        var input = sim.Input.UseScripted();
        var counted = 0;
        foreach (var row in Objectives.All.Where(o => o.Kind is not null))
        {
            Tap(sim, input, row.DeveloperKey!.Value);
            counted++;
            Assert.Equal(1, row.Counter());
            Assert.Equal("1", row.CountLabel(Ui)!.Text);
            // The running sum shows that a key counted nothing but its own kind: after the third
            // key it must be 3.
            Assert.Equal(counted, Objectives.All.Where(o => o.Kind is not null).Sum(o => o.Counter()));
        }
    }

    [Fact]
    public void A_developer_key_leaves_the_same_trace_as_a_wrecked_car()
    {
        (int count, string text, bool met, bool green) Trace() =>
            (GameManager.CarsDestroyed, Ui.DestroyedCars!.Text, Checker.CarsDestroyed, Ui.DestroyedCars.Color == new Rgba(0, 1, 0, 1));

        // The building target stays unmet, so counting the only car does not win the level before
        // the trace is read.
        var wrecked = StartLevelWith(c => { c._carsToDestroy = 1; c._buildingsToDestroy = 1; });
        var car = wrecked.FindAllWithTag("Cars").First(o => o.ActiveInHierarchy && o.Get<health>() is not null);
        car.Get<health>()!.TakeDamage(10_000, null);
        // Read before the second level starts, because Trace looks at whatever level is current.
        var byWreck = Trace();

        var keyed = StartLevelWith(c => { c._carsToDestroy = 1; c._buildingsToDestroy = 1; });
        keyed.Services.Set(new DeveloperMode());
        Tap(keyed, keyed.Input.UseScripted(), Key.F1);
        var byKey = Trace();

        Assert.Equal((1, "1", true, true), byWreck);
        Assert.Equal(byWreck, byKey);
    }

    [Fact]
    public void In_free_mode_the_count_keys_count_nothing_as_wrecks_count_nothing()
    {
        var sim = NewSimulation(prefs: p => p.SetInt(SavedKeys.ModeToPlay, SavedKeys.FreeMode));
        StartGameScene(sim);
        sim.Services.Set(new DeveloperMode());
        var input = sim.Input.UseScripted();
        foreach (var row in Objectives.All.Where(o => o.Kind is not null)) Tap(sim, input, row.DeveloperKey!.Value);
        Assert.All(Objectives.All.Where(o => o.Kind is not null), o => Assert.Equal(0, o.Counter()));
    }

    [Fact]
    public void With_developer_mode_the_meet_all_key_wins_the_level()
    {
        var sim = StartLevelWith(c => { c._carsToDestroy = 4; c._tanksToDestroy = 2; c._levelToAchive = 3; });
        sim.Services.Set(new DeveloperMode());
        Tap(sim, sim.Input.UseScripted(), Key.F9);
        Assert.True(Checker.AllMet);
        // The complete panel opens about eight seconds after the win, so twelve leave room;
        // RunUntil returns false if it never shows.
        Assert.True(sim.RunUntil(() => Ui.LevelCompletePanel!.ActiveSelf, 12f));
    }
}
