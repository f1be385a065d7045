using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The challenge the player chose on the settings screen: NORMAL (the default) or HARD. On HARD the
/// tanks' rockets and the helicopters' bullets hurt the player's creature, a level's clock is
/// shorter and free mode's rivals start stronger. Stored with the other settings; a missing or
/// damaged value reads as NORMAL.
/// </summary>
public static class Difficulty
{
    public const string Key = PlayerSettings.Prefix + "game.difficulty";
    public const int Normal = 0, Hard = 1;

    /// <summary>The share of a level's clock HARD leaves.</summary>
    public const float HardClock = 0.85f;
    /// <summary>What a tank's rocket and a helicopter's bullet take from the creature on HARD.</summary>
    public const int RocketDamage = 60, BulletDamage = 12;
    /// <summary>Growth levels a rival of free mode starts above its usual start on HARD.</summary>
    public const int HardRivalLevels = 2;

    public static int Of(StoredSettings settings) => settings.GetInt(Key, Normal) == Hard ? Hard : Normal;

    public static bool IsHard(StoredSettings settings) => Of(settings) == Hard;

    public static bool IsHard(Simulation sim) => IsHard(sim.Settings);

    /// <summary>Stores the choice at once (the settings screen's row and the bench).</summary>
    public static void Set(StoredSettings settings, int value)
    {
        settings.SetInt(Key, value == Hard ? Hard : Normal);
        settings.Flush();
    }

    public static string Name(int value) => value == Hard ? "HARD" : "NORMAL";
}
