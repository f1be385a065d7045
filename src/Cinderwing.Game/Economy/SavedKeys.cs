using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Every stored-settings key the game uses, in one place so that all readers and writers agree.
/// Keys are case-sensitive: <see cref="Coins"/> ("Coins", the wallet) and <see cref="coins"/>
/// ("coins", the city coins that pickups and free mode pay and skins cost) are two different values.
/// </summary>
public static partial class SavedKeys
{
    public const string ModeToPlay = "ModeToPlay";
    public const string CityMode = "CityMode";
    public const string lvlunlock = "lvlunlock";
    public const string PlayerName = "PlayerName";
    public const string Best = "Best";
    public const string SelectedPlayer = "SelectedPlayer";
    public const string FirstTime = "FirstTime";
    public const string Coins = "Coins";
    public const string Crystals = "Crystals";
    public const string firstTimeUpdate = "firstTimeUpdate";
    public const string coins = "coins";
    /// <summary>
    /// What "coins" reads as before anything is stored. Every reader uses this one value (the
    /// pickup, the free-mode reward, the skin price check and the skins screen), so the balance
    /// shown is the balance a purchase is checked against.
    /// </summary>
    public const int coinsDefault = 100;
    public const string Xp = "Xp";
    public const string XpLevel = "XpLevel";
    public const string RageAbility = "RageAbility";
    public const string BeamAbility = "BeamAbility";
    public const string FirstTimeCheck = "FirstTimeCheck";
    public const string dmgbottles = "dmgbottles";
    public const string speedbottles = "speedbottles";
    public const string Hint = "Hint";
    public const string hasFreeSpin = "hasFreeSpin";
    public const string lastFreeSpinUsed = "lastFreeSpinUsed";
    public const string SelectedAvatar = "SelectedAvatar";
    public const string firstTime = "firstTime";
    public const string selectedSkin = "selectedSkin";

    /// <summary>Creature n of the roster is unlocked (1).</summary>
    public static string Cars(int n) => CarsKeys[n];
    /// <summary>Videos watched toward unlocking creature n.</summary>
    public static string AdsToWatch(int n) => "AdsToWatch" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    /// <summary>Skin n is owned (1).</summary>
    public static string u(int n) => "u" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Game modes stored under <see cref="ModeToPlay"/>.</summary>
    public const int LevelMode = 0;
    public const int FreeMode = 1;

    /// <summary>What the store is told of these keys when it opens the player's file.</summary>
    public static readonly StoredKeyRules Rules = new()
    {
        IsKnown = IsKnown, IsProgress = IsProgress, RangeOf = RangeOf,
        CountsWithin = static k => k == Xp ? XpLevel : null,
    };

    [SharedAcrossRuns("a constant table of the game's keys")]
    private static readonly HashSet<string> Fixed = new(StringComparer.Ordinal)
    {
        ModeToPlay, CityMode, lvlunlock, PlayerName, Best, SelectedPlayer, FirstTime, Coins, Crystals, firstTimeUpdate,
        coins, Xp, XpLevel, RageAbility, BeamAbility, FirstTimeCheck, dmgbottles, speedbottles, Hint, hasFreeSpin,
        lastFreeSpinUsed, SelectedAvatar, firstTime, selectedSkin,
    };

    // Balances and counts: more is more of the player's progress, and none is ever below 0.
    [SharedAcrossRuns("a constant table of the game's keys")]
    private static readonly HashSet<string> Amounts = new(StringComparer.Ordinal)
    {
        Coins, Crystals, coins, RageAbility, BeamAbility, dmgbottles, speedbottles, Xp, Best,
    };

    /// <summary>A key of the game's progress: the fixed keys, a creature's, a skin's or a rank's.</summary>
    public static bool IsKnown(string key) =>
        Fixed.Contains(key) || Indexed(key, "Cars") || Indexed(key, "AdsToWatch") || Indexed(key, "u")
        || ExperienceManager.Ranks.IndexOf(key) >= 0 || IsRecord(key);

    /// <summary>A key whose larger value is more progress: balances, unlocks, experience, owned things.</summary>
    public static bool IsProgress(string key) =>
        Amounts.Contains(key) || key is lvlunlock or XpLevel
        || Indexed(key, "Cars") || Indexed(key, "AdsToWatch") || Indexed(key, "u") || ExperienceManager.Ranks.IndexOf(key) >= 0
        || IsRecordProgress(key);

    /// <summary>The values the game itself stores under a key; null for keys of any value.</summary>
    public static (int Min, int Max)? RangeOf(string key)
    {
        if (Amounts.Contains(key) || Indexed(key, "AdsToWatch")) return (0, int.MaxValue);
        // One past the last level: what the 40th win stores.
        if (key == lvlunlock) return (1, LevelSelManager.LevelCount + 1);
        if (key == XpLevel) return (1, ExperienceManager.MaxLevel);
        return RecordRange(key);
    }

    private static bool Indexed(string key, string prefix)
    {
        if (key.Length <= prefix.Length || key.Length > prefix.Length + 9 || !key.StartsWith(prefix, StringComparison.Ordinal)) return false;
        for (int i = prefix.Length; i < key.Length; i++) if (key[i] is < '0' or > '9') return false;
        return true;
    }
}
