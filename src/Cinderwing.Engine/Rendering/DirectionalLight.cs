using System.Numerics;

namespace Cinderwing.Engine;

/// <summary>
/// Light from far away (sun or moon) shining along its object's forward axis. The desktop lights
/// the world with the first live directional light (plus the ambient of <see cref="RenderSettings"/>);
/// hiding its object or disabling it turns it off.
/// </summary>
public sealed class DirectionalLight : Component
{
    public Rgba Colour { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;

    /// <summary>Direction the light travels (world space).</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnCreated() => Simulation.Registry<DirectionalLight>().Add(this);

    /// <summary>The light the world is lit by: the first live one, or null.</summary>
    public static DirectionalLight? Current(Simulation sim)
    {
        foreach (var c in sim.Registry<DirectionalLight>())
            if (c.IsActiveAndEnabled) return (DirectionalLight)c;
        return null;
    }
}
