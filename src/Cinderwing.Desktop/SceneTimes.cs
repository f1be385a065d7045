using System.Diagnostics;
using Cinderwing.Engine;

namespace Cinderwing.Desktop;

/// <summary>
/// How long the player waits for a scene: from the start of the process, or from the frame in
/// which a load was asked for (the frame of the click), to the end of the first frame that shows
/// the new scene. Written to the log, one line a scene.
/// </summary>
internal sealed class SceneTimes
{
    private readonly Simulation _sim;
    private readonly Log _log;
    private readonly DateTime _processStart;
    private long _askedAt;
    private int _shown = -1;
    private bool _first = true;

    public SceneTimes(Simulation sim, Log log)
    {
        _sim = sim;
        _log = log;
        try { _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime(); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException) { _processStart = DateTime.UtcNow; }
        sim.Scenes.Loaded.Subscribe(i => _shown = i);
    }

    /// <summary>Seconds since the process started.</summary>
    public double SinceStart => (DateTime.UtcNow - _processStart).TotalSeconds;

    /// <summary>Call around each simulation frame: a load that began in it was asked for at its start.</summary>
    public void FrameRan(long frameStart, bool wasLoading)
    {
        if (!wasLoading && _sim.Scenes.IsLoading) _askedAt = frameStart;
    }

    private int? _shownThisFrame;

    /// <summary>The scene that the last presented frame showed for the first time, or null; asked once.</summary>
    public int? TakeShown()
    {
        var shown = _shownThisFrame;
        _shownThisFrame = null;
        return shown;
    }

    /// <summary>Call once a frame has been presented.</summary>
    public void FramePresented()
    {
        _shownThisFrame = null;
        if (_shown < 0) return;
        var index = _shown;
        _shownThisFrame = index;
        _shown = -1;
        if (_first || _askedAt == 0)
            _log.Info($"Scene {index} on screen {SinceStart:0.000} s after the process started.");
        else
            _log.Info($"Scene {index} on screen {Stopwatch.GetElapsedTime(_askedAt).TotalSeconds:0.000} s after it was asked for ({SinceStart:0.000} s after the process started).");
        _first = false;
        _askedAt = 0;
    }
}
