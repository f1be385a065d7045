namespace Cinderwing.Game;

/// <summary>
/// An easing curve for the wheel's turn: maps progress 0 … 1 to the fraction of the turn made.
/// Every curve starts at 0 and ends at 1; values are clamped to that range.
/// </summary>
public sealed class EaseCurve
{
    private readonly Func<float, float> _f;
    public string Name { get; }

    public EaseCurve(string name, Func<float, float> f)
    {
        Name = name;
        _f = f;
    }

    public float Evaluate(float t)
    {
        t = Math.Clamp(float.IsFinite(t) ? t : 0f, 0f, 1f);
        var v = _f(t);
        return float.IsFinite(v) ? v : t;
    }

    public static readonly EaseCurve Linear = new("linear", t => t);
    public static readonly EaseCurve OutCubic = new("out-cubic", t => 1f - MathF.Pow(1f - t, 3f));
    public static readonly EaseCurve OutQuart = new("out-quart", t => 1f - MathF.Pow(1f - t, 4f));
    public static readonly EaseCurve OutQuint = new("out-quint", t => 1f - MathF.Pow(1f - t, 5f));
    public static readonly EaseCurve OutSine = new("out-sine", t => MathF.Sin(t * MathF.PI * 0.5f));
}
