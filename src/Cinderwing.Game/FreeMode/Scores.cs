using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>One row of the free-mode scoreboard: a creature, its name as listed, and its points at the last refresh.</summary>
public sealed class Scores
{
    public SceneObject? _animal;
    public int points;
    public string name;

    public Scores(SceneObject? animal, string name, int points)
    {
        _animal = animal;
        this.name = name;
        this.points = points;
    }
}
