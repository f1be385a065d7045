using System.Numerics;

namespace Cinderwing.Engine;

/// <summary>One live particle (world space).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    /// <summary>0..1 of the way through its life.</summary>
    public readonly float Life01 => Lifetime <= 0 ? 1f : MathUtil.Clamp01(Age / Lifetime);
}

/// <summary>Where new particles start, around the emitter's object.</summary>
public enum EmitterShape
{
    /// <summary>From the centre, in every direction.</summary>
    Sphere,
    /// <summary>From the centre, within <see cref="ParticleEmitter.ConeAngle"/> of the object's up axis.</summary>
    Cone,
    /// <summary>From a point, along the object's up axis only.</summary>
    Point,
}

/// <summary>
/// Sparks, smoke, splinters, splashes and flames: particles emitted in bursts or continuously,
/// simulated here each frame in game time (so that they freeze with the game and tests can count
/// them) and drawn by the desktop as camera-facing quads. The particle store is allocated once at
/// <see cref="MaxParticles"/>; emitting and simulating allocate nothing.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Particle[] _particles = new Particle[256];
    private int _live;
    private bool _emitting;
    private float _emitElapsed;
    private float _rateCarry;
    private bool _pendingBurst;
    private uint _rng;

    /// <summary>Capacity; extra particles beyond it are not emitted.</summary>
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            var n = Math.Max(1, value);
            if (n == _particles.Length) return;
            Array.Resize(ref _particles, n);
            _live = Math.Min(_live, n);
        }
    }

    /// <summary>Particles emitted at once when playing starts.</summary>
    public int BurstCount { get; set; }
    /// <summary>Particles per second while playing.</summary>
    public float RatePerSecond { get; set; }
    /// <summary>Seconds of emission per play; with <see cref="Loop"/> it repeats (bursts included).</summary>
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    /// <summary>Starts playing each time the object is shown (pooled effects rely on this).</summary>
    public bool PlayOnEnable { get; set; } = true;

    public float LifetimeMin { get; set; } = 0.6f;
    public float LifetimeMax { get; set; } = 1.2f;
    public float SpeedMin { get; set; } = 2f;
    public float SpeedMax { get; set; } = 5f;
    public float SizeMin { get; set; } = 0.3f;
    public float SizeMax { get; set; } = 0.6f;
    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSizeFactor { get; set; } = 0.2f;
    /// <summary>Multiple of world gravity (9.81 downwards); negative makes smoke rise.</summary>
    public float GravityScale { get; set; } = 1f;
    /// <summary>Fraction of speed lost per second (air drag).</summary>
    public float Drag { get; set; }
    public Rgba StartColour { get; set; } = Rgba.White;
    /// <summary>Colour at the end of life (alpha 0 fades out).</summary>
    public Rgba EndColour { get; set; } = Rgba.White.WithAlpha(0f);
    /// <summary>Drawn adding light (fire, sparks) rather than blended (smoke, dust).</summary>
    public bool Additive { get; set; }
    public EmitterShape Shape { get; set; } = EmitterShape.Sphere;
    /// <summary>Half-angle of the cone, degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    /// <summary>Particles start anywhere within this radius of the centre.</summary>
    public float Radius { get; set; }

    /// <summary>Emitting (bursts and rate) until stopped or its duration ends.</summary>
    public bool IsPlaying => _emitting;
    /// <summary>Playing or still showing particles.</summary>
    public bool IsAlive => _emitting || _live > 0;
    public int LiveCount => _live;
    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _live);

    protected internal override void OnCreated()
    {
        _rng = (uint)(Object.Id * 2654435761u) | 1u;
        Simulation.Registry<ParticleEmitter>().Add(this);
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisabled()
    {
        // A hidden effect leaves nothing behind; shown again it starts clean.
        _emitting = false;
        _live = 0;
    }

    /// <summary>Starts emitting: the burst comes out on this frame, the rate over the duration.</summary>
    public void Play()
    {
        _emitting = true;
        _emitElapsed = 0f;
        _rateCarry = 0f;
        // Emitted now when configured; otherwise on the first frame (a builder may still be setting it up).
        _pendingBurst = true;
        if (BurstCount > 0 && IsActiveAndEnabled)
        {
            _pendingBurst = false;
            Emit(BurstCount);
        }
    }

    /// <summary>Stops emitting; particles already out live their lives.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Stops emitting and removes every particle.</summary>
    public void Clear()
    {
        _emitting = false;
        _live = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now (as many as fit).</summary>
    public void Emit(int count)
    {
        var origin = Transform.Position;
        var rot = Transform.Rotation;
        for (int i = 0; i < count && _live < _particles.Length; i++)
        {
            ref var p = ref _particles[_live++];
            var dir = Direction(rot);
            p.Position = origin + (Radius > 0 ? RandomInSphere() * Radius : Vector3.Zero);
            p.Velocity = dir * Range(SpeedMin, SpeedMax);
            p.Lifetime = MathF.Max(0.01f, Range(LifetimeMin, LifetimeMax));
            p.Age = 0f;
            p.Size = Range(SizeMin, SizeMax);
        }
    }

    protected internal override void OnFrame() => Simulate(Time.DeltaTime);

    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (_pendingBurst)
        {
            _pendingBurst = false;
            if (_emitting && BurstCount > 0) Emit(BurstCount);
        }
        if (_emitting)
        {
            var remaining = MathF.Max(0f, Duration - _emitElapsed);
            var span = Loop ? dt : MathF.Min(dt, remaining);
            _rateCarry += RatePerSecond * span;
            var n = (int)_rateCarry;
            _rateCarry -= n;
            if (n > 0) Emit(n);
            _emitElapsed += dt;
            if (_emitElapsed >= Duration)
            {
                if (Loop)
                {
                    _emitElapsed %= MathF.Max(Duration, 1e-3f);
                    if (BurstCount > 0) Emit(BurstCount);
                }
                else _emitting = false;
            }
        }

        var gravity = new Vector3(0, -9.81f * GravityScale, 0);
        var drag = Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = 0; i < _live;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last one in: order does not matter and nothing moves in memory.
                _particles[i] = _particles[--_live];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * drag;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    /// <summary>Colour of a particle at a point of its life.</summary>
    public Rgba ColourAt(float life01) => Rgba.Lerp(StartColour, EndColour, life01);

    /// <summary>Size of a particle at a point of its life.</summary>
    public float SizeAt(in Particle p) => p.Size * (1f + (EndSizeFactor - 1f) * p.Life01);

    private Vector3 Direction(Quaternion rot)
    {
        switch (Shape)
        {
            case EmitterShape.Point:
                return Vector3.Transform(Vector3.UnitY, rot);
            case EmitterShape.Cone:
            {
                var a = ConeAngle * MathUtil.Deg2Rad;
                var cosT = 1f - Next01() * (1f - MathF.Cos(a));
                var sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
                var phi = Next01() * 2f * MathF.PI;
                var local = new Vector3(sinT * MathF.Cos(phi), cosT, sinT * MathF.Sin(phi));
                return Vector3.Transform(local, rot);
            }
            default:
            {
                var v = RandomInSphere();
                return v.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(v);
            }
        }
    }

    private Vector3 RandomInSphere()
    {
        // Own generator: effects must not disturb the game's random sequence.
        for (int k = 0; k < 8; k++)
        {
            var v = new Vector3(Next01() * 2 - 1, Next01() * 2 - 1, Next01() * 2 - 1);
            if (v.LengthSquared() <= 1f) return v;
        }
        return Vector3.UnitY * 0.5f;
    }

    private float Range(float a, float b) => b <= a ? a : a + (b - a) * Next01();

    private float Next01()
    {
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng >> 8) * (1f / 16777216f);
    }
}
