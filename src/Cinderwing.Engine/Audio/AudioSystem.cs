namespace Cinderwing.Engine;

/// <summary>The two volumes a player sets apart from the master volume.</summary>
public enum SoundChannel { Effects, Music }

/// <summary>One sound being played: a clip on a source, at a volume, maybe looping.</summary>
public sealed class Voice
{
    internal Voice(int id, AudioClip clip, AudioSource? source, float volumeScale, bool loop, bool oneShot)
    {
        Id = id; Clip = clip; Source = source; VolumeScale = volumeScale; Loop = loop; OneShot = oneShot;
    }

    /// <summary>Unique per simulation; a restarted sound is a new voice.</summary>
    public int Id { get; }
    public AudioClip Clip { get; }
    public AudioSource? Source { get; }
    public float VolumeScale { get; }
    public bool Loop { get; internal set; }
    public bool OneShot { get; }
    /// <summary>Seconds played so far (real time; game speed does not slow sounds).</summary>
    public float Position { get; internal set; }
    public bool Finished { get; internal set; }

    /// <summary>The loudness the device should use now: master × channel × source × this voice's scale.</summary>
    public float Volume { get; internal set; }
}

/// <summary>A record of one sound started, kept for tests and diagnostics.</summary>
public readonly record struct PlayedSound(string ClipName, string SourceName, float Volume, bool Loop, bool OneShot, long Frame, double RealTime);

/// <summary>
/// Sound of one simulation: the master volume, the voices the sources play, a record of what was
/// started, and a cache so that each synthesised clip is made once. The desktop plays the voices
/// through its sound device; headless, nothing is heard but everything is recorded.
/// </summary>
public sealed class AudioSystem
{
    private const int HistoryLimit = 2048;
    /// <summary>Most sounds at once; a burst beyond this cuts the oldest one-shot short.</summary>
    public const int MaxVoices = 48;

    private readonly Simulation _sim;
    private readonly List<Voice> _voices = new();
    private readonly Queue<PlayedSound> _history = new();
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private float _master = 1f;
    private int _nextVoice;

    internal AudioSystem(Simulation sim) { _sim = sim; }

    /// <summary>0 to 1; applies to every sound, also those already playing.</summary>
    public float MasterVolume
    {
        get => _master;
        set => _master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _master;
    }

    /// <summary>0 to 1: the music sources (<see cref="SoundChannel.Music"/>).</summary>
    public float MusicVolume
    {
        get => _music;
        set => _music = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _music;
    }

    /// <summary>0 to 1: every other sound, interface clicks included.</summary>
    public float EffectsVolume
    {
        get => _effects;
        set => _effects = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _effects;
    }

    /// <summary>Everything plays silently (the window is in the background); the voices go on and come back at their volume.</summary>
    public bool Quiet { get; set; }

    private float _music = 1f, _effects = 1f;

    /// <summary>Sounds playing now, oldest first.</summary>
    public IReadOnlyList<Voice> Voices => _voices;

    /// <summary>Sounds started, oldest first (the last 2048).</summary>
    public IReadOnlyCollection<PlayedSound> History => _history;

    public int CountPlayed(string clipName)
    {
        var n = 0;
        foreach (var p in _history) if (p.ClipName == clipName) n++;
        return n;
    }

    public bool IsPlaying(string clipName)
    {
        foreach (var v in _voices) if (!v.Finished && v.Clip.Name == clipName) return true;
        return false;
    }

    public void ClearHistory() => _history.Clear();

    /// <summary>The clip cached under <paramref name="key"/>, made by <paramref name="make"/> the first time.</summary>
    public AudioClip Clip(string key, Func<AudioClip> make)
    {
        if (_clips.TryGetValue(key, out var c)) return c;
        c = make();
        _clips[key] = c;
        return c;
    }

    public int CachedClipCount => _clips.Count;

    /// <summary>Plays a clip not tied to any source (interface clicks).</summary>
    public Voice? PlayOneShot(AudioClip? clip, float volume = 1f) => Start(clip, null, volume, loop: false, oneShot: true);

    internal Voice? Start(AudioClip? clip, AudioSource? source, float volumeScale, bool loop, bool oneShot)
    {
        if (clip is null) return null; // a missing optional clip is skipped
        volumeScale = float.IsFinite(volumeScale) ? Math.Max(0, volumeScale) : 1f;
        if (_voices.Count >= MaxVoices)
        {
            var oldest = _voices.FindIndex(static x => x.OneShot && !x.Finished);
            if (oldest < 0) oldest = 0;
            _voices[oldest].Finished = true;
            _voices.RemoveAt(oldest);
        }
        var v = new Voice(++_nextVoice, clip, source, volumeScale, loop, oneShot);
        v.Volume = VolumeOf(v);
        _voices.Add(v);
        if (_history.Count >= HistoryLimit) _history.Dequeue();
        _history.Enqueue(new PlayedSound(clip.Name, source?.Name ?? "", v.Volume, loop, oneShot, _sim.Time.FrameCount, _sim.Time.RealTime));
        return v;
    }

    internal void Stop(Voice v) => v.Finished = true;

    private float VolumeOf(Voice v)
    {
        var src = v.Source;
        var s = src is null ? 1f : src.Mute ? 0f : src.Volume;
        var channel = src is not null && src.Channel == SoundChannel.Music ? _music : _effects;
        return Quiet ? 0f : Math.Clamp(_master * channel * s * v.VolumeScale, 0f, 1f);
    }

    /// <summary>Advances the voices by this frame's real time; ended and stopped ones are dropped.</summary>
    internal void EndFrame()
    {
        var dt = _sim.Time.UnscaledDeltaTime;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!v.Finished)
            {
                if (v.Source is not null && !v.Source.Exists()) v.Finished = true;
                v.Position += dt;
                var length = v.Clip.Duration;
                if (v.Loop && length > 0) { while (v.Position >= length) v.Position -= length; }
                else if (v.Position >= length) v.Finished = true;
                v.Volume = VolumeOf(v);
            }
            if (v.Finished) _voices.RemoveAt(i);
        }
    }
}
