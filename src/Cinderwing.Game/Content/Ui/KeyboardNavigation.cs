using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game.Content.Ui;

/// <summary>Marks the control that keyboard navigation starts from on its screen (Play, Select, the next level).</summary>
public sealed class KeyboardDefault : Component { }

/// <summary>
/// Lets the keyboard reach every control the pointer can click on a canvas: Tab walks them in
/// reading order, the arrows move to the nearest one in that direction, Enter presses the one
/// with the focus (or starts editing a text field). The focus shows as a bright rim and only
/// after a key was used; moving the mouse hides it again. Arrows that a shown button takes as its
/// own key (browsing) are left to that button.
/// </summary>
public sealed class KeyboardNavigation : Component
{
    public Canvas? Canvas;
    public Rgba FocusColor = Rgba.White;
    public float FocusWidth = 7f;

    private readonly List<Selectable> _candidates = new();
    private readonly List<Canvas> _canvases = new();
    private readonly Dictionary<UiImage, (float width, Rgba color)> _rims = new();
    private Selectable? _focused;
    private UiImage? _rimmed;
    private Vector2 _lastPointer;
    private bool _refocus;

    /// <summary>The control with the keyboard focus, while the focus shows.</summary>
    public Selectable? Focused => ShowFocus && _focused.Exists() ? _focused : null;
    public bool ShowFocus { get; private set; }

    protected override void OnFrame()
    {
        var input = Simulation.Input;
        var pointer = input.PointerPosition;
        if (Vector2.DistanceSquared(pointer, _lastPointer) > 4f || input.PrimaryDown) ShowFocus = false;
        _lastPointer = pointer;
        if (input.TextInputFocused || Canvas is null) { ApplyRim(); return; }

        var tab = input.GetKeyDownOrRepeat(Key.Tab);
        var enter = input.GetKeyDown(Key.Enter);
        var arrow = input.GetKeyDownOrRepeat(Key.Up) || input.GetKeyDownOrRepeat(Key.Down) ||
                    input.GetKeyDownOrRepeat(Key.Left) || input.GetKeyDownOrRepeat(Key.Right);
        if (ShowFocus && _focused is not null && (!_focused.Exists() || !_focused.CanInteract))
        {
            // Its screen went: the next screen's starting control takes the focus over, once laid out.
            _focused = null;
            _refocus = true;
        }
        if (!ShowFocus) _refocus = false;
        if (!tab && !enter && !arrow && !_refocus) { ApplyRim(); return; }

        // Only when a key asks for it (or the focus moves to a new screen): the controls are looked
        // up, with a hit test each, which is not worth doing every frame.
        Gather();
        if (_focused is not null && !_candidates.Contains(_focused)) _focused = null;
        if (_refocus)
        {
            if (_candidates.Count > 0) { _focused = Default(); _refocus = false; }
            if (!tab && !enter && !arrow) { ApplyRim(); return; }
        }

        var dir = Vector2.Zero;
        if (Pressed(input, Key.Up)) dir = Vector2.UnitY;
        else if (Pressed(input, Key.Down)) dir = -Vector2.UnitY;
        else if (Pressed(input, Key.Left)) dir = -Vector2.UnitX;
        else if (Pressed(input, Key.Right)) dir = Vector2.UnitX;

        if (_candidates.Count > 0 && (tab || enter || dir != Vector2.Zero))
        {
            if (!ShowFocus || _focused is null)
            {
                // The first key shows where the focus is; it does not act yet.
                _focused ??= Default();
                ShowFocus = true;
            }
            else if (enter) Activate(_focused);
            else if (tab) _focused = NextInReadingOrder(_focused);
            else _focused = Nearest(_focused, dir) ?? _focused;
        }
        ApplyRim();
    }

    private bool Pressed(InputState input, Key key)
    {
        if (!input.GetKeyDownOrRepeat(key)) return false;
        // A shown button that owns this key (the browse arrows) gets it instead, even while it
        // cannot be pressed (at the end of the roster the arrow does nothing rather than move the focus).
        var order = Canvas!.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var o = order[i].Object;
            if (o.ActiveInHierarchy && o.Get<Button>() is { } b && b.Hotkey == key) return false;
        }
        return true;
    }

    private void Activate(Selectable s)
    {
        switch (s)
        {
            case Button b: b.Press(); break;
            case InputField f: f.Focus(); break;
        }
    }

    private Selectable Default()
    {
        for (int i = 0; i < _candidates.Count; i++)
            if (_candidates[i].Get<KeyboardDefault>() is not null) return _candidates[i];
        return _candidates[0];
    }

    /// <summary>The controls the pointer could click now: shown, interactable and not covered.</summary>
    private void Gather()
    {
        _candidates.Clear();
        UiReach.GatherCanvases(Simulation, _canvases, topMostFirst: true);
        var order = Canvas!.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var rect = order[i];
            if (!rect.Exists() || !rect.Object.ActiveInHierarchy) continue;
            var s = rect.Object.Get<Selectable>();
            if (s is not (Button or InputField) || !s.CanInteract) continue;
            if (!UiReach.IsReachable(_canvases, s, rect)) continue;
            _candidates.Add(s);
        }
        // Reading order: rows from the top, left to right within a row.
        _candidates.Sort((a, b) =>
        {
            var pa = a.Rect!.CanvasCenter;
            var pb = b.Rect!.CanvasCenter;
            if (MathF.Abs(pa.Y - pb.Y) > 40f) return pb.Y.CompareTo(pa.Y);
            return pa.X.CompareTo(pb.X);
        });
    }

    private Selectable NextInReadingOrder(Selectable from)
    {
        var i = _candidates.IndexOf(from);
        return _candidates[(i + 1) % _candidates.Count];
    }

    /// <summary>The nearest control in a direction, favouring those straight ahead.</summary>
    private Selectable? Nearest(Selectable from, Vector2 dir)
    {
        var p = from.Rect!.CanvasCenter;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (c == from) continue;
            var d = c.Rect!.CanvasCenter - p;
            var along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            var score = along + across * 2.5f;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    /// <summary>Rims the focused control's own picture; the rim of the one before goes back as it was.</summary>
    private void ApplyRim()
    {
        var want = ShowFocus && _focused.Exists() ? _focused!.Object.Get<UiImage>() : null;
        if (want == _rimmed) return;
        if (_rimmed is not null && _rims.TryGetValue(_rimmed, out var was))
        {
            _rimmed.OutlineWidth = was.width;
            _rimmed.OutlineColor = was.color;
            if (_rimmed.Get<ButtonJuice>() is { } oldJuice) oldJuice.KeyboardFocused = false;
        }
        _rimmed = want;
        if (want is null) return;
        if (want.Get<ButtonJuice>() is { } juice) juice.KeyboardFocused = true;
        _rims[want] = (want.OutlineWidth, want.OutlineColor);
        want.OutlineWidth = FocusWidth;
        want.OutlineColor = FocusColor;
    }
}
