using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The flash of a gun's shot: a glowing shape shown for a few frames and bursts of particles
/// (fire, smoke) at the muzzle, started by the gun each time it fires.
/// </summary>
public sealed class MuzzleFlash : Component
{
    /// <summary>The glowing shape, shown for <see cref="FlashTime"/> after each shot.</summary>
    public SceneObject? FlashShape;
    public float FlashTime = 0.08f;
    public List<ParticleEmitter> Bursts = new();

    private float _left;

    protected override void OnCreated()
    {
        FlashShape?.SetActive(false);
        foreach (var e in Bursts) e.PlayOnEnable = false;
    }

    public void Play()
    {
        for (int i = 0; i < Bursts.Count; i++) Bursts[i].Play();
        if (FlashShape is null) return;
        FlashShape.SetActive(true);
        _left = FlashTime;
    }

    protected override void OnFrame()
    {
        if (_left <= 0f) return;
        _left -= Time.DeltaTime;
        if (_left <= 0f) FlashShape?.SetActive(false);
    }

    /// <summary>Whether the flash shape is showing now.</summary>
    public bool IsShowing => FlashShape is not null && FlashShape.ActiveSelf;
}
