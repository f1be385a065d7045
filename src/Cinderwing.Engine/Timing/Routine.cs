/*
 * Steps IEnumerator sequences through the frame loop. Start runs a routine at once up to its first
 * wait: Advance calls MoveNext on the innermost enumerator, and SetWait turns the yielded value
 * into fields on the Routine. The frame, physics and end-of-frame passes share Run, which tests
 * those fields and advances the routines that are due. A waiting routine is held by both the
 * scheduler and its owner's _routines; ending it sets IsDone and leaves the owner's list at once,
 * while the scheduler drops it at the end of a pass.
 */
using System.Collections;

namespace Cinderwing.Engine;

/// <summary>A timed routine: a sequence of steps separated by waits, owned by a component.</summary>
public sealed class Routine
{
    internal enum WaitKind { None, Frame, EndOfFrame, PhysicsStep, GameSeconds, RealSeconds, Routine, Until }

    internal readonly Component Owner;
    /// <summary>
    /// The innermost enumerator is on top; those beneath resume when it runs out.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    /// <summary>
    /// Decides which fields below count. WaitUntil and ResumeFrame keep old values through waits
    /// that do not use them.
    /// </summary>
    internal WaitKind Kind;
    internal double WaitUntil;
    internal Routine? WaitingOn;
    internal UntilWait? Condition;
    internal long ResumeFrame;

    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        Stack.Push(steps);
    }

    /// <summary>True once the routine has run to its end or been stopped.</summary>
    public bool IsDone { get; internal set; }
    public bool IsRunning => !IsDone;

    /// <summary>
    /// Leaves the scheduler's list alone, so a step may call this during a pass without shifting
    /// the indexes Run is using.
    /// </summary>
    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        Stack.Clear();
        Owner._routines?.Remove(this);
    }
}

/// <summary>Runs the routines of one simulation at the points of the frame loop.</summary>
public sealed class RoutineScheduler
{
    private readonly Simulation _sim;
    private readonly List<Routine> _active = new();
    private readonly List<Routine> _toAdd = new();
    private bool _iterating;

    internal RoutineScheduler(Simulation sim) { _sim = sim; }

    /// <summary>
    /// Includes routines that have ended but that no pass has removed yet.
    /// </summary>
    public int ActiveCount => _active.Count + _toAdd.Count;

    /// <summary>
    /// Returns null when refused. The returned routine may already be done, if its steps ended
    /// without waiting.
    /// </summary>
    internal Routine? Start(Component owner, IEnumerator steps)
    {
        if (steps is null) return null;
        if (!owner.Exists() || !owner.Object.ActiveInHierarchy)
        {
            _sim.Log.Warn($"Routine not started: {owner.GetType().Name} on '{owner.Object?.Name}' is not active.");
            return null;
        }
        var r = new Routine(owner, steps);
        (owner._routines ??= new List<Routine>()).Add(r);
        // The owner's list must hold the routine before this call, so that its first step can
        // already be stopped through StopAllOf.
        Advance(r);
        if (!r.IsDone)
        {
            // During a pass the newcomer is parked, and Run moves it to _active after its loop.
            if (_iterating) _toAdd.Add(r); else _active.Add(r);
        }
        return r;
    }

    /// <summary>Runs the routine's steps until it waits or ends.</summary>
    private void Advance(Routine r)
    {
        while (!r.IsDone)
        {
            if (r.Stack.Count == 0) { Finish(r); return; }
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                _sim.Log.Error($"Routine of {r.Owner.GetType().Name} on '{r.Owner.Object.Name}' failed: {e}");
                // A throw in a nested enumerator ends the whole routine; the outer ones do not get
                // to handle it.
                Finish(r);
                return;
            }
            if (r.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { Finish(r); return; }
                continue; // the outer routine resumes at once
            }
            if (SetWait(r, top.Current)) return;
        }
    }

    /// <summary>Returns true when the routine now waits; false to keep running at once (nested start).</summary>
    private bool SetWait(Routine r, object? current)
    {
        r.WaitingOn = null;
        r.Condition = null;
        switch (current)
        {
            case null:
            case FrameWait:
                r.Kind = Routine.WaitKind.Frame;
                // A wait set in frame 10 is due from frame 11, even if the frame pass has yet to
                // run in frame 10.
                r.ResumeFrame = _sim.Time.FrameCount + 1;
                return true;
            case EndOfFrameWait:
                r.Kind = Routine.WaitKind.EndOfFrame;
                return true;
            case PhysicsStepWait:
                r.Kind = Routine.WaitKind.PhysicsStep;
                return true;
            case GameSecondsWait g:
                r.Kind = Routine.WaitKind.GameSeconds;
                r.WaitUntil = _sim.Time.GameTime + g.Duration;
                // Makes a zero or negative duration still wait for the next frame.
                r.ResumeFrame = _sim.Time.FrameCount + 1;
                return true;
            case RealSecondsWait rs:
                r.Kind = Routine.WaitKind.RealSeconds;
                r.WaitUntil = _sim.Time.RealTime + rs.Duration;
                r.ResumeFrame = _sim.Time.FrameCount + 1;
                return true;
            case UntilWait u:
                r.Kind = Routine.WaitKind.Until;
                r.Condition = u;
                r.ResumeFrame = _sim.Time.FrameCount + 1;
                return true;
            case Routine other:
                // Waiting on a finished routine costs no frame: Advance loops and takes the next
                // step.
                if (other.IsDone) return false;
                r.Kind = Routine.WaitKind.Routine;
                r.WaitingOn = other;
                return true;
            case IEnumerator nested:
                // Advance then peeks the pushed enumerator and runs its first step in the same
                // call.
                r.Stack.Push(nested);
                return false;
            default:
                // Any other value waits one frame, as a plain yield does.
                r.Kind = Routine.WaitKind.Frame;
                r.ResumeFrame = _sim.Time.FrameCount + 1;
                return true;
        }
    }

    private static void Finish(Routine r)
    {
        r.IsDone = true;
        r.Stack.Clear();
        r.Owner._routines?.Remove(r);
    }

    // Small tolerance so that, say, 30 frames of 1/30 s satisfy a 1-second wait despite rounding.
    private const double Epsilon = 1e-6;

    /// <summary>
    /// ResumeFrame is tested first, so an Until condition is not called before that frame. A
    /// routine waiting on another has no such bound: it resumes in the same pass if the other
    /// finished earlier in it.
    /// </summary>
    internal void RunFrameWaits() => Run(static (r, sim) => r.Kind switch
    {
        Routine.WaitKind.Frame => sim.Time.FrameCount >= r.ResumeFrame,
        Routine.WaitKind.GameSeconds => sim.Time.FrameCount >= r.ResumeFrame && sim.Time.GameTime + Epsilon >= r.WaitUntil,
        Routine.WaitKind.RealSeconds => sim.Time.FrameCount >= r.ResumeFrame && sim.Time.RealTime + Epsilon >= r.WaitUntil,
        Routine.WaitKind.Until => sim.Time.FrameCount >= r.ResumeFrame && r.Condition!.Done,
        Routine.WaitKind.Routine => r.WaitingOn!.IsDone,
        _ => false,
    });

    /// <summary>
    /// No frame number is needed: Run visits a routine once per pass, so one that yields this wait
    /// again is held until the next call.
    /// </summary>
    internal void RunPhysicsWaits() => Run(static (r, _) => r.Kind == Routine.WaitKind.PhysicsStep);

    internal void RunEndOfFrameWaits() => Run(static (r, _) => r.Kind == Routine.WaitKind.EndOfFrame);

    private void Run(Func<Routine, Simulation, bool> due)
    {
        _iterating = true;
        // Nothing is added to or removed from _active inside the loop, so this count and the
        // indexes stay valid while steps start and stop routines.
        var count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _active[i];
            if (r.IsDone) continue;
            // An inactive owner ends its routines rather than pausing them; activating it again
            // does not bring them back.
            if (!r.Owner.Exists() || !r.Owner.Object.ActiveInHierarchy) { r.Stop(); continue; }
            bool isDue;
            try { isDue = due(r, _sim); }
            catch (Exception e)
            {
                // A wait condition that throws ends its routine, as a throwing step does.
                _sim.Log.Error($"Wait condition of a routine of {r.Owner.GetType().Name} on '{r.Owner.Object.Name}' failed: {e}");
                r.Stop();
                continue;
            }
            if (isDue) Advance(r);
        }
        _iterating = false;
        _active.RemoveAll(static r => r.IsDone);
        if (_toAdd.Count > 0)
        {
            // A parked routine may have been stopped since it started, so it is checked again.
            foreach (var r in _toAdd) if (!r.IsDone) _active.Add(r);
            _toAdd.Clear();
        }
    }

    internal void StopAllOf(Component c)
    {
        if (c._routines is null || c._routines.Count == 0) return;
        // Iterates over a copy because Stop removes the routine from this same list.
        foreach (var r in c._routines.ToArray()) r.Stop();
        c._routines.Clear();
    }
}
