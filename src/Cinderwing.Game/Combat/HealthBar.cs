using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Shows what is left of a creature's hit points on its card. It reads the count itself, so the bar
/// also follows the meteor and crater blows, which do not refresh a health's own bar.
/// </summary>
public sealed class HealthBar : Component
{
    public health? Source;
    public UiImage? Fill;

    private int _shown = int.MinValue;

    protected override void OnLateFrame()
    {
        if (Source is null || Fill is null || Source._currenthealth == _shown) return;
        _shown = Source._currenthealth;
        Fill.FillAmount = Source._totalhealth > 0 ? Math.Clamp(_shown, 0, Source._totalhealth) / (float)Source._totalhealth : 0f;
    }
}
