using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>Raised after the coin balance changed, with the key that changed.</summary>
public sealed class OnCoinsChangeEvent
{
    private readonly GameEvent<string> _event = new();
    public int Count => _event.Count;
    public void AddListener(Action<string> handler) => _event.Subscribe(handler);
    public void RemoveListener(Action<string> handler) => _event.Unsubscribe(handler);
    public void Invoke(string _currencyName) => _event.Raise(_currencyName);
    public void Clear() => _event.Clear();
}

/// <summary>Raised after the crystal balance changed, with the key that changed.</summary>
public sealed class OnGemsChangeEvent
{
    private readonly GameEvent<string> _event = new();
    public int Count => _event.Count;
    public void AddListener(Action<string> handler) => _event.Subscribe(handler);
    public void RemoveListener(Action<string> handler) => _event.Unsubscribe(handler);
    public void Invoke(string _currencyName) => _event.Raise(_currencyName);
    public void Clear() => _event.Clear();
}

/// <summary>
/// The wallet: coins and crystals in stored settings, one instance that survives scene loads,
/// announcing every change to the displays.
/// </summary>
public class CurrencyManager : Component
{
    public static CurrencyManager? instance;
    public static readonly OnCoinsChangeEvent coinsChangedEvent = new();
    public static readonly OnGemsChangeEvent gemsChangedEvent = new();

    public string _coinsPref = SavedKeys.Coins;
    public string _gemsPref = SavedKeys.Crystals;
    public int _CoinDefaultValue;
    public int _GemsDefaultValue;

    private StoredSettings Prefs => Simulation.Settings;

    // Amounts stored but not announced yet (a prize whose animation is still revealing it): the
    // labels hold them back until it is announced, or until the screen that holds them goes.
    private readonly Dictionary<string, int> _held = new(StringComparer.Ordinal);
    private Action? _releaseHeld;

    protected override void OnCreated()
    {
        // A later copy goes, but the stored balances are still seen to.
        if (PersistentInstance.Claim(ref instance, this))
        {
            _releaseHeld ??= _held.Clear;
            Simulation.Scenes.Unloading.Subscribe(_releaseHeld);
        }

        if (!Prefs.HasKey(SavedKeys.firstTimeUpdate))
        {
            // The marker alone is no proof of a first run (it may be lost from a damaged file while
            // the balances survive): only a balance that is itself absent gets its starting value.
            if (!Prefs.HasKey(_coinsPref)) Prefs.SetInt(_coinsPref, _CoinDefaultValue);
            if (!Prefs.HasKey(_gemsPref)) Prefs.SetInt(_gemsPref, _GemsDefaultValue);
            Prefs.SetInt(SavedKeys.firstTimeUpdate, 1);
        }
        // The starting charges too are given by whichever scene comes first, the menu or a level.
        AbilityCharges.GrantFirstRun(Prefs);
    }


    public void AddCoins(int _coins) => AddCurrency(_coinsPref, _coins);
    public void SubtractCoins(int _coins) => SubtractCurrency(_coinsPref, _coins);
    public void AddGems(int _gems) => AddCurrency(_gemsPref, _gems);
    public void SubtractGems(int _gems) => SubtractCurrency(_gemsPref, _gems);

    public int GetCoins() => Prefs.GetInt(_coinsPref, _CoinDefaultValue);
    public int GetGems() => Prefs.GetInt(_gemsPref, _GemsDefaultValue);

    private int DefaultFor(string _pref) => string.Equals(_pref, _coinsPref, StringComparison.Ordinal) ? _CoinDefaultValue : _GemsDefaultValue;

    /// <summary>
    /// Adds to a balance (the coin or the crystal key) without telling its labels yet: a prize
    /// stored before the animation that reveals it, which then calls <see cref="Announce"/>.
    /// </summary>
    public void AddUnannounced(string _pref, int _value)
    {
        AddCurrency(_pref, _value, announce: false);
        _held[_pref] = (_held.TryGetValue(_pref, out var h) ? h : 0) + _value;
    }

    /// <summary>What a label shows for the balance under <paramref name="_pref"/>: the stored value, less what is not announced yet.</summary>
    public int Shown(string _pref) => Prefs.GetInt(_pref, 0) - (_held.TryGetValue(_pref, out var h) ? h : 0);

    private void AddCurrency(string _pref, int _value, bool announce = true)
    {
        var balance = Prefs.GetInt(_pref, DefaultFor(_pref));
        // Saturate rather than wrap: a huge reward must never turn a balance negative.
        Prefs.SetInt(_pref, (int)Math.Clamp((long)balance + _value, int.MinValue, int.MaxValue));
        if (announce) Announce(_pref);
    }

    private void SubtractCurrency(string _pref, int _value)
    {
        var balance = Prefs.GetInt(_pref, DefaultFor(_pref));
        var left = (long)balance - _value;
        if (left < 0)
        {
            Simulation.Log.Info("'dont have enough coins");
            return;
        }
        Prefs.SetInt(_pref, (int)Math.Min(left, int.MaxValue));
        Announce(_pref);
    }

    /// <summary>Tells the labels that follow the balance under <paramref name="_pref"/> that it changed.</summary>
    public void Announce(string _pref)
    {
        _held.Remove(_pref);
        if (string.Equals(_pref, _coinsPref, StringComparison.Ordinal)) coinsChangedEvent.Invoke(_pref);
        else gemsChangedEvent.Invoke(_pref);
    }

    protected override void OnRemoved()
    {
        if (_releaseHeld is not null) Simulation.Scenes.Unloading.Unsubscribe(_releaseHeld);
        if (instance == this) instance = null;
    }
}
