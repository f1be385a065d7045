namespace Cinderwing.Game;

/// <summary>
/// Marks a class-level collection that is meant to be shared by every run: a cache of content built
/// from fixed inputs (meshes, sounds) or a constant table. Everything else that a run can change is
/// reset by <see cref="GameStatics.Reset"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SharedAcrossRunsAttribute : Attribute
{
    public SharedAcrossRunsAttribute(string why) { Why = why; }
    public string Why { get; }
}
