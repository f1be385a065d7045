using System.Runtime.InteropServices;

namespace Cinderwing.Engine;

// Taking removed objects and components out of the engine's lists by position. The object list and
// the tag lists are in object-id order and the callback lists in component order, so each removed
// entry is found by a binary search; a list that is not in that order (a registry whose members
// joined late) is searched by reference, which reads only the list itself. Either way the cost
// follows the removals, not the size of the city.
public sealed partial class Simulation
{
    private readonly List<(SceneObject Obj, string Tag)> _deadObjects = new();
    private readonly List<Component> _deadComponents = new();
    private readonly List<SceneObject> _deadObjectScratch = new();
    private readonly List<Component> _deadComponentScratch = new();
    private readonly List<string> _deadTags = new();
    private readonly List<int> _deadAt = new();

    private static readonly Comparison<(SceneObject Obj, string Tag)> ById = static (a, b) => a.Obj.Id.CompareTo(b.Obj.Id);
    private static readonly Comparison<Component> ByOrder = static (a, b) => a._order.CompareTo(b._order);
    private static readonly Func<SceneObject, int> IdOf = static o => o.Id;
    private static readonly Func<Component, int> OrderOf = static c => c._order;

    private void CompactDead()
    {
        if (_deadObjects.Count > 0)
        {
            _deadObjects.Sort(ById);
            var dead = _deadObjectScratch;
            dead.Clear();
            foreach (var d in _deadObjects) dead.Add(d.Obj);
            RemoveDead(_objects, dead, IdOf);

            _deadTags.Clear();
            foreach (var d in _deadObjects)
            {
                if (_deadTags.Contains(d.Tag)) continue;
                _deadTags.Add(d.Tag);
                if (!_byTag.TryGetValue(d.Tag, out var list)) continue;
                dead.Clear();
                foreach (var e in _deadObjects)
                    if (string.Equals(e.Tag, d.Tag, StringComparison.Ordinal)) dead.Add(e.Obj);
                RemoveDead(list, dead, IdOf);
            }
            dead.Clear();
        }

        if (_deadComponents.Count > 0)
        {
            _deadComponents.Sort(ByOrder);
            RemoveDeadWith(_frameList, CallbackMask.Frame);
            RemoveDeadWith(_lateList, CallbackMask.LateFrame);
            RemoveDeadWith(_physicsList, CallbackMask.PhysicsStep);
            var dead = _deadComponentScratch;
            foreach (var (type, list) in _registries)
            {
                if (list.Count == 0) continue;
                dead.Clear();
                foreach (var c in _deadComponents)
                    if (type.IsInstanceOfType(c)) dead.Add(c);
                RemoveDead(list, dead, OrderOf);
            }
            dead.Clear();
        }
    }

    private void RemoveDeadWith(List<Component> list, CallbackMask mask)
    {
        var dead = _deadComponentScratch;
        dead.Clear();
        foreach (var c in _deadComponents)
            if ((c._mask & mask) != 0) dead.Add(c);
        RemoveDead(list, dead, OrderOf);
        dead.Clear();
    }

    /// <summary>
    /// Takes every entry of <paramref name="dead"/> (in ascending <paramref name="key"/>) out of
    /// <paramref name="list"/>, keeping the order of the rest; entries not in the list are skipped.
    /// </summary>
    private void RemoveDead<T>(List<T> list, List<T> dead, Func<T, int> key) where T : class
    {
        if (dead.Count == 0 || list.Count == 0) return;
        var span = CollectionsMarshal.AsSpan(list);
        var at = _deadAt;
        at.Clear();
        foreach (var d in dead)
        {
            var i = LowerBound(span, key(d), key);
            if (i >= span.Length || !ReferenceEquals(span[i], d)) i = IndexOfReference(span, d);
            if (i >= 0) at.Add(i);
        }
        if (at.Count == 0) return;
        at.Sort();
        // Close the gaps: each run of survivors between two removed entries moves down once.
        var write = at[0];
        for (int j = 0; j < at.Count; j++)
        {
            if (j > 0 && at[j] == at[j - 1]) continue;
            var from = at[j] + 1;
            var to = j + 1 < at.Count ? at[j + 1] : span.Length;
            if (to <= from) continue;
            span[from..to].CopyTo(span[write..]);
            write += to - from;
        }
        list.RemoveRange(write, span.Length - write);
    }

    private static int LowerBound<T>(Span<T> span, int k, Func<T, int> key)
    {
        int lo = 0, hi = span.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (key(span[mid]) < k) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private static int IndexOfReference<T>(Span<T> span, T item) where T : class
    {
        for (int i = 0; i < span.Length; i++)
            if (ReferenceEquals(span[i], item)) return i;
        return -1;
    }
}
