using Cinderwing.Engine;

namespace Cinderwing.Game;

// Stand-in until pickup spawning lands: it only records that a wrecked building asked for a drop.
public class SpawnPickUps : Component
{
    public int Requests;
    public void SpawnPickableItem() => Requests++;
}
