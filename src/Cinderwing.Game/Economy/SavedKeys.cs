namespace Cinderwing.Game;

/// <summary>
/// Every stored-settings key the game uses, in one place so that all readers and writers agree.
/// Keys are case-sensitive: <see cref="Coins"/> ("Coins", the wallet) and <see cref="coins"/>
/// ("coins", the pickup balance) are two different values.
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
    public static string Cars(int n) => "Cars" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    /// <summary>Videos watched toward unlocking creature n.</summary>
    public static string AdsToWatch(int n) => "AdsToWatch" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    /// <summary>Skin n is owned (1).</summary>
    public static string u(int n) => "u" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Game modes stored under <see cref="ModeToPlay"/>.</summary>
    public const int LevelMode = 0;
    public const int FreeMode = 1;
}
