/*
 * Holds the fixed roster as one immutable array of CreatureDef records, built once when the type
 * is first used. LevelTable walks it while building its rows and turns each entry with a Level
 * unlock into the prize of the level it names. EnemyFactory takes single entries and derives
 * roaming creatures from them with a record copy, so the entry itself stays unchanged. Such a copy
 * keeps the entry's features, Speed and Damage, but gets its own name, hide, belly and wing
 * colours, and its body takes EnemyFactory.Mass.
 */
using System.Collections.Immutable;
using Cinderwing.Engine;

namespace Cinderwing.Game.Content.Creatures;

/// <summary>The playable creatures, in the order of the selection screen.</summary>
public static class RosterData
{
    /// <summary>
    /// An entry's index is part of its saved identity: LevelTable passes it to SavedKeys.Cars to
    /// form the unlock key, so inserting or reordering entries would tie existing keys to other
    /// creatures. For a Level unlock, UnlockAmount is the level number, counted from 1. Stormwing,
    /// at index 3 with amount 5, puts CreaturePrize(3) into rows[4]. That replaces any prize
    /// already in the row, the later entry wins if two name the same level, and a number outside
    /// the table is skipped, leaving the creature without a level prize.
    /// </summary>
    public static readonly ImmutableArray<CreatureDef> All =
    [
        new()
        {
            // This entry sets no Unlock, Eye, Flame or body measurements, so those keep the
            // defaults of CreatureDef; changing a default there also changes each entry that
            // leaves the property out.
            Name = "Emberclaw",
            Hide = Rgba.FromHex("#C2361F"), Belly = Rgba.FromHex("#F2B450"), Wing = Rgba.FromHex("#7A1E14"), Horn = Rgba.FromHex("#2B2420"),
            Features = CreatureFeature.BackHorns | CreatureFeature.BackSpikes,
            Speed = 10f, Damage = 10, Mass = 2000f,
        },
        new()
        {
            Name = "Frostmaw",
            Hide = Rgba.FromHex("#5FA8D8"), Belly = Rgba.FromHex("#E4F4FF"), Wing = Rgba.FromHex("#2E5E8C"), Horn = Rgba.FromHex("#DDF3FF"),
            Eye = Rgba.FromHex("#8CF7FF"), Flame = Rgba.FromHex("#9BE8FF"),
            Features = CreatureFeature.ShoulderShards | CreatureFeature.CheekHorns | CreatureFeature.TailBlade,
            Speed = 11.5f, Damage = 14, Mass = 2240f, BodyGirth = 2.0f, WingSpan = 5.5f,
            Unlock = CreatureUnlock.Coins, UnlockAmount = 12000,
        },
        new()
        {
            Name = "Thornback",
            Hide = Rgba.FromHex("#4F7A2A"), Belly = Rgba.FromHex("#C9C27A"), Wing = Rgba.FromHex("#2F4A1A"), Horn = Rgba.FromHex("#E9E2C8"),
            Eye = Rgba.FromHex("#FF5A2A"),
            Features = CreatureFeature.BackSpikes | CreatureFeature.TailClub | CreatureFeature.NoseHorn,
            Speed = 11.5f, Damage = 18, Mass = 2200f, BodyLength = 3.6f, BodyGirth = 2.2f, NeckLength = 1.6f, LegLength = 1.6f, WingSpan = 4.6f,
            JumpDestroy = true,
            Unlock = CreatureUnlock.Videos, UnlockAmount = 2,
        },
        new()
        {
            Name = "Stormwing",
            Hide = Rgba.FromHex("#3B3F73"), Belly = Rgba.FromHex("#A9B4E8"), Wing = Rgba.FromHex("#F1D54A"), Horn = Rgba.FromHex("#F1D54A"),
            Eye = Rgba.FromHex("#FFFFFF"), Flame = Rgba.FromHex("#B9A8FF"),
            Features = CreatureFeature.HeadCrest | CreatureFeature.TailBlade,
            Speed = 12.5f, Damage = 10, Mass = 1680f, BodyGirth = 1.5f, NeckLength = 2.0f, WingSpan = 8.0f, TailLength = 4.4f,
            Unlock = CreatureUnlock.Level, UnlockAmount = 5,
        },
        new()
        {
            Name = "Ashcrown",
            Hide = Rgba.FromHex("#3A3332"), Belly = Rgba.FromHex("#8E5A3C"), Wing = Rgba.FromHex("#9E2B25"), Horn = Rgba.FromHex("#F0A030"),
            Eye = Rgba.FromHex("#FF3B1F"), Flame = Rgba.FromHex("#FF7A1A"),
            Features = CreatureFeature.BackHorns | CreatureFeature.NeckFrill | CreatureFeature.CheekHorns,
            Speed = 13f, Damage = 20, Mass = 2160f, HeadSize = 1.15f, NeckLength = 1.9f,
            ThrowAbility = true,
            Unlock = CreatureUnlock.Coins, UnlockAmount = 40000,
        },
        new()
        {
            Name = "Mosshorn",
            Hide = Rgba.FromHex("#7B5B3A"), Belly = Rgba.FromHex("#B9D67A"), Wing = Rgba.FromHex("#5E8F3A"), Horn = Rgba.FromHex("#D8CFA8"),
            Eye = Rgba.FromHex("#FFE27A"), Flame = Rgba.FromHex("#B6FF5A"),
            Features = CreatureFeature.NoseHorn | CreatureFeature.NeckFrill | CreatureFeature.TailClub,
            Speed = 11.5f, Damage = 16, Mass = 2200f, BodyLength = 3.4f, NeckLength = 1.3f, WingSpan = 5.0f,
            Unlock = CreatureUnlock.Videos, UnlockAmount = 3,
        },
        new()
        {
            Name = "Glimmerfang",
            Hide = Rgba.FromHex("#B04FC2"), Belly = Rgba.FromHex("#F6C6F0"), Wing = Rgba.FromHex("#3FD9C8"), Horn = Rgba.FromHex("#FFFFFF"),
            Eye = Rgba.FromHex("#5AFFE0"), Flame = Rgba.FromHex("#FF6AE0"),
            Features = CreatureFeature.HeadCrest | CreatureFeature.ShoulderShards | CreatureFeature.BackSpikes,
            Speed = 11.5f, Damage = 13, Mass = 1920f, BodyGirth = 1.6f, NeckLength = 1.9f, WingSpan = 7.0f,
            Unlock = CreatureUnlock.Level, UnlockAmount = 10,
        },
    ];
}
