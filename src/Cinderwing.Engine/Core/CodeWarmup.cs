using System.Reflection;
using System.Runtime.CompilerServices;

namespace Cinderwing.Engine;

/// <summary>
/// Compiles the game's code before it is first used, on a background thread of low priority. Without
/// it a path the player reaches for the first time mid-play (the first building to fall, the first
/// helicopter shot, a bot's first route) waits for the runtime to compile it on the game's own
/// thread, which shows as a frame of several milliseconds. An ahead-of-time build needs little of
/// this; the same pass then only fills in what it left out.
/// </summary>
public static class CodeWarmup
{
    /// <summary>
    /// Starts compiling every method of the engine, its physics library and the given assemblies
    /// in the background, then runs <see cref="PhysicsWarmup"/>; the returned task ends when all are done.
    /// </summary>
    public static Task<WarmupResult> Start(params Assembly[] assemblies)
    {
        Assembly[] list = [typeof(Simulation).Assembly, typeof(Jitter2.World).Assembly, .. assemblies];
        list = list.Distinct().ToArray();
        var done = new TaskCompletionSource<WarmupResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                var compiled = Run(list);
                // Then the physics library's generic collision paths, which only their use compiles.
                var started = System.Diagnostics.Stopwatch.GetTimestamp();
                PhysicsWarmup.Run();
                done.SetResult(compiled with { Took = compiled.Took + System.Diagnostics.Stopwatch.GetElapsedTime(started) });
            }
            catch (Exception e) { done.SetException(e); }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Code warm-up",
        };
        thread.Start();
        return done.Task;
    }

    /// <summary>Compiles every method of the given assemblies on the calling thread.</summary>
    public static WarmupResult Run(IEnumerable<Assembly> assemblies)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        int prepared = 0, skipped = 0;
        const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        foreach (var assembly in assemblies)
        {
            foreach (var type in TypesOf(assembly))
            {
                // Open generic code is compiled per instantiation, which only its use decides.
                if (type.ContainsGenericParameters) { skipped++; continue; }
                MethodBase[] methods;
                try
                {
                    methods = [.. type.GetMethods(All), .. type.GetConstructors(All)];
                }
                catch (Exception) { skipped++; continue; }
                foreach (var m in methods)
                {
                    if (!HasBody(m)) { skipped++; continue; }
                    try
                    {
                        RuntimeHelpers.PrepareMethod(m.MethodHandle);
                        prepared++;
                    }
                    catch (Exception)
                    {
                        // A method the runtime cannot prepare alone is compiled at its first call, as without this pass.
                        skipped++;
                    }
                }
            }
        }
        return new WarmupResult(prepared, skipped, System.Diagnostics.Stopwatch.GetElapsedTime(started));
    }

    private static bool HasBody(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters) return false;
        if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) return false;
        var impl = m.MethodImplementationFlags;
        return (impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0;
    }

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
    }
}

/// <summary>What a warm-up pass compiled, what it left to first use, and how long it took.</summary>
public readonly record struct WarmupResult(int Prepared, int Skipped, TimeSpan Took);
