using System.Numerics;

namespace Cinderwing.Engine;

/// <summary>
/// An object in a scene: name, tag, layer, active flag, transform and components.
/// Objects are made through <see cref="Simulation.CreateObject"/> (or a scene's builder) and
/// removed with <see cref="Simulation.Remove(SceneObject, float)"/>; a removed object is gone and
/// <see cref="Exists"/> turns false.
/// </summary>
public sealed class SceneObject
{
    private bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal bool _removed;
    internal bool _removalQueued;
    internal readonly List<Component> _components = new();

    internal SceneObject(Simulation sim, string name, Transform? parent)
    {
        Simulation = sim;
        Name = name;
        Transform = new Transform(this);
        Id = sim.NextObjectId();
        if (parent is not null)
        {
            Transform.SetParent(parent, keepWorldPose: false);
            Layer = parent.Object.Layer;
        }
        _activeInHierarchy = parent is null || parent.Object._activeInHierarchy;
    }

    public Simulation Simulation { get; }
    public Transform Transform { get; }
    public int Id { get; }
    public string Name { get; set; }
    private string _tag = UntaggedTag;
    public const string UntaggedTag = "Untagged";

    /// <summary>The object's one tag (case-sensitive); "Untagged" by default.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            value ??= UntaggedTag;
            if (value == _tag) return;
            var old = _tag;
            _tag = value;
            if (!_removed) Simulation.Retag(this, old, value);
        }
    }

    private int _layer;
    /// <summary>Physics and drawing layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0 to 31.");
            _layer = value;
        }
    }

    /// <summary>Survives scene loads (wallet, advertising service).</summary>
    public bool Persistent { get; internal set; }

    /// <summary>The scene (load generation) this object belongs to.</summary>
    internal int SceneGeneration { get; set; }

    public bool ActiveSelf => _activeSelf;
    /// <summary>True when this object and all its ancestors are active, and it has not been removed.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !_removed;
    public bool Exists => !_removed;

    public IReadOnlyList<Component> Components => _components;

    public SceneObject? Parent => Transform.Parent?.Object;

    public void SetActive(bool active)
    {
        if (_removed || _activeSelf == active) return;
        _activeSelf = active;
        var parentActive = Transform.Parent is null || Transform.Parent.Object._activeInHierarchy;
        Simulation.PropagateActive(this, parentActive && active);
    }

    internal void OnParentChanged()
    {
        var parentActive = Transform.Parent is null || Transform.Parent.Object._activeInHierarchy;
        Simulation.PropagateActive(this, parentActive && _activeSelf);
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Adds a component. Its creation callback runs at once if the object is active and no builder is running, else when the builder finishes or the object is first shown.</summary>
    public T Add<T>() where T : Component, new() => Add(new T());

    public T Add<T>(T component) where T : Component
    {
        if (_removed) throw new InvalidOperationException($"Cannot add a component to removed object '{Name}'.");
        if (component._obj is not null) throw new InvalidOperationException("The component already belongs to an object.");
        component._obj = this;
        component._order = Simulation.NextComponentOrder();
        _components.Add(component);
        Simulation.Register(component);
        return component;
    }

    public T? Get<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._removed) return t;
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        var c = Get<T>();
        component = c!;
        return c is not null;
    }

    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = Get<T>();
            if (own is not null) return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.Object.GetInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T? GetInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.Get<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c._removed) list.Add(t);
        foreach (var child in Transform.Children)
            child.Object.CollectInChildren(list, includeInactive);
    }

    /// <summary>Makes a child object under this one.</summary>
    public SceneObject CreateChild(string name) => Simulation.CreateObject(name, this);

    public SceneObject CreateChild(string name, Vector3 localPosition)
    {
        var o = Simulation.CreateObject(name, this);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    public SceneObject? FindChild(string name) => Transform.Find(name)?.Object;
    public SceneObject? FindDeep(string name) => Transform.FindDeep(name)?.Object;

    public override string ToString() => $"{Name} ({Tag})";
}

public static class ExistenceExtensions
{
    /// <summary>False for null and for a removed object.</summary>
    public static bool Exists(this SceneObject? obj) => obj is not null && !obj._removed;

    /// <summary>False for null, for a removed component, and for a component whose object is removed.</summary>
    public static bool Exists(this Component? c) => c is not null && !c._removed && c._obj is not null && !c._obj._removed;
}
