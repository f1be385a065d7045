using Cinderwing.Engine;

namespace Cinderwing.Game.Content.Creatures;

/// <summary>The clips a creature plays: roar, breath, jump, landing, bites, abilities and death.</summary>
public sealed record CreatureSounds(AudioClip Roar, AudioClip Breathe, AudioClip Jump, AudioClip Land, AudioClip Crunch, AudioClip Rage, AudioClip Beam, AudioClip Death)
{
    public static CreatureSounds For(CreatureDef d) => new(
        Synth.Sweep(d.Name + " roar", 180f, 70f, 0.9f, Waveform.Saw), Synth.Noise(d.Name + " breath", 0.8f), Synth.Sweep("Jump", 200f, 420f, 0.25f),
        Synth.Noise("Land", 0.3f, brightness: 0.2f), Synth.Noise("Crunch", 0.15f, brightness: 0.9f), Synth.Sweep("Rage", 90f, 160f, 0.7f, Waveform.Saw),
        Synth.Noise("Beam", 0.6f, brightness: 0.4f), Synth.Sweep(d.Name + " death", 160f, 50f, 1.2f, Waveform.Saw));
}
