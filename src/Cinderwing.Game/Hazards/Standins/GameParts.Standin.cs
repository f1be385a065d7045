using Cinderwing.Engine;

// Stand-ins for the level and creature classes this code talks to, with the members it uses.
// They go as soon as the level and creature branches are merged.
namespace Cinderwing.Game;

public class SpawnPickUps : Component
{
    public int Requests;
    public void SpawnPickableItem() => Requests++;
}
