using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Ui;

namespace Cinderwing.Game;

/// <summary>
/// The achievements earned and not shown yet, kept by the simulation so that one earned as a scene
/// goes is shown in the next. Each belongs to the store it was earned in: one earned on the
/// demonstration's scratch copy of the progress is never shown once the player's own is back.
/// </summary>
public sealed class AchievementToasts
{
    private readonly List<(Achievement Achievement, StoredSettings Store, int SavesBefore)> _waiting = new();

    public static AchievementToasts Of(Simulation sim)
    {
        var t = sim.Services.Get<AchievementToasts>();
        if (t is not null) return t;
        t = new AchievementToasts();
        sim.Services.Set(t);
        return t;
    }

    public int Waiting => _waiting.Count;
    /// <summary>An achievement earned in <paramref name="earnedIn"/> when it had been saved <paramref name="savesBefore"/> times.</summary>
    public void Enqueue(Achievement a, StoredSettings earnedIn, int savesBefore) => _waiting.Add((a, earnedIn, savesBefore));

    /// <summary>
    /// The first achievement earned in <paramref name="current"/> that is on disk (saved since it
    /// was earned; at once where the store cannot save, or has told the player it cannot);
    /// those earned in another store are dropped.
    /// </summary>
    public bool TryTake(StoredSettings current, out Achievement a)
    {
        // Called every frame: a plain loop, since a lambda over the store would be made anew each call.
        for (int i = _waiting.Count - 1; i >= 0; i--)
            if (_waiting[i].Store != current) _waiting.RemoveAt(i);
        for (int i = 0; i < _waiting.Count; i++)
        {
            var w = _waiting[i];
            if (current.CanSave && current.SaveProblem is null && current.Saves <= w.SavesBefore) continue;
            _waiting.RemoveAt(i);
            a = w.Achievement;
            return true;
        }
        a = null!;
        return false;
    }
}

/// <summary>Marks a panel that an achievement's toast keeps clear of, as it does of every button and the clock.</summary>
public sealed class ToastKeepsClear : Component { }

/// <summary>
/// Shows each achievement as it is earned: a card with its title for a few seconds, one after
/// another. The card takes the first of its places that is clear of every button shown and of the
/// level's clock, and moves on if one of them appears under it; it never takes the pointer.
/// </summary>
public sealed class AchievementToastView : Component
{
    public const float ShowSeconds = 3.5f;
    public static readonly Vector2 CardSize = new(420, 120);

    public SceneObject? Card;
    public Label? Title;
    /// <summary>The places the card may take, in order of preference: an anchor on the window (also the card's pivot) and an offset from it.</summary>
    public (Vector2 Anchor, Vector2 Offset)[] Places = Array.Empty<(Vector2, Vector2)>();

    public Achievement? Showing { get; private set; }
    /// <summary>How often a shown card looks again for what it must keep clear of.</summary>
    public const float RecheckSeconds = 0.2f;
    private float _left, _recheck;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiBox> _keepClear = new();

    /// <summary>How often the stored progress is looked at for achievements earned away from a run (a creature bought in the menu).</summary>
    public const float CheckSeconds = 1f;
    private float _untilCheck;

    protected override void OnFrame()
    {
        if (Card is null) return;
        var dt = Time.UnscaledDeltaTime;
        _untilCheck -= dt;
        if (_untilCheck <= 0f)
        {
            _untilCheck = CheckSeconds;
            Achievements.Check(Simulation);
        }
        if (Showing is null)
        {
            if (!AchievementToasts.Of(Simulation).TryTake(Simulation.Settings, out var next)) return;
            Showing = next;
            _left = ShowSeconds;
            _recheck = 0f;
            if (Title is not null) Title.Text = next.Title;
        }
        _recheck -= dt;
        if (_recheck <= 0f)
        {
            _recheck = RecheckSeconds;
            PlaceClear();
        }
        // The card's time runs only while it is seen: covered everywhere, or under a video, it waits.
        if (!Card.ActiveSelf) return;
        if (AdsManager.instance?.Network?.IsShowing == true) return;
        _left -= dt;
        if (_left <= 0f) Hide();
    }

    private void Hide()
    {
        Showing = null;
        Card?.SetActive(false);
    }

    /// <summary>Moves the card to its first clear place; false (and hidden) when none is clear now.</summary>
    private bool PlaceClear()
    {
        var rect = Card!.Get<UiRect>()!;
        GatherKeepClear();
        var canvas = Card.GetInParent<Canvas>()!;
        // Shown while it is measured: a hidden card is not laid out.
        if (!Card.ActiveSelf) Card.SetActive(true);
        foreach (var (anchor, offset) in Places)
        {
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = anchor;
            rect.AnchoredPosition = offset;
            canvas.Layout();
            var box = ScreenBox(rect);
            var clear = true;
            foreach (var k in _keepClear) if (k.Overlaps(box)) { clear = false; break; }
            if (!clear) continue;
            return true;
        }
        Card.SetActive(false);
        return false;
    }

    /// <summary>The screen boxes of every button shown and of the clock.</summary>
    private void GatherKeepClear()
    {
        KeepClear.Gather(Simulation, _canvases, _keepClear, Card!.GetInParent<Canvas>()!.Object);
        var clock = GameManager.Instance.Exists() ? GameManager.Instance!.TimeBar : null;
        if (clock is not null && clock.ActiveInHierarchy && clock.Get<UiRect>() is { } cr) _keepClear.Add(ScreenBox(cr));
    }

    public static UiBox ScreenBox(UiRect r) => KeepClear.ScreenBox(r);

    /// <summary>The toast's own canvas, over the scene's interfaces and under the notices over everything.</summary>
    public static AchievementToastView Build(Simulation sim)
    {
        var o = sim.CreateObject("AchievementToasts");
        o.Add<Canvas>().SortOrder = 15_000;
        var rect = o.Add<UiRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Size = Vector2.Zero;
        var view = o.Add<AchievementToastView>();
        var topLeft = new Vector2(0, 1);
        // Opaque, so that nothing under it shows through its words.
        var card = UiKit.Box(o, "Card", topLeft, Vector2.Zero, CardSize, Rgba.FromBytes(18, 20, 34), topLeft);
        UiKit.Box(card, "Edge", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(12, CardSize.Y), UiStyle.Accent, new Vector2(0, 0.5f));
        UiKit.Icon(card, "Trophy", UiIcons.Trophy, new Vector2(0, 0.5f), new Vector2(64, 0), 72, UiStyle.Accent);
        UiKit.Text(card, "Heading", "ACHIEVEMENT", topLeft, new Vector2(112, -12), new Vector2(300, 40), 24, UiStyle.TextSoft, topLeft).Alignment = TextAlign.Left;
        view.Title = UiKit.Text(card, "Title", "", topLeft, new Vector2(112, -54), new Vector2(300, 52), UiStyle.Small, UiStyle.Accent, topLeft);
        view.Title.Alignment = TextAlign.Left;
        // The card never takes the pointer: a click on it reaches what is under it.
        foreach (var img in card.GetAllInChildren<UiImage>(includeInactive: true)) img.RaycastTarget = false;
        view.Card = card.Hidden();
        // Under the top strip's middle (where the clock and the short notices are), then down the
        // left edge and the right edge, beside an end panel, then lower in the middle.
        var top = new Vector2(0.5f, 1f);
        var left = new Vector2(0f, 0.5f);
        var right = new Vector2(1f, 0.5f);
        view.Places = new[]
        {
            (top, new Vector2(0, -300)), (left, new Vector2(24, 60)), (right, new Vector2(-24, 60)),
            (left, new Vector2(24, -120)), (right, new Vector2(-24, -120)), (top, new Vector2(0, -440)),
        };
        return view;
    }
}
