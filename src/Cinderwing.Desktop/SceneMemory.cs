using System.Diagnostics;
using System.Runtime;
using Cinderwing.Engine;

namespace Cinderwing.Desktop;

/// <summary>
/// Gives back the memory a replaced scene held. Each level is a new game scene, its city and
/// props built afresh; the old one's pieces are garbage, but left to itself the collector keeps
/// the room they took and the process grew by a few megabytes a level. Once the first frame of a
/// newly loaded scene has been presented (by then the renderer has let go of the old scene's
/// pieces), one blocking, compacting collection of the whole heap, large objects included, takes
/// the process back to what the new scene needs: a pause of some milliseconds at the one moment
/// the player already waits for a scene. Written to the log, one line a scene.
/// </summary>
internal sealed class SceneMemory
{
    private readonly Log _log;
    private int _loaded = -1;

    public SceneMemory(Simulation sim, Log log)
    {
        _log = log;
        sim.Scenes.Loaded.Subscribe(i => _loaded = i);
    }

    /// <summary>Call once a frame has been presented.</summary>
    public void FramePresented()
    {
        if (_loaded < 0) return;
        var index = _loaded;
        _loaded = -1;
        var before = GC.GetGCMemoryInfo().TotalCommittedBytes;
        var start = Stopwatch.GetTimestamp();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        var took = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var after = GC.GetGCMemoryInfo();
        _log.Info($"Scene {index}: the replaced scene's memory given back in {took:0.0} ms; managed heap {after.HeapSizeBytes / 1048576.0:0.0} MB " +
                  $"({before / 1048576.0:0.0} MB committed before, {after.TotalCommittedBytes / 1048576.0:0.0} MB after), resident {Environment.WorkingSet / 1048576.0:0.0} MB.");
    }
}
