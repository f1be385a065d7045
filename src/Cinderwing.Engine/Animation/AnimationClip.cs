using System.Numerics;

namespace Cinderwing.Engine;

/// <summary>What a clip curve drives on a part.</summary>
public enum CurveProperty { Position, Rotation, Scale }

/// <summary>Keyframes of one property of one named part. Rotations are stored as quaternions.</summary>
public sealed class ClipCurve
{
    internal ClipCurve(string path, CurveProperty property, float[] times, Vector4[] values)
    {
        Path = path;
        Property = property;
        Times = times;
        Values = values;
    }

    /// <summary>Name of the part under the animated object ("" is the object itself; "A/B" walks down by names).</summary>
    public string Path { get; }
    public CurveProperty Property { get; }
    internal float[] Times { get; }
    internal Vector4[] Values { get; }

    /// <summary>Value at <paramref name="time"/> seconds (held before the first and after the last key).</summary>
    public Vector4 Sample(float time)
    {
        var t = Times;
        var v = Values;
        if (t.Length == 1 || time <= t[0]) return v[0];
        var last = t.Length - 1;
        if (time >= t[last]) return v[last];
        int i = 1;
        while (t[i] < time) i++;
        var span = t[i] - t[i - 1];
        var k = span <= 0 ? 1f : (time - t[i - 1]) / span;
        if (Property == CurveProperty.Rotation)
        {
            var q = Quaternion.Slerp(AsQ(v[i - 1]), AsQ(v[i]), k);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
        return Vector4.Lerp(v[i - 1], v[i], k);
    }

    internal static Quaternion AsQ(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}

/// <summary>A call made when a clip's playback passes <see cref="Time"/> seconds.</summary>
public sealed record ClipEvent(float Time, string Function, object? Argument = null);

/// <summary>
/// A keyframed animation of named child parts (local position, rotation and scale) with events
/// at given times. Build it once, share it between models: <c>new AnimationClip("Walk", 1f, loop: true)
/// .Rotate("LegL", (0f, new(30,0,0)), (0.5f, new(-30,0,0)), (1f, new(30,0,0))).Event(0.5f, "Step")</c>.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipCurve> _curves = new();
    private readonly List<ClipEvent> _events = new();
    private float _length;

    /// <param name="length">Seconds; 0 takes the last key or event time.</param>
    public AnimationClip(string name, float length = 0f, bool loop = false)
    {
        Name = name;
        _length = length;
        Loop = loop;
    }

    public string Name { get; }
    public bool Loop { get; set; }

    /// <summary>Seconds of one pass (never below a millisecond).</summary>
    public float Length
    {
        get
        {
            if (_length > 0) return _length;
            float m = 0;
            foreach (var c in _curves) m = MathF.Max(m, c.Times[^1]);
            foreach (var e in _events) m = MathF.Max(m, e.Time);
            return MathF.Max(m, 1e-3f);
        }
        set => _length = value;
    }

    public IReadOnlyList<ClipCurve> Curves => _curves;
    /// <summary>Events sorted by time.</summary>
    public IReadOnlyList<ClipEvent> Events => _events;

    /// <summary>Local rotation keys as Euler angles in degrees.</summary>
    public AnimationClip Rotate(string path, params (float time, Vector3 eulerDegrees)[] keys)
    {
        var vals = new Vector4[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var q = MathUtil.FromEulerDegrees(keys[i].eulerDegrees);
            // Keep neighbouring keys in the same hemisphere so the blend takes the short way.
            if (i > 0 && Quaternion.Dot(q, ClipCurve.AsQ(vals[i - 1])) < 0) q = -q;
            vals[i] = new Vector4(q.X, q.Y, q.Z, q.W);
        }
        return AddCurve(path, CurveProperty.Rotation, keys.Select(k => k.time).ToArray(), vals);
    }

    /// <summary>Local position keys.</summary>
    public AnimationClip Move(string path, params (float time, Vector3 position)[] keys) =>
        AddCurve(path, CurveProperty.Position, keys.Select(k => k.time).ToArray(), keys.Select(k => new Vector4(k.position, 0)).ToArray());

    /// <summary>Local scale keys.</summary>
    public AnimationClip Scale(string path, params (float time, Vector3 scale)[] keys) =>
        AddCurve(path, CurveProperty.Scale, keys.Select(k => k.time).ToArray(), keys.Select(k => new Vector4(k.scale, 0)).ToArray());

    /// <summary>Calls <paramref name="function"/> (with the argument, if any) on the animated object's components at <paramref name="time"/>.</summary>
    public AnimationClip Event(float time, string function, object? argument = null)
    {
        _events.Add(new ClipEvent(MathF.Max(0f, time), function, argument));
        _events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    private AnimationClip AddCurve(string path, CurveProperty prop, float[] times, Vector4[] values)
    {
        if (times.Length == 0) throw new ArgumentException("A curve needs at least one key.");
        for (int i = 1; i < times.Length; i++)
            if (times[i] < times[i - 1]) throw new ArgumentException($"Keys of '{path}' in clip '{Name}' must be in time order.");
        _curves.Add(new ClipCurve(path, prop, times, values));
        return this;
    }

    public override string ToString() => $"Clip {Name} ({Length:0.###} s{(Loop ? ", loop" : "")})";
}
