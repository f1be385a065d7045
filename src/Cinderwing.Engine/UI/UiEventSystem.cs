using System.Numerics;

namespace Cinderwing.Engine;

/// <summary>
/// Routes the pointer and keys of one simulation to its interface, once per frame right after
/// input is sampled: the top-most shown object under the pointer that takes the pointer decides;
/// if the control holding it is interactable it gets the press, and the click when the press is
/// released over it. Panels and disabled controls block what lies under them.
/// </summary>
public sealed class UiEventSystem
{
    private readonly Simulation _sim;
    private readonly List<Canvas> _canvases = new();
    private Selectable? _pressed;
    private Selectable? _hovered;
    private InputField? _focused;

    internal UiEventSystem(Simulation sim) { _sim = sim; }

    /// <summary>The object under the pointer that takes it, as of this frame's routing (null: the 3D view).</summary>
    public UiRect? PointerTarget { get; private set; }
    public Selectable? Pressed => _pressed.Exists() ? _pressed : null;
    public InputField? Focused => _focused.Exists() && _focused!.IsFocused ? _focused : null;

    internal void SetFocus(InputField field)
    {
        if (_focused == field) return;
        var old = _focused;
        _focused = field;
        if (old.Exists() && old!.IsFocused) old.Blur();
    }

    internal void ClearFocus(InputField field)
    {
        if (_focused == field) _focused = null;
    }

    internal void Process(InputState input)
    {
        UiReach.GatherCanvases(_sim, _canvases, topMostFirst: true);
        PointerTarget = null;
        Vector2 canvasPoint = default;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            canvas.Layout();
            if (PointerTarget is not null) continue;
            var p = canvas.ScreenToCanvas(input.PointerPosition);
            var hit = canvas.HitTest(p);
            if (hit is null) continue;
            PointerTarget = hit;
            canvasPoint = p;
        }
        var control = PointerTarget is null ? null : UiReach.ControlOf(PointerTarget);
        input.PointerOverInterface = PointerTarget is not null;

        SetHovered(control is not null && control.CanInteract ? control : null);

        if (_pressed is not null && !_pressed.CanInteract)
        {
            // Hidden, removed or switched off mid-press: the press is lost, no click.
            _pressed.IsPressed = false;
            _pressed = null;
        }

        if (input.PrimaryDown)
        {
            input.PressStartedOnInterface = PointerTarget is not null;
            if (_focused is not null && _focused != control) _focused.Blur();
            if (control is not null && control.CanInteract)
            {
                _pressed = control;
                control.IsPressed = true;
                try { control.PointerDown(canvasPoint); }
                catch (Exception e) { _sim.Log.Error($"Interface press handler failed: {e}"); }
            }
        }
        else if (input.PrimaryHeld && _pressed is not null)
        {
            try { _pressed.PointerDrag(PointInCanvasOf(_pressed, input.PointerPosition)); }
            catch (Exception e) { _sim.Log.Error($"Interface drag handler failed: {e}"); }
        }

        if (input.PrimaryUp && _pressed is not null)
        {
            var pressed = _pressed;
            _pressed = null;
            pressed.IsPressed = false;
            var over = control == pressed;
            try { pressed.PointerUp(PointInCanvasOf(pressed, input.PointerPosition), over); }
            catch (Exception e) { _sim.Log.Error($"Interface release handler failed: {e}"); }
        }

        if (_focused is not null && !_focused.Exists()) _focused = null;
        input.TextInputFocused = _focused is not null;
        if (_focused is not null) _focused.ProcessKeys(input);
        else if (input.AnyKeyDown) ProcessHotkeys(input);
    }

    private void SetHovered(Selectable? s)
    {
        if (_hovered == s) return;
        if (_hovered.Exists()) _hovered!.IsHovered = false;
        _hovered = s;
        if (s is not null) s.IsHovered = true;
    }

    private void ProcessHotkeys(InputState input)
    {
        for (int c = 0; c < _canvases.Count; c++)
        {
            var order = _canvases[c].DrawOrder;
            for (int i = 0; i < order.Count; i++)
            {
                var b = order[i].Object.Get<Button>();
                if (b is null || b.Hotkey == Key.None || !input.GetKeyDown(b.Hotkey) || !b.CanInteract) continue;
                if (!UiReach.IsReachable(_canvases, b, order[i])) continue;
                b.Press();
            }
        }
    }

    private static Vector2 PointInCanvasOf(Selectable s, Vector2 screen)
    {
        var canvas = s.Rect?.Canvas;
        return canvas is null ? screen : canvas.ScreenToCanvas(screen);
    }
}
