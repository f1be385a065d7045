using Cinderwing.Engine;

namespace Cinderwing.Game.Content.Effects;

/// <summary>
/// How one emitter of an effect sprays, as one row of values: capacity, lifetime, speed and size
/// ranges (least, most), size at the end of life, gravity, and the colours it starts and ends
/// with; what a row leaves out stays as the emitter has it by default.
/// </summary>
internal readonly record struct Spray(
    int Particles, (float, float) Life, (float, float) Speed, (float, float) Size, float EndSize, float Gravity,
    Rgba Start, Rgba End,
    int Burst = 0, float Rate = 0f, float Duration = 1f, float Drag = 0f,
    EmitterShape Shape = EmitterShape.Sphere, float Cone = 25f, float Radius = 0f, bool Additive = false)
{
    public ParticleEmitter ApplyTo(ParticleEmitter e)
    {
        e.MaxParticles = Particles;
        e.BurstCount = Burst;
        e.RatePerSecond = Rate;
        e.Duration = Duration;
        (e.LifetimeMin, e.LifetimeMax) = Life;
        (e.SpeedMin, e.SpeedMax) = Speed;
        (e.SizeMin, e.SizeMax) = Size;
        e.EndSizeFactor = EndSize;
        e.GravityScale = Gravity;
        e.Drag = Drag;
        e.StartColour = Start;
        e.EndColour = End;
        e.Shape = Shape;
        e.ConeAngle = Cone;
        e.Radius = Radius;
        e.Additive = Additive;
        return e;
    }

    /// <summary>A new emitter that sprays this way without end from the moment its object is shown.</summary>
    public ParticleEmitter Steady() => ApplyTo(new ParticleEmitter { Loop = true, PlayOnEnable = true });
}
