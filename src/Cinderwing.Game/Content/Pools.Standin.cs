using Cinderwing.Engine;

namespace Cinderwing.Game.Content;

// Stand-in until the pools land: an object pooler with no pools.
public static class Pools
{
    public static R_ObjectPooler Build(Simulation sim, SceneObject parent)
    {
        var o = sim.CreateObject("ObjectPooler", parent);
        return o.Add<R_ObjectPooler>();
    }
}
