using System.Collections;

namespace Cinderwing.Engine;

/// <summary>
/// A behaviour attached to a scene object. Override only the callbacks a component needs:
/// the engine notices which per-frame callbacks a type overrides and calls nothing else.
/// Callbacks run for enabled components on active objects only.
/// </summary>
public abstract class Component
{
    internal SceneObject _obj = null!;
    internal int _order;
    internal bool _created;
    internal bool _started;
    internal bool _startQueued;
    internal bool _removed;
    internal bool _enabledState; // OnEnabled was called and OnDisabled not yet
    internal CallbackMask _mask;
    private bool _enabled = true;
    internal List<Routine>? _routines;

    public SceneObject Object => _obj;
    public Transform Transform => _obj.Transform;
    public Simulation Simulation => _obj.Simulation;
    public GameClock Time => _obj.Simulation.Time;
    public string Tag => _obj.Tag;
    public string Name => _obj.Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_removed) return;
            _obj.Simulation.RefreshEnabledState(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !_removed && _obj.ActiveInHierarchy;

    /// <summary>Once, when the object is first active and its builder has finished.</summary>
    protected internal virtual void OnCreated() { }
    /// <summary>Each time the component becomes live (object shown or component enabled).</summary>
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    /// <summary>Once, before the first frame or physics-step callback.</summary>
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    /// <summary>After all other per-frame work.</summary>
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnRemoved() { }

    /// <summary>Starts a timed routine owned by this component; its first step runs at once.</summary>
    public Routine? StartRoutine(IEnumerator steps) => _obj.Simulation.Routines.Start(this, steps);

    public void StopRoutine(Routine? routine)
    {
        if (routine is null) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (_routines is null) return;
        foreach (var r in _routines.ToArray()) r.Stop();
        _routines.Clear();
    }

    public T? Get<T>() where T : class => _obj.Get<T>();
    public T? GetInChildren<T>(bool includeInactive = false) where T : class => _obj.GetInChildren<T>(includeInactive);
    public T? GetInParent<T>() where T : class => _obj.GetInParent<T>();

    public override string ToString() => $"{GetType().Name} on {_obj?.Name}";
}

[Flags]
internal enum CallbackMask
{
    None = 0,
    Frame = 1,
    LateFrame = 2,
    PhysicsStep = 4,
    Contacts = 8,
}

internal static class CallbackMaskCache
{
    private static readonly Dictionary<Type, CallbackMask> Cache = new();
    private static readonly object Gate = new();

    public static CallbackMask For(Type t)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(t, out var m)) return m;
            m = CallbackMask.None;
            if (Overrides(t, nameof(Component.OnFrame))) m |= CallbackMask.Frame;
            if (Overrides(t, nameof(Component.OnLateFrame))) m |= CallbackMask.LateFrame;
            if (Overrides(t, nameof(Component.OnPhysicsStep))) m |= CallbackMask.PhysicsStep;
            if (Overrides(t, nameof(Component.OnTriggerEnter)) || Overrides(t, nameof(Component.OnTriggerExit)) || Overrides(t, nameof(Component.OnCollisionEnter)))
                m |= CallbackMask.Contacts;
            Cache[t] = m;
            return m;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        foreach (var mi in t.GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
            if (mi.Name == name && mi.GetBaseDefinition().DeclaringType == typeof(Component) && mi.DeclaringType != typeof(Component))
                return true;
        return false;
    }
}
