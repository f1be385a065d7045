namespace Cinderwing.Engine;

/// <summary>
/// What the game knows about its stored keys, given to the store when it opens the file: which keys
/// the game reads and writes, which of them count as progress, and the range each integer may hold.
/// A store opened without rules reads every file as it stands.
/// </summary>
public sealed class StoredKeyRules
{
    /// <summary>
    /// A key the game reads and writes and never deletes: missing from the main file while the
    /// backup holds it, it was lost to damage and is taken back.
    /// </summary>
    public Func<string, bool> IsKnown { get; init; } = static _ => false;

    /// <summary>
    /// A key whose larger value is more of the player's progress (a balance, an unlock, experience):
    /// what a damaged copy is weighed by before it may be removed.
    /// </summary>
    public Func<string, bool> IsProgress { get; init; } = static _ => false;

    /// <summary>
    /// For a progress key that starts again from 0 each time another one grows (the experience
    /// toward the next level, within the level): that other key, or null. Such a value is more
    /// progress only beside the same value of the other key.
    /// </summary>
    public Func<string, string?> CountsWithin { get; init; } = static _ => null;

    /// <summary>The values an integer key can hold, or null when any integer is fine.</summary>
    public Func<string, (int Min, int Max)?> RangeOf { get; init; } = static _ => null;
}
