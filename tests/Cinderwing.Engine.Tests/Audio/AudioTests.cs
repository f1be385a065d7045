/*
 * Checks sound from the generated samples up to the voices that play them. The clip tests look at
 * Synth output directly. The playback tests take a stepped simulation and one source from Make,
 * start clips, and advance time by 1/60 second steps to see voices end, loop or change volume. The
 * burst test builds its own scene and fills the voice list past its limit.
 */
using Cinderwing.Engine;

namespace Cinderwing.Engine.Tests.Audio;

public class AudioTests
{
    private const float Dt = 1f / 60;

    /// <summary>
    /// The step after adding the source lets its creation and start pass before a test plays
    /// anything.
    /// </summary>
    private static (Simulation sim, AudioSource source) Make()
    {
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        var o = sim.CreateObject("creature");
        var s = o.Add<AudioSource>();
        sim.Step(Dt);
        return (sim, s);
    }

    [Fact]
    public void Generators_make_clips_of_the_asked_length_within_range_and_repeatably()
    {
        var clips = new[]
        {
            Synth.Tone("tone", 440, 0.25f, Waveform.Square),
            Synth.Sweep("sweep", 200, 1200, 0.4f, Waveform.Saw),
            Synth.Noise("noise", 0.5f, seed: 7),
            Synth.Chord("chord", new[] { 261.6f, 329.6f, 392f }, 0.6f),
        };
        foreach (var c in clips)
        {
            Assert.True(c.Peak > 0.1f && c.Peak <= 1f, c.Name);
            Assert.Equal(0f, c.Samples[0], 2); // no click at the start
            Assert.Equal(0f, c.Samples[^1], 2); // nor at the end
        }
        Assert.Equal(0.25f, clips[0].Duration, 3);
        Assert.Equal(0.6f, clips[3].Duration, 3);
        // The two clips have different names, so equal samples show that the seed decides the
        // noise and the name does not.
        Assert.Equal(Synth.Noise("n", 0.5f, seed: 7).Samples.ToArray(), clips[2].Samples.ToArray());
        Assert.NotEqual(Synth.Noise("n", 0.5f, seed: 8).Samples.ToArray(), clips[2].Samples.ToArray());
        // A length of NaN gives an empty clip and no exception.
        Assert.Equal(0, Synth.Tone("bad", 440, float.NaN).SampleCount);
        // Joined lengths add up: 0.25 + 0.6 = 0.85 seconds.
        Assert.Equal(0.85f, Synth.Join("j", clips[0], clips[3]).Duration, 3);
    }

    [Fact]
    public void Tone_has_its_pitch()
    {
        var c = Synth.Tone("a", 441, 1f, Waveform.Sine, attack: 0, release: 0);
        var s = c.Samples;
        var crossings = 0;
        // Counts rising zero crossings, one per cycle, so about 441 in one second. The range
        // leaves room for the cycle cut off at either end, since a first sample of zero has no
        // negative one before it.
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0 && s[i] >= 0) crossings++;
        Assert.InRange(crossings, 439, 442);
    }

    [Fact]
    public void Clip_cache_makes_each_clip_once()
    {
        var (sim, _) = Make();
        var made = 0;
        // Counts its own calls, so a second call for the same key would show even if the clips
        // sounded alike.
        AudioClip Make1() { made++; return Synth.Tone("click", 900, 0.05f); }
        var a = sim.Audio.Clip("click", Make1);
        var b = sim.Audio.Clip("click", Make1);
        Assert.Same(a, b);
        Assert.Equal(1, made);
    }

    [Fact]
    public void Source_records_plays_and_its_clip_ends_or_loops()
    {
        var (sim, src) = Make();
        src.Clip = Synth.Tone("roar", 120, 0.5f);
        src.Volume = 0.5f;
        sim.Audio.MasterVolume = 0.8f;
        src.Play();
        Assert.True(src.IsPlaying);
        var played = sim.Audio.History.Last();
        Assert.Equal(("roar", "creature", false, false), (played.ClipName, played.SourceName, played.Loop, played.OneShot));
        // The history holds the volume at the moment of play, 0.8 master times 0.5 source, with no
        // step needed.
        Assert.Equal(0.4f, played.Volume, 4);
        // Twenty steps are 0.33 seconds, inside the clip; twelve more make 0.53 and pass its end.
        sim.Step(20, Dt);
        Assert.True(src.IsPlaying);
        sim.Step(12, Dt); // past half a second
        Assert.False(src.IsPlaying);
        Assert.Empty(sim.Audio.Voices);

        src.Loop = true;
        src.Play();
        // Three seconds is six times the clip's length, so only looping can keep it playing.
        sim.Step(180, Dt);
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);
        // Stop changes IsPlaying at once, but the voice list is checked only after a step.
        sim.Step(Dt);
        Assert.Empty(sim.Audio.Voices);
        Assert.Equal(2, sim.Audio.CountPlayed("roar"));
    }

    [Fact]
    public void Game_speed_zero_does_not_freeze_sounds()
    {
        var (sim, src) = Make();
        src.Clip = Synth.Tone("beep", 800, 0.2f);
        sim.Time.TimeScale = 0;
        src.Play();
        // Fifteen steps are 0.25 seconds of real time, past the 0.2 second clip, though game time
        // stands still.
        sim.Step(15, Dt);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void One_shots_layer_and_missing_clips_or_hidden_sources_are_skipped()
    {
        var (sim, src) = Make();
        var tick = Synth.Tone("tick", 1500, 0.03f);
        src.PlayOneShot(tick);
        src.PlayOneShot(tick, 0.5f);
        src.PlayOneShot(null);
        src.Play(); // no clip set
        Assert.Equal(2, sim.Audio.Voices.Count);
        Assert.Equal(2, sim.Audio.CountPlayed("tick"));
        // IsPlaying speaks for the source's own clip, so it is false while two one-shots still
        // sound.
        Assert.False(src.IsPlaying);
        Assert.Equal(0, sim.Log.ErrorCount);

        src.Clip = Synth.Tone("hum", 100, 5f);
        src.Loop = true;
        src.Play();
        src.Object.SetActive(false); // hiding the object stops its sounds
        Assert.False(src.IsPlaying);
        // Playing from a hidden object is dropped before it reaches the history, so the count
        // stays at one.
        src.Play();
        Assert.Equal(1, sim.Audio.CountPlayed("hum"));
        sim.Step(Dt);
        Assert.Empty(sim.Audio.Voices);
    }

    [Fact]
    public void Master_volume_applies_to_playing_voices_and_is_clamped()
    {
        var (sim, src) = Make();
        src.Clip = Synth.Tone("music", 300, 3f);
        src.Play();
        sim.Audio.MasterVolume = 0.25f;
        sim.Step(Dt);
        Assert.Equal(0.25f, sim.Audio.Voices[0].Volume, 4);
        sim.Audio.MasterVolume = 7f;
        // Muting takes the voice to zero but keeps it in the list, even with the master at full.
        src.Mute = true;
        sim.Step(Dt);
        Assert.Equal(1f, sim.Audio.MasterVolume);
        Assert.Equal(0f, sim.Audio.Voices[0].Volume);
        sim.Audio.MasterVolume = float.NaN;
        Assert.Equal(1f, sim.Audio.MasterVolume);
    }
}

public class AudioBurstTests
{
    [Fact]
    public void A_burst_of_sounds_keeps_the_voice_count_bounded_and_the_looping_music()
    {
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        var music = sim.CreateObject("music").Add<AudioSource>();
        music.Clip = Synth.Tone("theme", 220, 10f);
        music.Loop = true;
        sim.Step(1f / 60);
        music.Play();
        var hit = Synth.Noise("hit", 1f);
        // The music is the oldest voice when the burst comes, so dropping voices by age alone
        // would lose it. All 500 hits still count as played, whatever became of their voices.
        for (int i = 0; i < 500; i++) sim.Audio.PlayOneShot(hit);
        Assert.Equal(AudioSystem.MaxVoices, sim.Audio.Voices.Count);
        Assert.True(music.IsPlaying);
        Assert.Equal(500, sim.Audio.CountPlayed("hit"));
    }
}
