using System.Numerics;

namespace Cinderwing.Engine;

/// <summary>
/// Plays an <see cref="AnimatorGraph"/> on its object's child parts: parameters set by game code
/// (bools, floats, ints, triggers) pick the state through transitions; the state's clip poses
/// the named parts; clip events call operations by name on this object's components; state hooks
/// are told on entering and leaving. It runs after all frame callbacks in game time (a trigger
/// set in a frame callback is seen the same frame). Disabled, the figure holds its pose.
/// Names (parts, event operations, hooks) are resolved once, when it binds on its first frame;
/// call <see cref="Rebind"/> after adding parts or components later.
/// </summary>
public sealed class AnimationController : Component
{
    private AnimatorGraph? _graph;
    private float[] _values = Array.Empty<float>();
    private bool _bound;
    private HashSet<string>? _warned;

    // Bound data: one channel per animated (part, property); per state, its curves mapped to channels.
    private Transform[] _channelTargets = Array.Empty<Transform>();
    private CurveProperty[] _channelProps = Array.Empty<CurveProperty>();
    private Vector4[] _rest = Array.Empty<Vector4>();
    private Vector4[] _poseA = Array.Empty<Vector4>();
    private Vector4[] _poseB = Array.Empty<Vector4>();
    private BoundState[] _states = Array.Empty<BoundState>();

    private Playback _current;
    private Playback _source;
    private bool _blending;
    private float _blendElapsed;
    private float _blendDuration;

    private struct Playback
    {
        public int State;   // -1 none
        public float Time;  // seconds since entering, not wrapped
        public bool Fresh;  // nothing advanced since entering: events at 0 still due
    }

    private sealed class BoundState
    {
        public AnimatorState State = null!;
        public ClipCurve[] Curves = Array.Empty<ClipCurve>();
        public int[] Channels = Array.Empty<int>();
        public Action[][] EventCalls = Array.Empty<Action[]>();
        public object?[] HookData = Array.Empty<object?>();
    }

    /// <summary>The definition played; setting it resets the parameters to their defaults and restarts.</summary>
    public AnimatorGraph? Graph
    {
        get => _graph;
        set
        {
            _graph = value;
            _values = new float[value?.Parameters.Count ?? 0];
            if (value is not null)
                foreach (var p in value.Parameters) _values[p.Index] = p.DefaultValue;
            _bound = false;
            _current = new Playback { State = -1 };
            _blending = false;
        }
    }

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>Plays in real time, so that it goes on while the game is paused (interface effects).</summary>
    public bool UseUnscaledTime { get; set; }

    public string? CurrentStateName => _current.State >= 0 && _graph is not null ? _graph.States[_current.State].Name : null;
    public bool IsInState(string name) => CurrentStateName == name;
    public bool IsInTransition => _blending;
    /// <summary>Seconds since the current state was entered.</summary>
    public float StateTime => _current.State >= 0 ? _current.Time : 0f;
    /// <summary>Playback of the current state in passes of its clip (1.5 = half way through the second pass).</summary>
    public float NormalizedTime => _current.State >= 0 ? _current.Time / LengthOf(_current.State) : 0f;

    // ---------------------------------------------------------------- parameters

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1 : 0);
    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0;
    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);
    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);
    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);
    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);
    /// <summary>Sets a trigger: it stays set until a transition uses it (setting it twice is the same as once).</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1);
    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0);
    /// <summary>Whether a trigger is set and not yet used.</summary>
    public bool IsTriggerSet(string name) => Get(name, AnimatorParameterType.Trigger) != 0;

    /// <summary>The id of a parameter for the overloads below (resolve once, set every frame), or -1.</summary>
    public int GetParameterId(string name) => _graph?.FindParameter(name)?.Index ?? -1;

    public void SetBool(int id, bool value) => SetById(id, AnimatorParameterType.Bool, value ? 1 : 0);
    public void SetFloat(int id, float value) => SetById(id, AnimatorParameterType.Float, value);
    public float GetFloat(int id) => ValidId(id, AnimatorParameterType.Float) ? _values[id] : 0f;
    public void SetTrigger(int id) => SetById(id, AnimatorParameterType.Trigger, 1);

    private bool ValidId(int id, AnimatorParameterType type) =>
        _graph is not null && id >= 0 && id < _values.Length && _graph.Parameters[id].Type == type;

    private void SetById(int id, AnimatorParameterType type, float value)
    {
        if (ValidId(id, type)) _values[id] = value;
    }

    private void Set(string name, AnimatorParameterType type, float value)
    {
        var p = Lookup(name, type);
        if (p is not null) _values[p.Index] = value;
    }

    private float Get(string name, AnimatorParameterType type)
    {
        var p = Lookup(name, type);
        return p is null ? 0f : _values[p.Index];
    }

    private AnimatorParameter? Lookup(string name, AnimatorParameterType type)
    {
        var p = _graph?.FindParameter(name);
        if (p is not null && p.Type == type) return p;
        // Game code asking for a missing parameter is a content slip, not a crash: say it once.
        _warned ??= new HashSet<string>();
        if (_warned.Add(name))
            Simulation.Log.Warn(p is null
                ? $"Animation controller on '{Object.Name}' has no parameter '{name}'."
                : $"Animation parameter '{name}' on '{Object.Name}' is a {p.Type}, not a {type}.");
        return null;
    }

    // ---------------------------------------------------------------- playback control

    /// <summary>Jumps to a state at once (no blend), from its start.</summary>
    public void Play(string stateName)
    {
        if (_graph?.FindState(stateName) is not { } s)
        {
            Simulation.Log.Warn($"Animation controller on '{Object.Name}' has no state '{stateName}'.");
            return;
        }
        EnsureBound();
        if (_blending) { _blending = false; Exit(_source.State); }
        if (_current.State >= 0) Exit(_current.State);
        _current = new Playback { State = s.Index, Fresh = true };
        Enter(s.Index);
    }

    /// <summary>Resolves parts, event operations and hooks again (after the model changed).</summary>
    public void Rebind()
    {
        _bound = false;
        EnsureBound();
    }

    protected internal override void OnStart() => EnsureBound();

    protected internal override void OnLateFrame() => Advance(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Advances playback by <paramref name="dt"/> seconds and poses the parts.</summary>
    public void Advance(float dt)
    {
        if (_graph is null || _graph.States.Count == 0) return;
        EnsureBound();
        if (_current.State < 0)
        {
            var d = _graph.DefaultState ?? _graph.States[0];
            _current = new Playback { State = d.Index, Fresh = true };
            Enter(d.Index);
        }
        dt = MathF.Max(0f, dt * Speed);

        // Parameter-driven transitions are taken before time moves, so the new state gets this frame.
        TryConditionTransitions();

        // Advance, taking exit-time transitions at the exact moment they come due, and giving the
        // rest of the frame to the next state: the result does not depend on the frame rate.
        var remaining = dt;
        for (int guard = 0; guard < 8; guard++)
        {
            var st = _current.State;
            var speed = StateSpeed(st);
            var len = LengthOf(st);
            if (remaining <= 0f || speed <= 0f)
            {
                if (!_blending) TakeDueExitTransition();
                break;
            }
            var from = _current.Time;
            var to = from + remaining * speed;
            var exitAt = NextExitTime(from / len, to / len, _current.Fresh, out var transition);
            if (transition is null)
            {
                AdvanceState(ref _current, to);
                break;
            }
            var at = exitAt * len;
            AdvanceState(ref _current, at);
            remaining -= (at - from) / speed;
            StartTransition(transition);
        }

        if (_blending)
        {
            AdvanceState(ref _source, _source.Time + dt * StateSpeed(_source.State));
            _blendElapsed += dt;
            if (_blendElapsed >= _blendDuration)
            {
                _blending = false;
                Exit(_source.State);
            }
        }
        ApplyPose();
    }

    // ---------------------------------------------------------------- transitions

    private void TryConditionTransitions()
    {
        var any = _graph!.AnyStateList; // by index: an interface foreach would allocate every frame
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.To.Index == _current.State && !t.CanTransitionToSelf) continue;
            if (!ConditionsHold(t)) continue;
            StartTransition(t);
            return;
        }
        if (_blending) return; // a cross-fade finishes before the new state's own transitions count
        foreach (var t in _graph.States[_current.State].Transitions)
        {
            if (t.HasExitTime || !ConditionsHold(t)) continue;
            StartTransition(t);
            return;
        }
    }

    private void TakeDueExitTransition()
    {
        var len = LengthOf(_current.State);
        var n = _current.Time / len;
        NextExitTime(n, n, _current.Fresh, out var t);
        if (t is not null) StartTransition(t);
    }

    /// <summary>The earliest normalised time in [from, to] at which an exit-time transition of the current state is due.</summary>
    private float NextExitTime(float from, float to, bool fresh, out AnimatorTransition? best)
    {
        best = null;
        if (_blending) return 0f;
        var bestAt = float.MaxValue;
        var state = _graph!.States[_current.State];
        var loop = state.Clip?.Loop ?? false;
        foreach (var t in state.Transitions)
        {
            if (!t.HasExitTime || !ConditionsHold(t)) continue;
            var e = t.ExitTime;
            float at;
            if (!loop || e >= 1f)
            {
                if (from >= e) at = from;        // already past it: due now
                else if (to >= e) at = e;
                else continue;
            }
            else
            {
                // Looping: due each time a pass crosses the exit fraction.
                at = e + MathF.Ceiling(from - e);
                if (at < from) at += 1f;
                if (at == from && !fresh && from > 0f) at += 1f;
                if (at > to) continue;
            }
            if (at < bestAt) { bestAt = at; best = t; }
        }
        return bestAt;
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
        {
            if (c.Index < 0) return false;
            var v = _values[c.Index];
            var ok = c.Mode switch
            {
                ConditionMode.If => v != 0,
                ConditionMode.IfNot => v == 0,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => (int)v == (int)c.Threshold,
                ConditionMode.NotEqual => (int)v != (int)c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void StartTransition(AnimatorTransition t)
    {
        // Triggers are used up by the transition that needed them.
        foreach (var c in t.Conditions)
            if (c.Index >= 0 && c.Type == AnimatorParameterType.Trigger) _values[c.Index] = 0;

        if (_blending)
        {
            // Interrupted cross-fade: the old source is left for good.
            _blending = false;
            Exit(_source.State);
        }
        var target = t.To.Index;
        if (t.BlendDuration > 0f)
        {
            _source = _current;
            _source.Fresh = false;
            _blending = true;
            _blendElapsed = 0f;
            _blendDuration = t.BlendDuration;
            _current = new Playback { State = target, Fresh = true };
            Enter(target);
        }
        else
        {
            var old = _current.State;
            _current = new Playback { State = target, Fresh = true };
            Exit(old);
            Enter(target);
        }
    }

    // ---------------------------------------------------------------- time and events

    private float StateSpeed(int state)
    {
        var s = _graph!.States[state];
        var k = s.Speed;
        if (s.SpeedParameterIndex >= 0) k *= _values[s.SpeedParameterIndex];
        return k;
    }

    private float LengthOf(int state) => _graph!.States[state].Clip?.Length ?? 1f;

    /// <summary>Moves a playback to <paramref name="newTime"/>, firing each event passed exactly once per pass.</summary>
    private void AdvanceState(ref Playback p, float newTime)
    {
        var bs = _states[p.State];
        var clip = bs.State.Clip;
        var from = p.Time;
        var inclusive = p.Fresh;
        p.Time = newTime;
        p.Fresh = false;
        if (clip is null || clip.Events.Count == 0 || newTime < from) return;
        var len = clip.Length;
        if (!clip.Loop)
        {
            FireRange(bs, clip, from, MathF.Min(newTime, len), inclusive);
            return;
        }
        // Walk the passes between from and newTime (a long frame may span several).
        var firstPass = (int)MathF.Floor(from / len);
        var lastPass = (int)MathF.Floor(newTime / len);
        if (lastPass - firstPass > 4) firstPass = lastPass - 4;
        for (int pass = firstPass; pass <= lastPass; pass++)
        {
            var offset = pass * len;
            FireRange(bs, clip, from - offset, newTime - offset, inclusive && pass == firstPass);
        }
    }

    private void FireRange(BoundState bs, AnimationClip clip, float from, float to, bool inclusive)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var t = events[i].Time;
            if (t > to) break;
            if (t < from || (t == from && !inclusive)) continue;
            Fire(bs.EventCalls[i], events[i]);
        }
    }

    private void Fire(Action[] calls, ClipEvent e)
    {
        foreach (var call in calls)
        {
            try { call(); }
            catch (Exception ex)
            {
                var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : ex;
                Simulation.Log.Error($"Animation event '{e.Function}' on '{Object.Name}' failed: {inner}");
            }
        }
    }

    private void Enter(int state)
    {
        var bs = _states[state];
        for (int i = 0; i < bs.State.Hooks.Count; i++)
        {
            try { bs.State.Hooks[i].OnStateEnter(this, bs.HookData[i]); }
            catch (Exception e) { Simulation.Log.Error($"State hook of '{bs.State.Name}' on '{Object.Name}' failed: {e}"); }
        }
    }

    private void Exit(int state)
    {
        if (state < 0) return;
        var bs = _states[state];
        for (int i = 0; i < bs.State.Hooks.Count; i++)
        {
            try { bs.State.Hooks[i].OnStateExit(this, bs.HookData[i]); }
            catch (Exception e) { Simulation.Log.Error($"State hook of '{bs.State.Name}' on '{Object.Name}' failed: {e}"); }
        }
    }

    // ---------------------------------------------------------------- pose

    private void ApplyPose()
    {
        if (_channelTargets.Length == 0) return;
        Sample(_current, _poseA);
        if (_blending)
        {
            Sample(_source, _poseB);
            var w = _blendDuration <= 0 ? 1f : MathUtil.Clamp01(_blendElapsed / _blendDuration);
            for (int i = 0; i < _poseA.Length; i++)
            {
                if (_channelProps[i] == CurveProperty.Rotation)
                {
                    var q = Quaternion.Slerp(ClipCurve.AsQ(_poseB[i]), ClipCurve.AsQ(_poseA[i]), w);
                    _poseA[i] = new Vector4(q.X, q.Y, q.Z, q.W);
                }
                else _poseA[i] = Vector4.Lerp(_poseB[i], _poseA[i], w);
            }
        }
        for (int i = 0; i < _channelTargets.Length; i++)
        {
            var tr = _channelTargets[i];
            var v = _poseA[i];
            switch (_channelProps[i])
            {
                case CurveProperty.Position: tr.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
                case CurveProperty.Rotation: tr.LocalRotation = ClipCurve.AsQ(v); break;
                default: tr.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            }
        }
    }

    private void Sample(in Playback p, Vector4[] pose)
    {
        Array.Copy(_rest, pose, _rest.Length);
        var bs = _states[p.State];
        var clip = bs.State.Clip;
        if (clip is null) return;
        var len = clip.Length;
        var t = clip.Loop ? p.Time % len : MathF.Min(p.Time, len);
        for (int i = 0; i < bs.Curves.Length; i++)
            pose[bs.Channels[i]] = bs.Curves[i].Sample(t);
    }

    // ---------------------------------------------------------------- binding

    private void EnsureBound()
    {
        if (_bound || _graph is null) return;
        _bound = true;
        var log = Simulation.Log;
        _graph.Compile(log);

        var targets = new List<Transform>();
        var props = new List<CurveProperty>();
        var rest = new List<Vector4>();
        var index = new Dictionary<(Transform, CurveProperty), int>();
        var missing = new HashSet<string>();
        var states = new BoundState[_graph.States.Count];
        for (int s = 0; s < states.Length; s++)
        {
            var st = _graph.States[s];
            var bs = new BoundState { State = st };
            var curves = new List<ClipCurve>();
            var channels = new List<int>();
            if (st.Clip is { } clip)
            {
                foreach (var c in clip.Curves)
                {
                    var tr = Resolve(c.Path);
                    if (tr is null)
                    {
                        if (missing.Add(c.Path)) log.Warn($"Animation clip '{clip.Name}' on '{Object.Name}': no part '{c.Path}'.");
                        continue;
                    }
                    if (!index.TryGetValue((tr, c.Property), out var ch))
                    {
                        ch = targets.Count;
                        index[(tr, c.Property)] = ch;
                        targets.Add(tr);
                        props.Add(c.Property);
                        rest.Add(c.Property switch
                        {
                            CurveProperty.Position => new Vector4(tr.LocalPosition, 0),
                            CurveProperty.Rotation => new Vector4(tr.LocalRotation.X, tr.LocalRotation.Y, tr.LocalRotation.Z, tr.LocalRotation.W),
                            _ => new Vector4(tr.LocalScale, 0),
                        });
                    }
                    curves.Add(c);
                    channels.Add(ch);
                }
                bs.EventCalls = new Action[clip.Events.Count][];
                for (int e = 0; e < clip.Events.Count; e++)
                {
                    var ev = clip.Events[e];
                    bs.EventCalls[e] = OperationBinder.BindEvent(Object, ev.Function, ev.Argument);
                    if (bs.EventCalls[e].Length == 0)
                        log.Warn($"Animation event '{ev.Function}' of clip '{clip.Name}' on '{Object.Name}' has no receiver.");
                }
            }
            bs.Curves = curves.ToArray();
            bs.Channels = channels.ToArray();
            bs.HookData = new object?[st.Hooks.Count];
            for (int h = 0; h < st.Hooks.Count; h++)
            {
                try { bs.HookData[h] = st.Hooks[h].Bind(this); }
                catch (Exception ex) { log.Error($"State hook of '{st.Name}' on '{Object.Name}' failed to bind: {ex}"); }
            }
            states[s] = bs;
        }
        // A rebind keeps the rest pose captured the first time (parts may be mid-animation now).
        if (_channelTargets.Length > 0)
        {
            for (int i = 0; i < targets.Count; i++)
            {
                var old = Array.IndexOf(_channelTargets, targets[i]);
                while (old >= 0 && _channelProps[old] != props[i])
                    old = Array.IndexOf(_channelTargets, targets[i], old + 1);
                if (old >= 0) rest[i] = _rest[old];
            }
        }
        _channelTargets = targets.ToArray();
        _channelProps = props.ToArray();
        _rest = rest.ToArray();
        _poseA = new Vector4[_rest.Length];
        _poseB = new Vector4[_rest.Length];
        _states = states;
    }

    private Transform? Resolve(string path)
    {
        if (string.IsNullOrEmpty(path)) return Transform;
        if (path.Contains('/'))
        {
            var t = Transform;
            foreach (var part in path.Split('/'))
            {
                t = t.Find(part);
                if (t is null) return null;
            }
            return t;
        }
        return Transform.FindDeep(path);
    }
}
