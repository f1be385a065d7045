using System.Reflection;

namespace Cinderwing.Engine;

/// <summary>
/// Code attached to an animation state: told when a controller enters the state and when it
/// leaves it (when a cross-fade out of it finishes). Subclass it, or use
/// <see cref="AnimatorState.Hook(string)"/> for the common "call an operation with true/false".
/// </summary>
public abstract class AnimationStateHook
{
    /// <summary>Once per controller when it binds, to resolve names.</summary>
    protected internal virtual object? Bind(AnimationController controller) => null;
    protected internal virtual void OnStateEnter(AnimationController controller, object? bound) { }
    protected internal virtual void OnStateExit(AnimationController controller, object? bound) { }
}

/// <summary>Calls the operation named <see cref="Operation"/> with true on entering and false on leaving, on every component of the animated object that has one.</summary>
public sealed class NamedOperationHook : AnimationStateHook
{
    public NamedOperationHook(string operation) { Operation = operation; }

    public string Operation { get; }

    protected internal override object? Bind(AnimationController controller) =>
        OperationBinder.BindBool(controller.Object, Operation);

    protected internal override void OnStateEnter(AnimationController controller, object? bound) => Call(controller, bound, true);
    protected internal override void OnStateExit(AnimationController controller, object? bound) => Call(controller, bound, false);

    private void Call(AnimationController controller, object? bound, bool value)
    {
        if (bound is not Action<bool>[] calls) return;
        foreach (var c in calls)
        {
            try { c(value); }
            catch (Exception e) { controller.Simulation.Log.Error($"State hook '{Operation}' on '{controller.Object.Name}' failed: {e}"); }
        }
    }
}

/// <summary>Finds operations by name on an object's components and makes delegates, once.</summary>
internal static class OperationBinder
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static Action<bool>[] BindBool(SceneObject obj, string name)
    {
        var list = new List<Action<bool>>();
        foreach (var comp in obj.Components)
        {
            var mi = Find(comp.GetType(), name, typeof(bool));
            if (mi is not null) list.Add((Action<bool>)Delegate.CreateDelegate(typeof(Action<bool>), comp, mi));
        }
        return list.ToArray();
    }

    /// <summary>Calls for an event: a method taking the argument's type, else one with no parameters.</summary>
    public static Action[] BindEvent(SceneObject obj, string name, object? argument)
    {
        var list = new List<Action>();
        foreach (var comp in obj.Components)
        {
            var type = comp.GetType();
            if (argument is not null)
            {
                var withArg = Find(type, name, argument.GetType());
                if (withArg is not null)
                {
                    var target = comp;
                    var arg = new[] { argument };
                    list.Add(() => withArg.Invoke(target, arg));
                    continue;
                }
            }
            var plain = Find(type, name, null);
            if (plain is not null) list.Add((Action)Delegate.CreateDelegate(typeof(Action), comp, plain));
        }
        return list.ToArray();
    }

    private static MethodInfo? Find(Type type, string name, Type? parameter)
    {
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var mi in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (mi.Name != name || mi.IsGenericMethodDefinition || mi.ReturnType != typeof(void)) continue;
                var ps = mi.GetParameters();
                if (parameter is null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(parameter))
                    return mi;
            }
        }
        return null;
    }
}
