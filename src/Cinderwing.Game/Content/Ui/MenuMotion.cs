using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game.Content.Ui;

/// <summary>
/// Makes a button answer the pointer: it swells a little under the pointer or the keyboard focus
/// and sinks while pressed, easing in real time (it works while the game is paused).
/// </summary>
public sealed class ButtonJuice : Component
{
    public float HoverScale = 1.05f;
    public float PressScale = 0.94f;
    /// <summary>Set by the keyboard navigation while this button has the shown focus.</summary>
    public bool KeyboardFocused;

    private Selectable? _control;
    private float _scale = 1f;

    protected override void OnStart() => _control = Get<Selectable>();

    protected override void OnDisabled()
    {
        _scale = 1f;
        Transform.LocalScale = Vector3.One;
    }

    protected override void OnLateFrame()
    {
        var c = _control;
        if (c is null) return;
        var target = !c.CanInteract ? 1f
            : c.IsPressed && c.IsHovered ? PressScale
            : c.IsHovered || KeyboardFocused ? HoverScale
            : 1f;
        if (MathF.Abs(_scale - target) < 0.001f)
        {
            if (_scale == target) return;
            _scale = target;
        }
        else
        {
            var k = 1f - MathF.Exp(-Time.UnscaledDeltaTime * 18f);
            _scale += (target - _scale) * k;
        }
        Transform.LocalScale = new Vector3(_scale, _scale, 1f);
    }
}

/// <summary>Each time a screen is shown it rises into place and grows to full size.</summary>
public sealed class ScreenTransition : Component
{
    public float Seconds = 0.28f;
    public float Rise = 60f;
    public float StartScale = 0.95f;

    private float _t = float.MaxValue;
    private UiRect? _rect;
    private Vector2 _home;
    private bool _homeKnown;

    /// <summary>True while the screen is still moving into place.</summary>
    public bool Moving => _t < Seconds;

    protected override void OnEnabled()
    {
        _rect ??= Get<UiRect>();
        if (_rect is null) return;
        if (!_homeKnown) { _home = _rect.AnchoredPosition; _homeKnown = true; }
        _t = 0f;
        Apply(0f);
    }

    protected override void OnDisabled()
    {
        if (_rect is not null && _homeKnown) { _t = float.MaxValue; Apply(1f); }
    }

    protected override void OnLateFrame()
    {
        if (_t >= Seconds) return;
        _t += Time.UnscaledDeltaTime;
        Apply(Math.Clamp(_t / Seconds, 0f, 1f));
    }

    private void Apply(float u)
    {
        if (_rect is null) return;
        var e = 1f - (1f - u) * (1f - u) * (1f - u); // ease out
        _rect.AnchoredPosition = _home + new Vector2(0, -Rise * (1f - e));
        var s = StartScale + (1f - StartScale) * e;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}

/// <summary>Shows a slider's value as a filled bar (stat bars the player only reads).</summary>
public sealed class SliderFill : Component
{
    public Slider? Slider;
    public UiImage? Fill;

    protected override void OnLateFrame()
    {
        if (Slider is null || Fill is null) return;
        var v = Slider.NormalizedValue;
        if (Fill.FillAmount != v) Fill.FillAmount = v;
    }
}

/// <summary>Pulses an object's size gently (the next level to win, the rank notice).</summary>
public sealed class Pulse : Component
{
    public float Amount = 0.06f;
    public float Speed = 4f;
    private float _t;

    protected override void OnLateFrame()
    {
        _t += Time.UnscaledDeltaTime;
        var s = 1f + MathF.Sin(_t * Speed) * Amount;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
