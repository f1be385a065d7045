using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

// The game's own all-lower-case class name.
#pragma warning disable CS8981

/// <summary>
/// Hit points of anything that can be wrecked or eaten. When the count runs out the object is
/// destroyed the way its tag says, counted toward the level's targets (level mode only) and the
/// attacker is paid in points.
/// </summary>
public sealed class health : Component
{
    public const float BuildingLiftForce = 3000f;
    public const float BuildingRemoveDelay = 3f;
    public const float HeliShotDownForce = 1500f;
    public const float HeliWreckMass = 200f;

    public int _currenthealth = 1;
    public int _totalhealth = 1;
    public UiImage? _fillbar;
    public int bonusXP;

    private bool _wrecked;
    // Set once this object's removal is under way (destroyed at once, collapsing or crashed): two hit
    // boxes touching it in one step, or a blow in the frames before it goes, must not wreck, count
    // and pay for it a second time.
    private bool _gone;

    /// <summary>The object is on its way out and takes no further blows.</summary>
    public bool IsGone => _gone;

    // A hidden object (an eaten person until the pool shows it again) or one on its way out is no target.
    /// <summary>Still standing: not wrecked and in the scene.</summary>
    public bool TakesBlows => !_gone && Object.ActiveInHierarchy;

    protected override void OnStart()
    {
        _currenthealth = _totalhealth;
        if (_fillbar is not null) UpdateUI();
    }

    /// <summary>An ordinary blow of <paramref name="d"/> hit points from <paramref name="attacker"/> (may be none).</summary>
    public void TakeDamage(int d, xpAnimal? attacker)
    {
        if (!TakesBlows) return;
        _currenthealth -= d;
        if (_currenthealth <= 0)
        {
            var tag = Object.Tag;
            if (tag == "Buildings") CollapseBuilding();
            if (tag == "Cars")
            {
                Explode(PoolTags.CarExplosion);
                Tally(TargetKind.Cars);
                RemoveAtEndOfFrame();
            }
            if (tag == "Boat")
            {
                Explode(PoolTags.CarExplosion);
                Tally(TargetKind.Boats);
                RemoveAtEndOfFrame();
            }
            if (tag == "SmallObjects")
            {
                Explode(PoolTags.SmallExplosion);
                RemoveAtEndOfFrame();
            }
            if (tag == "Bikes")
            {
                Explode(PoolTags.CarExplosion);
                Tally(TargetKind.Bikes);
                RemoveAtEndOfFrame();
            }
            if (tag == "Pickups")
            {
                bonusXP = 2;
                Tally(TargetKind.People);
                Object.SetActive(false);
            }
            if (tag == "Helicopter") ShootDown();
            if (tag == "Tank")
            {
                Explode(PoolTags.CarExplosion);
                Tally(TargetKind.Tanks);
                RemoveAtEndOfFrame();
            }
            if (attacker is not null) attacker.points += _totalhealth + bonusXP;
        }
        if (_fillbar is not null) UpdateUI();
    }

    /// <summary>A meteor or hole blow: no attacker, nothing counted, nothing paid; it can end a creature.</summary>
    public void TakeDamageWithMeteor(int d)
    {
        if (!TakesBlows) return;
        _currenthealth -= d;
        if (_currenthealth > 0) return;
        switch (Object.Tag)
        {
            case "Buildings":
                Explode(PoolTags.BuildingExplosion);
                RemoveAtEndOfFrame();
                break;
            case "Cars":
            case "Boat":
            case "Bikes":
            case "Tank":
                Explode(PoolTags.CarExplosion);
                RemoveAtEndOfFrame();
                break;
            case "SmallObjects":
                Explode(PoolTags.SmallExplosion);
                RemoveAtEndOfFrame();
                break;
            case "Pickups":
                Object.SetActive(false);
                break;
            case "Helicopter":
                ShootDown();
                break;
            case "Player":
                var gm = GameManager.Instance;
                if (gm is not null && gm.GameStart)
                {
                    gm.GameStart = false;
                    gm.ShowExtraLifePanel(0);
                }
                break;
            case "Enemy":
                var xp = Get<xpAnimal>();
                if (xp is not null)
                {
                    if (xp.deathSound is not null) Get<AudioSource>()?.PlayOneShot(xp.deathSound);
                    xp.Die();
                }
                break;
        }
    }

    public void UpdateUI()
    {
        if (_fillbar is null) return;
        // A zero total would divide by zero: show an empty bar rather than NaN.
        _fillbar.FillAmount = _totalhealth > 0 ? Math.Clamp(_currenthealth, 0, _totalhealth) / (float)_totalhealth : 0f;
    }

    /// <summary>Ends a helicopter: explosion, removal, then the level-mode tally.</summary>
    public void HeliDeathCo()
    {
        Explode(PoolTags.CarExplosion);
        RemoveAtEndOfFrame();
        Tally(TargetKind.Helis);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (Object.Tag != "Helicopter") return;
        // The helicopters' own bullets never bring one down, whether the tag sits on the shape or its body.
        if (collision.Object.Tag == HeliGun.BulletTag || collision.Body?.Object.Tag == HeliGun.BulletTag) return;
        // A wreck touching two things in one step ends (and is counted) once.
        if (_wrecked) return;
        _wrecked = true;
        HeliDeathCo();
        Simulation.Log.Info("HEliDeathCo");
    }

    private void CollapseBuilding()
    {
        var fx = R_ObjectPooler.instance?.SpawnFromPool(PoolTags.BuildingExplosion, Transform.Position, Quaternion.Identity);
        Get<SpawnPickUps>()?.SpawnPickableItem();
        fx?.Transform.SetParent(null);
        Tally(TargetKind.Buildings);

        var box = Get<BoxCollider>();
        if (box is not null) box.Enabled = false;
        var body = Get<PhysicsBody>();
        if (body is not null)
        {
            body.IsKinematic = false;
            body.AddForce(Vector3.UnitY * BuildingLiftForce);
        }
        // x = r, y = -90, z = 0, w = 0, normalised: half a turn about the vertical, leaning a little.
        var r = Simulation.Random.Range(0, 5);
        Transform.Rotation = Quaternion.Normalize(new Quaternion(r, -90f, 0f, 0f));
        _gone = true;
        Simulation.Remove(Object, BuildingRemoveDelay);
    }

    // Removal takes effect at the end of the frame; from now on the object takes no blows.
    private void RemoveAtEndOfFrame()
    {
        _gone = true;
        Simulation.Remove(Object);
    }

    private void ShootDown()
    {
        var mover = Get<HeliController>();
        if (mover is not null) mover.Enabled = false;
        var body = Get<PhysicsBody>();
        if (body is null) return;
        body.AddForce(Transform.Forward * HeliShotDownForce);
        body.Mass = HeliWreckMass;
        body.UseGravity = true;
    }

    private void Explode(string poolTag)
    {
        var fx = R_ObjectPooler.instance?.SpawnFromPool(poolTag, Transform.Position, Quaternion.Identity);
        fx?.Transform.SetParent(null);
    }

    // The level-mode tally every wreck goes through: counter, pop-up, objectives.
    private void Tally(TargetKind kind) => Objectives.Count(Simulation, kind);
}
