using Cinderwing.Engine;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests;

/// <summary>The game scene with its ability buttons up, for the tests of the buttons and of the refill panel they open.</summary>
internal static class AbilityButtonsKit
{
    /// <summary>
    /// Level 1 with the given charges, meteors off, played until the buttons come up. Given
    /// charges are those of a player past the first-run grant; with both null nothing is stored,
    /// as on a new player's first start (which the grant fills).
    /// </summary>
    public static Simulation ButtonsUp(int? rage = 3, int? beam = 3, Action<StoredSettings>? prefs = null, AdNetworkOptions? ads = null)
    {
        var sim = StartLevel(1, prefs: p =>
        {
            if (rage is not null || beam is not null) p.SetInt(SavedKeys.FirstTimeCheck, 1);
            if (rage is { } r) p.SetInt(SavedKeys.RageAbility, r);
            if (beam is { } b) p.SetInt(SavedKeys.BeamAbility, b);
            prefs?.Invoke(p);
        }, ads: ads);
        // Nothing else may interrupt the run while the buttons are timed.
        Gm.UseMeteor = false;
        Assert.True(sim.RunUntil(() => Gm.AbilityButtons!.ActiveInHierarchy && Gm.RunIsLive, 15f), "the buttons come up after the intro");
        sim.Step(Frame);
        return sim;
    }

    public static AbilityButtonBase Btn(string name) => Gm.AbilityButtons!.FindChild(name)!.Get<AbilityButtonBase>()!;

    public static int? Stored(Simulation sim, string key) => sim.Settings.HasKey(key) ? sim.Settings.GetInt(key) : null;
}
