using System.Numerics;

namespace Cinderwing.Engine;

/// <summary>
/// A named builder that makes a fresh object tree: the game's "template objects". Each copy is
/// built inside a build, so its components see their references set before their creation callbacks.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public SceneObject Create(Simulation sim, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        using (sim.BeginBuild())
        {
            var root = sim.CreateObject(Name, parent);
            root.Transform.SetPositionAndRotation(position, rotation);
            _build(root);
            return root;
        }
    }

    public SceneObject Create(Simulation sim) => Create(sim, Vector3.Zero, Quaternion.Identity);

    public override string ToString() => $"Template {Name}";
}
