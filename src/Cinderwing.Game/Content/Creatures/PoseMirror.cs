using Cinderwing.Engine;

namespace Cinderwing.Game.Content.Creatures;

/// <summary>
/// Makes a second copy of a creature's figure move as the first one does: after the clips have
/// posed the creature's own figure, each named part of the copy takes the pose of its namesake.
/// </summary>
public sealed class PoseMirror : Component
{
    private readonly List<(Transform from, Transform to)> _pairs = new();

    public int Parts => _pairs.Count;

    /// <summary>Pairs every part of <paramref name="copy"/> with the part of the same name in <paramref name="source"/>.</summary>
    public void Bind(SceneObject source, SceneObject copy)
    {
        _pairs.Clear();
        var byName = new Dictionary<string, Transform>();
        Collect(source.Transform, byName);
        Pair(copy.Transform, byName);
    }

    private static void Collect(Transform t, Dictionary<string, Transform> byName)
    {
        foreach (var c in t.Children)
        {
            byName.TryAdd(c.Object.Name, c);
            Collect(c, byName);
        }
    }

    private void Pair(Transform t, Dictionary<string, Transform> byName)
    {
        foreach (var c in t.Children)
        {
            if (byName.TryGetValue(c.Object.Name, out var from)) _pairs.Add((from, c));
            Pair(c, byName);
        }
    }

    protected override void OnLateFrame()
    {
        for (int i = 0; i < _pairs.Count; i++)
        {
            var (from, to) = _pairs[i];
            to.LocalRotation = from.LocalRotation;
            to.LocalPosition = from.LocalPosition;
        }
    }
}
