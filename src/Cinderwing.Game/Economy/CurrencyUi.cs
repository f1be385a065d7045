/*
 * Displays balances by rereading the stored settings whenever CurrencyManager announces a changed
 * key, and keeps no amount of its own. The events are static and outlive this component, so each
 * subscription made in OnEnabled must be undone in OnDisabled. OnStart does the first fill if no
 * announcement came before it.
 */
using System.Globalization;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>Shows the wallet's coin and crystal balances in labels and follows their changes while shown.</summary>
public class CurrencyUi : Component
{
    public Label? _coinsText;
    public Label? _gemsText;
    public bool _updatedOnce;

    protected override void OnEnabled()
    {
        CurrencyManager.coinsChangedEvent.AddListener(UpdateCoinsUi);
        CurrencyManager.gemsChangedEvent.AddListener(UpdateGemsUi);
    }

    protected override void OnDisabled()
    {
        CurrencyManager.coinsChangedEvent.RemoveListener(UpdateCoinsUi);
        CurrencyManager.gemsChangedEvent.RemoveListener(UpdateGemsUi);
    }

    protected override void OnStart()
    {
        if (_updatedOnce) return;
        var wallet = CurrencyManager.instance;
        // With no wallet in the scene the standard keys are read directly.
        UpdateCoinsUi(wallet.Exists() ? wallet!._coinsPref : SavedKeys.Coins);
        UpdateGemsUi(wallet.Exists() ? wallet!._gemsPref : SavedKeys.Crystals);
    }

    public void UpdateCoinsUi(string _currencyName)
    {
        if (_coinsText is null) return;
        // The argument is the settings key to read, not a caption; a key with nothing stored shows
        // 0.
        _coinsText.Text = Simulation.Settings.GetInt(_currencyName, 0).ToString(CultureInfo.InvariantCulture);
        _updatedOnce = true;
    }

    public void UpdateGemsUi(string _currencyName)
    {
        if (_gemsText is null) return;
        _gemsText.Text = Simulation.Settings.GetInt(_currencyName, 0).ToString(CultureInfo.InvariantCulture);
        _updatedOnce = true;
    }
}
