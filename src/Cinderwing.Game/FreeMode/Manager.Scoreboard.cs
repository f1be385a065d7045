using System.Globalization;
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The scoreboard side of the match: the live table refreshed every eleventh physics step, the
/// crown on the leader, the edge arrows toward the creatures out of sight, and the final table.
/// </summary>
public partial class Manager
{
    /// <summary>Physics steps between two refreshes of the live table.</summary>
    public const int RefreshSteps = 11;

    /// <summary>Canvas units an arrow moves per world unit of offset, across and up the screen.</summary>
    public const float ArrowScaleX = 54f, ArrowScaleY = 96f;
    /// <summary>The box the arrows are pinned to, and the inner box inside which a creature counts as in view.</summary>
    public const float ArrowEdgeX = 800f, ArrowEdgeY = 480f, ArrowNearX = 780f, ArrowNearY = 460f;

    public readonly List<Scores> scoreList = new();
    public int xx;
    public Label[] _namesText = Array.Empty<Label>();
    public Label[] _scoresText = Array.Empty<Label>();
    public SceneObject?[] finalscores = Array.Empty<SceneObject?>();
    public Label[] _finalNamesText = Array.Empty<Label>();
    public Label[] _finalPointsText = Array.Empty<Label>();
    public SceneObject?[] _arrows = Array.Empty<SceneObject?>();
    public Label[] _arrowLevel = Array.Empty<Label>();
    /// <summary>The live table's place numbers, one a row; a row with no entry shows none.</summary>
    public Label[] _rankText = Array.Empty<Label>();

    /// <summary>How far (canvas units) an arrow reaches from its centre, its tip included: what must stay clear of the interface.</summary>
    public const float ArrowReach = 64f;
    /// <summary>The steps in which a blocked arrow slides along the edge to the nearest clear place.</summary>
    private const float ArrowSlideStep = 16f;
    private readonly List<UiBox> _arrowObstacles = new();

    /// <summary>The ranking of the last refresh, reused so that a refresh allocates nothing.</summary>
    private Scores[] _ranked = Array.Empty<Scores>();
    // What each cell shows now, so a refresh that changes nothing formats nothing.
    private readonly Dictionary<Label, int> _shownNumber = new();
    private readonly Dictionary<Label, int> _shownLevel = new();

    protected override void OnPhysicsStep()
    {
        xx += 1;
        var gm = Gm;
        if (xx < RefreshSteps || gm is null || !gm.GameStart) return;
        CopyPoints();
        FindPositions(0);
        xx = 0;
    }

    /// <summary>Each entry takes its creature's points; a creature that no longer exists keeps its last.</summary>
    private void CopyPoints()
    {
        foreach (var s in scoreList)
        {
            var xp = s._animal.Exists() ? s._animal!.Get<xpAnimal>() : null;
            if (xp is not null) s.points = xp.points;
        }
    }

    protected override void OnFrame() => ShowArrows();

    private string? _playerName;

    /// <summary>The player's name in the tables and over the creature: the stored one cleaned, read once a match.</summary>
    private string PlayerName => _playerName ??= PlayerNames.Shown(Prefs, Simulation.Log);

    /// <summary>The order of two entries: higher points first.</summary>
    public int SortByPoints(Scores p2, Scores p1) => p1.points.CompareTo(p2.points);

    /// <summary>
    /// Ranks the entries (higher points first; equal points keep the order they were listed in, the
    /// player before every creature), fills the live table and, for k above 0, the final table,
    /// puts the crown on the leader, and returns the player's place counted from 0.
    /// </summary>
    public int FindPositions(int k)
    {
        var n = scoreList.Count;
        if (_ranked.Length != n) _ranked = new Scores[n];
        // Insertion sort: stable, so equal points never swap places from one refresh to the next.
        for (int i = 0; i < n; i++)
        {
            var item = scoreList[i];
            var j = i;
            while (j > 0 && SortByPoints(_ranked[j - 1], item) > 0)
            {
                _ranked[j] = _ranked[j - 1];
                j--;
            }
            _ranked[j] = item;
        }
        if (n == 0) return 0;

        SetCrown(_ranked[0], true);
        for (int i = 0; i < _rankText.Length; i++)
        {
            // Only rows that hold an entry are numbered.
            if (i < n) WriteNumber(_rankText[i], "", i + 1);
            else if (_rankText[i].Text.Length > 0) { _rankText[i].Text = ""; _shownNumber.Remove(_rankText[i]); }
        }
        var playerName = PlayerName;
        for (int i = 0; i < n && i < _namesText.Length && i < _scoresText.Length; i++)
        {
            var e = _ranked[i];
            var name = _namesText[i];
            var score = _scoresText[i];
            WriteNumber(score, " ", e.points);
            if (IsPlayer(e))
            {
                name.Text = playerName;
                name.Color = Rgba.White;
                score.Color = Rgba.White;
            }
            else
            {
                name.Text = e.name;
                var c = ReadableColour.On(ColourOf(e));
                name.Color = c;
                score.Color = c;
            }
        }
        for (int i = 1; i < n; i++) SetCrown(_ranked[i], false);

        if (k > 0)
        {
            for (int i = 0; i < n && i < _finalNamesText.Length && i < _finalPointsText.Length; i++)
            {
                var e = _ranked[i];
                var points = _finalPointsText[i];
                WriteNumber(points, "x", e.points);
                if (IsPlayer(e))
                {
                    _finalNamesText[i].Text = playerName;
                    points.Color = Rgba.White;
                }
                else
                {
                    _finalNamesText[i].Text = e.name;
                    points.Color = ReadableColour.On(ColourOf(e));
                }
            }
        }

        for (int i = 0; i < n; i++)
            if (ReferenceEquals(_ranked[i], scoreList[0])) return i;
        return 0;
    }

    /// <summary>The ranking of the last <see cref="FindPositions"/>, best first.</summary>
    public IReadOnlyList<Scores> Ranking => _ranked;

    private static bool IsPlayer(Scores e) => e._animal.Exists() && e._animal!.Tag == "Player";

    private static Rgba ColourOf(Scores e) => e._animal.Exists() && e._animal!.Get<xpAnimal>() is { } xp ? xp._myColor : Rgba.White;

    /// <summary>Shows or hides a creature's crown; a creature that no longer exists has none to touch.</summary>
    private static void SetCrown(Scores e, bool on)
    {
        if (!e._animal.Exists()) return;
        var crown = e._animal!.Get<xpAnimal>()?._crown;
        if (crown.Exists() && crown!.ActiveSelf != on) crown.SetActive(on);
    }

    private void WriteNumber(Label label, string prefix, int value)
    {
        if (_shownNumber.TryGetValue(label, out var shown) && shown == value && label.Text.Length > 0) return;
        _shownNumber[label] = value;
        label.Text = prefix + value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Places one arrow per roaming creature at the screen's edge on the side where it is, as the
    /// camera sees it; an arrow whose creature is dead, gone or in view is hidden.
    /// </summary>
    public void ShowArrows()
    {
        var gm = Gm;
        if (gm is null || !gm.GameStart || scoreList.Count == 0) return;
        var player = scoreList[0]._animal;
        if (!player.Exists()) return;
        var (right, forward) = CameraAxes(gm);
        var from = player!.Transform.Position;
        var obstaclesGathered = false;
        for (int i = 0; i + 1 < scoreList.Count && i < _arrows.Length; i++)
        {
            var arrow = _arrows[i];
            if (!arrow.Exists()) continue;
            var c = scoreList[i + 1]._animal;
            var xp = c.Exists() && c!.ActiveInHierarchy ? c.Get<xpAnimal>() : null;
            if (xp is null || xp._isdead)
            {
                if (arrow!.ActiveSelf) arrow.SetActive(false);
                continue;
            }
            var d = c!.Transform.Position - from;
            var flat = new Vector2(d.X, d.Z);
            var across = Vector2.Dot(flat, right);
            var ahead = Vector2.Dot(flat, forward);
            var x = Math.Clamp(across * ArrowScaleX, -ArrowEdgeX, ArrowEdgeX);
            var y = Math.Clamp(ahead * ArrowScaleY, -ArrowEdgeY, ArrowEdgeY);
            var near = x > -ArrowNearX && x < ArrowNearX && y > -ArrowNearY && y < ArrowNearY;
            if (near)
            {
                if (arrow!.ActiveSelf) arrow.SetActive(false);
                continue;
            }
            if (!arrow!.ActiveSelf) arrow.SetActive(true);
            if (arrow.Get<UiImage>() is { } image) image.Color = xp._myColor;
            if (i < _arrowLevel.Length)
            {
                if (!_shownLevel.TryGetValue(_arrowLevel[i], out var lv) || lv != xp.level)
                {
                    _shownLevel[_arrowLevel[i]] = xp.level;
                    _arrowLevel[i].Text = xp.level.ToString(CultureInfo.InvariantCulture);
                }
                // The number stands out from the arrow's own colour, whether it is light or dark.
                _arrowLevel[i].Color = ReadableColour.NumberOn(xp._myColor);
            }
            if (arrow.Get<UiRect>() is { } rect)
            {
                if (!obstaclesGathered) { GatherArrowObstacles(gm, rect); obstaclesGathered = true; }
                var at = ClearOfInterface(new Vector2(x, y));
                x = at.X;
                y = at.Y;
                rect.AnchoredPosition = at;
            }
            ArrowPointing(arrow, x, y);
        }
    }

    /// <summary>
    /// The shown play furniture an arrow must not cover (the live table, the clock, the wallet, the
    /// pause button, the minimap and the ability buttons), in the arrows' own space: about the
    /// middle of the canvas.
    /// </summary>
    private void GatherArrowObstacles(GameManager gm, UiRect arrow)
    {
        _arrowObstacles.Clear();
        var canvas = arrow.Canvas;
        var box = arrow.Transform.Parent?.Object.Get<UiRect>();
        if (canvas is null || box is null) return;
        var size = canvas.Size;
        var centre = box.BoxOnCanvas(size).Center;
        var levelCanvas = gm.TimeBar?.Parent;
        AddObstacle(_topScores, size, centre);
        AddObstacle(gm.TimeBar, size, centre);
        AddObstacle(levelCanvas?.FindChild("Wallet"), size, centre);
        AddObstacle(gm.pauseBtn, size, centre);
        AddObstacle(gm.MiniMap, size, centre);
        AddObstacle(gm.AbilityButtons, size, centre);
        // The player's own name card and health bar, wherever the creature stands on screen.
        AddNameCard(gm.CurrentPlayer, canvas, centre);
        // The advertising banner is drawn over everything, at the bottom (or top) in the middle.
        var ads = Simulation.Services.Get<AdNetwork>();
        var k = canvas.Scaling.Scale;
        if (ads is not null && ads.BannerVisible && k > 0)
        {
            var (bx, by, bw, bh) = ads.BannerBox(size.X * k, size.Y * k);
            AddObstacle(new UiBox(bx / k, by / k, bw / k, bh / k), centre);
        }
    }

    /// <summary>A creature's name card, drawn on a canvas of its own: its box brought into the arrows' canvas through the screen.</summary>
    private void AddNameCard(SceneObject? creature, Canvas arrows, Vector2 centre)
    {
        var card = creature?.Get<xpAnimal>()?._canvas?.FindChild("Card");
        if (!card.Exists() || !card!.ActiveInHierarchy || card.Get<UiRect>() is not { Canvas: { } own } r) return;
        var k = own.Scaling.Scale / Math.Max(1e-6f, arrows.Scaling.Scale);
        var a = r.CanvasPointAt(Vector2.Zero) * k;
        var b = r.CanvasPointAt(Vector2.One) * k;
        AddObstacle(new UiBox(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Abs(b.X - a.X), Math.Abs(b.Y - a.Y)), centre);
    }

    private void AddObstacle(UiBox b, Vector2 centre) =>
        _arrowObstacles.Add(new UiBox(b.X - centre.X - ArrowReach, b.Y - centre.Y - ArrowReach, b.Width + 2 * ArrowReach, b.Height + 2 * ArrowReach));

    private void AddObstacle(SceneObject? o, Vector2 canvasSize, Vector2 centre)
    {
        if (!o.Exists() || !o!.ActiveInHierarchy || o.Get<UiRect>() is not { } r) return;
        AddObstacle(r.BoxOnCanvas(canvasSize), centre);
    }

    private bool ArrowBlocked(Vector2 p)
    {
        for (int i = 0; i < _arrowObstacles.Count; i++)
        {
            var b = _arrowObstacles[i];
            if (p.X > b.X && p.X < b.X + b.Width && p.Y > b.Y && p.Y < b.Y + b.Height) return true;
        }
        return false;
    }

    /// <summary>
    /// An arrow pinned to the edge of its box that would lie over the interface slides along the
    /// edge, either way, to the nearest place that is clear; with none, it stays where it was.
    /// </summary>
    public Vector2 ClearOfInterface(Vector2 p)
    {
        if (_arrowObstacles.Count == 0 || !ArrowBlocked(p)) return p;
        float w = 2 * ArrowEdgeX, h = 2 * ArrowEdgeY, perimeter = 2 * (w + h);
        var s = PerimeterOf(p);
        for (float d = ArrowSlideStep; d < perimeter / 2f; d += ArrowSlideStep)
        {
            var a = PointAt(s + d);
            if (!ArrowBlocked(a)) return a;
            var b = PointAt(s - d);
            if (!ArrowBlocked(b)) return b;
        }
        return p;
    }

    /// <summary>Distance along the arrow box's edge, anticlockwise from its bottom-left corner.</summary>
    private static float PerimeterOf(Vector2 p)
    {
        float w = 2 * ArrowEdgeX, h = 2 * ArrowEdgeY;
        float x = p.X + ArrowEdgeX, y = p.Y + ArrowEdgeY;
        var toBottom = y; var toRight = w - x; var toTop = h - y; var toLeft = x;
        var least = Math.Min(Math.Min(toBottom, toTop), Math.Min(toLeft, toRight));
        if (least == toBottom) return Math.Clamp(x, 0, w);
        if (least == toRight) return w + Math.Clamp(y, 0, h);
        if (least == toTop) return w + h + Math.Clamp(w - x, 0, w);
        return 2 * w + h + Math.Clamp(h - y, 0, h);
    }

    private static Vector2 PointAt(float s)
    {
        float w = 2 * ArrowEdgeX, h = 2 * ArrowEdgeY, perimeter = 2 * (w + h);
        s %= perimeter;
        if (s < 0) s += perimeter;
        Vector2 q;
        if (s < w) q = new Vector2(s, 0);
        else if (s < w + h) q = new Vector2(w, s - w);
        else if (s < 2 * w + h) q = new Vector2(w - (s - w - h), h);
        else q = new Vector2(0, h - (s - 2 * w - h));
        return q - new Vector2(ArrowEdgeX, ArrowEdgeY);
    }

    /// <summary>
    /// The screen's right and up as horizontal world directions: the main camera's heading, which
    /// turns with the creature. Without a camera, world x is right and world z is up.
    /// </summary>
    private static (Vector2 right, Vector2 forward) CameraAxes(GameManager gm)
    {
        var cam = gm.MainCamera;
        if (cam.Exists())
        {
            var f = cam!.Transform.Forward;
            var flat = new Vector2(f.X, f.Z);
            if (flat.LengthSquared() > 1e-6f)
            {
                flat = Vector2.Normalize(flat);
                return (new Vector2(flat.Y, -flat.X), flat);
            }
        }
        return (Vector2.UnitX, Vector2.UnitY);
    }

    /// <summary>The arrow's tip (a child named "Tip") turns outward toward the edge it is pinned to.</summary>
    private static void ArrowPointing(SceneObject arrow, float x, float y)
    {
        var tip = arrow.FindChild("Tip");
        if (tip is null) return;
        var angle = MathF.Atan2(y, x) - MathF.PI / 2f;
        tip.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
    }
}
