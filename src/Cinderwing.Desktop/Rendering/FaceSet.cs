using System.Numerics;

namespace Cinderwing.Desktop.Rendering;

/// <summary>
/// A cell's faces at one level of detail, stored one after another in the cell's slot of the
/// arena, in facing groups: every face of a group has the same normal, and the group is sorted by
/// how far along that normal its faces lie, so the faces that look at the camera are a leading
/// run of the group, found by a binary search; only that run is drawn. The rasteriser would cull
/// the others, but only after paying for their vertices (a camera off to one side of a block of
/// boxes skips half their walls). Faces in too small a group to be worth a search are drawn
/// without the test. A group may instead be stored nearest first (planes descending): the faces
/// that look at the camera are then a trailing run, drawn from the face nearest the camera back,
/// so that what they hide of the faces behind them fails the depth test instead of being shaded
/// and painted over (a window band before its tower's wall, the tower in front of the next one).
/// </summary>
internal sealed class FaceSet
{
    internal struct Group
    {
        /// <summary>The faces' normal in the drawing axes.</summary>
        public Vector3 Normal;
        /// <summary>Each triangle's distance along the normal, ascending (descending when <see cref="NearFirst"/>); null for the faces drawn without the test.</summary>
        public float[]? Planes;
        /// <summary>Stored nearest first: the facing faces are the group's trailing run.</summary>
        public bool NearFirst;
        /// <summary>Where the group starts in the slot, and its vertices.</summary>
        public int Offset, Length;
    }

    /// <summary>A face within this much of edge-on still counts as facing the camera.</summary>
    private const float FacingMargin = 0.05f;

    public Group[] Groups = Array.Empty<Group>();
    public int Count;

    /// <summary>
    /// Adds the runs of this set that may face the camera (at <paramref name="eye"/>, drawing
    /// axes) to the draw list, from the slot's <paramref name="start"/>; returns the vertices added.
    /// </summary>
    public int Gather(int start, Vector3 eye, DrawList list)
    {
        int sent = 0;
        foreach (ref readonly var g in Groups.AsSpan())
        {
            if (g.Planes is null)
            {
                list.Add(start + g.Offset, g.Length);
                sent += g.Length;
                continue;
            }
            var e = Vector3.Dot(g.Normal, eye);
            var skip = g.NearFirst ? FacingFrom(g.Planes, e) * 3 : 0;
            var n = g.NearFirst ? g.Length - skip : FacingRun(g.Planes, e) * 3;
            if (n == 0) continue;
            list.Add(start + g.Offset + skip, n);
            sent += n;
        }
        return sent;
    }

    /// <summary>How many leading faces of a group (planes ascending) an eye at <paramref name="e"/> along the normal sees.</summary>
    internal static int FacingRun(float[] planes, float e)
    {
        int lo = 0, hi = planes.Length;
        var limit = e + FacingMargin;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (planes[mid] < limit) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    /// <summary>Where the faces an eye at <paramref name="e"/> along the normal sees begin, in a group stored nearest first (planes descending).</summary>
    internal static int FacingFrom(float[] planes, float e)
    {
        int lo = 0, hi = planes.Length;
        var limit = e + FacingMargin;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (planes[mid] >= limit) lo = mid + 1; else hi = mid;
        }
        return lo;
    }
}

/// <summary>The visible ranges of a frame, gathered for one multi-draw call; neighbouring ranges are joined.</summary>
internal sealed class DrawList
{
    public int[] First = new int[1024];
    public int[] Count = new int[1024];
    public int Length;

    public void Clear() => Length = 0;

    public void Add(int first, int count)
    {
        if (Length > 0 && First[Length - 1] + Count[Length - 1] == first)
        {
            Count[Length - 1] += count;
            return;
        }
        if (Length == First.Length)
        {
            Array.Resize(ref First, Length * 2);
            Array.Resize(ref Count, Length * 2);
        }
        First[Length] = first;
        Count[Length] = count;
        Length++;
    }
}
