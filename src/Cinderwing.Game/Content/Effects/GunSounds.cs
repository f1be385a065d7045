using Cinderwing.Engine;

namespace Cinderwing.Game.Content.Effects;

/// <summary>The hostiles' sounds, synthesised once and shared by every tank and helicopter.</summary>
public static class GunSounds
{
    private static readonly Lazy<AudioClip> CannonClip = new(() => Synth.Mix("TankCannon",
        // A sharp crack, the deep boom under it and a rumbling tail.
        (Synth.Noise("Cannon crack", 0.12f, 0.8f, 0.9f, 0.001f, 0.05f, seed: 41), 0f),
        (Synth.Sweep("Cannon boom", 110f, 38f, 0.55f, Waveform.Sine, 0.9f, 0.002f, 0.3f), 0f),
        (Synth.Noise("Cannon rumble", 0.9f, 0.6f, 0.12f, 0.01f, 0.45f, seed: 42), 0.02f),
        (Synth.Sweep("Rocket hiss", 900f, 300f, 0.5f, Waveform.Saw, 0.12f, 0.05f, 0.3f), 0.08f)));

    private static readonly Lazy<AudioClip> GunClip = new(() => Synth.Mix("HeliGun",
        // A quick rattle of three rounds: each a bright snap with a short low thump.
        (Synth.Noise("Round 1", 0.09f, 0.7f, 0.95f, 0.001f, 0.03f, seed: 43), 0f),
        (Synth.Tone("Thump 1", 140f, 0.06f, Waveform.Square, 0.35f, 0.001f, 0.04f), 0f),
        (Synth.Noise("Round 2", 0.09f, 0.6f, 0.95f, 0.001f, 0.03f, seed: 44), 0.07f),
        (Synth.Tone("Thump 2", 130f, 0.06f, Waveform.Square, 0.3f, 0.001f, 0.04f), 0.07f),
        (Synth.Noise("Round 3", 0.09f, 0.55f, 0.95f, 0.001f, 0.03f, seed: 45), 0.14f),
        (Synth.Tone("Thump 3", 120f, 0.06f, Waveform.Square, 0.28f, 0.001f, 0.04f), 0.14f)));

    private static readonly Lazy<AudioClip> ImpactClip = new(() => Synth.Mix("ShotImpact",
        (Synth.Noise("Impact blast", 0.35f, 0.7f, 0.3f, 0.001f, 0.15f, seed: 46), 0f),
        (Synth.Sweep("Impact thud", 90f, 45f, 0.25f, Waveform.Sine, 0.6f, 0.001f, 0.15f), 0f)));

    /// <summary>A tank's shot: crack, boom and the rocket's hiss.</summary>
    public static AudioClip Cannon => CannonClip.Value;
    /// <summary>A helicopter's shot: a short rattle.</summary>
    public static AudioClip Gun => GunClip.Value;
    /// <summary>A shot going off where it lands.</summary>
    public static AudioClip Impact => ImpactClip.Value;
}
