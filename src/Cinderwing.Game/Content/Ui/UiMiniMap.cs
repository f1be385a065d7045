using System.Collections.Immutable;
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game.Content.Ui;

/// <summary>
/// The minimap's picture: the creature as an arrow in the middle, facing up, and a dot for every
/// target of the level's kinds within range, turning with the creature as the camera above it does.
/// Dots are a fixed set of images reused on each refresh, so the map does not allocate while shown.
/// </summary>
public sealed class MiniMapView : Component
{
    public float Range = 90f;
    public float RefreshSeconds = 0.2f;
    public int MaxDots = 48;
    public float MapRadius = 120f;

    private readonly List<UiImage> _dots = new();
    private float _untilRefresh;
    // The tags the map shows, each with its colour, and a cursor into each tag's objects.
    private static readonly ImmutableArray<(string Tag, Objective Row)> Kinds = [.. BuildKinds()];
    private readonly (string Tag, Objective Row)[] _kinds = Kinds.ToArray();
    // Each kind's mark in the look the player chose (the standard one or the colour-blind-safe one).
    private readonly MapPalette.Look[] _looks = new MapPalette.Look[Kinds.Length];
    private bool? _safe;
    private readonly IReadOnlyList<SceneObject>[] _lists = new IReadOnlyList<SceneObject>[Kinds.Length];
    private readonly int[] _at = new int[Kinds.Length];

    protected override void OnCreated()
    {
        var dot = UiIcons.Circle;
        for (int i = 0; i < MaxDots; i++)
        {
            var o = UiKit.Rect(Object, "Dot", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(12, 12), new Vector2(0.5f, 0.5f));
            var img = UiKit.Image(o, Rgba.White, dot);
            o.SetActive(false);
            _dots.Add(img);
        }
        UiKit.Icon(Object, "Player", UiIcons.ArrowUp, new Vector2(0.5f, 0.5f), Vector2.Zero, 34, UiStyle.Good);
    }

    protected override void OnFrame()
    {
        _untilRefresh -= Time.UnscaledDeltaTime;
        if (_untilRefresh > 0f) return;
        _untilRefresh = RefreshSeconds;
        Refresh();
    }

    private void Refresh()
    {
        var gm = GameManager.Instance;
        var player = gm.Exists() ? gm!.CurrentPlayer : null;
        int used = 0;
        var safe = MapPalette.Safe(Simulation);
        if (_safe != safe)
        {
            _safe = safe;
            for (int j = 0; j < _kinds.Length; j++) _looks[j] = MapPalette.For(_kinds[j].Row, safe);
        }
        if (player.Exists() && player!.ActiveInHierarchy)
        {
            var centre = player.Transform.Position;
            var yaw = MathUtil.ToEulerDegrees(player.Transform.Rotation).Y * MathUtil.Deg2Rad;
            var (sin, cos) = MathF.SinCos(yaw);
            var range2 = Range * Range;
            // The objects of the objectives' tags only, from the engine's tag lists, merged back
            // into creation order (the order the dots are handed out in): the city's other
            // objects are never looked at.
            var lists = _lists;
            for (int j = 0; j < _kinds.Length; j++)
            {
                lists[j] = Simulation.ObjectsWithTag(_kinds[j].Tag);
                _at[j] = 0;
            }
            while (used < _dots.Count)
            {
                var next = -1;
                var nextId = int.MaxValue;
                for (int j = 0; j < lists.Length; j++)
                    if (_at[j] < lists[j].Count && lists[j][_at[j]].Id < nextId) { next = j; nextId = lists[j][_at[j]].Id; }
                if (next < 0) break;
                var o = lists[next][_at[next]++];
                if (!o.ActiveInHierarchy) continue;
                var look = _looks[next];
                var d = o.Transform.Position - centre;
                if (d.X * d.X + d.Z * d.Z > range2 * 2f) continue;
                // Into the creature's frame: its forward is up on the map, its right is right.
                var right = d.X * cos - d.Z * sin;
                var ahead = d.X * sin + d.Z * cos;
                var scale = MapRadius / Range;
                // Only what falls inside the square map.
                if (MathF.Abs(right * scale) > MapRadius || MathF.Abs(ahead * scale) > MapRadius) continue;
                var dot = _dots[used++];
                dot.Color = look.Colour;
                if (dot.Sprite != look.Shape) dot.Sprite = look.Shape;
                var rect = dot.Object.Get<UiRect>()!;
                if (rect.Size.X != look.Size) rect.Size = new Vector2(look.Size, look.Size);
                var p = new Vector2(right * scale, ahead * scale);
                if (rect.AnchoredPosition != p) rect.AnchoredPosition = p;
                if (!dot.Object.ActiveSelf) dot.Object.SetActive(true);
            }
        }
        for (int i = used; i < _dots.Count; i++)
            if (_dots[i].Object.ActiveSelf) _dots[i].Object.SetActive(false);
    }

    // A dot for whatever a level can ask for; the standard colours are the objective table's.
    private static (string, Objective)[] BuildKinds()
    {
        var kinds = new List<(string, Objective)>();
        foreach (var o in Objectives.All)
            if (o.Tag is { } tag && Objectives.WithTag(tag) == o) kinds.Add((tag, o));
        return kinds.ToArray();
    }
}
