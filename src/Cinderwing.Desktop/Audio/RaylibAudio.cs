using Cinderwing.Engine;
using Raylib_cs;

namespace Cinderwing.Desktop.Audio;

/// <summary>
/// Plays what the simulation's sound sources ask for through the sound device: one loaded sound
/// per clip, an alias per extra voice so a clip can overlap itself. Where no sound device exists
/// (InitAudioDevice fails), everything is a no-op and the game runs silently.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    private readonly Simulation _sim;
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly Dictionary<int, (Sound sound, bool alias, Voice voice)> _playing = new();
    private readonly HashSet<int> _seen = new();
    private readonly List<int> _ended = new();
    private readonly bool _ready;
    private readonly bool _opened;

    public RaylibAudio(Simulation sim)
    {
        _sim = sim;
        try
        {
            if (!Raylib.IsAudioDeviceReady())
            {
                Raylib.InitAudioDevice();
                _opened = true;
            }
            _ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _ready = false;
        }
        if (!_ready) _sim.Log.Info("No sound device found; the game runs silently.");
        // Each scene makes its own clips: the last scene's sounds go when the next is on screen.
        else _sim.Scenes.Loaded.Subscribe(_ => UnloadIdle());
    }

    /// <summary>Unloads every loaded clip that no voice plays now; one played again is loaded again.</summary>
    private void UnloadIdle()
    {
        List<AudioClip>? idle = null;
        foreach (var clip in _sounds.Keys)
        {
            var playing = false;
            foreach (var p in _playing.Values) if (p.voice.Clip == clip) { playing = true; break; }
            if (!playing) (idle ??= new()).Add(clip);
        }
        if (idle is null) return;
        foreach (var clip in idle)
        {
            Raylib.UnloadSound(_sounds[clip]);
            _sounds.Remove(clip);
        }
    }

    public bool DeviceReady => _ready;

    /// <summary>Called once per frame after the simulation's frame.</summary>
    public void Update()
    {
        if (!_ready) return;
        _seen.Clear();
        var voices = _sim.Audio.Voices;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            _seen.Add(v.Id);
            if (!_playing.TryGetValue(v.Id, out var p))
            {
                if (!TryStart(v, out p)) continue;
                _playing[v.Id] = p;
            }
            Raylib.SetSoundVolume(p.sound, v.Volume);
            // A looping voice starts its sound again when the device has played it through.
            if (v.Loop && !Raylib.IsSoundPlaying(p.sound)) Raylib.PlaySound(p.sound);
        }
        _ended.Clear();
        foreach (var (id, p) in _playing)
            if (!_seen.Contains(id)) _ended.Add(id);
        foreach (var id in _ended)
        {
            var p = _playing[id];
            Raylib.StopSound(p.sound);
            if (p.alias) Raylib.UnloadSoundAlias(p.sound);
            _playing.Remove(id);
        }
    }

    private bool TryStart(Voice v, out (Sound sound, bool alias, Voice voice) p)
    {
        p = default;
        if (v.Clip.SampleCount == 0) return false;
        if (!_sounds.TryGetValue(v.Clip, out var baseSound))
        {
            var pcm = v.Clip.ToPcm16();
            fixed (short* data = pcm)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)pcm.Length, // frames: one channel
                    SampleRate = (uint)v.Clip.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = data,
                };
                baseSound = Raylib.LoadSoundFromWave(wave); // copies the samples
            }
            _sounds[v.Clip] = baseSound;
        }
        var busy = false;
        foreach (var q in _playing.Values) if (!q.alias && q.voice.Clip == v.Clip) { busy = true; break; }
        var sound = busy ? Raylib.LoadSoundAlias(baseSound) : baseSound;
        Raylib.SetSoundVolume(sound, v.Volume);
        Raylib.PlaySound(sound);
        p = (sound, busy, v);
        return true;
    }

    public void Dispose()
    {
        if (!_ready) return;
        foreach (var p in _playing.Values)
        {
            Raylib.StopSound(p.sound);
            if (p.alias) Raylib.UnloadSoundAlias(p.sound);
        }
        _playing.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        if (_opened) Raylib.CloseAudioDevice();
    }
}
