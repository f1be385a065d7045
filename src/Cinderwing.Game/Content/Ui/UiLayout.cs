using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game.Content.Ui;

/// <summary>Stacks the shown rows of the objective list from the top, so hidden objectives leave no gaps.</summary>
public sealed class ObjectiveListLayout : Component
{
    /// <summary>From the top of one objective row to the next, in canvas units: a row of 68 and a gap of 10.</summary>
    public const float DefaultRowStep = 78;

    public float RowStep = DefaultRowStep;

    protected override void OnLateFrame()
    {
        var y = 0f;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.Object.ActiveSelf) continue;
            var r = child.Object.Get<UiRect>();
            if (r is null) continue;
            var want = new Vector2(r.AnchoredPosition.X, -y);
            if (r.AnchoredPosition != want) r.AnchoredPosition = want;
            y += RowStep;
        }
    }
}

/// <summary>
/// The intro's row of target cards. The row has one slot for each of the level's objectives (the
/// shown rows of the objective list) from the start, and each card takes the next slot as it
/// appears, so nothing moves while the cards come. The whole row is scaled down where it must be
/// and placed where it keeps clear of the play furniture (whether that is shown yet or not) and of
/// the lower part of the screen, where the creature walks.
/// </summary>
public sealed class CardRowLayout : Component
{
    public Vector2 CardSize = new(240, 310);
    public float Gap = 30;
    /// <summary>Room above the cards for the heading.</summary>
    public float HeadingHeight = 100;
    /// <summary>The row is never narrower than this, so a short row still has room for its heading.</summary>
    public float MinWidth = 720;
    /// <summary>Clear space kept to the screen's edges and to everything the row avoids.</summary>
    public float Margin = 20;
    /// <summary>The share of the screen, from the bottom, that is left to the creature.</summary>
    public float CreatureShare = 1f / 3f;
    /// <summary>Where the row would sit given room everywhere, as shares of the canvas.</summary>
    public Vector2 Aim = new(0.5f, 0.6f);

    /// <summary>The objective list: its shown rows give the number of slots, and the row keeps clear of them.</summary>
    public UiRect? ObjectiveList;
    public float ObjectiveRowStep = ObjectiveListLayout.DefaultRowStep;
    /// <summary>The heading label over the cards; it takes the row's width.</summary>
    public UiRect? Heading;
    /// <summary>Everything else the row keeps clear of.</summary>
    public readonly List<UiRect> KeepClear = new();

    /// <summary>Slots in the row, as of the last layout.</summary>
    public int SlotCount { get; private set; }
    /// <summary>The scale the row is drawn at (1: full size).</summary>
    public float RowScale { get; private set; } = 1f;

    private readonly List<SceneObject> _shown = new();
    private readonly List<UiBox> _avoid = new();
    private readonly List<float> _xs = new(), _ys = new();
    private Vector2 _laidOutFor = new(-1, -1);
    private int _laidOutSlots = -1;

    /// <summary>The canvas box of a card's slot, after the row's scale (for checks and tests).</summary>
    public UiBox SlotBox(int slot)
    {
        var rect = Get<UiRect>();
        if (rect is null) return default;
        var holder = HolderBox(rect);
        var step = (CardSize.X + Gap) * RowScale;
        var rowW = (SlotCount * CardSize.X + (SlotCount - 1) * Gap) * RowScale;
        var x = holder.X + (holder.Width - rowW) / 2f + slot * step;
        return new UiBox(x, holder.Y, CardSize.X * RowScale, CardSize.Y * RowScale);
    }

    /// <summary>The whole row (heading included) in canvas units, after its scale.</summary>
    public UiBox RowBox
    {
        get
        {
            var rect = Get<UiRect>();
            return rect is null ? default : HolderBox(rect);
        }
    }

    private UiBox HolderBox(UiRect rect)
    {
        var w = rect.Size.X * RowScale;
        var h = rect.Size.Y * RowScale;
        return new UiBox(rect.AnchoredPosition.X - w / 2f, rect.AnchoredPosition.Y - h / 2f, w, h);
    }

    protected override void OnLateFrame()
    {
        var rect = Get<UiRect>();
        var canvas = rect?.Canvas;
        if (rect is null || canvas is null) return;

        // Indexed loops: this runs every frame of the intro and must not allocate.
        for (int i = _shown.Count - 1; i >= 0; i--)
            if (!_shown[i].ActiveSelf || _shown[i].Parent != Object) _shown.RemoveAt(i);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].Object;
            if (o.ActiveSelf && IsCard(o) && !_shown.Contains(o)) _shown.Add(o);
        }

        var slots = Math.Max(Math.Max(1, ShownObjectives()), _shown.Count);
        var size = canvas.Size;
        if (slots != _laidOutSlots || size != _laidOutFor)
        {
            _laidOutSlots = slots;
            _laidOutFor = size;
            SlotCount = slots;
            Place(rect, size, slots);
        }

        for (int i = 0; i < _shown.Count; i++)
        {
            var r = _shown[i].Get<UiRect>();
            if (r is null) continue;
            var x = (rect.Size.X - (SlotCount * CardSize.X + (SlotCount - 1) * Gap)) / 2f + i * (CardSize.X + Gap) + CardSize.X / 2f;
            var want = new Vector2(x, CardSize.Y / 2f);
            r.AnchorMin = r.AnchorMax = Vector2.Zero;
            r.Pivot = new Vector2(0.5f, 0.5f);
            if (r.AnchoredPosition != want) r.AnchoredPosition = want;
        }
    }

    private static bool IsCard(SceneObject o) => o.Name.EndsWith("Card", StringComparison.Ordinal) && o.Get<UiRect>() is not null;

    private int ShownObjectives()
    {
        if (ObjectiveList is null) return 0;
        var n = 0;
        var rows = ObjectiveList.Transform.Children;
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].Object.ActiveSelf && rows[i].Object.Get<UiRect>() is not null) n++;
        return n;
    }

    private void Place(UiRect rect, Vector2 canvas, int slots)
    {
        var rowW = slots * CardSize.X + (slots - 1) * Gap;
        var w = Math.Max(rowW, MinWidth);
        var h = HeadingHeight + CardSize.Y;

        GatherAvoid(canvas);
        float left = Margin, right = canvas.X - Margin, bottom = canvas.Y * CreatureShare + Margin, top = canvas.Y - Margin;
        _xs.Clear(); _ys.Clear();
        _xs.Add(left); _xs.Add(right); _ys.Add(bottom); _ys.Add(top);
        for (int i = 0; i < _avoid.Count; i++)
        {
            var b = _avoid[i];
            AddEdge(_xs, b.X, left, right); AddEdge(_xs, b.X + b.Width, left, right);
            AddEdge(_ys, b.Y, bottom, top); AddEdge(_ys, b.Y + b.Height, bottom, top);
        }

        var aim = new Vector2(canvas.X * Aim.X, canvas.Y * Aim.Y);
        float bestScale = -1, bestDist = float.MaxValue;
        var best = new Vector2(canvas.X / 2f, canvas.Y / 2f);
        // Every box between the edges that overlaps nothing: the one that holds the row largest
        // wins, and among equals the one that lets it sit nearest the aim point.
        for (int a = 0; a < _xs.Count; a++)
        for (int b = 0; b < _xs.Count; b++)
        {
            if (_xs[b] <= _xs[a]) continue;
            for (int c = 0; c < _ys.Count; c++)
            for (int d = 0; d < _ys.Count; d++)
            {
                if (_ys[d] <= _ys[c]) continue;
                var box = new UiBox(_xs[a], _ys[c], _xs[b] - _xs[a], _ys[d] - _ys[c]);
                var scale = Math.Min(1f, Math.Min(box.Width / w, box.Height / h));
                if (scale < bestScale - 1e-4f || !IsFree(box)) continue;
                var cx = Math.Clamp(aim.X, box.X + w * scale / 2f, box.X + box.Width - w * scale / 2f);
                var cy = Math.Clamp(aim.Y, box.Y + h * scale / 2f, box.Y + box.Height - h * scale / 2f);
                var dist = Vector2.DistanceSquared(new Vector2(cx, cy), aim);
                if (scale > bestScale + 1e-4f || dist < bestDist)
                {
                    bestScale = scale;
                    bestDist = dist;
                    best = new Vector2(cx, cy);
                }
            }
        }
        if (bestScale <= 0) bestScale = Math.Max(0.05f, Math.Min(1f, Math.Min((right - left) / w, (top - bottom) / h)));

        RowScale = bestScale;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.Size = new Vector2(w, h);
        rect.AnchoredPosition = best;
        Transform.LocalScale = new Vector3(bestScale, bestScale, 1f);
        if (Heading is not null) Heading.Size = new Vector2(w, Heading.Size.Y);
    }

    private static void AddEdge(List<float> edges, float v, float min, float max)
    {
        if (v > min && v < max) edges.Add(v);
    }

    private bool IsFree(UiBox box)
    {
        for (int i = 0; i < _avoid.Count; i++)
            if (_avoid[i].Overlaps(box)) return false;
        return true;
    }

    private void GatherAvoid(Vector2 canvas)
    {
        _avoid.Clear();
        if (ObjectiveList is not null)
        {
            // Only the rows the level shows: hidden objectives leave the space under them free.
            var list = ObjectiveList.BoxOnCanvas(canvas);
            var used = ShownObjectives() * ObjectiveRowStep;
            if (used > 0) Add(new UiBox(list.X, list.Y + list.Height - used, list.Width, used));
        }
        for (int i = 0; i < KeepClear.Count; i++)
            if (KeepClear[i] is { } r) Add(r.BoxOnCanvas(canvas));
    }

    private void Add(UiBox b) => _avoid.Add(new UiBox(b.X - Margin, b.Y - Margin, b.Width + 2 * Margin, b.Height + 2 * Margin));
}

/// <summary>Writes the selected level's number into a label's text pattern ("{0}") when the scene starts.</summary>
public sealed class LevelNumberText : Component
{
    public string Pattern = "LEVEL {0}";

    protected override void OnStart()
    {
        var label = Get<Label>();
        if (label is null) return;
        label.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, Pattern, LevelSelManager.levelNumber);
    }
}

/// <summary>
/// Keeps a short notice where it covers no panel's title or buttons and none of the play
/// counters: docked to the top edge while a panel is open (panels leave that strip free, and the
/// play furniture under it is dimmed), and just under the top row of play furniture otherwise,
/// unless a button lies there (the menu's tabs under its screens' titles), when it docks to the
/// top edge too.
/// </summary>
public sealed class NoticePlacement : Component
{
    /// <summary>Offset of the notice's top from the canvas top while a panel is open.</summary>
    public float OverPanels = -16;
    /// <summary>Offset of the notice's top from the canvas top during play.</summary>
    public float InPlay = -150;

    private static readonly Vector2 Top = new(0.5f, 1f);
    private readonly (Vector2, Vector2)[] _open = new (Vector2, Vector2)[1], _play = new (Vector2, Vector2)[2];
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiBox> _clear = new();
    private float _recheck;
    private bool _wasOpen;

    protected override void OnEnabled() => _recheck = 0f;

    protected override void OnLateFrame()
    {
        var rect = Get<UiRect>();
        if (rect is null) return;
        var open = PanelOpen();
        _recheck -= Time.UnscaledDeltaTime;
        if (open == _wasOpen && _recheck > 0f) return;
        _wasOpen = open;
        _recheck = NoticeKeepsClear.RecheckSeconds;
        _open[0] = (Top, new Vector2(rect.AnchoredPosition.X, OverPanels));
        _play[0] = (Top, new Vector2(rect.AnchoredPosition.X, InPlay));
        _play[1] = _open[0];
        var canvas = Object.GetInParent<Canvas>();
        if (canvas is null) return;
        KeepClear.Gather(Simulation, _canvases, _clear, Object);
        KeepClear.Place(rect, canvas, open ? _open : _play, _clear);
    }

    /// <summary>A full-screen panel (a dimmed backdrop) beside the notice is shown.</summary>
    private bool PanelOpen()
    {
        var parent = Transform.Parent;
        if (parent is null) return false;
        var siblings = parent.Children;
        for (int i = 0; i < siblings.Count; i++)
        {
            var o = siblings[i].Object;
            if (o == Object || !o.ActiveSelf) continue;
            var p = o.Get<Panel>();
            var r = o.Get<UiRect>();
            if (p is not null && p.Enabled && r is not null && r.AnchorMin == Vector2.Zero && r.AnchorMax == Vector2.One) return true;
        }
        return false;
    }
}

/// <summary>
/// Moves the reward line of the level-complete panel aside when the level pays a prize, so that
/// the prize shows beside the reward instead of over the panel's title.
/// </summary>
public sealed class RewardLineLayout : Component
{
    /// <summary>How far the line moves left when there is a prize.</summary>
    public float Shift = -150;
    public readonly List<(UiRect rect, Vector2 at)> Items = new();

    protected override void OnLateFrame()
    {
        var checker = LevelObjChecker.Instance;
        var dx = checker.Exists() && checker!.PaysPrize ? Shift : 0f;
        for (int i = 0; i < Items.Count; i++)
        {
            var (r, at) = Items[i];
            var want = at + new Vector2(dx, 0);
            if (r.AnchoredPosition != want) r.AnchoredPosition = want;
        }
    }
}
