namespace Cinderwing.Game;

/// <summary>How a creature of the roster is unlocked on the selection screen.</summary>
public enum UnlockStates
{
    /// <summary>By watching rewarded videos (or buying it).</summary>
    UnlockWithAd = 0,
    /// <summary>By paying coins (or watching videos).</summary>
    UnlockByCoins = 1,
    /// <summary>By winning a level: the level's prize unlocks it.</summary>
    UnlockByLevles = 2,
}
