using System.Collections.Immutable;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The two background pieces, synthesised like the effects: a slow, warm loop for the menus and a
/// driving one for play. Each is a whole number of bars, so its end runs into its start without a seam.
/// </summary>
public static class Music
{
    public const string MenuClipName = "music-menu";
    public const string PlayClipName = "music-play";

    private const int Rate = Synth.DefaultSampleRate;

    public static AudioClip Menu(AudioSystem audio) => audio.Clip(MenuClipName, MakeMenu);
    public static AudioClip Play(AudioSystem audio) => audio.Clip(PlayClipName, MakePlay);

    // Chords as semitones from A2 (110 Hz): Am, F, C, G.
    private static readonly ImmutableArray<ImmutableArray<int>> MenuChords = [[0, 3, 7], [-4, 0, 3], [3, 7, 10], [-2, 2, 5]];
    // Am, Am, F, G for play; a riff on the root.
    private static readonly ImmutableArray<ImmutableArray<int>> PlayChords = [[0, 3, 7], [0, 3, 7], [-4, 0, 3], [-2, 2, 5]];

    private static float Hz(int semitones) => 110f * MathF.Pow(2f, semitones / 12f);

    private static AudioClip MakeMenu()
    {
        const float beat = 60f / 84f; // 84 beats a minute, four to a bar, a chord a bar
        var data = new float[(int)(beat * 4 * MenuChords.Length * 2 * Rate)];
        for (int bar = 0; bar < MenuChords.Length * 2; bar++)
        {
            var chord = MenuChords[bar % MenuChords.Length];
            var t0 = bar * 4 * beat;
            // A soft pad holding the chord through the bar.
            foreach (var n in chord) Note(data, t0, beat * 4, Hz(n + 12), 0.06f, Waveform.Triangle, 0.4f, 0.6f);
            Note(data, t0, beat * 4, Hz(chord[0] - 12), 0.12f, Waveform.Sine, 0.05f, 0.5f);
            // An arpeggio in eighths over it.
            for (int i = 0; i < 8; i++)
            {
                var n = chord[(i * 2 + bar) % chord.Length] + (i >= 4 ? 24 : 12);
                Note(data, t0 + i * beat / 2, beat / 2, Hz(n), 0.07f, Waveform.Sine, 0.01f, 0.3f);
            }
        }
        return new AudioClip(MenuClipName, Limit(data));
    }

    private static AudioClip MakePlay()
    {
        const float beat = 60f / 132f;
        var data = new float[(int)(beat * 4 * PlayChords.Length * 2 * Rate)];
        var rng = new Random(7);
        for (int bar = 0; bar < PlayChords.Length * 2; bar++)
        {
            var chord = PlayChords[bar % PlayChords.Length];
            var t0 = bar * 4 * beat;
            // Bass in eighths, octave jumps on the off-beats.
            for (int i = 0; i < 8; i++)
                Note(data, t0 + i * beat / 2, beat / 2 * 0.9f, Hz(chord[0] - 12 + (i % 2 == 1 ? 12 : 0)), 0.16f, Waveform.Saw, 0.005f, 0.05f);
            // A stab of the chord on beats two and four.
            foreach (var n in chord)
            {
                Note(data, t0 + beat, beat * 0.4f, Hz(n + 12), 0.05f, Waveform.Square, 0.005f, 0.1f);
                Note(data, t0 + beat * 3, beat * 0.4f, Hz(n + 12), 0.05f, Waveform.Square, 0.005f, 0.1f);
            }
            // Drums: a kick on every beat, a hat between.
            for (int b = 0; b < 4; b++)
            {
                Kick(data, t0 + b * beat);
                Hat(data, t0 + b * beat + beat / 2, rng);
            }
        }
        return new AudioClip(PlayClipName, Limit(data));
    }

    private static void Note(float[] data, float at, float seconds, float hz, float volume, Waveform wave, float attack, float release)
    {
        var start = (int)(at * Rate);
        var n = (int)(seconds * Rate);
        var a = Math.Max(1f, attack * Rate);
        var r = Math.Max(1f, release * Rate);
        double phase = 0;
        var inc = hz / Rate;
        for (int i = 0; i < n; i++)
        {
            var j = (start + i) % data.Length; // a note that runs past the end sounds at the start, so the loop is seamless
            phase += inc;
            var p = (float)(phase - Math.Floor(phase));
            var env = Math.Min(1f, i / a) * Math.Min(1f, (n - i) / r);
            data[j] += Osc(wave, p) * volume * env;
        }
    }

    private static void Kick(float[] data, float at)
    {
        var start = (int)(at * Rate);
        var n = (int)(0.18f * Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            phase += (50f + 90f * MathF.Exp(-t * 30f)) / Rate;
            data[(start + i) % data.Length] += MathF.Sin((float)(phase * Math.Tau)) * 0.3f * MathF.Exp(-t * 14f);
        }
    }

    private static void Hat(float[] data, float at, Random rng)
    {
        var start = (int)(at * Rate);
        var n = (int)(0.04f * Rate);
        float prev = 0;
        for (int i = 0; i < n; i++)
        {
            var white = (float)(rng.NextDouble() * 2 - 1);
            var high = white - prev; // a crude high-pass: the hiss, not the rumble
            prev = white;
            data[(start + i) % data.Length] += high * 0.04f * (1f - i / (float)n);
        }
    }

    private static float Osc(Waveform w, float p) => w switch
    {
        Waveform.Square => p < 0.5f ? 0.7f : -0.7f,
        Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
        Waveform.Saw => (2f * p - 1f) * 0.8f,
        _ => MathF.Sin(p * MathF.Tau),
    };

    private static float[] Limit(float[] data)
    {
        float peak = 0;
        foreach (var s in data) peak = Math.Max(peak, MathF.Abs(s));
        if (peak > 0.8f) for (int i = 0; i < data.Length; i++) data[i] *= 0.8f / peak;
        return data;
    }
}
