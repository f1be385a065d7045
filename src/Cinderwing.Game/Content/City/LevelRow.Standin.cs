namespace Cinderwing.Game.Content;

// Stand-in for the level table's row until the level branch is merged.
public sealed record LevelRow(
    int Number,
    int Cars, int Buildings, int People, int Bikes, int Helis, int Tanks, int Boats, int GrowthLevel,
    float Time, object? Prize);
