namespace Cinderwing.Engine;

/// <summary>Source of real time in seconds. The desktop uses a stopwatch; tests advance a manual clock.</summary>
public interface IRealClock
{
    double Now { get; }
}

public sealed class StopwatchClock : IRealClock
{
    private readonly System.Diagnostics.Stopwatch _sw = System.Diagnostics.Stopwatch.StartNew();
    public double Now => _sw.Elapsed.TotalSeconds;
}

/// <summary>A clock that only moves when told to; frames of any length, deterministically.</summary>
public sealed class ManualClock : IRealClock
{
    public double Now { get; set; }
    public void Advance(double seconds) => Now += seconds;
}

/// <summary>
/// The game clock of one simulation: frame time (capped and scaled by game speed), the fixed
/// physics step, game time and real time.
/// </summary>
public sealed class GameClock
{
    /// <summary>Longest frame the game simulates; a longer stall is cut to this.</summary>
    public const float MaxFrameTime = 0.333f;

    private float _timeScale = 1f;

    /// <summary>Frame time in game seconds; inside a physics-step callback, the fixed step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>This frame's game time, whatever phase the loop is in.</summary>
    public float FrameDeltaTime { get; internal set; }

    /// <summary>This frame's real time (capped, not scaled).</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Game seconds per physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game speed: 1 is normal, 0 freezes game time, physics and game-time waits.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : 0f;
    }

    /// <summary>Game seconds since the simulation began.</summary>
    public double GameTime { get; internal set; }

    /// <summary>Game time as a float, for game code.</summary>
    public float Time => (float)GameTime;

    /// <summary>Real seconds since the simulation began.</summary>
    public double RealTime { get; internal set; }

    public long FrameCount { get; internal set; }

    /// <summary>Physics steps run in the current frame so far.</summary>
    public int StepsThisFrame { get; internal set; }

    public bool InPhysicsStep { get; internal set; }
}
