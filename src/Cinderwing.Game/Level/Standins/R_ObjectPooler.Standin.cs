using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

// Stand-in until the object pool lands: hands out fresh objects by tag from registered templates.
public class R_ObjectPooler : Component
{
    public static R_ObjectPooler? instance;
    public readonly Dictionary<string, Template> Templates = new();
    protected override void OnCreated() => instance = this;

    public SceneObject? SpawnFromPool(string tag, Vector3 position, Quaternion rotation)
    {
        if (!Templates.TryGetValue(tag, out var t)) { Simulation.Log.Warn($"Pool with tag {tag} doesn't exist."); return null; }
        return t.Create(Simulation, position, rotation);
    }
}
