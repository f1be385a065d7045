/*
 * Plays a looping music source, an effect source at half volume and a click with no source, then
 * checks the voices' volumes as master, channel and source settings change. Voices are read after
 * a step each time, while the volume setters are checked at once.
 */
using Cinderwing.Engine;

namespace Cinderwing.Engine.Tests.Audio;

/// <summary>The player's three volumes and the quiet of a window in the background, on what plays.</summary>
public class AudioChannelTests
{
    private const float Dt = 1f / 60;

    [Fact]
    public void Music_and_effects_follow_their_own_volume_under_the_master_and_quiet_silences_both()
    {
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        var music = sim.CreateObject("music").Add<AudioSource>();
        music.Channel = SoundChannel.Music;
        music.Loop = true;
        music.Clip = Synth.Tone("m", 220, 1f);
        var fx = sim.CreateObject("fx").Add<AudioSource>();
        fx.Volume = 0.5f;
        sim.Step(Dt);
        music.Play();
        fx.PlayOneShot(Synth.Tone("f", 440, 1f));
        var click = sim.Audio.PlayOneShot(Synth.Tone("c", 880, 1f))!;
        sim.Audio.MasterVolume = 0.8f;
        sim.Audio.MusicVolume = 0.5f;
        sim.Audio.EffectsVolume = 0.25f;
        // After this step the voices should stand at 0.4 for the music, 0.1 for the half-volume
        // effect and 0.2 for the click.
        sim.Step(Dt);
        var voices = sim.Audio.Voices;
        Assert.Equal(0.8f * 0.5f, voices.Single(v => v.Clip.Name == "m").Volume, 4);
        Assert.Equal(0.8f * 0.25f * 0.5f, voices.Single(v => v.Clip.Name == "f").Volume, 4);
        Assert.Equal(0.8f * 0.25f, click.Volume, 4);

        sim.Audio.Quiet = true;
        sim.Step(Dt);
        Assert.All(voices, v => Assert.Equal(0f, v.Volume));
        // The clips last a second and few frames have passed, so a finished voice here would mean
        // quiet had ended it.
        Assert.All(voices, v => Assert.False(v.Finished));
        sim.Audio.Quiet = false;
        sim.Step(Dt);
        Assert.Equal(0.8f * 0.5f, voices.Single(v => v.Clip.Name == "m").Volume, 4);

        // NaN leaves the old 0.5 in place, while 7 is cut to 1.
        sim.Audio.MusicVolume = float.NaN;
        Assert.Equal(0.5f, sim.Audio.MusicVolume);
        sim.Audio.EffectsVolume = 7f;
        Assert.Equal(1f, sim.Audio.EffectsVolume);
    }
}
