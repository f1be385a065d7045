using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>A field of one object, to read and to write.</summary>
public delegate ref T FieldOf<in TOwner, T>(TOwner owner);

/// <summary>A class-level counter, to read and to raise.</summary>
public delegate ref int CounterOf();

/// <summary>
/// One objective of a level and everything tied to it: what is counted, the level's target and
/// met flag on the checker, the interface's row, labels, pop-up and intro card, and how the
/// interface pictures it. The growth level is an objective too, but not a kind of wreck: its
/// <see cref="Kind"/> and <see cref="Tag"/> are empty and its counter is the creature's growth level.
/// </summary>
public sealed class Objective
{
    /// <summary>Names the objective's interface objects ("Cars" gives "CarsTask" and "CarsCard").</summary>
    public required string Name { get; init; }

    /// <summary>The key of its lifetime total, made once (see <see cref="SavedKeys.Total"/>).</summary>
    internal string? TotalKey;

    /// <summary>The kind of wreck counted toward it; none for the growth level.</summary>
    public TargetKind? Kind { get; init; }

    /// <summary>The object tag of what is counted; none for the growth level.</summary>
    public string? Tag { get; init; }

    /// <summary>The intro card's title.</summary>
    public required string Title { get; init; }

    /// <summary>The picture of the objective's row and card, by name.</summary>
    public required string Icon { get; init; }

    /// <summary>The minimap's dot for an object of this kind.</summary>
    public Rgba MapColour { get; init; }

    /// <summary>The developer key that counts one of this kind.</summary>
    public Key? DeveloperKey { get; init; }

    /// <summary>Place of the intro card in the card sequence, which is not the checker's order.</summary>
    public required int CardOrder { get; init; }

    /// <summary>The run's count the target is compared with.</summary>
    public required CounterOf Counter { get; init; }

    public required FieldOf<LevelObjChecker, int> Target { get; init; }
    public required FieldOf<LevelObjChecker, bool> Met { get; init; }

    /// <summary>The objective's row in the on-screen list.</summary>
    public required FieldOf<GameUiManager, SceneObject?> ListRow { get; init; }
    public required FieldOf<GameUiManager, Label?> CountLabel { get; init; }
    public required FieldOf<GameUiManager, Label?> TargetLabel { get; init; }
    /// <summary>The target written a second time, on the intro card.</summary>
    public required FieldOf<GameUiManager, Label?> CardTargetLabel { get; init; }
    public required FieldOf<GameUiManager, AnimationController?> PopUp { get; init; }
    public required FieldOf<GameUiManager, SceneObject?> Card { get; init; }
}
