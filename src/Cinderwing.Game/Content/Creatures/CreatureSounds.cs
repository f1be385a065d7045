using Cinderwing.Engine;

namespace Cinderwing.Game.Content.Creatures;

/// <summary>The clips a creature plays: roar, breath, jump, landing, bites, abilities and death.</summary>
public sealed record CreatureSounds(AudioClip Roar, AudioClip Breathe, AudioClip Jump, AudioClip Land, AudioClip Crunch, AudioClip Rage, AudioClip Beam, AudioClip Death)
{
    public static CreatureSounds For(CreatureDef d) => new(
        new AudioClip(d.Name + " roar"), new AudioClip(d.Name + " breath"), new AudioClip("Jump"), new AudioClip("Land"),
        new AudioClip("Crunch"), new AudioClip("Rage"), new AudioClip("Beam"), new AudioClip(d.Name + " death"));
}
