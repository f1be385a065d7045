using System.Runtime.CompilerServices;
using Cinderwing.Engine;

namespace Cinderwing.Engine.Tests.Core;

public class CodeWarmupTests
{
    private static class NeverCalledBefore
    {
        /// <summary>
        /// Inlined into the test, the method would have no first call of its own to measure.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Sum(int[] values)
        {
            var total = 0;
            foreach (var v in values) total += v * 3 + 1;
            return total;
        }
    }

    private abstract class Open<T>
    {
        public abstract T Make();
        public static T Twice(Func<T> f) { f(); return f(); }
    }

    [Fact]
    public void A_warmed_method_runs_without_compiling_on_the_calling_thread()
    {
        var result = CodeWarmup.Start(typeof(CodeWarmupTests).Assembly).GetAwaiter().GetResult();
        Assert.True(result.Prepared > 100, $"only {result.Prepared} methods prepared");
        // Open generic code and abstract methods are left to their first use, not failed on.
        Assert.True(result.Skipped > 0);

        // The count is for this thread alone, so compiling elsewhere in the test run cannot
        // disturb it.
        var before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var sum = NeverCalledBefore.Sum([1, 2, 3]);
        var after = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        // 4 + 7 + 10 = 21.
        Assert.Equal(21, sum);
        Assert.Equal(before, after);
    }

    [Fact]
    public void The_physics_warm_up_scene_really_collides_so_that_the_contact_paths_are_met()
    {
        // Every body of the scene lands on the ground or on another; the triggers see them come in.
        var contacts = PhysicsWarmup.Run();
        Assert.True(contacts >= 12, $"only {contacts} contacts");
        // It leaves nothing behind: a second pass meets the same paths and makes the same contacts.
        Assert.Equal(contacts, PhysicsWarmup.Run());
    }
}
