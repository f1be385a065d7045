using System.Collections;
using System.Globalization;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The menu's shop: booster bottles bought with coins and switched on for the next run, packs of
/// Rage and Beam charges bought with crystals, and coins exchanged for crystals. It also grants
/// the starting ability charges the first time it runs.
/// </summary>
public class PowerupManager : Component
{
    /// <summary>The live shop (the newest one wins).</summary>
    public static PowerupManager? Instance;
    /// <summary>
    /// Boosters switched on in the shop for the next run (their bottle is taken when they are
    /// switched on). The run they boost reads them as it starts and spends them, however it ends:
    /// won, lost, or left through the pause panel.
    /// </summary>
    public static bool _dmgBoost;
    /// <summary>
    /// Static, so the choice outlives this component. While it is true, its bottle has already been
    /// taken from the stored count; Toggle gives that bottle back when it is switched off.
    /// </summary>
    public static bool _speedBoost;

    /// <summary>The boosters were for one run, and it has been played: the next run goes without.</summary>
    public static void SpendBoosters()
    {
        _dmgBoost = false;
        _speedBoost = false;
    }

    /// <summary>Price in coins of one bottle: the price alone says which bottle is meant.</summary>
    public const int SpeedBottlePrice = 10;
    public const int DamageBottlePrice = 20;
    /// <summary>Bottles an absent key counts as.</summary>
    public const int DefaultCount = 3;
    /// <summary>Charges of each ability a new player starts with.</summary>
    public const int StartingCharges = AbilityCharges.Starting;

    /// <summary>Ability packs: crystal price to charges received.</summary>
    public static readonly IReadOnlyDictionary<int, int> AbilityPacks = new Dictionary<int, int> { [300] = 5, [500] = 10, [900] = 20, [1500] = 40 };
    /// <summary>Exchange: coins paid to crystals received.</summary>
    public static readonly IReadOnlyDictionary<int, int> Exchanges = new Dictionary<int, int> { [500] = 50, [1000] = 150, [2500] = 400, [5000] = 900 };

    /// <summary>
    /// Scene references may be null here: each use checks first, so a layout without one of these
    /// parts still works.
    /// </summary>
    public Label? _dmgBottlestext2, _speedBottlestext2;
    public Label? _atomicBeamText, _rageAttackText;
    /// <summary>
    /// Shown for as long as the booster is on, not only at the moment it is switched.
    /// </summary>
    public SceneObject[] _dmgHint = Array.Empty<SceneObject>();
    public SceneObject[] _speedHint = Array.Empty<SceneObject>();
    /// <summary>
    /// Flashed for 1.5 seconds when a switch is pressed with no bottle left.
    /// </summary>
    public SceneObject? _noDmgBoost, _noSpeedBoost;
    public Button? _useSpeedBtn, _useDmgBtn;
    public Button? _abilityShopBtn, _exchangeShopBtn, _boostersShopBtn;
    /// <summary>
    /// Shown on the first run only, and hidden by the first press of either booster switch.
    /// </summary>
    public SceneObject? _Hint;
    public SceneObject? _exchangeCoinsPanel, _boostersPanel, _buyAbilityPanel;
    public SceneObject? _ShopPanel;
    /// <summary>
    /// Confirmation for the coin exchange only; bottles and ability packs have their own panels
    /// below.
    /// </summary>
    public SceneObject? _conformPanel;
    public SceneObject? _purchaseSuccessPanel;
    public SceneObject? _conformBottlePurchase;
    public SceneObject? _AbilityPurchaseConfrm;
    public SceneObject? _askForExchange;
    public SceneObject? _notEnoughCoins;
    /// <summary>Shown when a confirmation finds the crystals no longer enough or the offer unknown.</summary>
    public SceneObject? _purchaseFailed;
    /// <summary>
    /// OfferPack shows one and hides the other. That choice is what carries the ability to the
    /// confirmation, since only the price is recorded.
    /// </summary>
    public SceneObject? _RageYesBuy, _BeamYesBuy;
    /// <summary>
    /// Price of the last offer of each kind, written before the offer is validated. The confirm
    /// methods therefore look it up again instead of relying on it.
    /// </summary>
    public int _currentExchangeable, _currentabilityAmount, _currentBottleAmount;
    public Label? CoinsToExchangeTxt, CrystalsToGetTxt;
    public Label? CrystalsToExchangeTxt, AbilitiesToGetTxt;
    /// <summary>The bottle confirmation's question ("BUY A SPEED BOTTLE FOR 10 COINS?"); optional.</summary>
    public Label? BottleQuestionTxt;
    public UiImage? _currentBuyAbility;
    public Sprite? RageIcon, BeamIcon;
    public Sprite? SelectedBtn, UnselectedBtn;
    /// <summary>Tab colours for the chosen and the other tabs (the tab's picture stays).</summary>
    public Rgba SelectedTab = Rgba.White, UnselectedTab = Rgba.White;
    /// <summary>The switches' captions follow the booster ("ON" / "USE"); optional.</summary>
    public Label? _useSpeedText, _useDmgText;

    public AudioSource? _aPanelOpen, _aButtonClick, _aBuyWarning, _aPurchaseSuccess, _aPowerUse;

    /// <summary>
    /// One handle for each notice, so restarting one leaves the others running.
    /// </summary>
    private Routine? _coinsWarning, _success, _noDmg, _noSpeed, _failed;
    private StoredSettings Prefs => Simulation.Settings;
    /// <summary>
    /// A removed currency manager reads as null, and the buying methods treat a null wallet the
    /// same as too little money.
    /// </summary>
    private static CurrencyManager? Wallet => CurrencyManager.instance.Exists() ? CurrencyManager.instance : null;

    protected override void OnCreated()
    {
        NewestInstance.Claim(ref Instance, this);
    }

    protected override void OnRemoved()
    {
        NewestInstance.Release(ref Instance, this);
    }

    protected override void OnStart()
    {
        if (_boostersShopBtn is not null) _boostersShopBtn.Interactable = false;
        // A booster switched on and not yet played keeps its bottle and stays on: it was paid for.
        // The starting charges are normally granted already (the wallet of whichever scene opened
        // first did it); a shop of its own still sees to them.
        AbilityCharges.GrantFirstRun(Prefs);
        // The pointer to the booster switches stays until one has been used: the first run may
        // have been a level opened directly, so the shop's own first start is no guide.
        if (Prefs.GetInt(SavedKeys.Hint, 0) <= 0) _Hint?.SetActive(true);
        UpdateUI();
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    public void UpdateUI()
    {
        var beam = AbilityCharges.Get(Prefs, SavedKeys.BeamAbility);
        var rage = AbilityCharges.Get(Prefs, SavedKeys.RageAbility);
        var speed = Prefs.GetInt(SavedKeys.speedbottles, DefaultCount);
        var dmg = Prefs.GetInt(SavedKeys.dmgbottles, DefaultCount);
        if (_atomicBeamText is not null) _atomicBeamText.Text = Num(beam);
        if (_rageAttackText is not null) _rageAttackText.Text = Num(rage);
        // A switch stays usable while its booster is on, so that it can always be switched off again.
        if (_useSpeedBtn is not null) _useSpeedBtn.Interactable = speed > 0 || _speedBoost;
        if (_useDmgBtn is not null) _useDmgBtn.Interactable = dmg > 0 || _dmgBoost;
        if (_dmgBottlestext2 is not null) _dmgBottlestext2.Text = Num(dmg);
        if (_speedBottlestext2 is not null) _speedBottlestext2.Text = Num(speed);
        foreach (var o in _dmgHint) o?.SetActive(_dmgBoost);
        foreach (var o in _speedHint) o?.SetActive(_speedBoost);
        if (_useSpeedText is not null) _useSpeedText.Text = _speedBoost ? "ON" : "USE";
        if (_useDmgText is not null) _useDmgText.Text = _dmgBoost ? "ON" : "USE";
    }

    /// <summary>
    /// Null means that no bottle has this price; both the offer and the confirmation refuse on it.
    /// </summary>
    private static string? BottleKey(int price) => price switch
    {
        SpeedBottlePrice => SavedKeys.speedbottles,
        DamageBottlePrice => SavedKeys.dmgbottles,
        _ => null,
    };

    // ------------------------------------------------------------- bottles

    public void BuyBottleWithPrice(int BottleAmount)
    {
        // Recorded even when the offer fails below, so a stale earlier price cannot be confirmed
        // in its place.
        _currentBottleAmount = BottleAmount;
        if (BottleKey(BottleAmount) is null)
        {
            Refuse($"No bottle costs {BottleAmount} coins; nothing offered.");
            return;
        }
        if (Wallet is not { } w || w.GetCoins() < BottleAmount)
        {
            _coinsWarning = Restart(_coinsWarning, CoinsWarning());
            return;
        }
        if (BottleQuestionTxt is not null)
            BottleQuestionTxt.Text = $"BUY A {(BottleAmount == SpeedBottlePrice ? "SPEED" : "DAMAGE")} BOTTLE FOR {Num(BottleAmount)} COINS?";
        _aPanelOpen?.Play();
        _conformBottlePurchase?.SetActive(true);
    }

    public void ConformBottlePurchase()
    {
        var amount = _currentBottleAmount;
        var key = BottleKey(amount);
        // Closed before the checks, so that every outcome below leaves the dialog shut.
        _conformBottlePurchase?.SetActive(false);
        if (key is null) { Refuse($"No bottle costs {amount} coins; nothing bought."); return; }
        // Checked again because the balance may have changed while the dialog was open.
        if (Wallet is not { } w || w.GetCoins() < amount) { _coinsWarning = Restart(_coinsWarning, CoinsWarning()); return; }
        // The bottle and its payment reach the disk together.
        Prefs.SetInt(key, Prefs.GetInt(key, DefaultCount) + 1);
        w.SubtractCoins(amount);
        Prefs.Flush();
        UpdateUI();
        _success = Restart(_success, PurchaseSuccessfull());
    }

    // ------------------------------------------------------------- ability packs

    public void BuyRageAbilityWithPrice(int AbilityAmount) => OfferPack(AbilityAmount, rage: true);
    public void BuyBeamAbilityWithPrice(int AbilityAmount) => OfferPack(AbilityAmount, rage: false);

    /// <summary>
    /// The ability only selects the icon and the "yes" button here; both abilities share the same
    /// price table.
    /// </summary>
    private void OfferPack(int price, bool rage)
    {
        _aPanelOpen?.Play();
        _currentabilityAmount = price;
        if (!AbilityPacks.TryGetValue(price, out var charges))
        {
            Refuse($"No ability pack costs {price} crystals; nothing offered.");
            return;
        }
        // Filled before the balance check, so the labels match the requested pack even when
        // crystals are short.
        if (CrystalsToExchangeTxt is not null) CrystalsToExchangeTxt.Text = Num(price);
        if (AbilitiesToGetTxt is not null) AbilitiesToGetTxt.Text = Num(charges);
        if (Wallet is not { } w || w.GetGems() < price)
        {
            _askForExchange?.SetActive(true);
            return;
        }
        if (_currentBuyAbility is not null) _currentBuyAbility.Sprite = rage ? RageIcon : BeamIcon;
        _AbilityPurchaseConfrm?.SetActive(true);
        _RageYesBuy?.SetActive(rage);
        _BeamYesBuy?.SetActive(!rage);
    }

    /// <summary>
    /// The button pressed decides which ability is credited; the price comes from the last offer.
    /// </summary>
    public void ConformRageAbilityPurchase() => ConfirmPack(SavedKeys.RageAbility);
    public void ConformBeamAbilityPurchase() => ConfirmPack(SavedKeys.BeamAbility);

    private void ConfirmPack(string key)
    {
        var price = _currentabilityAmount;
        _AbilityPurchaseConfrm?.SetActive(false);
        if (!AbilityPacks.TryGetValue(price, out var charges)) { Refuse($"No ability pack costs {price} crystals; nothing bought."); return; }
        if (Wallet is not { } w || w.GetGems() < price)
        {
            Refuse($"Crystals short for the {price}-crystal pack at confirmation; nothing bought.");
            _askForExchange?.SetActive(true);
            return;
        }
        AbilityCharges.Add(Prefs, key, charges);
        w.SubtractGems(price);
        Prefs.Flush();
        UpdateUI();
        _success = Restart(_success, PurchaseSuccessfull());
    }

    /// <summary>The crystals-short prompt's "exchange" answer: straight to the exchange tab.</summary>
    public void AskForExchangeYes()
    {
        _askForExchange?.SetActive(false);
        OpenExchangeCoinsPanel();
    }

    public void AskForExchangeNo()
    {
        _aButtonClick?.Play();
        _askForExchange?.SetActive(false);
    }

    // ------------------------------------------------------------- exchange

    public void ExchageCurrency(int CoinsToExchange)
    {
        _aButtonClick?.Play();
        _currentExchangeable = CoinsToExchange;
        if (!Exchanges.TryGetValue(CoinsToExchange, out var crystals))
        {
            Refuse($"No exchange takes {CoinsToExchange} coins; nothing offered.");
            return;
        }
        // Shows the rate even if the coins turn out to be short: 1000 coins, for example, shows
        // 150 crystals.
        if (CoinsToExchangeTxt is not null) CoinsToExchangeTxt.Text = Num(CoinsToExchange);
        if (CrystalsToGetTxt is not null) CrystalsToGetTxt.Text = Num(crystals);
        if (Wallet is not { } w || w.GetCoins() < CoinsToExchange)
        {
            _coinsWarning = Restart(_coinsWarning, CoinsWarning());
            return;
        }
        _conformPanel?.SetActive(true);
    }

    public void ConformCurrencyExchange()
    {
        _aButtonClick?.Play();
        var amount = _currentExchangeable;
        if (!Exchanges.TryGetValue(amount, out var crystals))
        {
            _conformPanel?.SetActive(false);
            Refuse($"No exchange takes {amount} coins; nothing exchanged.");
            return;
        }
        if (Wallet is not { } w || w.GetCoins() < amount)
        {
            _conformPanel?.SetActive(false);
            _coinsWarning = Restart(_coinsWarning, CoinsWarning());
            return;
        }
        // Both balances change before the flush, so it covers the whole exchange.
        w.SubtractCoins(amount);
        w.AddGems(crystals);
        Prefs.Flush();
        UpdateUI();
        _success = Restart(_success, PurchaseSuccessfull());
    }

    /// <summary>Closes whichever confirmation is open without buying.</summary>
    public void CancelPurchase()
    {
        // Hiding the panels is enough to cancel, because money moves only in the confirm methods.
        // The recorded prices stay until the next offer overwrites them.
        _aButtonClick?.Play();
        _conformPanel?.SetActive(false);
        _conformBottlePurchase?.SetActive(false);
        _AbilityPurchaseConfrm?.SetActive(false);
    }

    // ------------------------------------------------------------- booster switches

    public void ToggleDmgPowerUp() => Toggle(SavedKeys.dmgbottles, ref _dmgBoost, dmg: true);
    public void ToggleSpeedPowerUp() => Toggle(SavedKeys.speedbottles, ref _speedBoost, dmg: false);

    /// <summary>
    /// Switches a booster by trading a bottle for the flag: with 3 bottles, switching on stores 2
    /// and switching off stores 3 again, so changing one's mind costs nothing.
    /// </summary>
    private void Toggle(string key, ref bool on, bool dmg)
    {
        _aPowerUse?.Play();
        // Any press counts as having seen the hint, even one that fails for lack of bottles.
        Prefs.SetInt(SavedKeys.Hint, 1);
        _Hint?.SetActive(false);
        var n = Prefs.GetInt(key, DefaultCount);
        if (on)
        {
            on = false;
            Prefs.SetInt(key, n + 1);
        }
        else if (n <= 0)
        {
            // Neither the flag nor the count changes here, so the count cannot fall below zero.
            if (dmg) _noDmg = Restart(_noDmg, Flash(_noDmgBoost, 1.5f));
            else _noSpeed = Restart(_noSpeed, Flash(_noSpeedBoost, 1.5f));
        }
        else
        {
            on = true;
            Prefs.SetInt(key, n - 1);
        }
        Prefs.Flush();
        // The flag was passed by reference, so the static field already holds the new state that
        // this redraw reads.
        UpdateUI();
    }

    // ------------------------------------------------------------- tabs

    public void OpenExchangeCoinsPanel() => OpenTab(_exchangeCoinsPanel, _exchangeShopBtn);
    /// <summary>
    /// Redraws as well, because this page shows the charge counts.
    /// </summary>
    public void OpenAbilitiesPanel() { OpenTab(_buyAbilityPanel, _abilityShopBtn); UpdateUI(); }
    public void OpenBoostersPanel() => OpenTab(_boostersPanel, _boostersShopBtn);

    /// <summary>
    /// Shows one page and hides the other two, keeping the tab buttons in step. Pass a page
    /// together with its own button.
    /// </summary>
    private void OpenTab(SceneObject? page, Button? tab, bool sound = true)
    {
        if (sound) _aPanelOpen?.Play();
        foreach (var (p, b) in new[] { (_boostersPanel, _boostersShopBtn), (_buyAbilityPanel, _abilityShopBtn), (_exchangeCoinsPanel, _exchangeShopBtn) })
        {
            var chosen = p == page;
            p?.SetActive(chosen);
            // The page has been switched by now, so a missing button costs only the tab's styling.
            if (b is null) continue;
            b.Interactable = !chosen;
            var img = b.Object.Get<UiImage>();
            if (img is not null)
            {
                // Without a sprite for the state, the button keeps its present picture and only
                // the colour marks the choice.
                img.Sprite = chosen ? SelectedBtn ?? img.Sprite : UnselectedBtn ?? img.Sprite;
                img.Color = chosen ? SelectedTab : UnselectedTab;
            }
        }
    }

    /// <summary>Leaves the shop: back to the boosters tab, everything closed, everything bought already on disk.</summary>
    public void ShopBackBtn()
    {
        _aButtonClick?.Play();
        // Silent because the click has already sounded; the next visit then starts on the boosters
        // tab.
        OpenTab(_boostersPanel, _boostersShopBtn, sound: false);
        CloseDialogs();
        Prefs.Flush();
        _ShopPanel?.SetActive(false);
        MenuManager.Instance?.MainMenuPanel?.SetActive(true);
    }

    /// <summary>
    /// Covers the exchange prompt too, which CancelPurchase leaves open. Timed notices are left to
    /// their own routines.
    /// </summary>
    private void CloseDialogs()
    {
        _conformPanel?.SetActive(false);
        _conformBottlePurchase?.SetActive(false);
        _AbilityPurchaseConfrm?.SetActive(false);
        _askForExchange?.SetActive(false);
    }

    // ------------------------------------------------------------- notices

    private void Refuse(string why)
    {
        // Only reports the refusal; the caller still has to return or choose what to show next.
        Simulation.Log.Warn(why);
        _failed = Restart(_failed, Failed());
    }

    private Routine? Restart(Routine? running, IEnumerator steps)
    {
        // Stops the earlier run so that its pending hide cannot cut the new one short: a 3-second
        // warning repeated after 2 seconds would otherwise vanish 1 second later. The handle is
        // null on first use.
        StopRoutine(running);
        return StartRoutine(steps);
    }

    private IEnumerator CoinsWarning()
    {
        _aBuyWarning?.Play();
        _notEnoughCoins?.SetActive(true);
        yield return Wait.Seconds(3f);
        _notEnoughCoins?.SetActive(false);
    }

    private IEnumerator Failed()
    {
        _aBuyWarning?.Play();
        _purchaseFailed?.SetActive(true);
        yield return Wait.Seconds(3f);
        _purchaseFailed?.SetActive(false);
    }

    private IEnumerator PurchaseSuccessfull()
    {
        _aPurchaseSuccess?.Play();
        // The successful exchange path leaves its confirmation open until this line closes it; for
        // the other purchases it changes nothing they opened.
        _conformPanel?.SetActive(false);
        _purchaseSuccessPanel?.SetActive(true);
        yield return Wait.Seconds(2f);
        _purchaseSuccessPanel?.SetActive(false);
    }

    /// <summary>
    /// Works only on its arguments, so both "no bottle" notices share it under separate handles.
    /// </summary>
    private static IEnumerator Flash(SceneObject? notice, float seconds)
    {
        notice?.SetActive(true);
        yield return Wait.Seconds(seconds);
        notice?.SetActive(false);
    }
}
