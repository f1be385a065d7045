using System.Numerics;

namespace Cinderwing.Engine;

/// <summary>A horizontal slider: pressing or dragging along it sets <see cref="Value"/> between <see cref="MinValue"/> and <see cref="MaxValue"/>.</summary>
public sealed class Slider : Selectable
{
    private float _min, _max = 1, _value;

    public float MinValue { get => _min; set { _min = Finite(value, 0); SetValue(_value, notify: false); } }
    public float MaxValue { get => _max; set { _max = Finite(value, 1); SetValue(_value, notify: false); } }
    public bool WholeNumbers { get; set; }

    public float Value { get => _value; set => SetValue(value, notify: true); }

    /// <summary>Where the value sits between the ends, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => MathUtil.InverseLerp(Lo, Hi, _value);
        set => Value = Lo + (Hi - Lo) * MathUtil.Clamp01(value);
    }

    // Events are settable only so that += and -= work; setting null is ignored.
    public GameEvent<float> Changed { get; set => field = value ?? field; } = new();

    public Rgba TrackColor { get; set; } = new(0.1f, 0.1f, 0.14f, 0.85f);
    public Rgba FillColor { get; set; } = Rgba.FromBytes(255, 150, 30);
    public Rgba KnobColor { get; set; } = Rgba.White;

    private float Lo => Math.Min(_min, _max);
    private float Hi => Math.Max(_min, _max);

    /// <summary>Sets the value without raising <see cref="Changed"/>.</summary>
    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    private void SetValue(float v, bool notify)
    {
        v = Math.Clamp(Finite(v, Lo), Lo, Hi);
        if (WholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        if (!notify) return;
        try { Changed.Raise(v); }
        catch (Exception ex) { Simulation.Log.Error($"Slider '{Name}' handler failed: {ex}"); }
    }

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;

    /// <summary>Half the knob's size: the track runs between the knob's centre positions at the ends.</summary>
    public float KnobRadius(UiBox box) => box.Height * 0.5f;

    protected internal override void PointerDown(Vector2 canvasPoint) => PointerDrag(canvasPoint);

    protected internal override void PointerDrag(Vector2 canvasPoint)
    {
        var rect = Rect;
        if (rect is null) return;
        var box = rect.LocalBox;
        var local = rect.ToLocal(canvasPoint);
        var r = KnobRadius(box);
        var usable = box.Width - 2 * r;
        NormalizedValue = usable <= 0 ? 0.5f : (local.X - box.X - r) / usable;
    }
}
