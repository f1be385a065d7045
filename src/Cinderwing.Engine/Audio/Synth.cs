namespace Cinderwing.Engine;

public enum Waveform { Sine, Square, Triangle, Saw }

/// <summary>
/// Sound generators: tones, pitch sweeps, noise bursts and chords with an attack and release
/// envelope, and joining or mixing clips. Every generator is a pure function of its arguments
/// (noise takes a seed), so the same call gives the same clip.
/// </summary>
public static class Synth
{
    public const int DefaultSampleRate = 22050;
    private const float MaxSeconds = 30f;

    /// <summary>A steady tone.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, Waveform wave = Waveform.Sine, float volume = 0.6f, float attack = 0.005f, float release = 0.05f) =>
        Sweep(name, frequency, frequency, seconds, wave, volume, attack, release);

    /// <summary>A tone whose pitch glides from one frequency to another (exponentially, as the ear hears it).</summary>
    public static AudioClip Sweep(string name, float fromHz, float toHz, float seconds, Waveform wave = Waveform.Sine, float volume = 0.6f, float attack = 0.005f, float release = 0.05f)
    {
        var n = Length(seconds);
        var data = new float[n];
        fromHz = Math.Max(1f, fromHz);
        toHz = Math.Max(1f, toHz);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            var t = n <= 1 ? 0 : i / (float)(n - 1);
            var f = fromHz * MathF.Pow(toHz / fromHz, t);
            phase += f / DefaultSampleRate;
            data[i] = Osc(wave, (float)(phase - Math.Floor(phase))) * volume * Envelope(i, n, attack, release);
        }
        return new AudioClip(name, data);
    }

    /// <summary>A burst of noise, optionally darkened by a low-pass filter (0 dark to 1 bright), with a sharp attack and a decay.</summary>
    public static AudioClip Noise(string name, float seconds, float volume = 0.5f, float brightness = 0.6f, float attack = 0.002f, float decay = 0.2f, int seed = 1)
    {
        var n = Length(seconds);
        var data = new float[n];
        var rng = new Random(seed);
        var a = MathUtil.Clamp01(brightness);
        float low = 0;
        var decaySamples = Math.Max(1f, decay * DefaultSampleRate);
        var attackSamples = Math.Max(1f, attack * DefaultSampleRate);
        for (int i = 0; i < n; i++)
        {
            var white = (float)(rng.NextDouble() * 2 - 1);
            low += (white - low) * Math.Max(0.02f, a);
            var env = Math.Min(1f, i / attackSamples) * MathF.Exp(-i / decaySamples);
            data[i] = low * volume * env * Envelope(i, n, 0, 0.01f);
        }
        Normalise(data, volume);
        return new AudioClip(name, data);
    }

    /// <summary>Several tones at once, each at an equal share of the volume.</summary>
    public static AudioClip Chord(string name, float[] frequencies, float seconds, Waveform wave = Waveform.Triangle, float volume = 0.6f, float attack = 0.01f, float release = 0.2f)
    {
        var n = Length(seconds);
        var data = new float[n];
        if (frequencies.Length == 0) return new AudioClip(name, data);
        var share = 1f / frequencies.Length;
        foreach (var f in frequencies)
        {
            var inc = Math.Max(1f, f) / DefaultSampleRate;
            double phase = 0;
            for (int i = 0; i < n; i++)
            {
                phase += inc;
                data[i] += Osc(wave, (float)(phase - Math.Floor(phase))) * share;
            }
        }
        for (int i = 0; i < n; i++) data[i] *= volume * Envelope(i, n, attack, release);
        return new AudioClip(name, data);
    }

    /// <summary>Clips one after another (a jingle).</summary>
    public static AudioClip Join(string name, params AudioClip[] parts)
    {
        var total = 0;
        foreach (var p in parts) total += p.SampleCount;
        var data = new float[total];
        var at = 0;
        foreach (var p in parts) { p.Samples.CopyTo(data.AsSpan(at)); at += p.SampleCount; }
        return new AudioClip(name, data);
    }

    /// <summary>Clips on top of each other, each starting at its offset in seconds, limited to the -1..1 range.</summary>
    public static AudioClip Mix(string name, params (AudioClip clip, float at)[] parts)
    {
        var total = 0;
        foreach (var (c, at) in parts) total = Math.Max(total, Length(Math.Max(0, at)) + c.SampleCount);
        var data = new float[total];
        foreach (var (c, at) in parts)
        {
            var start = Length(Math.Max(0, at));
            var s = c.Samples;
            for (int i = 0; i < s.Length; i++) data[start + i] += s[i];
        }
        for (int i = 0; i < data.Length; i++) data[i] = Math.Clamp(data[i], -1f, 1f);
        return new AudioClip(name, data);
    }

    private static int Length(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0) return 0;
        return (int)(Math.Min(seconds, MaxSeconds) * DefaultSampleRate);
    }

    private static float Osc(Waveform w, float p) => w switch
    {
        Waveform.Square => p < 0.5f ? 0.7f : -0.7f,
        Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
        Waveform.Saw => (2f * p - 1f) * 0.8f,
        _ => MathF.Sin(p * MathF.Tau),
    };

    /// <summary>Linear attack and release, so no clip starts or ends with a click.</summary>
    private static float Envelope(int i, int n, float attack, float release)
    {
        var a = attack * DefaultSampleRate;
        var r = release * DefaultSampleRate;
        var e = 1f;
        if (a >= 1 && i < a) e = i / a;
        var fromEnd = n - 1 - i;
        if (r >= 1 && fromEnd < r) e = Math.Min(e, fromEnd / r);
        return e;
    }

    private static void Normalise(float[] data, float peak)
    {
        float m = 0;
        foreach (var s in data) m = Math.Max(m, MathF.Abs(s));
        if (m < 1e-6f) return;
        var k = peak / m;
        for (int i = 0; i < data.Length; i++) data[i] *= k;
    }
}
