using System.Collections.Immutable;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The Rage and Beam charges ("RageAbility", "BeamAbility") and the grant a new player starts
/// with. Every reader counts an absent key as <see cref="Starting"/>, and the grant is made by
/// whichever scene opens first (the wallet's creation in every scene runs it), so a player who
/// starts with a level holds what one coming through the menu holds.
/// </summary>
public static class AbilityCharges
{
    /// <summary>Charges of each ability a new player starts with, and what an absent key counts as.</summary>
    public const int Starting = 5;

    private static readonly ImmutableArray<string> Keys = [SavedKeys.RageAbility, SavedKeys.BeamAbility];

    /// <summary>The charges held under <paramref name="key"/>.</summary>
    public static int Get(StoredSettings prefs, string key) => prefs.GetInt(key, Starting);

    /// <summary>Adds <paramref name="n"/> charges (not flushed: the caller decides when they reach the disk).</summary>
    public static void Add(StoredSettings prefs, string key, int n) => prefs.AddInt(key, n, Starting);

    /// <summary>
    /// The first-run grant, made once ("FirstTimeCheck"): each ability gets at least
    /// <see cref="Starting"/> charges, and charges already held (a video watched, a pickup
    /// collected before the grant) are never taken away. Returns whether it was made now.
    /// </summary>
    public static bool GrantFirstRun(StoredSettings prefs)
    {
        if (prefs.GetInt(SavedKeys.FirstTimeCheck) != 0) return false;
        foreach (var key in Keys)
            if (!prefs.HasKey(key) || prefs.GetInt(key) < Starting) prefs.SetInt(key, Starting);
        prefs.SetInt(SavedKeys.FirstTimeCheck, 1);
        prefs.Flush();
        return true;
    }
}
