namespace Cinderwing.Engine;

/// <summary>
/// Scene-wide drawing settings of one simulation: the current sky (which also gives the ambient
/// and fog colours), the fog range and an ambient strength. Reach it with
/// <c>RenderSettings.Of(sim)</c>; it lives in the simulation's services, so every scene builder
/// sets what its scene needs (the game's day or night switch swaps <see cref="Sky"/>).
/// </summary>
public sealed class RenderSettings
{
    public static RenderSettings Of(Simulation sim)
    {
        var s = sim.Services.Get<RenderSettings>();
        if (s is null) sim.Services.Set(s = new RenderSettings());
        return s;
    }

    public SkyMaterial Sky { get; set; } = SkyMaterial.Day();

    /// <summary>Multiplies the sky's ambient colour.</summary>
    public float AmbientIntensity { get; set; } = 1f;

    public bool FogEnabled { get; set; } = true;
    /// <summary>Distance from the camera where fog begins.</summary>
    public float FogStart { get; set; } = 60f;
    /// <summary>Distance where everything has faded into the fog colour.</summary>
    public float FogEnd { get; set; } = 260f;

    /// <summary>How much fog covers a point at <paramref name="distance"/> from the camera (0 none, 1 full).</summary>
    public float FogAmount(float distance) =>
        !FogEnabled ? 0f : MathUtil.InverseLerp(FogStart, FogEnd, distance);
}
