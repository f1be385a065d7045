using Cinderwing.Engine;

namespace Cinderwing.Game.Content.Creatures;

/// <summary>What sets a creature's silhouette apart besides its proportions.</summary>
[Flags]
public enum CreatureFeature
{
    None = 0,
    /// <summary>Two horns sweeping back from the skull.</summary>
    BackHorns = 1 << 0,
    /// <summary>A single horn on the snout.</summary>
    NoseHorn = 1 << 1,
    /// <summary>A fin-like crest along the top of the head.</summary>
    HeadCrest = 1 << 2,
    /// <summary>A row of plates or spikes down the spine.</summary>
    BackSpikes = 1 << 3,
    /// <summary>A heavy club at the end of the tail.</summary>
    TailClub = 1 << 4,
    /// <summary>A flat blade at the end of the tail.</summary>
    TailBlade = 1 << 5,
    /// <summary>A bony frill around the neck.</summary>
    NeckFrill = 1 << 6,
    /// <summary>Crystal shards growing from the shoulders.</summary>
    ShoulderShards = 1 << 7,
    /// <summary>A second, smaller pair of horns on the cheeks.</summary>
    CheekHorns = 1 << 8,
}

/// <summary>How a creature is won on the selection screen.</summary>
public enum CreatureUnlock { Free, Coins, Videos, Level }

/// <summary>
/// One entry of the playable roster: looks, proportions and the creature's numbers. The model,
/// colliders, label and animation controller are built from it by <see cref="CreatureFactory"/>.
/// </summary>
public sealed record CreatureDef
{
    public required string Name { get; init; }
    public required Rgba Hide { get; init; }
    public required Rgba Belly { get; init; }
    public required Rgba Wing { get; init; }
    public required Rgba Horn { get; init; }
    public Rgba Eye { get; init; } = new(1f, 0.85f, 0.2f);
    /// <summary>Colour of the breath and the roar's flame.</summary>
    public Rgba Flame { get; init; } = new(1f, 0.45f, 0.1f);
    public CreatureFeature Features { get; init; }

    /// <summary>Walking speed, world units per second at growth level 1.</summary>
    public float Speed { get; init; } = 10f;
    /// <summary>Base blow of the creature's hit boxes.</summary>
    public int Damage { get; init; } = 10;
    /// <summary>
    /// Body mass. The push-back, jump and landing impulses are fixed, so the mass decides how far
    /// they carry: about 2000 lets a building's push-back clear the creature's reach of the wall
    /// (so that it bites again as it walks back in) and lets a jump stay aloft until its landing.
    /// </summary>
    public float Mass { get; init; } = ReferenceMass;
    public const float ReferenceMass = 2000f;
    /// <summary>Degrees per physics step while the pointer drags sideways.</summary>
    public float TurnRate { get; init; } = 2f;

    // Proportions in world units; the creature stands about 5 units tall.
    public float BodyLength { get; init; } = 3.2f;
    public float BodyGirth { get; init; } = 1.8f;
    public float NeckLength { get; init; } = 1.6f;
    public float HeadSize { get; init; } = 1.0f;
    public float WingSpan { get; init; } = 6.0f;
    public float LegLength { get; init; } = 1.6f;
    public float TailLength { get; init; } = 3.6f;

    /// <summary>The Beam button runs the jump attack instead of the fire beam.</summary>
    public bool JumpDestroy { get; init; }
    /// <summary>The Beam button throws.</summary>
    public bool ThrowAbility { get; init; }
    public float BeamStartDelay { get; init; } = 0.4f;

    /// <summary>How the selection screen unlocks it, and for how much: a coin price, a number of videos or a level.</summary>
    public CreatureUnlock Unlock { get; init; } = CreatureUnlock.Free;
    public int UnlockAmount { get; init; }
}
