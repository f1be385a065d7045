using System.Numerics;

namespace Cinderwing.Engine;

public sealed class SimulationOptions
{
    /// <summary>Seed of the one random source; null picks one from the clock.</summary>
    public int? Seed { get; init; }
    /// <summary>Real-time clock; null uses a manual clock that <see cref="Simulation.Step"/> advances.</summary>
    public IRealClock? Clock { get; init; }
    /// <summary>Where the log goes; null keeps it in memory only.</summary>
    public Log? Log { get; init; }
    /// <summary>Stored settings; null gives an in-memory store.</summary>
    public StoredSettings? Settings { get; init; }
}

/// <summary>
/// One running game: its objects, clock, routines, physics, input, sound, settings and scenes,
/// and the frame loop that drives them. The desktop calls <see cref="Frame"/> once per displayed
/// frame; tests build a scene and call <see cref="Step"/> with a chosen frame time.
/// </summary>
public sealed partial class Simulation
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _frameList = new();
    private readonly List<Component> _lateList = new();
    private readonly List<Component> _physicsList = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _pendingCreate = new();
    private readonly List<Component> _componentsToRemove = new();
    private readonly List<SceneObject> _objectsToRemove = new();
    private readonly List<(SceneObject obj, double at)> _delayedRemovals = new();
    private readonly Dictionary<Type, List<Component>> _registries = new();
    // Objects by tag, in creation order, so that finding by tag does not walk every object.
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    private readonly IRealClock _clock;
    private double _lastReal;
    private double _physicsAccumulator;
    private int _buildDepth;
    private int _nextObjectId;
    private int _nextComponentOrder;
    private bool _listsDirty;
    private readonly Action _inputBeginFrame, _scenesAdvance, _scenesReplace, _audioEndFrame, _physicsStepWorld, _physicsDeliverContacts;

    public Simulation(SimulationOptions? options = null)
    {
        options ??= new SimulationOptions();
        _clock = options.Clock ?? new ManualClock();
        _lastReal = _clock.Now;
        Log = options.Log ?? new Log();
        Random = new RandomSource(options.Seed ?? Environment.TickCount);
        Settings = options.Settings ?? StoredSettings.InMemory(Log);
        Time = new GameClock();
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
        Input = new InputState(this);
        Audio = new AudioSystem(this);
        Scenes = new SceneManager(this);
        Services = new ServiceRegistry();
        // The loop's steps as delegates made once: a method group converted per frame would allocate every frame.
        _inputBeginFrame = Input.BeginFrame;
        _scenesAdvance = Scenes.Advance;
        _scenesReplace = Scenes.ReplaceIfReady;
        _audioEndFrame = Audio.EndFrame;
        _physicsStepWorld = Physics.StepWorld;
        _physicsDeliverContacts = Physics.DeliverContacts;
        // Headless defaults: nothing leaves the process. The desktop host replaces them.
        Services.Set<ILinkOpener>(new RecordingLinkOpener(Log));
        Services.Set<IScreenCapture>(new RecordingScreenCapture());
        Services.Set<IDeviceClock>(new SystemDeviceClock());
    }

    /// <summary>Set by <see cref="RequestQuit"/>; the host ends its loop after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to close the game after this frame (settings are flushed on the way out).</summary>
    public void RequestQuit()
    {
        QuitRequested = true;
        Log.Info("Quit requested.");
    }

    /// <summary>Ends the session: lets the scene finish what it owes (<see cref="SceneManager.Unloading"/>), then flushes the stored settings. Safe to call more than once.</summary>
    public void Shutdown()
    {
        Scenes.RaiseUnloading();
        Settings.Flush();
    }

    public GameClock Time { get; }
    public RandomSource Random { get; }
    public Log Log { get; }
    public StoredSettings Settings { get; private set; }

    /// <summary>
    /// Puts other stored settings in place of the current ones until swapped back (a demonstration
    /// plays on a scratch copy, so nothing it does reaches the player's file); returns the ones replaced.
    /// </summary>
    public StoredSettings SwapSettings(StoredSettings other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var was = Settings;
        Settings = other;
        return was;
    }
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; }
    public AudioSystem Audio { get; }
    public SceneManager Scenes { get; }
    /// <summary>Platform services supplied by the host (ads, links, capture, device clock).</summary>
    public ServiceRegistry Services { get; }

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Called by the host between the end-of-frame work and drawing (see <see cref="Frame"/>).</summary>
    public Action? Draw { get; set; }

    internal int NextObjectId() => ++_nextObjectId;
    internal int NextComponentOrder() => ++_nextComponentOrder;

    // ---------------------------------------------------------------- objects

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var p = parent?.Transform ?? Scenes.StagingParent;
        var o = new SceneObject(this, name, p);
        o.SceneGeneration = Scenes.CurrentGeneration;
        _objects.Add(o);
        TagList(o.Tag).Add(o);
        return o;
    }

    public SceneObject CreateObject(string name, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var o = CreateObject(name, parent);
        o.Transform.SetPositionAndRotation(position, rotation);
        return o;
    }

    /// <summary>Makes a fresh copy of a template at a pose.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        template.Create(this, position, rotation, parent);

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (tag is null || !_byTag.TryGetValue(tag, out var list)) return null;
        foreach (var o in list)
            if (!o._removed && o._activeInHierarchy) return o;
        return null;
    }

    /// <summary>Every active object with the tag, in creation order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var result = new List<SceneObject>();
        if (tag is null || !_byTag.TryGetValue(tag, out var list)) return result;
        foreach (var o in list)
            if (!o._removed && o._activeInHierarchy) result.Add(o);
        return result;
    }

    /// <summary>As <see cref="FindAllWithTag(string)"/>, filling <paramref name="results"/> (cleared first) so that a caller asking often allocates nothing.</summary>
    public int FindAllWithTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        if (tag is null || !_byTag.TryGetValue(tag, out var list)) return 0;
        foreach (var o in list)
            if (!o._removed && o._activeInHierarchy) results.Add(o);
        return results.Count;
    }

    /// <summary>
    /// Every object with the tag, shown or hidden, in creation order: a live view kept up to date as
    /// objects are made, retagged and removed, for a caller that looks often (check
    /// <see cref="SceneObject.ActiveInHierarchy"/> on each). Do not keep it across a frame's removals
    /// while iterating; read it afresh.
    /// </summary>
    public IReadOnlyList<SceneObject> ObjectsWithTag(string tag) =>
        tag is not null && _byTag.TryGetValue(tag, out var list) ? list : Array.Empty<SceneObject>();

    private List<SceneObject> TagList(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<SceneObject>();
        return list;
    }

    internal void Retag(SceneObject o, string oldTag, string newTag)
    {
        if (_byTag.TryGetValue(oldTag, out var old))
        {
            // Objects are mostly tagged right after they are made, so look from the end.
            var i = old.LastIndexOf(o);
            if (i >= 0) old.RemoveAt(i);
        }
        var list = TagList(newTag);
        if (list.Count == 0 || list[^1].Id < o.Id) { list.Add(o); return; }
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (list[mid].Id < o.Id) lo = mid + 1; else hi = mid;
        }
        list.Insert(lo, o);
    }

    public SceneObject? FindByName(string name)
    {
        foreach (var o in _objects)
            if (!o._removed && o._activeInHierarchy && o.Name == name) return o;
        return null;
    }

    /// <summary>The first live component of a type on an active object.</summary>
    public T? FindComponent<T>() where T : Component
    {
        foreach (var c in Registry<T>())
            if (c.IsActiveAndEnabled) return (T)c;
        foreach (var o in _objects)
        {
            if (!o.ActiveInHierarchy) continue;
            var c = o.Get<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Keeps a root object (and its children) across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Parent is not null && obj.Parent != Scenes.StagingObject) obj.Transform.SetParent(null);
        if (obj.Parent == Scenes.StagingObject) obj.Transform.SetParent(null, keepWorldPose: false);
        MarkPersistent(obj);
    }

    private static void MarkPersistent(SceneObject o)
    {
        o.Persistent = true;
        foreach (var c in o.Transform.Children) MarkPersistent(c.Object);
    }

    /// <summary>Removes an object at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Remove(SceneObject? obj, float delay = 0f)
    {
        if (!obj.Exists()) return;
        if (float.IsPositiveInfinity(delay)) return; // "never"
        if (delay > 0f)
        {
            _delayedRemovals.Add((obj!, Time.GameTime + delay));
            return;
        }
        if (obj!._removalQueued) return;
        obj._removalQueued = true;
        _objectsToRemove.Add(obj);
    }

    /// <summary>Removes a component at the end of this frame.</summary>
    public void Remove(Component? c)
    {
        if (!c.Exists()) return;
        _componentsToRemove.Add(c!);
    }

    /// <summary>Removes at once, with callbacks. Used by scene replacement and tests.</summary>
    public void RemoveNow(SceneObject obj)
    {
        if (obj._removed) return;
        var wasActive = obj._activeInHierarchy;
        // Children go first, so that nothing outlives its parent.
        for (int i = obj.Transform.ChildCount - 1; i >= 0; i--)
            RemoveNow(obj.Transform.GetChild(i).Object);
        foreach (var c in obj._components)
        {
            if (c._removed) continue;
            RemoveComponentNow(c, wasActive);
        }
        obj._removed = true;
        obj._activeInHierarchy = false;
        obj.Transform.SetParentRaw(null);
        _deadObjects.Add((obj, obj.Tag));
        _listsDirty = true;
    }

    private void RemoveComponentNow(Component c, bool objectWasActive)
    {
        if (c._enabledState)
        {
            c._enabledState = false;
            SafeCall(c, Callback.Disabled);
        }
        Routines.StopAllOf(c);
        if (c._created) SafeCall(c, Callback.Removed);
        c._removed = true;
        _deadComponents.Add(c);
        _listsDirty = true;
        _ = objectWasActive;
    }

    // ---------------------------------------------------------------- components

    internal void Register(Component c)
    {
        c._mask = CallbackMaskCache.For(c.GetType());
        if ((c._mask & CallbackMask.Frame) != 0) _frameList.Add(c);
        if ((c._mask & CallbackMask.LateFrame) != 0) _lateList.Add(c);
        if ((c._mask & CallbackMask.PhysicsStep) != 0) _physicsList.Add(c);
        if (c._obj._activeInHierarchy) EnsureCreated(c);
    }

    /// <summary>Components registered for a type, for systems that need to enumerate them (renderers, lights, cameras).</summary>
    public List<Component> Registry<T>() where T : Component => RegistryOf(typeof(T));

    internal List<Component> RegistryOf(Type t)
    {
        if (!_registries.TryGetValue(t, out var list)) _registries[t] = list = new List<Component>();
        return list;
    }

    /// <summary>Opens a build: creation callbacks wait until the outermost build closes, so builders can set references first.</summary>
    public BuildScope BeginBuild()
    {
        _buildDepth++;
        return new BuildScope(this);
    }

    internal void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // Creation callbacks may open builds of their own (templates); take the list as it grows.
        for (int i = 0; i < _pendingCreate.Count; i++)
        {
            var c = _pendingCreate[i];
            if (c._removed || c._created || !c._obj._activeInHierarchy) continue;
            CreateAndEnable(c);
        }
        _pendingCreate.Clear();
    }

    public bool IsBuilding => _buildDepth > 0;

    private void EnsureCreated(Component c)
    {
        if (c._created || c._removed) return;
        if (_buildDepth > 0) { _pendingCreate.Add(c); return; }
        CreateAndEnable(c);
    }

    private void CreateAndEnable(Component c)
    {
        c._created = true;
        SafeCall(c, Callback.Created);
        if (!c._removed && c.Enabled && c._obj._activeInHierarchy && !c._enabledState)
        {
            c._enabledState = true;
            SafeCall(c, Callback.Enabled);
            QueueStart(c);
        }
    }

    private void QueueStart(Component c)
    {
        if (c._started || c._startQueued) return;
        c._startQueued = true;
        _startQueue.Add(c);
    }

    internal void RefreshEnabledState(Component c)
    {
        if (c._removed) return;
        var live = c.Enabled && c._obj._activeInHierarchy;
        if (live)
        {
            if (!c._created) { EnsureCreated(c); return; }
            if (!c._enabledState)
            {
                c._enabledState = true;
                SafeCall(c, Callback.Enabled);
                QueueStart(c);
            }
        }
        else if (c._enabledState)
        {
            c._enabledState = false;
            SafeCall(c, Callback.Disabled);
        }
    }

    internal void PropagateActive(SceneObject o, bool effective)
    {
        if (o._removed) return;
        if (o._activeInHierarchy != effective)
        {
            o._activeInHierarchy = effective;
            var comps = o._components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c._removed) continue;
                if (effective)
                {
                    if (!c._created) EnsureCreated(c);
                    else RefreshEnabledState(c);
                }
                else
                {
                    RefreshEnabledState(c);
                    // Hiding an object stops its routines; disabling a component alone does not.
                    Routines.StopAllOf(c);
                }
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            PropagateActive(child, effective && child.ActiveSelf);
        }
    }

    // ---------------------------------------------------------------- frame loop

    /// <summary>Advances the manual clock by <paramref name="realSeconds"/> and runs one frame.</summary>
    public void Step(float realSeconds)
    {
        if (_clock is not ManualClock m)
            throw new InvalidOperationException("Step needs a simulation on a manual clock; call Frame instead.");
        m.Advance(realSeconds);
        Frame();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="realSeconds"/> each.</summary>
    public void Step(int frames, float realSeconds)
    {
        for (int i = 0; i < frames; i++) Step(realSeconds);
    }

    /// <summary>Runs frames of <paramref name="realSeconds"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds, float realSeconds = 1f / 60f)
    {
        var n = (int)Math.Ceiling(seconds / realSeconds - 1e-6);
        Step(n, realSeconds);
    }

    /// <summary>One frame of the loop, in the order the game relies on.</summary>
    public void Frame()
    {
        if (_inFrame)
        {
            Log.Error("A frame was started from inside a frame; ignored.");
            return;
        }
        _inFrame = true;
        try { FrameBody(); }
        finally { _inFrame = false; }
    }

    private bool _inFrame;

    private void FrameBody()
    {
        var now = _clock.Now;
        var real = Math.Max(0, now - _lastReal);
        _lastReal = now;
        var unscaled = (float)Math.Min(real, GameClock.MaxFrameTime);
        Time.UnscaledDeltaTime = unscaled;
        Time.FrameDeltaTime = unscaled * Time.TimeScale;
        Time.GameTime += Time.FrameDeltaTime;
        Time.RealTime += real;
        Time.FrameCount++;
        Time.StepsThisFrame = 0;

        if (MeasureStages) { SlowestCall = default; MostAllocatingCall = default; }
        var lap = Stamp();

        // 1. input, pending starts
        Guard(_inputBeginFrame);
        RunStarts();
        lap = Lap(FrameStage.Starts, lap);

        // 2. physics steps
        RunPhysicsSteps();
        lap = Lap(FrameStage.Physics, lap);

        // 3. starts of components made during the physics steps
        RunStarts();
        lap = Lap(FrameStage.Starts, lap);

        // 4. frame callbacks
        RunList(_frameList, Callback.Frame);
        lap = Lap(FrameStage.Frame, lap);

        // 5. routines, then background scene building
        Routines.RunFrameWaits();
        Guard(_scenesAdvance);
        lap = Lap(FrameStage.Routines, lap);

        // 6. late frame callbacks
        RunList(_lateList, Callback.LateFrame);
        lap = Lap(FrameStage.LateFrame, lap);

        // 7. deferred removals, scene replacement
        RunRemovals();
        Guard(_scenesReplace);
        Guard(_audioEndFrame);
        lap = Lap(FrameStage.Removals, lap);
        if (_listsDirty) Compact();
        lap = Lap(FrameStage.Compact, lap);

        // 8. drawing, then end-of-frame routines
        if (Draw is not null) Guard(Draw);
        Routines.RunEndOfFrameWaits();
        Lap(FrameStage.Draw, lap);
    }

    private void RunPhysicsSteps()
    {
        var dt = Time.FixedDeltaTime;
        if (Time.FrameDeltaTime <= 0f || dt <= 0f) return;
        _physicsAccumulator += Time.FrameDeltaTime;
        var maxSteps = (int)Math.Floor(GameClock.MaxFrameTime / dt + 1e-6);
        while (_physicsAccumulator + 1e-7 >= dt)
        {
            if (Time.StepsThisFrame >= maxSteps)
            {
                // Too much owed: drop the rest rather than spiral.
                _physicsAccumulator = 0;
                break;
            }
            _physicsAccumulator -= dt;
            Time.StepsThisFrame++;
            Time.InPhysicsStep = true;
            RunList(_physicsList, Callback.PhysicsStep);
            Guard(_physicsStepWorld);
            Guard(_physicsDeliverContacts);
            Time.InPhysicsStep = false;
            Routines.RunPhysicsWaits();
            RunStarts();
        }
        if (_physicsAccumulator < 0) _physicsAccumulator = 0;
    }

    private void RunStarts()
    {
        // Starts may create objects whose starts must run too: take the list as it grows.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c._startQueued = false;
            if (c._removed || c._started) continue;
            if (!c.Enabled || !c._obj._activeInHierarchy) continue; // queued again when it becomes live
            c._started = true;
            SafeCall(c, Callback.Start);
        }
        _startQueue.Clear();
    }

    private void RunList(List<Component> list, Callback kind)
    {
        // The hot loop of the engine. The exception guard wraps the whole pass rather than each call
        // (a try region per call keeps the loop from being optimised); after a throw the pass resumes
        // with the next component.
        var count = list.Count; // components added during the pass wait for the next one
        var i = 0;
        while (i < count)
        {
            try
            {
                if (MeasureStages) { RunListMeasured(list, kind, ref i, count); continue; }
                for (; i < count; i++)
                {
                    var c = list[i];
                    if (c._removed || !c._started || !c._enabledState) continue;
                    if (kind == Callback.Frame) c.OnFrame();
                    else if (kind == Callback.LateFrame) c.OnLateFrame();
                    else c.OnPhysicsStep();
                }
            }
            catch (Exception e)
            {
                var c = i < list.Count ? list[i] : null;
                Log.Error($"{kind} of {c?.GetType().Name} on '{c?._obj?.Name}' failed: {e}");
                i++;
            }
        }
    }

    private void RunRemovals()
    {
        if (_delayedRemovals.Count > 0)
        {
            for (int i = _delayedRemovals.Count - 1; i >= 0; i--)
            {
                var (obj, at) = _delayedRemovals[i];
                if (obj._removed) { _delayedRemovals.RemoveAt(i); continue; }
                if (Time.GameTime + 1e-6 >= at)
                {
                    _delayedRemovals.RemoveAt(i);
                    Remove(obj);
                }
            }
        }
        // Removal callbacks may ask for more removals; those still happen in this frame. Index loops
        // because the lists grow while they are worked through.
        for (int pass = 0; pass < 64 && (_componentsToRemove.Count > 0 || _objectsToRemove.Count > 0); pass++)
        {
            for (int i = 0; i < _componentsToRemove.Count; i++)
            {
                var c = _componentsToRemove[i];
                if (!c._removed) RemoveComponentNow(c, c._obj._activeInHierarchy);
            }
            _componentsToRemove.Clear();
            for (int i = 0; i < _objectsToRemove.Count; i++) RemoveNow(_objectsToRemove[i]);
            _objectsToRemove.Clear();
        }
    }

    /// <summary>For the benches: how many times the object and component lists were compacted after removals.</summary>
    internal int Compactions;

    private void Compact()
    {
        _listsDirty = false;
        Compactions++;
        // A few removals (the usual frame: a wreck, a spent effect) leave the lists by position,
        // without a look at every object; a scene's worth is quicker swept in one pass.
        if (_deadObjects.Count + _deadComponents.Count <= (_objects.Count + _frameList.Count) / 16 + 64) CompactDead();
        else SweepAll();
        _deadObjects.Clear();
        _deadComponents.Clear();
    }

    private void SweepAll()
    {
        _objects.RemoveAll(static o => o._removed);
        foreach (var list in _byTag.Values) list.RemoveAll(static o => o._removed);
        _frameList.RemoveAll(static c => c._removed);
        _lateList.RemoveAll(static c => c._removed);
        _physicsList.RemoveAll(static c => c._removed);
        foreach (var list in _registries.Values) list.RemoveAll(static c => c._removed);
    }

    internal enum Callback { Created, Enabled, Disabled, Start, Frame, LateFrame, PhysicsStep, Removed }

    internal void SafeCall(Component c, Callback kind)
    {
        try
        {
            switch (kind)
            {
                case Callback.Created: c.OnCreated(); break;
                case Callback.Enabled: c.OnEnabled(); break;
                case Callback.Disabled: c.OnDisabled(); break;
                case Callback.Start: c.OnStart(); break;
                case Callback.Frame: c.OnFrame(); break;
                case Callback.LateFrame: c.OnLateFrame(); break;
                case Callback.PhysicsStep: c.OnPhysicsStep(); break;
                case Callback.Removed: c.OnRemoved(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{kind} of {c.GetType().Name} on '{c._obj?.Name}' failed: {e}");
        }
    }

    internal void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"Frame step failed: {e}"); }
    }

    /// <summary>Removes every object that does not survive scene loads, at once.</summary>
    internal void ClearScene(SceneObject? keep)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o._removed || o.Persistent || o == keep || o.Parent is not null) continue;
            RemoveNow(o);
        }
        _delayedRemovals.RemoveAll(static d => d.obj._removed);
        // Inside a frame the callback lists may be mid-pass (a scene loaded at once from a
        // callback): compact them at the frame's end instead.
        if (_inFrame) _listsDirty = true;
        else Compact();
    }
}

/// <summary>Closes a build when disposed.</summary>
public readonly struct BuildScope : IDisposable
{
    private readonly Simulation _sim;
    internal BuildScope(Simulation sim) { _sim = sim; }
    public void Dispose() => _sim?.EndBuild();
}
