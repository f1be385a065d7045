using System.Collections;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// A helicopter's gun: it finds the aim point tagged "Target" a second after it starts, keeps
/// facing it, and while the level runs fires bursts of pooled bullets one second apart: a first
/// burst of <see cref="FiringTime"/> shots, then a 10 s pause, then bursts of 10 with a pause after each.
/// </summary>
public sealed class HeliGun : Component
{
    public const float ShotInterval = 1f;
    public const float PauseTime = 10f;
    public const int LaterBurst = 10;
    /// <summary>The object tag of this gun's bullets (which a helicopter never crashes into).</summary>
    public const string BulletTag = "ChooperBullets";

    public SceneObject? target;
    public SceneObject? SpawnPoint;
    public bool Fire;
    public AudioSource? _aSource;
    public int FiringTime = 5;
    /// <summary>Flash at the muzzle on each shot (optional).</summary>
    public MuzzleFlash? Flash;

    protected override void OnStart() => StartRoutine(GunTarget.FindAfterDelay(this, t => target = t));

    protected override void OnLateFrame()
    {
        if (target.Exists()) Transform.LookAt(target!.Transform.Position);
        if (Fire) return;
        // A paused game (speed 0) starts nothing: a shot would hang in the air and sound over the pause.
        if (Time.TimeScale <= 0f) return;
        var running = GameManager.Instance is { } gm && gm.GameStart;
        if (!running) return;
        Fire = true;
        StartRoutine(FiringTime > 0 ? Shot() : Pause());
    }

    /// <summary>Starts one shot at once (for animation events or controls).</summary>
    public void Firing() => StartRoutine(Shot());

    private IEnumerator Shot()
    {
        FiringTime -= 1;
        Hearing.Play(_aSource, Transform.Position);
        var muzzle = SpawnPoint ?? Object;
        R_ObjectPooler.instance?.SpawnFromPool(PoolTags.ChopperBullets, muzzle.Transform.Position, muzzle.Transform.Rotation);
        Flash?.Play();
        yield return Wait.Seconds(ShotInterval);
        Fire = false;
    }

    private IEnumerator Pause()
    {
        Fire = true;
        yield return Wait.Seconds(PauseTime);
        FiringTime = LaterBurst;
        Fire = false;
    }
}
