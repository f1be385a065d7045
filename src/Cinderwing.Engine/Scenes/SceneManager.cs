namespace Cinderwing.Engine;

/// <summary>Builds a scene over several frames, yielding its progress (0 to 0.9) after each piece.</summary>
public interface ISceneBuilder
{
    IEnumerable<float> Build(Simulation sim);
}

/// <summary>A scene builder from a function.</summary>
public sealed class SceneBuilder : ISceneBuilder
{
    private readonly Func<Simulation, IEnumerable<float>> _build;
    public SceneBuilder(Func<Simulation, IEnumerable<float>> build) { _build = build; }
    public IEnumerable<float> Build(Simulation sim) => _build(sim);
}

/// <summary>A background scene load: progress from 0 to 0.9 while building, then done.</summary>
public sealed class LoadOperation
{
    internal LoadOperation(int index) { SceneIndex = index; }
    public int SceneIndex { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>True when the load could not happen (unknown index, builder failure); the old scene stays.</summary>
    public bool Failed { get; internal set; }
}

/// <summary>Scenes by build index, loaded in the background on the main loop.</summary>
public sealed class SceneManager
{
    private readonly Simulation _sim;
    private readonly Dictionary<int, ISceneBuilder> _builders = new();
    private LoadOperation? _current;
    private IEnumerator<float>? _steps;
    private SceneObject? _staging;
    private bool _building;
    private bool _ready;

    internal SceneManager(Simulation sim) { _sim = sim; }

    /// <summary>Build index of the scene on screen; -1 before the first load.</summary>
    public int ActiveIndex { get; private set; } = -1;

    /// <summary>Raised with the build index after a new scene has replaced the old one.</summary>
    public GameEvent<int> Loaded { get; } = new();

    /// <summary>
    /// Raised before the scene on screen goes away, replaced by a loaded one or ended with the
    /// session, and before the settings are flushed for it: work still under way (a payment waiting
    /// on a timer) completes here, so that it is saved.
    /// </summary>
    public GameEvent Unloading { get; } = new();

    internal void RaiseUnloading()
    {
        try { Unloading.Raise(); }
        catch (Exception e) { _sim.Log.Error($"Finishing the scene's work before it goes failed: {e}"); }
    }

    public LoadOperation? Current => _current;
    public bool IsLoading => _current is not null && !_current.IsDone;

    internal int CurrentGeneration { get; private set; }
    internal Transform? StagingParent => _building ? _staging?.Transform : null;
    internal SceneObject? StagingObject => _staging;

    public void Register(int index, ISceneBuilder builder) => _builders[index] = builder;
    public void Register(int index, Func<Simulation, IEnumerable<float>> build) => _builders[index] = new SceneBuilder(build);
    public bool Has(int index) => _builders.ContainsKey(index);

    /// <summary>Starts building scene <paramref name="index"/>; it replaces the current scene when built.</summary>
    public LoadOperation LoadAsync(int index)
    {
        if (IsLoading)
        {
            _sim.Log.Warn($"Scene {index} requested while scene {_current!.SceneIndex} is loading; the request is ignored.");
            return _current!;
        }
        var op = new LoadOperation(index);
        if (!_builders.TryGetValue(index, out var builder))
        {
            _sim.Log.Error($"No scene with build index {index}.");
            op.Failed = true;
            op.IsDone = true;
            return op;
        }
        _current = op;
        _ready = false;
        _staging = _sim.CreateObject($"(loading scene {index})");
        _staging.SetActive(false);
        CurrentGeneration++;
        _building = true;
        try { _steps = builder.Build(_sim).GetEnumerator(); }
        catch (Exception e)
        {
            // A builder that fails before its first piece must not leave a load pending for ever
            // (every later load would be refused): the load fails and the old scene stays.
            _sim.Log.Error($"Building scene {index} failed: {e}");
            op.Failed = true;
            op.IsDone = true;
            _sim.RemoveNow(_staging);
            _staging = null;
            _steps = null;
            _current = null;
        }
        finally { _building = false; }
        return op;
    }

    /// <summary>Builds and shows a scene at once (start-up and tests).</summary>
    public LoadOperation LoadNow(int index)
    {
        var op = LoadAsync(index);
        while (!op.IsDone)
        {
            Advance();
            ReplaceIfReady();
        }
        return op;
    }

    /// <summary>Runs one piece of the builder (once per frame).</summary>
    internal void Advance()
    {
        if (_current is null || _ready || _steps is null) return;
        _building = true;
        try
        {
            if (_steps.MoveNext())
            {
                var p = _steps.Current;
                if (float.IsFinite(p)) _current.Progress = Math.Clamp(Math.Max(_current.Progress, p), 0f, 0.9f);
            }
            else
            {
                _current.Progress = 0.9f;
                _ready = true;
            }
        }
        catch (Exception e)
        {
            _sim.Log.Error($"Building scene {_current.SceneIndex} failed: {e}");
            _current.Failed = true;
            _current.IsDone = true;
            if (_staging is not null) _sim.RemoveNow(_staging);
            _staging = null;
            _steps = null;
            _current = null;
        }
        finally { _building = false; }
    }

    /// <summary>At the end of a frame: the built scene replaces the old one.</summary>
    internal void ReplaceIfReady()
    {
        if (_current is null || !_ready || _staging is null) return;
        var op = _current;
        var staging = _staging;
        RaiseUnloading();
        _sim.Settings.Flush();
        _sim.ClearScene(keep: staging);
        using (_sim.BeginBuild())
        {
            while (staging.Transform.ChildCount > 0)
                staging.Transform.GetChild(0).SetParent(null, keepWorldPose: false);
        }
        _sim.RemoveNow(staging);
        _staging = null;
        _steps = null;
        _current = null;
        _ready = false;
        ActiveIndex = op.SceneIndex;
        op.Progress = 1f;
        op.IsDone = true;
        _sim.Log.Info($"Scene {op.SceneIndex} loaded.");
        Loaded.Raise(op.SceneIndex);
    }
}
