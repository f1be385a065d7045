using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The city coins: the second coin balance, stored under "coins" (lower case) apart from the
/// wallet's "Coins". Coin pickups and free-mode places pay them, and skins are bought with them.
/// To the player they are a currency of their own, with their own name and silver coin wherever
/// they are shown, so that a prize never seems to go to the wallet.
/// </summary>
public static class CityCoins
{
    /// <summary>Their name on screen.</summary>
    public const string Name = "CITY COINS";

    /// <summary>The balance now (<see cref="SavedKeys.coinsDefault"/> before anything is stored).</summary>
    public static int Get(StoredSettings prefs) => prefs.GetInt(SavedKeys.coins, SavedKeys.coinsDefault);

    /// <summary>Pays <paramref name="amount"/> city coins (not flushed: the caller decides when it reaches the disk).</summary>
    public static void Add(StoredSettings prefs, int amount) => prefs.AddInt(SavedKeys.coins, amount, SavedKeys.coinsDefault);
}
