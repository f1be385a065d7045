/*
 * Trades coins for crystals in two steps that share _currentExchangeable. ExchageCurrency stores
 * the chosen amount and opens the confirmation if the balance covers it; ConformCurrencyExchange
 * looks up the rate and checks the balance again before it moves anything. Both take their rates
 * from PowerupManager.Exchanges, keyed by the coins paid.
 */
using System.Collections;
using System.Globalization;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The exchange of coins for crystals, opened from the refill panel.
/// </summary>
public partial class GameUiManager
{
    /// <summary>The exchange offers, coins paid and crystals got, cheapest first: the menu shop's rates.</summary>
    public static readonly IReadOnlyList<(int Coins, int Crystals)> ExchangeOffers =
        PowerupManager.Exchanges.OrderBy(e => e.Key).Select(e => (e.Key, e.Value)).ToArray();

    /// <summary>
    /// Returns -1 for an amount that has no offer, which callers detect as a negative number.
    /// </summary>
    private static int CrystalsFor(int coins) => PowerupManager.Exchanges.TryGetValue(coins, out var crystals) ? crystals : -1;

    /// <summary>
    /// With no wallet both balances read as 0, so a positive price is refused as unaffordable.
    /// </summary>
    private int Crystals() => CurrencyManager.instance.Exists() ? CurrencyManager.instance!.GetGems() : 0;
    private int Coins() => CurrencyManager.instance.Exists() ? CurrencyManager.instance!.GetCoins() : 0;

    public void OpenExchangeShop()
    {
        Click();
        _exchangeShopPanel?.SetActive(true);
    }

    public void CloseExchangeShop()
    {
        Click();
        _exchangeShopPanel?.SetActive(false);
        // The confirmation closes with the shop, so it cannot stay up on its own.
        _conformPanel?.SetActive(false);
    }

    public void ExchageCurrency(int CoinsToExchange)
    {
        _currentExchangeable = CoinsToExchange;
        if (CoinsToExchangeTxt is not null) CoinsToExchangeTxt.Text = Num(CoinsToExchange) + " " + "COINS";
        var crystals = CrystalsFor(CoinsToExchange);
        if (crystals >= 0 && CrystalsToGetTxt is not null) CrystalsToGetTxt.Text = Num(crystals) + " " + "CRYSTALS";
        if (Coins() < CoinsToExchange)
        {
            Notice(ref _coinsWarningRoutine, CoinsWarning());
            return;
        }
        _conformPanel?.SetActive(true);
        GameManager.Instance?.NextPlayer?.Play();
    }

    public void ConformCurrencyExchange()
    {
        Click();
        var coins = _currentExchangeable;
        var crystals = CrystalsFor(coins);
        _conformPanel?.SetActive(false);
        if (crystals < 0)
        {
            Simulation.Log.Warn($"No exchange takes {Num(coins)} coins; nothing exchanged.");
            return;
        }
        var wallet = CurrencyManager.instance;
        // The balance may have changed since the confirmation opened, so the earlier check is not
        // relied on.
        if (!wallet.Exists() || wallet!.GetCoins() < coins)
        {
            Notice(ref _coinsWarningRoutine, CoinsWarning());
            return;
        }
        var before = wallet.GetCoins();
        wallet.SubtractCoins(coins);
        // Reading the balance back proves the payment: 500 coins less 200 must leave 300, or no
        // crystals are given.
        if (wallet.GetCoins() != before - coins)
        {
            Simulation.Log.Warn("The coins for an exchange could not be taken; nothing exchanged.");
            Notice(ref _coinsWarningRoutine, CoinsWarning());
            return;
        }
        wallet.AddGems(crystals);
        // Flushed only after both sides have changed, so the save holds the payment together with
        // the crystals.
        Simulation.Settings.Flush();
        CloseExchangeShop();
        Notice(ref _successRoutine, purchaseSuccesfull());
    }

    /// <summary>
    /// Started through Notice, which stops the previous run, so an older wait cannot hide a newer
    /// warning early.
    /// </summary>
    private IEnumerator CoinsWarning()
    {
        GameManager.Instance?.BuyWarning?.Play();
        _notEnoughCoins?.SetActive(true);
        yield return Wait.Seconds(3f);
        _notEnoughCoins?.SetActive(false);
    }
}
