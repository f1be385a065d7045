using System.Globalization;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Shows the wallet's coin and crystal balances (and, where it has a label for them, the city
/// coins) in labels. While shown it follows the wallet's change events, and it checks the stored
/// values every frame too, so a label never shows a stale balance: not after a screen that hid it
/// made a change, nor after a change written by something other than the wallet (a level's prize,
/// the city coins a pickup pays, the demonstration's scratch settings coming and going). The one
/// amount it holds back is a prize the wallet has not announced yet: the wheel's, until it stops.
/// </summary>
public class CurrencyUi : Component
{
    public Label? _coinsText;
    public Label? _gemsText;
    /// <summary>The city coins ("coins", the skins' balance); optional.</summary>
    public Label? _cityCoinsText;
    public bool _updatedOnce;

    private int? _shownCoins, _shownGems, _shownCityCoins;

    protected override void OnEnabled()
    {
        CurrencyManager.coinsChangedEvent.AddListener(UpdateCoinsUi);
        CurrencyManager.gemsChangedEvent.AddListener(UpdateGemsUi);
        // Shown, it shows the stored balances at once: what changed while it was hidden too.
        Refresh();
    }

    protected override void OnDisabled()
    {
        CurrencyManager.coinsChangedEvent.RemoveListener(UpdateCoinsUi);
        CurrencyManager.gemsChangedEvent.RemoveListener(UpdateGemsUi);
    }

    protected override void OnStart()
    {
        if (_updatedOnce) return;
        Refresh();
    }

    protected override void OnLateFrame() => Refresh();

    /// <summary>Every label shows its stored balance now.</summary>
    public void Refresh()
    {
        var wallet = CurrencyManager.instance;
        UpdateCoinsUi(wallet.Exists() ? wallet!._coinsPref : SavedKeys.Coins);
        UpdateGemsUi(wallet.Exists() ? wallet!._gemsPref : SavedKeys.Crystals);
        UpdateCityCoinsUi();
    }

    public void UpdateCoinsUi(string _currencyName) => Show(_coinsText, Stored(_currencyName), ref _shownCoins);

    public void UpdateGemsUi(string _currencyName) => Show(_gemsText, Stored(_currencyName), ref _shownGems);

    // The stored balance, less a prize the wallet holds back until its animation reveals it (the wheel's).
    private int Stored(string _currencyName) =>
        CurrencyManager.instance.Exists() ? CurrencyManager.instance!.Shown(_currencyName) : Simulation.Settings.GetInt(_currencyName, 0);

    public void UpdateCityCoinsUi() => Show(_cityCoinsText, CityCoins.Get(Simulation.Settings), ref _shownCityCoins);

    private void Show(Label? label, int value, ref int? shown)
    {
        if (label is null) return;
        _updatedOnce = true;
        if (shown == value) return;
        shown = value;
        label.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
