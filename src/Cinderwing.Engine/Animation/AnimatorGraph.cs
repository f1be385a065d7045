namespace Cinderwing.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue, int Index);

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>A test on a parameter that a transition needs.</summary>
public sealed class AnimatorCondition
{
    internal AnimatorCondition(string parameter, ConditionMode mode, float threshold)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    public string Parameter { get; }
    public ConditionMode Mode { get; }
    public float Threshold { get; }
    internal int Index = -1;
    internal AnimatorParameterType Type;
}

/// <summary>
/// A way from one state (or from any state) to another: when every condition holds, and, with an
/// exit time, when the source state's playback reaches that fraction of its clip. Triggers among
/// the conditions are used up when it is taken. <see cref="BlendDuration"/> seconds cross-fade.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState? from, AnimatorState to, float blend)
    {
        From = from;
        To = to;
        BlendDuration = blend;
    }

    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    public float BlendDuration { get; set; }
    public bool HasExitTime { get; private set; }
    /// <summary>Fraction of the source clip (1 is its end; looping clips check it once per pass).</summary>
    public float ExitTime { get; private set; }
    /// <summary>For any-state transitions: may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }
    public List<AnimatorCondition> Conditions { get; } = new();

    /// <summary>A bool is true, or a trigger is set.</summary>
    public AnimatorTransition If(string parameter) { Conditions.Add(new(parameter, ConditionMode.If, 0)); return this; }
    public AnimatorTransition IfNot(string parameter) { Conditions.Add(new(parameter, ConditionMode.IfNot, 0)); return this; }
    public AnimatorTransition Greater(string parameter, float value) { Conditions.Add(new(parameter, ConditionMode.Greater, value)); return this; }
    public AnimatorTransition Less(string parameter, float value) { Conditions.Add(new(parameter, ConditionMode.Less, value)); return this; }
    public AnimatorTransition WhenEquals(string parameter, int value) { Conditions.Add(new(parameter, ConditionMode.Equals, value)); return this; }
    public AnimatorTransition WhenNotEqual(string parameter, int value) { Conditions.Add(new(parameter, ConditionMode.NotEqual, value)); return this; }

    public AnimatorTransition AfterExitTime(float exitTime)
    {
        HasExitTime = true;
        ExitTime = MathF.Max(0f, exitTime);
        return this;
    }

    public AnimatorTransition Blend(float seconds) { BlendDuration = MathF.Max(0f, seconds); return this; }

    public override string ToString() => $"{From?.Name ?? "Any"} -> {To.Name}";
}

/// <summary>A state: a clip played at a speed (optionally times a float parameter), its outgoing transitions and its hooks.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(AnimatorGraph graph, string name, AnimationClip? clip, int index)
    {
        Graph = graph;
        Name = name;
        Clip = clip;
        Index = index;
    }

    public AnimatorGraph Graph { get; }
    public string Name { get; }
    /// <summary>The clip played; null holds the rest pose.</summary>
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;
    /// <summary>A float parameter that multiplies <see cref="Speed"/> (e.g. "WalkMultiplier").</summary>
    public string? SpeedParameter { get; set; }
    public List<AnimatorTransition> Transitions { get; } = new();
    public List<AnimationStateHook> Hooks { get; } = new();
    internal int Index { get; }
    internal int SpeedParameterIndex = -1;

    /// <summary>Adds a transition to <paramref name="target"/>; chain conditions onto it.</summary>
    public AnimatorTransition To(AnimatorState target, float blend = 0.15f)
    {
        var t = new AnimatorTransition(this, target, blend);
        Transitions.Add(t);
        return t;
    }

    /// <summary>Calls the operation of that name with true on entering and false on leaving (on the animated object's components).</summary>
    public AnimatorState Hook(string operation)
    {
        Hooks.Add(new NamedOperationHook(operation));
        return this;
    }

    public AnimatorState Hook(AnimationStateHook hook)
    {
        Hooks.Add(hook);
        return this;
    }

    public override string ToString() => $"State {Name}";
}

/// <summary>
/// The definition of an animation controller: parameters, states (the first added is where it
/// starts) and transitions. One graph can be shared by many controllers; each controller keeps
/// its own parameter values and playback.
/// </summary>
public sealed class AnimatorGraph
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<string, AnimatorParameter> _byName = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();
    private bool _compiled;

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;
    internal List<AnimatorTransition> AnyStateList => _anyState;
    public AnimatorState? DefaultState { get; set; }

    public AnimatorGraph AddFloat(string name, float value = 0f) => AddParameter(name, AnimatorParameterType.Float, value);
    public AnimatorGraph AddInt(string name, int value = 0) => AddParameter(name, AnimatorParameterType.Int, value);
    public AnimatorGraph AddBool(string name, bool value = false) => AddParameter(name, AnimatorParameterType.Bool, value ? 1 : 0);
    public AnimatorGraph AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0);

    private AnimatorGraph AddParameter(string name, AnimatorParameterType type, float value)
    {
        if (_byName.ContainsKey(name)) throw new ArgumentException($"Parameter '{name}' exists already.");
        var p = new AnimatorParameter(name, type, value, _parameters.Count);
        _parameters.Add(p);
        _byName[name] = p;
        _compiled = false;
        return this;
    }

    public AnimatorParameter? FindParameter(string name) => _byName.TryGetValue(name, out var p) ? p : null;

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f, string? speedParameter = null)
    {
        if (FindState(name) is not null) throw new ArgumentException($"State '{name}' exists already.");
        var s = new AnimatorState(this, name, clip, _states.Count) { Speed = speed, SpeedParameter = speedParameter };
        _states.Add(s);
        DefaultState ??= s;
        _compiled = false;
        return s;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states) if (s.Name == name) return s;
        return null;
    }

    /// <summary>A transition that may be taken from whatever state is playing.</summary>
    public AnimatorTransition FromAnyState(AnimatorState target, float blend = 0.1f)
    {
        var t = new AnimatorTransition(null, target, blend);
        _anyState.Add(t);
        _compiled = false;
        return t;
    }

    /// <summary>Resolves parameter names of conditions and speeds to indices (once; redone after an edit).</summary>
    internal void Compile(Log log)
    {
        if (_compiled) return;
        foreach (var s in _states)
        {
            s.SpeedParameterIndex = -1;
            if (s.SpeedParameter is { } sp)
            {
                var p = FindParameter(sp);
                if (p is null || p.Type != AnimatorParameterType.Float) log.Warn($"Animation state '{s.Name}': speed parameter '{sp}' is not a float parameter.");
                else s.SpeedParameterIndex = p.Index;
            }
            foreach (var t in s.Transitions) CompileTransition(t, log);
        }
        foreach (var t in _anyState) CompileTransition(t, log);
        _compiled = true;
    }

    private void CompileTransition(AnimatorTransition t, Log log)
    {
        foreach (var c in t.Conditions)
        {
            var p = FindParameter(c.Parameter);
            if (p is null)
            {
                log.Warn($"Animation transition {t}: no parameter '{c.Parameter}'; the condition never holds.");
                c.Index = -1;
                continue;
            }
            c.Index = p.Index;
            c.Type = p.Type;
        }
    }
}
