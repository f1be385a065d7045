using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Cinderwing.Engine;

namespace Cinderwing.Game.Tests.Structure;

/// <summary>
/// Every class-level value of the game that a run can change is put back by <see cref="GameStatics.Reset"/>:
/// the test finds them all by reflection, changes each one, resets, and checks it is back.
/// </summary>
public class GameStaticsTests
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// The class-level fields a run can change: every one that can be reassigned, and every read-only
    /// one that holds subscribers or a collection, unless it is marked as shared by every run.
    /// Compiler-made types (lambda caches, iterators) are not the game's state.
    /// </summary>
    private static List<FieldInfo> RunState() =>
        typeof(GameManager).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), false))
            .SelectMany(t => t.GetFields(Statics))
            .Where(f => !f.IsLiteral && !f.IsDefined(typeof(SharedAcrossRunsAttribute), false))
            .Where(f => !f.IsInitOnly || IsEvent(f.FieldType) || IsCollection(f.FieldType))
            .ToList();

    private static string NameOf(FieldInfo f) => $"{f.DeclaringType!.FullName}.{f.Name}";

    private static bool IsEventType(Type t) =>
        t == typeof(GameEvent) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(GameEvent<>));

    // An event, or a wrapper around one (the wallet's change events).
    private static bool IsEvent(Type t) =>
        IsEventType(t) || t.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public).Any(f => IsEventType(f.FieldType));

    private static bool IsCollection(Type t) =>
        t.IsClass && !t.IsArray && t.Namespace is "System.Collections" or "System.Collections.Generic" or "System.Collections.Concurrent";

    private static int CountOf(object o) => (int)o.GetType().GetProperty("Count")!.GetValue(o)!;

    /// <summary>A value of <paramref name="t"/> to put into a collection.</summary>
    private static object Sample(Type t) =>
        t == typeof(string) ? "x" : t.IsValueType ? Activator.CreateInstance(t)! : RuntimeHelpers.GetUninitializedObject(t);

    private static void Subscribe(object e)
    {
        var add = e.GetType().GetMethods().Single(m => m.Name is "Subscribe" or "AddListener"
            && m.GetParameters().Length == 1 && typeof(Delegate).IsAssignableFrom(m.GetParameters()[0].ParameterType));
        var type = add.GetParameters()[0].ParameterType;
        var args = type.GetMethod("Invoke")!.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        add.Invoke(e, new object[] { Expression.Lambda(type, Expression.Empty(), args).Compile() });
    }

    /// <summary>Changes the field from <paramref name="start"/>; false when the test does not know how.</summary>
    private static bool Dirty(FieldInfo f, object? start)
    {
        var t = f.FieldType;
        if (IsEvent(t)) { Subscribe(f.GetValue(null)!); return true; }
        if (IsCollection(t))
        {
            var c = f.GetValue(null)!;
            var add = c.GetType().GetMethods().First(m => m.Name == "Add" && m.GetParameters().Length is 1 or 2);
            add.Invoke(c, add.GetParameters().Select(p => Sample(p.ParameterType)).ToArray());
            return true;
        }
        object? other = start switch
        {
            int i => i + 7,
            bool b => !b,
            float x => x + 1.5f,
            double x => x + 1.5,
            long x => x + 7,
            _ when !t.IsValueType && !t.IsAbstract => RuntimeHelpers.GetUninitializedObject(t),
            _ => null,
        };
        if (other is null) return false;
        f.SetValue(null, other);
        return true;
    }

    private static bool IsBack(FieldInfo f, object? start)
    {
        var now = f.GetValue(null);
        if (IsEvent(f.FieldType) || IsCollection(f.FieldType)) return now is not null && CountOf(now) == 0;
        return Equals(now, start);
    }

    [Fact]
    public void Every_class_level_value_a_run_can_change_is_put_back_by_the_reset()
    {
        var fields = RunState();
        // The search must see the values it is there for, or it would pass by finding nothing.
        foreach (var known in new[] { "GameManager.CarsDestroyed", "GameManager.Instance", "GameManager.DoLastRoar",
                     "CurrencyManager.coinsChangedEvent", "JumpBtn.DoJump", "LevelSelManager.levelNumber", "PowerupManager._speedBoost" })
            Assert.Contains(fields, f => NameOf(f).EndsWith("." + known, StringComparison.Ordinal));

        GameStatics.Reset();
        var start = fields.ToDictionary(f => f, f => IsEvent(f.FieldType) || IsCollection(f.FieldType) ? null : f.GetValue(null));
        var unknown = new List<string>();
        try
        {
            foreach (var f in fields)
            {
                if (!Dirty(f, start[f])) { unknown.Add(NameOf(f)); continue; }
                Assert.False(IsBack(f, start[f]), $"{NameOf(f)} did not change when dirtied");
            }
            Assert.True(unknown.Count == 0, "The test cannot change: " + string.Join(", ", unknown));

            GameStatics.Reset();

            var missed = fields.Where(f => !IsBack(f, start[f])).Select(NameOf).ToList();
            Assert.True(missed.Count == 0, "Not reset by GameStatics.Reset (reset it there, or mark a shared cache [SharedAcrossRuns]): "
                + string.Join(", ", missed));
        }
        finally
        {
            GameStatics.Reset();
        }
    }

    /// <summary>
    /// A class-level table (the levels, the shop, the roster, the colours) is immutable, so that no
    /// run can write into what every later run reads: none is an array, which anyone could write.
    /// </summary>
    [Fact]
    public void No_class_level_table_is_a_writable_array()
    {
        var all = typeof(GameManager).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), false) && !t.Name.StartsWith('<'))
            .SelectMany(t => t.GetFields(Statics))
            .ToList();
        // The search sees the tables it is there for.
        Assert.Contains(all, f => f.Name == "Rows" && f.DeclaringType!.Name == "LevelTable");
        Assert.Contains(all, f => f.Name == "Skins" && f.DeclaringType!.Name == "ShopData");
        var arrays = all.Where(f => f.IsInitOnly && f.FieldType.IsArray).Select(NameOf).ToList();
        Assert.True(arrays.Count == 0, "class-level arrays (make them ImmutableArray or a read-only view): " + string.Join(", ", arrays));
    }
}
