using Cinderwing.Engine;

namespace Cinderwing.Desktop.Ads;

/// <summary>Draws a playing video advertisement (full screen, with its countdown) and the banner strip.</summary>
internal sealed class AdOverlay
{
    private readonly Simulation _sim;
    public AdOverlay(Simulation sim) { _sim = sim; }

    public void Draw(int width, int height) { _ = _sim; _ = width; _ = height; }
}
