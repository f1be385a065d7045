// Minimal stand-ins for the sound pieces still being built on their own branch.
// This file goes away as soon as the real ones are merged in.
namespace Cinderwing.Engine;

public sealed class AudioClip
{
    public AudioClip(string name) { Name = name; }
    public string Name { get; }
}

public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public AudioClip? LastPlayed { get; private set; }
    public int PlayCount { get; private set; }
    public void PlayOneShot(AudioClip? clip) { if (clip is null) return; LastPlayed = clip; PlayCount++; }
    public void Play() { LastPlayed = Clip; PlayCount++; }
}
