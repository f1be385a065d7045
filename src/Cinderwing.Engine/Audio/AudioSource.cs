namespace Cinderwing.Engine;

/// <summary>
/// Plays sounds from an object: its <see cref="Clip"/> (once or looping) with <see cref="Play"/>,
/// and any clip on top with <see cref="PlayOneShot"/>. A missing clip is skipped. Hiding the
/// object, disabling or removing the source stops what it plays.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<Voice> _voices = new();
    private Voice? _main;
    private float _volume = 1f;
    private bool _loop;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    public bool Loop
    {
        get => _loop;
        set { _loop = value; if (_main is not null && !_main.Finished) _main.Loop = value; }
    }

    public bool Mute { get; set; }
    /// <summary>Which of the player's volumes this source follows (effects unless it plays music).</summary>
    public SoundChannel Channel { get; set; } = SoundChannel.Effects;
    /// <summary>Starts the clip when the source first becomes live.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>The main clip is playing (one-shots do not count).</summary>
    public bool IsPlaying => _main is not null && !_main.Finished;

    /// <summary>Seconds into the main clip.</summary>
    public float PlaybackTime => IsPlaying ? _main!.Position : 0f;

    /// <summary>How many sounds this source has started (main and one-shots).</summary>
    public int PlayCount { get; private set; }
    public AudioClip? LastPlayed { get; private set; }

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    /// <summary>(Re)starts the main clip from its beginning.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled) return;
        if (_main is not null) Simulation.Audio.Stop(_main);
        _main = Simulation.Audio.Start(Clip, this, 1f, _loop, oneShot: false);
        Track(_main);
    }

    /// <summary>Plays a clip once on top of whatever plays; <paramref name="volumeScale"/> scales this source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled) return;
        Track(Simulation.Audio.Start(clip, this, volumeScale, loop: false, oneShot: true));
    }

    /// <summary>Stops everything this source plays.</summary>
    public void Stop()
    {
        foreach (var v in _voices) Simulation.Audio.Stop(v);
        _voices.Clear();
        _main = null;
    }

    public void Pause() => Stop();

    private void Track(Voice? v)
    {
        if (v is null) return;
        PlayCount++;
        LastPlayed = v.Clip;
        _voices.RemoveAll(static x => x.Finished);
        _voices.Add(v);
    }

    protected internal override void OnDisabled() => Stop();
    protected internal override void OnRemoved() => Stop();
}
