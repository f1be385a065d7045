using System.Collections.Immutable;
using System.Collections;
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The drone weapon: while its object is on it charges for 2 s, then shows the drone and fires a
/// pooled bullet every 0.1 s at the nearest thing worth wrecking (straight ahead when nothing is
/// near). While it flies no meteor falls; switched off, meteors are as they were when it came.
/// </summary>
public class DroneGun : Component
{
    public const float ChargeSeconds = 2f;
    public const float ShotSeconds = 0.1f;
    public const string BulletPool = PoolTags.DroneBullets;
    /// <summary>What the drone picks its targets among.</summary>
    public static readonly ImmutableArray<string> TargetTags = ["Cars", "Bikes", "Tank", "Helicopter", "Boat", "Buildings", "SmallObjects"];

    public SceneObject? SpawnPoint;
    public SceneObject? InnerDrone;
    public AudioSource? _aSource;
    public AudioClip? EnergyAbzorb;
    public AudioClip? GunFire;
    public SceneObject? EnergyPartical;
    /// <summary>How far the drone looks for a target.</summary>
    public float Range = 40f;
    /// <summary>The creature it flies with: what its shots wreck is paid to it, and they pass through its own body.</summary>
    public xpAnimal? _owner;

    private bool _meteorsAtStart;
    private bool _holdingMeteors;
    private readonly List<SceneObject> _scratch = new();

    /// <summary>Shots fired since the drone was last switched on.</summary>
    public int Shots { get; private set; }
    /// <summary>What the last shot was aimed at (none: straight ahead).</summary>
    public SceneObject? LastTarget { get; private set; }

    protected override void OnEnabled()
    {
        Shots = 0;
        StartRoutine(StartFire());
        var gm = GameManager.Instance;
        if (gm is null) return;
        _meteorsAtStart = gm.UseMeteor;
        _holdingMeteors = true;
        if (gm.UseMeteor)
        {
            gm.IsMeteorFalling = false;
            gm.UseMeteor = false;
            gm.StopPendingMeteor();
        }
    }

    protected override void OnDisabled()
    {
        InnerDrone?.SetActive(false);
        EnergyPartical?.SetActive(false);
        // Meteors come back only where they were on: a level without them stays without them.
        var gm = GameManager.Instance;
        if (gm is not null && _holdingMeteors) gm.UseMeteor = _meteorsAtStart;
        _holdingMeteors = false;
    }

    private IEnumerator StartFire()
    {
        Play(EnergyAbzorb);
        EnergyPartical?.SetActive(true);
        yield return Wait.Seconds(ChargeSeconds);
        InnerDrone?.SetActive(true);
        if (_aSource is not null && GunFire is not null) _aSource.Clip = GunFire;
        EnergyPartical?.SetActive(false);
        var t = 10f;
        yield return Wait.Seconds(ShotSeconds);
        while (true)
        {
            _aSource?.Play();
            t -= t * Time.DeltaTime;
            Fire();
            if (!(t > 0f)) yield break;
            yield return Wait.Seconds(ShotSeconds);
        }
    }

    private void Play(AudioClip? clip)
    {
        if (_aSource is null || clip is null) return;
        _aSource.Clip = clip;
        _aSource.Play();
    }

    private void Fire()
    {
        var point = SpawnPoint ?? Object;
        Aim(point);
        var shot = R_ObjectPooler.instance?.SpawnFromPool(BulletPool, point.Transform.Position, point.Transform.Rotation);
        if (shot is null) return;
        Shots++;
        var hb = shot.Get<hitBox>();
        if (hb is not null) hb._thrower = _owner;
        var b = shot.Get<bullet>();
        if (b is not null) b.Shooter = _owner.Exists() ? _owner!.Get<PhysicsBody>() : null;
    }

    // Turns the muzzle toward the nearest target in range; with none, it keeps the drone's facing.
    private void Aim(SceneObject point)
    {
        var from = point.Transform.Position;
        SceneObject? best = null;
        var bestD = Range * Range;
        foreach (var tag in TargetTags)
        {
            Simulation.FindAllWithTag(tag, _scratch);
            foreach (var o in _scratch)
            {
                var h = o.Get<health>();
                if (h is null || !h.TakesBlows) continue;
                var d = Vector3.DistanceSquared(AimPoint(o), from);
                if (d < bestD) { bestD = d; best = o; }
            }
        }
        LastTarget = best;
        var facing = best is not null
            ? MathUtil.LookRotation(Vector3.Normalize(AimPoint(best) - from), Vector3.UnitY)
            : (InnerDrone ?? Object).Transform.Rotation;
        point.Transform.Rotation = facing;
    }

    // Aim a little above the object's foot, at its body rather than the street under it.
    private static Vector3 AimPoint(SceneObject o) => o.Transform.Position + new Vector3(0, 1f, 0);
}
