using Cinderwing.Engine;

namespace Cinderwing.Game.Content.Effects;

/// <summary>
/// Starts a pooled effect's particle emitters once the pool has placed it. The pool shows an object
/// before it moves it, so emitters that started on showing would burst where the copy was stored.
/// An effect with a sound plays it too, as loud as the effect is near the camera.
/// </summary>
public sealed class EffectPlayer : Component, IPooledObject
{
    private readonly List<ParticleEmitter> _emitters = new();
    private AudioSource? _sound;

    protected override void OnCreated()
    {
        _sound = Get<AudioSource>();
        _emitters.AddRange(Object.GetAllInChildren<ParticleEmitter>(includeInactive: true));
        foreach (var e in _emitters) e.PlayOnEnable = false;
    }

    public void OnObjectSpawn()
    {
        for (int i = 0; i < _emitters.Count; i++)
        {
            var e = _emitters[i];
            e.Clear();
            e.Play();
        }
        Hearing.Play(_sound, Transform.Position);
    }
}
