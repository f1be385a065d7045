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

    protected override void OnCreated()
    {
        var dot = SpriteLibrary.Get("circle");
        for (int i = 0; i < MaxDots; i++)
        {
            var o = UiKit.Rect(Object, "Dot", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(12, 12), new Vector2(0.5f, 0.5f));
            var img = UiKit.Image(o, Rgba.White, dot);
            o.SetActive(false);
            _dots.Add(img);
        }
        UiKit.Icon(Object, "Player", SpriteLibrary.Get("arrow-up"), new Vector2(0.5f, 0.5f), Vector2.Zero, 34, UiStyle.Good);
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
        if (player.Exists() && player!.ActiveInHierarchy)
        {
            var centre = player.Transform.Position;
            var yaw = MathUtil.ToEulerDegrees(player.Transform.Rotation).Y * MathUtil.Deg2Rad;
            var (sin, cos) = MathF.SinCos(yaw);
            var objects = Simulation.Objects;
            var range2 = Range * Range;
            for (int i = 0; i < objects.Count && used < _dots.Count; i++)
            {
                var o = objects[i];
                if (!o.ActiveInHierarchy) continue;
                var colour = ColourOf(o.Tag);
                if (colour is null) continue;
                var d = o.Transform.Position - centre;
                if (d.X * d.X + d.Z * d.Z > range2 * 2f) continue;
                // Into the creature's frame: its forward is up on the map, its right is right.
                var right = d.X * cos - d.Z * sin;
                var ahead = d.X * sin + d.Z * cos;
                var scale = MapRadius / Range;
                // Only what falls inside the square map.
                if (MathF.Abs(right * scale) > MapRadius || MathF.Abs(ahead * scale) > MapRadius) continue;
                var dot = _dots[used++];
                dot.Color = colour.Value;
                var rect = dot.Object.Get<UiRect>()!;
                var p = new Vector2(right * scale, ahead * scale);
                if (rect.AnchoredPosition != p) rect.AnchoredPosition = p;
                if (!dot.Object.ActiveSelf) dot.Object.SetActive(true);
            }
        }
        for (int i = used; i < _dots.Count; i++)
            if (_dots[i].Object.ActiveSelf) _dots[i].Object.SetActive(false);
    }

    // A dot for whatever a level can ask for; the colours are the objective table's.
    private static Rgba? ColourOf(string tag) => Objectives.WithTag(tag)?.MapColour;
}
