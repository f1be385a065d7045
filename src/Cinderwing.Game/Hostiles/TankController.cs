using System.Collections;
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// A tank's turret: a second after it starts it finds the aim point tagged "Target", keeps facing
/// it, and while the level runs fires a pooled rocket every 4 s, jerking back with the recoil.
/// </summary>
public sealed class TankController : Component
{
    public const float ReloadTime = 4f;
    public const float RecoilDistance = 0.86f;
    public const float RecoilTime = 0.2f;

    public SceneObject? target;
    public SceneObject? SpawnPoint;
    public bool Fire;
    public AudioSource? _aSource;
    /// <summary>Flash and smoke at the muzzle on each shot (optional).</summary>
    public MuzzleFlash? Flash;

    protected override void OnStart() => StartRoutine(GunTarget.FindAfterDelay(this, t => target = t));

    protected override void OnFrame()
    {
        if (target.Exists()) Transform.LookAt(target!.Transform.Position);
        // A paused game (speed 0) starts no new shot: its rocket would hang at the muzzle.
        if (!Fire && GameRunning() && Time.TimeScale > 0f)
        {
            Fire = true;
            StartRoutine(ShotCycle());
        }
    }

    /// <summary>Starts one shot cycle at once (for animation events or controls).</summary>
    public void Firing() => StartRoutine(ShotCycle());

    private IEnumerator ShotCycle()
    {
        Hearing.Play(_aSource, Transform.Position);
        StartRoutine(Recoil());
        var muzzle = SpawnPoint ?? Object;
        R_ObjectPooler.instance?.SpawnFromPool(PoolTags.TankRockets, muzzle.Transform.Position, muzzle.Transform.Rotation);
        Flash?.Play();
        yield return Wait.Seconds(ReloadTime);
        Fire = false;
    }

    private IEnumerator Recoil()
    {
        // The turret keeps turning toward its target during the kick, so the way back is the stored
        // offset rather than the forward axis of the moment: shot after shot it returns to its place.
        var kick = -Transform.Forward * RecoilDistance;
        Transform.Position += kick;
        yield return Wait.Seconds(RecoilTime);
        Transform.Position -= kick;
    }

    private static bool GameRunning() => GameManager.Instance is { } gm && gm.GameStart;
}
