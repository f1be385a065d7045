/*
 * Synthesises a creature's sounds on first request and hands back the same set afterwards. For
 * looks the name up in a locked cache; on a miss it derives a pitch factor from the mass and a
 * noise seed from the name, and mixes the roar, breath and death cry from them. The other clips
 * are lazy statics, made when first needed and then shared by the sets.
 */
using Cinderwing.Engine;

namespace Cinderwing.Game.Content.Creatures;

/// <summary>
/// The clips a creature plays, synthesised: its roar, breath and death cry are pitched by its
/// weight (heavier is deeper); the jump, landing, bite and ability sounds are shared.
/// </summary>
public sealed record CreatureSounds(AudioClip Roar, AudioClip Breathe, AudioClip Jump, AudioClip Land, AudioClip Crunch, AudioClip Rage, AudioClip Beam, AudioClip Death)
{
    /// <summary>
    /// The name alone is the key, so two definitions with the same name get the sounds of whichever
    /// was asked for first, even if their masses differ.
    /// </summary>
    [SharedAcrossRuns("sounds synthesised from a creature's fixed definition, the same in every run")]
    private static readonly Dictionary<string, CreatureSounds> Cache = new();

    private static readonly Lazy<AudioClip> JumpClip = new(() => Synth.Mix("Jump",
        (Synth.Sweep("Jump whoosh", 110f, 260f, 0.35f, Waveform.Triangle, 0.5f, 0.01f, 0.15f), 0f),
        (Synth.Noise("Jump air", 0.35f, 0.25f, 0.3f, 0.02f, 0.3f, seed: 11), 0f)));

    private static readonly Lazy<AudioClip> LandClip = new(() => Synth.Mix("Land",
        (Synth.Noise("Land thud", 0.4f, 0.7f, 0.15f, 0.002f, 0.3f, seed: 12), 0f),
        (Synth.Sweep("Land boom", 70f, 35f, 0.4f, Waveform.Sine, 0.7f, 0.002f, 0.25f), 0f)));

    private static readonly Lazy<AudioClip> CrunchClip = new(() => Synth.Mix("Crunch",
        (Synth.Noise("Crunch crack", 0.2f, 0.6f, 0.85f, 0.001f, 0.12f, seed: 13), 0f),
        (Synth.Noise("Crunch snap", 0.12f, 0.5f, 0.95f, 0.001f, 0.06f, seed: 14), 0.07f)));

    private static readonly Lazy<AudioClip> RageClip = new(() => Synth.Mix("Rage",
        (Synth.Sweep("Rage rise", 80f, 210f, 0.8f, Waveform.Saw, 0.45f, 0.02f, 0.25f), 0f),
        (Synth.Noise("Rage rumble", 0.8f, 0.35f, 0.2f, 0.05f, 0.5f, seed: 15), 0f)));

    private static readonly Lazy<AudioClip> BeamClip = new(() => Synth.Mix("Beam",
        (Synth.Noise("Beam roar", 1.2f, 0.55f, 0.5f, 0.05f, 0.9f, seed: 16), 0f),
        (Synth.Sweep("Beam hiss", 320f, 160f, 1.2f, Waveform.Saw, 0.2f, 0.05f, 0.4f), 0f)));

    public static CreatureSounds For(CreatureDef d)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(d.Name, out var s)) return s;
            // At twice the reference mass the ratio 0.5 is held at 0.6, so the roar sweeps from
            // 102 down to 42; at half the mass 2 is held at 1.5, giving 255 to 105.
            var p = Math.Clamp(CreatureDef.ReferenceMass / d.Mass, 0.6f, 1.5f);
            // Computed from the name so the noise repeats from run to run, which a string's hash
            // code would not. The name must not be empty, as its first character is read.
            var seed = d.Name.Length * 31 + d.Name[0];
            var roar = Synth.Mix(d.Name + " roar",
                (Synth.Sweep("Roar voice", 170f * p, 70f * p, 1.6f, Waveform.Saw, 0.5f, 0.08f, 0.5f), 0f),
                (Synth.Sweep("Roar growl", 95f * p, 55f * p, 1.6f, Waveform.Square, 0.25f, 0.1f, 0.5f), 0.05f),
                (Synth.Noise("Roar breath", 1.7f, 0.45f, 0.35f, 0.1f, 1.2f, seed), 0f));
            var breathe = Synth.Mix(d.Name + " breath",
                (Synth.Noise("Snort", 0.7f, 0.5f, 0.25f, 0.05f, 0.5f, seed + 1), 0f),
                (Synth.Tone("Snort hum", 60f * p, 0.5f, Waveform.Triangle, 0.25f, 0.05f, 0.3f), 0f));
            // The fall comes in at 1.2 and lasts 0.6, so it ends together with the cry at 1.8.
            var death = Synth.Mix(d.Name + " death",
                (Synth.Sweep("Death cry", 220f * p, 45f * p, 1.8f, Waveform.Saw, 0.45f, 0.02f, 0.8f), 0f),
                (Synth.Noise("Death fall", 0.6f, 0.5f, 0.15f, 0.01f, 0.5f, seed + 2), 1.2f));
            s = new CreatureSounds(roar, breathe, JumpClip.Value, LandClip.Value, CrunchClip.Value, RageClip.Value, BeamClip.Value, death);
            Cache[d.Name] = s;
            return s;
        }
    }
}
