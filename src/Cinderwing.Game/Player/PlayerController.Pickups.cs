using System.Collections;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>What the creature's pickups do: boosters, ability charges and coins.</summary>
public partial class PlayerController
{
    private static readonly Rgba Magenta = new(1f, 0f, 1f, 1f);
    private static readonly Rgba Cyan = new(0f, 1f, 1f, 1f);
    private static readonly Rgba Green = new(0f, 1f, 0f, 1f);

    /// <summary>What one coins pickup adds to the stored "coins" (the city coins).</summary>
    public const int CoinsPickupValue = 20;
    /// <summary>The notice of a coins pickup.</summary>
    public const string CoinsPickupMessage = CityCoins.Name + " + 20";

    private void pickingUpSpeedBooster() => StartRoutine(speedBoostCo());
    private void pickingUpDamageBooster() => StartRoutine(dmgBoostCo());
    private void pickingUpRageAbility() => StartRoutine(PickedRageCo());
    private void pickingUpBeamAbility() => StartRoutine(PickedBeamCo());
    private void pickingUpCoins() => StartRoutine(CoinsPickCo());

    // Both boosters and the coins share one message label, and both charges another: a routine
    // hides its label only while it still shows that routine's own message, so an earlier pickup
    // never cuts short the notice of a later one.
    private int _boosterShown, _abilityShown;

    private int ShowBoosterMessage(string text, Rgba colour, bool cityCoin = false)
    {
        var ui = GameUiManager.Instance;
        var label = ui?.PickedBoosterTxt;
        if (label is null) return 0;
        label.Object.SetActive(false);
        label.Text = text;
        label.Color = colour;
        ui!.PickedCityCoinIcon?.SetActive(cityCoin);
        label.Object.SetActive(true);
        return ++_boosterShown;
    }

    private void HideBoosterMessage(int shown)
    {
        if (shown != _boosterShown) return;
        GameUiManager.Instance?.PickedBoosterTxt?.Object.SetActive(false);
    }

    private IEnumerator speedBoostCo()
    {
        // No extra speed is added while PowerupManager's own speed boost is on. The gain is not
        // taken back below: the 1.5 + 3.5 = 5 seconds time only the effect.
        if (!PowerupManager._speedBoost && _xpAnimal is not null) _xpAnimal._speed += 2f;
        GameManager.Instance?.PowerUse?.Play();
        var shown = ShowBoosterMessage("SPEED UP !", Magenta);
        SpeedBoostFx?.SetActive(true);
        yield return Wait.Seconds(1.5f);
        HideBoosterMessage(shown);
        yield return Wait.Seconds(3.5f);
        SpeedBoostFx?.SetActive(false);
    }

    private IEnumerator dmgBoostCo()
    {
        // Follows the same rule as the speed booster, with 2 added to the damage.
        if (!PowerupManager._dmgBoost && _xpAnimal is not null) _xpAnimal._damage += 2;
        GameManager.Instance?.PowerUse?.Play();
        var shown = ShowBoosterMessage("POWER UP !", Cyan);
        DmgBoostFx?.SetActive(true);
        yield return Wait.Seconds(1.5f);
        HideBoosterMessage(shown);
        yield return Wait.Seconds(3.5f);
        DmgBoostFx?.SetActive(false);
    }

    private IEnumerator PickedRageCo() => PickedChargeCo("RAGE + 1 ", SavedKeys.RageAbility, rage: true);

    private IEnumerator PickedBeamCo() => PickedChargeCo("LAZER + 1 ", SavedKeys.BeamAbility, rage: false);

    private IEnumerator PickedChargeCo(string text, string key, bool rage)
    {
        var ui = GameUiManager.Instance;
        GameManager.Instance?.PowerUse?.Play();
        var label = ui?.PickedAbilityTxt;
        var shown = ++_abilityShown;
        if (label is not null)
        {
            label.Text = text;
            label.Object.SetActive(true);
        }
        var settings = Simulation.Settings;
        AbilityCharges.Add(settings, key, 1);
        settings.Flush();
        if (rage) ui?.UpdateRageLimittext(); else ui?.UpdateBeamLimittext();
        yield return Wait.Seconds(1.5f);
        if (shown == _abilityShown) label?.Object.SetActive(false);
    }

    private IEnumerator CoinsPickCo()
    {
        CityCoins.Add(Simulation.Settings, CoinsPickupValue);
        GameManager.Instance?.PowerUse?.Play();
        // Named and pictured as the city coins they are, so that nobody looks for them in the wallet.
        var shown = ShowBoosterMessage(CoinsPickupMessage, Green, cityCoin: true);
        yield return Wait.Seconds(3f);
        HideBoosterMessage(shown);
    }
}
