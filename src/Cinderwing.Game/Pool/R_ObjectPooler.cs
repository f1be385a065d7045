using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The game scene's object pool. Every copy is made once, before the first frame; handing one out
/// rotates a ring, so spawning during play allocates nothing. The object handed out is always the
/// least recently handed out one, in use or not.
/// </summary>
public sealed class R_ObjectPooler : Component
{
    public static R_ObjectPooler? instance;

    /// <summary>The pool definitions, in order.</summary>
    public List<Pool> _pools = new();

    /// <summary>The live pools: tag to a ring of copies (front = next to hand out).</summary>
    public Dictionary<string, Queue<SceneObject>> poolDictionary = new();

    private readonly Dictionary<string, Template?> _templates = new();
    private bool _built;

    protected override void OnCreated()
    {
        instance = this;
        BuildPools();
    }

    /// <summary>Makes every copy of every definition; runs once, before the pool's first frame.</summary>
    public void BuildPools()
    {
        if (_built) return;
        _built = true;
        poolDictionary = new Dictionary<string, Queue<SceneObject>>();
        foreach (var pool in _pools)
        {
            var tag = pool.tag ?? "";
            if (poolDictionary.ContainsKey(tag))
            {
                Simulation.Log.Error($"Object pool: the tag \"{tag}\" is defined twice; it and the definitions after it are not built.");
                break;
            }
            var size = pool.size;
            if (pool.template is null && size > 0)
            {
                Simulation.Log.Error($"Object pool: \"{tag}\" has no template; it stays empty.");
                size = 0;
            }
            var queue = new Queue<SceneObject>(Math.Max(size, 0));
            for (int i = 0; i < size; i++) queue.Enqueue(MakeCopy(pool.template!));
            poolDictionary.Add(tag, queue);
            _templates[tag] = pool.template;
        }
    }

    private SceneObject MakeCopy(Template template)
    {
        using (Simulation.BeginBuild())
        {
            // Hidden before the build closes, so the copy's components wake only when handed out.
            var copy = template.Create(Simulation);
            copy.SetActive(false);
            return copy;
        }
    }

    /// <summary>Hands out the next object of pool <paramref name="s"/>, shown and placed; null (and an error line) for an unknown or empty pool.</summary>
    public SceneObject? SpawnFromPool(string s, Vector3 position, Quaternion rotation)
    {
        if (s is null || !poolDictionary.TryGetValue(s, out var queue))
        {
            Simulation.Log.Error($"Object pool: no pool with the tag \"{s}\".");
            return null;
        }
        if (queue.Count == 0)
        {
            Simulation.Log.Error($"Object pool: the pool \"{s}\" is empty.");
            return null;
        }
        var obj = queue.Dequeue();
        if (!obj.Exists())
        {
            // Something outside the pool removed this copy: replace it so the ring keeps its size.
            var template = _templates.GetValueOrDefault(s);
            if (template is null)
            {
                Simulation.Log.Error($"Object pool: a copy of \"{s}\" was removed and cannot be replaced.");
                return null;
            }
            Simulation.Log.Warn($"Object pool: a copy of \"{s}\" was removed from the scene; a new one takes its place.");
            obj = MakeCopy(template);
        }
        obj.SetActive(true);
        obj.Transform.SetPositionAndRotation(position, rotation);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IPooledObject pooled && comps[i].Exists())
            {
                pooled.OnObjectSpawn();
                break;
            }
        }
        queue.Enqueue(obj);
        return obj;
    }

    protected override void OnRemoved()
    {
        if (instance == this) instance = null;
    }
}
