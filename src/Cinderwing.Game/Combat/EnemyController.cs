using System.Collections.Immutable;
using System.Collections;
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// A roaming computer-controlled creature: it walks straight ahead, faster at each growth level,
/// and snaps at what it runs into (weaker creatures, people, buildings, vehicles, street
/// furniture). Buildings and tanks also throw it back. It hunts: a weaker creature near it (the
/// player's, after the first <see cref="PlayerGrace"/> seconds, or another roaming one) is chased,
/// turning after it every <see cref="ChaseWait"/>;
/// else it heads for the nearest thing worth points in sight, and only with nothing in sight does
/// it take a random heading, every 1.5 to 5 s.
/// </summary>
public sealed class EnemyController : Component
{
    public const float PushImpulse = 2000f;
    public const float SpeedPerLevel = 0.25f;
    public const float BiteDelay = 0.25f;
    public const float BiteTime = 0.2f;
    public const float PushTime = 0.1f;
    public const float HeadingWaitMin = 1.5f, HeadingWaitMax = 5f;
    /// <summary>How near a weaker creature must be to be chased, and how often the chase turns after it.</summary>
    public const float ChaseRadius = 50f, ChaseWait = 0.75f;
    /// <summary>Seconds of a match before a roaming creature hunts or snaps at the player's creature: time to grow first.</summary>
    public const float PlayerGrace = 20f;
    /// <summary>How near a thing worth points must be for the creature to head for it.</summary>
    public const float SeekRadius = 60f;

    public PhysicsBody? _rb;
    public AnimationController? _anim;
    public SceneObject? _hitBox;
    public xpAnimal? _xpAnimal;
    public bool eating;
    public bool pushing;

    private static readonly ImmutableArray<string> SnapTags = ["Cars", "Bikes", "SmallObjects", "Helicopter"];
    private static readonly ImmutableArray<string> Creatures = ["Enemy", "Player"];
    private static readonly ImmutableArray<string> Food = ["Buildings", "Cars", "Bikes", "Pickups"];
    private readonly List<SceneObject> _scratch = new();

    protected override void OnStart()
    {
        _rb = Get<PhysicsBody>();
        _xpAnimal = Get<xpAnimal>();
        StartRoutine(Heading());
    }

    /// <summary>Walking speed at the creature's growth level: a level-5 creature walks twice as fast as at level 1.</summary>
    public static float SpeedAt(float baseSpeed, int level) => baseSpeed * (1f + SpeedPerLevel * (level - 1));

    /// <summary>
    /// True also means _xpAnimal is not null, which the movement and trigger code rely on when they
    /// read its level unchecked.
    /// </summary>
    private bool Live => GameManager.Instance is { } gm && gm.GameStart && _xpAnimal is { _isdead: false } && TimeManager.Instance is { _timeStart: true };

    protected override void OnPhysicsStep()
    {
        if (Live)
        {
            if (_rb.Exists() && _rb!.IsKinematic) _rb.IsKinematic = false;
            _anim?.SetBool("Walking", true);
            // The velocity is overwritten on each step, so the impulse from PushBack would be lost
            // at the next one if pushing did not suspend this line.
            if (!pushing && _rb.Exists()) _rb!.Velocity = Transform.Forward * SpeedAt(_xpAnimal!._speed, _xpAnimal.level);
        }
        else if (_rb.Exists() && !_rb!.IsKinematic)
        {
            // Runs once per stop, because a body that is already kinematic no longer enters this
            // branch.
            _rb.IsKinematic = true;
            _rb.Velocity = Vector3.Zero;
            _anim?.SetBool("Walking", false);
        }
    }

    private IEnumerator Heading()
    {
        var first = true;
        var wasRunning = false;
        var rng = Simulation.Random;
        var last = Transform.Position;
        while (true)
        {
            var chasing = false;
            if (!first && wasRunning)
            {
                // Held up against a wall since the last turn: a random heading gets it free.
                var moved = Transform.Position - last;
                var stuck = moved.X * moved.X + moved.Z * moved.Z < 1f;
                var prey = stuck ? null : Nearest(Creatures, ChaseRadius, weakerOnly: true);
                chasing = prey is not null;
                var goal = prey ?? (stuck ? null : Nearest(Food, SeekRadius, weakerOnly: false));
                if (goal is not null)
                {
                    var at = goal.Transform.Position;
                    Transform.LookAt(new Vector3(at.X, Transform.Position.Y, at.Z));
                }
                else
                {
                    var a = rng.Range(-1.01f, 1.01f);
                    var b = rng.Range(-1.01f, 1.01f);
                    // Both draws at zero would ask to face its own position: keep the heading instead.
                    if (a != 0f || b != 0f) Transform.LookAt(Transform.Position + new Vector3(a * 10f, 0f, b * 10f));
                }
            }
            first = false;
            last = Transform.Position;
            if (_xpAnimal is { _isdead: true }) yield break;
            wasRunning = GameManager.Instance is { GameStart: true };
            yield return Wait.Seconds(chasing ? ChaseWait : rng.Range(HeadingWaitMin, HeadingWaitMax));
        }
    }

    /// <summary>
    /// The nearest standing thing of the given tags within <paramref name="radius"/> (flat distance);
    /// a creature only when it is weaker than this one.
    /// </summary>
    private SceneObject? Nearest(ImmutableArray<string> tags, float radius, bool weakerOnly)
    {
        var me = Transform.Position;
        SceneObject? best = null;
        var bestSq = radius * radius;
        foreach (var tag in tags)
        {
            Simulation.FindAllWithTag(tag, _scratch);
            foreach (var o in _scratch)
            {
                if (o == Object || !o.ActiveInHierarchy) continue;
                if (weakerOnly)
                {
                    if (o.Tag == "Player" && Manager.SparesPlayer) continue;
                    if (o.Get<xpAnimal>() is not { _isdead: false } other || _xpAnimal is null || other.level >= _xpAnimal.level) continue;
                }
                else if (o.Get<health>() is not { TakesBlows: true }) continue;
                var d = o.Transform.Position - me;
                var sq = d.X * d.X + d.Z * d.Z;
                if (sq < bestSq) { bestSq = sq; best = o; }
            }
        }
        _scratch.Clear();
        return best;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Live || other is null || !other.Object.Exists()) return;
        var target = other.Object;
        var tag = target.Tag;

        if (tag is "Enemy" or "Player" && target.Get<xpAnimal>() is { } victim && victim != _xpAnimal && victim.level < _xpAnimal!.level
            && !(tag == "Player" && Manager.SparesPlayer))
            Snap();
        if ((tag == "Pickups" || tag == "Buildings") && !eating)
        {
            Snap();
            if (tag == "Buildings") StartRoutine(PushBack());
        }
        for (int i = 0; i < SnapTags.Length; i++)
            if (tag == SnapTags[i] && !eating) Snap();
        if (tag == "Tank" && !eating)
        {
            Snap();
            StartRoutine(PushBack());
        }
    }

    private void Snap() => StartRoutine(SnapCo());

    private IEnumerator SnapCo()
    {
        // With the present constants the bite volume opens after 0.25 s and closes at 0.45 s, and
        // eating stays true for that whole span.
        eating = true;
        _anim?.SetTrigger("Attack");
        yield return Wait.Seconds(BiteDelay);
        _hitBox?.SetActive(true);
        yield return Wait.Seconds(BiteTime);
        _hitBox?.SetActive(false);
        eating = false;
    }

    private IEnumerator PushBack()
    {
        pushing = true;
        if (_rb.Exists())
        {
            // Clearing the walking speed first makes the throw start from rest instead of being
            // partly spent on stopping the creature.
            _rb!.Velocity = Vector3.Zero;
            _rb.AddImpulse(-Transform.Forward * PushImpulse);
        }
        yield return Wait.Seconds(PushTime);
        pushing = false;
    }
}
