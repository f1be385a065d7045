using System.Collections;
using System.Globalization;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The refill panel: one ability charge for a video or for crystals.
/// </summary>
public partial class GameUiManager
{
    /// <summary>The refill panel's offers (and the rewarded videos that pay them).</summary>
    public const int RageOffer = 0, BeamOffer = 1;

    /// <summary>Crystal prices of one charge.</summary>
    public const int RageChargePrice = 60, BeamChargePrice = 50;

    /// <summary>The refill panel is open and holds the run.</summary>
    public bool HoldsRun { get; private set; }

    // The run as the panel found it, given back when it closes.
    private bool _heldCanMove, _heldFireBeam;

    /// <summary>Opens the refill panel with the Rage (0) or Beam (1) offer and holds the run.</summary>
    public void WatchVedioPanel(int num)
    {
        ShowOffer(num);
        if (HoldsRun) return;
        var gm = GameManager.Instance;
        var clock = TimeManager.Instance;
        // Only a live run is held: a panel opened over a death, a second chance or a count-in would
        // hand back a run that was never there.
        if (!gm.Exists() || !gm!.RunIsLive || !clock.Exists())
        {
            Simulation.Log.Info("Refill panel not opened: the run is not live.");
            return;
        }
        _conformPurchase2?.SetActive(false);
        _askForExchange?.SetActive(false);
        BuyAbilityPanel?.SetActive(true);
        _heldCanMove = gm._canmove;
        _heldFireBeam = PlayerController.FireBeam;
        gm._canmove = false;
        clock!._timeStart = false;
        gm.GameStart = false;
        // The creature takes no bites and no push-back while it waits.
        PlayerController.FireBeam = true;
        HoldsRun = true;
    }

    private void ShowOffer(int num)
    {
        if (num == BeamOffer)
        {
            RageAbilityButtons?.SetActive(false);
            BeamAbilityButtons?.SetActive(true);
        }
        else if (num == RageOffer)
        {
            BeamAbilityButtons?.SetActive(false);
            RageAbilityButtons?.SetActive(true);
        }
    }

    /// <summary>Closes the refill panel and gives the run back as the panel found it.</summary>
    public void WatchAdPanelBackButton()
    {
        Click();
        BuyAbilityPanel?.SetActive(false);
        _conformPurchase2?.SetActive(false);
        _askForExchange?.SetActive(false);
        if (!HoldsRun) return;
        HoldsRun = false;
        // The panel's own hold on the creature goes; an ability that was running keeps its flag
        // (its own end clears it, also if that came while the panel was open).
        if (!_heldFireBeam) PlayerController.FireBeam = false;
        var gm = GameManager.Instance;
        var clock = TimeManager.Instance;
        if (!gm.Exists() || gm!.RunEnded) return;
        gm.GameStart = true;
        // An ability step that freed the creature while the panel was open (the end of a stand
        // delay) counts too, or the creature would be left standing.
        gm._canmove = _heldCanMove || gm._canmove;
        if (clock.Exists()) clock!._timeStart = true;
    }

    /// <summary>Crystal price of the offer shown; the price also tells which charge it buys.</summary>
    public void BuyAbilityWithPrice(int AbilityAmount)
    {
        Click();
        _currentabilityAmount = AbilityAmount;
        if (CrystalsToSpendTxt is not null) CrystalsToSpendTxt.Text = Num(AbilityAmount) + " " + " CRYSTALS";
        if (Crystals() < AbilityAmount) _askForExchange?.SetActive(true);
        else _conformPurchase2?.SetActive(true);
    }

    public void ConformAbilityPurchase()
    {
        var price = _currentabilityAmount;
        string? key = price == RageChargePrice ? SavedKeys.RageAbility : price == BeamChargePrice ? SavedKeys.BeamAbility : null;
        _conformPurchase2?.SetActive(false);
        if (key is null)
        {
            Simulation.Log.Warn($"No charge costs {Num(price)} crystals; nothing bought.");
            return;
        }
        var wallet = CurrencyManager.instance;
        if (!wallet.Exists() || wallet!.GetGems() < price)
        {
            _askForExchange?.SetActive(true);
            return;
        }
        var before = wallet.GetGems();
        wallet.SubtractGems(price);
        if (wallet.GetGems() != before - price)
        {
            Simulation.Log.Warn("The crystals for a charge could not be taken; nothing bought.");
            _askForExchange?.SetActive(true);
            return;
        }
        var prefs = Simulation.Settings;
        AbilityCharges.Add(prefs, key, 1);
        // The crystals and the charge reach the disk together, before the panel can be left.
        prefs.Flush();
        if (key == SavedKeys.RageAbility) UpdateRageLimittext(); else UpdateBeamLimittext();
        Notice(ref _successRoutine, purchaseSuccesfull());
        WatchAdPanelBackButton();
    }

    private Routine? _successRoutine, _coinsWarningRoutine;

    // A notice asked for again while it shows starts its time afresh.
    private void Notice(ref Routine? running, IEnumerator routine)
    {
        StopRoutine(running);
        running = StartRoutine(routine);
    }

    private IEnumerator purchaseSuccesfull()
    {
        GameManager.Instance?.PurchaseSuccess?.Play();
        _purchaseSuccess?.SetActive(true);
        yield return Wait.Seconds(2f);
        _purchaseSuccess?.SetActive(false);
    }
}
