namespace Cinderwing.Engine;

/// <summary>
/// What a routine can yield. Yielding null waits one frame; yielding another <see cref="Routine"/>
/// waits for it to finish; yielding an IEnumerator runs it as a nested routine.
/// </summary>
public abstract class Wait
{
    internal Wait() { }

    /// <summary>Resume on the next frame (the same as yielding null).</summary>
    public static readonly Wait Frame = new FrameWait();
    /// <summary>Resume after this frame has been drawn.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();
    /// <summary>Resume right after the next physics step.</summary>
    public static readonly Wait PhysicsStep = new PhysicsStepWait();

    /// <summary>Resume on the first frame at which at least <paramref name="seconds"/> of game time have passed.</summary>
    public static Wait Seconds(float seconds) => new GameSecondsWait(seconds);
    /// <summary>Resume after <paramref name="seconds"/> of real time, whatever the game speed.</summary>
    public static Wait RealSeconds(float seconds) => new RealSecondsWait(seconds);
    /// <summary>Resume on the first frame at which the condition holds (checked every frame).</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition, false);
    public static Wait While(Func<bool> condition) => new UntilWait(condition, true);
}

internal sealed class FrameWait : Wait { }
internal sealed class EndOfFrameWait : Wait { }
internal sealed class PhysicsStepWait : Wait { }

internal sealed class GameSecondsWait : Wait
{
    public readonly float Duration;
    public GameSecondsWait(float s) { Duration = float.IsFinite(s) ? s : 0f; }
}

internal sealed class RealSecondsWait : Wait
{
    public readonly float Duration;
    public RealSecondsWait(float s) { Duration = float.IsFinite(s) ? s : 0f; }
}

internal sealed class UntilWait : Wait
{
    public readonly Func<bool> Condition;
    public readonly bool Invert;
    public UntilWait(Func<bool> c, bool invert) { Condition = c; Invert = invert; }
    public bool Done => Condition() != Invert;
}
