using System.Collections.Concurrent;
using System.Reflection;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// A hook on an animation state: entering it calls the operation named <see cref="State"/> with
/// true on every component of the animated object that has one, leaving it the same with false.
/// </summary>
public class StateBehavior
{
    public string State = "";

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    public void OnStateEnter(SceneObject animated) => Call(animated, true);
    public void OnStateExit(SceneObject animated) => Call(animated, false);

    private void Call(SceneObject animated, bool entering)
    {
        if (string.IsNullOrEmpty(State) || !animated.Exists()) return;
        var args = entering ? TrueArg : FalseArg;
        foreach (var c in animated.Components.ToArray())
        {
            if (!c.Exists()) continue;
            var m = Methods.GetOrAdd((c.GetType(), State), static k => k.Item1.GetMethod(k.Item2,
                BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, new[] { typeof(bool) }, null));
            if (m is null) continue;
            try { m.Invoke(c, args); }
            catch (TargetInvocationException e) { animated.Simulation.Log.Error($"State hook {State} on {c}: {e.InnerException}"); }
        }
    }

    private static readonly object[] TrueArg = { true };
    private static readonly object[] FalseArg = { false };
}
