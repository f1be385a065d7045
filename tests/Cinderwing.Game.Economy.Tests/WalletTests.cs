/*
 * Tests the coin and crystal balances: how they start, change, are saved and reach the labels.
 * Some tests build a bare wallet with NewWallet, others load real scenes, where the wallet comes
 * with the scene. The balances live in the settings under "Coins" and "Crystals"; CurrencyManager
 * changes them and announces the changed key through static events, and CurrencyUi refreshes its
 * labels. The current wallet is held in a static instance, which decides whether another one may
 * stay.
 */
using Cinderwing.Engine;
using Cinderwing.Game.Content;
using static Cinderwing.Game.Tests.GameTestFixture;
using Cinderwing.Game.Content.Data;
using Cinderwing.Game.Content.Scenes;

namespace Cinderwing.Game.Tests.Economy;

public class WalletTests
{
    /// <summary>
    /// The wallet starts up when the build scope closes, so it is ready on return without a frame
    /// being run, and its starting values are already in the settings if none were stored.
    /// </summary>
    private static (Simulation sim, CurrencyManager wallet) NewWallet(int coins = 100, int gems = 10, Action<StoredSettings>? prefs = null)
    {
        var sim = NewSimulation(prefs: prefs);
        CurrencyManager w;
        // Inside a build, as a scene builder does: the defaults are set before the wallet is created.
        using (sim.BeginBuild())
        {
            w = sim.CreateObject("Wallet").Add<CurrencyManager>();
            w._CoinDefaultValue = coins;
            w._GemsDefaultValue = gems;
        }
        return (sim, w);
    }

    /// <summary>
    /// All settings are deleted first, so both balances and the marker have to be written by the
    /// wallet. After spending 30 of 100 coins, a second wallet offering 999 must leave 70 and 10 as
    /// they are.
    /// </summary>
    [Fact]
    public void First_run_writes_the_starting_balances_once()
    {
        var (sim, w) = NewWallet(100, 10, p => p.DeleteAll());
        Assert.Equal(100, sim.Settings.GetInt("Coins"));
        Assert.Equal(10, sim.Settings.GetInt("Crystals"));
        Assert.Equal(1, sim.Settings.GetInt("firstTimeUpdate"));
        w.SubtractCoins(30);

        // A later wallet with other starting values leaves the stored balances alone.
        CurrencyManager.instance = null;
        // The static instance was cleared above because a second wallet is removed while a first
        // one is registered, and this one has to run its start-up.
        using (sim.BeginBuild())
        {
            var again = sim.CreateObject("Wallet2").Add<CurrencyManager>();
            again._CoinDefaultValue = 999;
            again._GemsDefaultValue = 999;
        }
        Assert.Equal(70, sim.Settings.GetInt("Coins"));
        Assert.Equal(10, sim.Settings.GetInt("Crystals"));
    }

    /// <summary>
    /// Each row is placed inside the "ints" object of a settings file. Each balance is judged by
    /// whether its own key is there, not by the marker: with only coins stored, the 9000 stay and
    /// just the crystals get their starting value. A stored 0 counts as present, so a player who
    /// spent everything is not paid again.
    /// </summary>
    [Theory]
    [InlineData("\"Coins\":9000,\"Crystals\":40", 9000, 40)]                            // the marker is missing
    [InlineData("\"Coins\":9000,\"Crystals\":40,\"firstTimeUpdate\":\"yes\"", 9000, 40)] // not an integer, so dropped
    [InlineData("\"Coins\":9000,\"Crystals\":40,\"firstTimeUpdate\":true", 9000, 40)]
    [InlineData("\"Coins\":9000", 9000, GameConfig.StartingCrystals)]                     // only what is absent starts fresh
    [InlineData("\"Coins\":0,\"Crystals\":0", 0, 0)]                                    // spent down to nothing is a balance too
    [InlineData("", GameConfig.StartingCoins, GameConfig.StartingCrystals)]                   // a fresh install
    public void Starting_balances_are_given_only_where_a_balance_is_absent(string ints, int coins, int crystals)
    {
        using var dir = new Cinderwing.Engine.Tests.TempFolder();
        File.WriteAllText(dir.File(StoredSettings.FileName), "{\"version\":1,\"ints\":{" + ints + "},\"strings\":{}}");
        var log = new Log();
        var sim = NewSimulationOn(StoredSettings.Open(dir.Path, log), log);
        sim.Scenes.LoadNow(GameScenes.Menu);
        sim.Step(Frame);
        Assert.Equal(coins, CurrencyManager.instance!.GetCoins());
        Assert.Equal(crystals, CurrencyManager.instance.GetGems());
        sim.Shutdown();
        // Changes a value so that there is something new to save. Without a second save, the
        // backup would be the hand-written file, which lacks balances in some rows.
        sim.Settings.SetInt("Best", 1);
        sim.Shutdown(); // a second save: the first one's file becomes the backup

        var stored = StoredSettings.Open(dir.Path, new Log());
        Assert.Equal(coins, stored.GetInt(SavedKeys.Coins));
        Assert.Equal(crystals, stored.GetInt(SavedKeys.Crystals));
        Assert.Equal(1, stored.GetInt(SavedKeys.firstTimeUpdate));
        // With the main file gone, opening falls back to the backup, which must hold the same
        // coins.
        File.Delete(dir.File(StoredSettings.FileName));
        Assert.Equal(coins, StoredSettings.Open(dir.Path, new Log()).GetInt(SavedKeys.Coins));
    }

    /// <summary>
    /// Events carry the key, not the amount, and fire once for each change that goes through.
    /// Crystals go 10 - 4 + 1 = 7 with two events. Spending all 125 coins is allowed; asking for 1
    /// more, or for 8 crystals out of 7, changes nothing and announces nothing.
    /// </summary>
    [Fact]
    public void Adding_and_subtracting_store_the_balance_and_announce_the_key_that_changed()
    {
        var (sim, w) = NewWallet();
        var coinEvents = new List<string>();
        var gemEvents = new List<string>();
        CurrencyManager.coinsChangedEvent.AddListener(coinEvents.Add);
        CurrencyManager.gemsChangedEvent.AddListener(gemEvents.Add);

        w.AddCoins(25);
        w.SubtractGems(4);
        w.AddGems(1);
        Assert.Equal(125, w.GetCoins());
        Assert.Equal(7, w.GetGems());
        Assert.Equal(new[] { "Coins" }, coinEvents);
        Assert.Equal(new[] { "Crystals", "Crystals" }, gemEvents);

        w.SubtractCoins(125); // exactly the balance
        Assert.Equal(0, w.GetCoins());
        Assert.Equal(2, coinEvents.Count);

        w.SubtractCoins(1); // more than the balance: refused, no event
        w.SubtractGems(8);
        Assert.Equal(0, w.GetCoins());
        Assert.Equal(7, w.GetGems());
        Assert.Equal(2, coinEvents.Count);
        Assert.Equal(2, gemEvents.Count);
        Assert.True(sim.Log.Contains("'dont have enough coins"));
    }

    /// <summary>
    /// The two keys differ only in case and hold separate balances, so settings lookups must stay
    /// case-sensitive. Writing 5000 to the lower-case key leaves the wallet at 100, and adding 1 to
    /// the wallet leaves the 5000 alone.
    /// </summary>
    [Fact]
    public void Coins_and_lower_case_coins_never_mix()
    {
        var (sim, w) = NewWallet(100);
        var display = sim.CreateObject("Display").Add<CurrencyUi>();
        display._coinsText = sim.CreateObject("CoinsLabel").Add<Label>();
        sim.Step(Frame);
        Assert.Equal("100", display._coinsText.Text);

        sim.Settings.SetInt("coins", 5000); // the pickup balance
        Assert.Equal(100, w.GetCoins());
        w.AddCoins(1);
        Assert.Equal(5000, sim.Settings.GetInt("coins"));
        Assert.Equal("101", display._coinsText.Text);
    }

    /// <summary>
    /// The crystal label is left unset on purpose, so AddGems also proves that a display can do
    /// without it. While hidden, the display misses the change to 50 and keeps 42; the next change
    /// shows 51, because the label is set from the whole balance and not from the amount added.
    /// </summary>
    [Fact]
    public void A_display_follows_changes_while_shown_and_ignores_a_missing_crystal_label()
    {
        var (sim, w) = NewWallet(40, 3);
        var display = sim.CreateObject("Display").Add<CurrencyUi>();
        display._coinsText = sim.CreateObject("CoinsLabel").Add<Label>();
        sim.Step(Frame);
        Assert.True(display._updatedOnce);
        w.AddGems(2);
        w.AddCoins(2);
        Assert.Equal("42", display._coinsText.Text);

        display.Object.SetActive(false);
        w.AddCoins(8);
        Assert.Equal("42", display._coinsText.Text);
        display.Object.SetActive(true);
        w.AddCoins(1);
        Assert.Equal("51", display._coinsText.Text);
    }

    /// <summary>
    /// Restarting loads the game scene again, with a wallet of its own. The newcomer has to go and
    /// the first stay, since other code holds on to the static instance. One AddCoins must reach
    /// the listener exactly once.
    /// </summary>
    [Fact]
    public void A_scene_with_a_second_wallet_removes_it_and_the_first_keeps_serving_across_loads()
    {
        var sim = StartLevel(1);
        var first = CurrencyManager.instance!;
        var coins = new List<string>();
        CurrencyManager.coinsChangedEvent.AddListener(coins.Add);
        Ui.RestartButton();
        sim.RunUntil(() => !sim.Scenes.IsLoading, 10f);
        sim.Step(Frame);
        Assert.Same(first, CurrencyManager.instance);
        Assert.True(first.Exists());
        Assert.Single(sim.Objects, o => o.Exists() && o.Get<CurrencyManager>() is not null);
        first.AddCoins(3);
        Assert.Single(coins);
    }

    /// <summary>
    /// Checks that the scene itself connects both labels, which the hand-built displays above do
    /// not cover.
    /// </summary>
    [Fact]
    public void The_game_scene_shows_the_starting_balances()
    {
        var sim = StartLevel(1);
        var display = sim.FindByName("Wallet")!.Get<CurrencyUi>()!;
        Assert.Equal(GameConfig.StartingCoins.ToString(), display._coinsText!.Text);
        Assert.Equal(GameConfig.StartingCrystals.ToString(), display._gemsText!.Text);
    }

    /// <summary>
    /// The prize is stored at once, so it cannot be lost, while the labels wait for Announce: the
    /// settings say 350 while the label still says 100.
    /// </summary>
    [Fact]
    public void A_prize_not_yet_announced_is_held_back_from_the_labels_until_announced_or_until_its_scene_goes()
    {
        var (sim, w) = NewWallet(100, 10, p => p.DeleteAll());
        var label = sim.CreateObject("Label").Add<Label>();
        var display = sim.CreateObject("Display").Add<CurrencyUi>();
        display._coinsText = label;
        sim.Step(Frame);
        Assert.Equal("100", label.Text);

        w.AddUnannounced(SavedKeys.Coins, 250);
        sim.Step(Frame);
        Assert.Equal(350, sim.Settings.GetInt(SavedKeys.Coins));
        Assert.Equal("100", label.Text);
        w.Announce(SavedKeys.Coins);
        sim.Step(Frame);
        Assert.Equal("350", label.Text);

        // Never announced (its screen went first): the next scene shows it all the same.
        w.AddUnannounced(SavedKeys.Coins, 50);
        sim.Scenes.LoadNow(GameScenes.Splash);
        sim.Step(Frame);
        // Loading a scene ends the holding back, so the shown and stored balances agree again at
        // 350 + 50 = 400.
        Assert.Equal(400, w.Shown(SavedKeys.Coins));
        Assert.Equal(400, sim.Settings.GetInt(SavedKeys.Coins));
    }
}
