using Cinderwing.Engine;

namespace Cinderwing.Game.Content;

// Stand-in until the city lands: flat ground and nothing to wreck.
public static class CityBuilder
{
    public static SceneObject Build(Simulation sim, SceneObject parent, int seed)
    {
        _ = seed;
        return sim.CreateObject("Ground", parent);
    }

    public static void BuildLevelProps(Simulation sim, SceneObject levelRoot, int levelNumber, LevelRow row)
    {
        _ = sim; _ = levelRoot; _ = levelNumber; _ = row;
    }
}
