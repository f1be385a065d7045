using System.Reflection;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// A hook on an animation state: entering it calls the operation named <see cref="State"/> with
/// true on every component of the animated object that has one, leaving it the same with false.
/// An object without such an operation is left alone.
/// </summary>
public class StateBehavior : AnimationStateHook
{
    public string State = "";

    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // Resolved once per controller: the matching operations of the animated object's components.
    protected override object? Bind(AnimationController controller) => Resolve(controller.Object);

    protected override void OnStateEnter(AnimationController controller, object? bound) => Call(controller.Object, bound, true);
    protected override void OnStateExit(AnimationController controller, object? bound) => Call(controller.Object, bound, false);

    /// <summary>Calls the operation on <paramref name="animated"/> directly (without a controller).</summary>
    public void OnStateEnter(SceneObject animated) => Call(animated, Resolve(animated), true);
    public void OnStateExit(SceneObject animated) => Call(animated, Resolve(animated), false);

    private Action<bool>[] Resolve(SceneObject animated)
    {
        var list = new List<Action<bool>>();
        if (string.IsNullOrEmpty(State) || !animated.Exists()) return list.ToArray();
        foreach (var c in animated.Components)
        {
            var m = c.GetType().GetMethod(State, Flags, null, new[] { typeof(bool) }, null);
            if (m is null || m.ReturnType != typeof(void)) continue;
            list.Add((Action<bool>)Delegate.CreateDelegate(typeof(Action<bool>), c, m));
        }
        return list.ToArray();
    }

    private void Call(SceneObject animated, object? bound, bool entering)
    {
        if (bound is not Action<bool>[] calls) return;
        foreach (var call in calls)
        {
            var target = call.Target as Component;
            if (target is not null && !target.Exists()) continue;
            try { call(entering); }
            catch (Exception e) { animated.Simulation.Log.Error($"State hook {State} on '{animated.Name}': {e}"); }
        }
    }
}
