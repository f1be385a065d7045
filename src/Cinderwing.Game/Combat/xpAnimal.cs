using System.Collections;
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// A creature's score and size: points, growth level against the shared thresholds, the grow
/// effect, the floating label, who may kill whom, and the death. Computer-controlled creatures
/// also get a trickle of bonus points.
/// </summary>
public class xpAnimal : Component
{
    public int points;
    /// <summary>
    /// Points gained since the current level was reached; points itself is never reset on a
    /// level-up.
    /// </summary>
    public int currentPoints;
    public string _name = "";
    public Label? _pointsText;
    public Label? _pointsNeededText;
    public Label? _levelText;
    public Label? _nameText;
    public UiImage? _fillBar;
    public int level = 1;

    /// <summary>Growth level of the player's creature.</summary>
    public static int CurrentLevel;

    public SceneObject? _levelUpBox;
    public SceneObject? LevelUpParticle;
    public bool _isdead;
    public SceneObject? _canvas;
    public SceneObject? _crown;
    public Rgba _myColor = Rgba.White;
    public AudioClip? deathSound;
    public int _damage = 1;
    public float _speed = 3f;
    /// <summary>
    /// Decides whether CurrentLevel and the animation speed follow this creature's growth; boosters
    /// and the extra-life panel go by the "Player" tag instead.
    /// </summary>
    public bool IsPlayer;

    /// <summary>
    /// Experience levels a rival's passive points run ahead of the player's experience level: enough
    /// that a new player's starter, rage and breath in hand, wins about half its matches and the best
    /// rival takes the rest.
    /// </summary>
    public const int RivalEdge = 28;

    // Last values written to the labels, so that a quiet step formats nothing.
    private int _shownPoints = int.MinValue, _shownLevel = int.MinValue, _shownNeeded = int.MinValue;
    /// <summary>
    /// Compared by reference, so an unchanged name costs no string comparison and a newly assigned
    /// string is written again.
    /// </summary>
    private string? _shownName;

    protected override void OnStart()
    {
        if (IsPlayer) CurrentLevel = level;
        _crown?.SetActive(false);
        _isdead = false;
        if (Object.Tag == "Enemy")
            GiveBonus();
        else
            _name = PlayerNames.Shown(Simulation.Settings, Simulation.Log);
        if (_nameText is not null)
        {
            _nameText.Text = _name ?? "";
            _nameText.Color = ReadableColour.On(_myColor);
        }
        if (Object.Tag == "Player") CheckBoosters();
    }

    /// <summary>Applies the shop's boosters bought for this run.</summary>
    public void CheckBoosters()
    {
        if (PowerupManager._dmgBoost)
        {
            points += 10;
            _damage += 3;
        }
        if (PowerupManager._speedBoost)
        {
            _speed += 2f;
            Get<PlayerController>()?.IncreaseAnimSpeed();
        }
    }

    protected override void OnPhysicsStep()
    {
        var gm = GameManager.Instance;
        if (!_isdead && gm is not null && gm.GameStart)
        {
            if (_canvas is not null && !_canvas.ActiveSelf) _canvas.SetActive(true);
            var thresholds = gm.pointslevel ?? Array.Empty<int>();
            // Level n starts at thresholds[n - 2] and ends at thresholds[n - 1]. With thresholds
            // 100 and 250, a level-2 creature holding 160 points has below = 100, currentPoints =
            // 60 and needed = 250. Level 1 starts from zero, and at level 3 hasNext is false.
            var below = level < 2 || level - 2 >= thresholds.Length ? 0 : thresholds[level - 2];
            currentPoints = points - below;
            var hasNext = level >= 1 && level - 1 < thresholds.Length;

            if (_pointsText is not null && _shownPoints != points) { _pointsText.Text = points.ToString(); _shownPoints = points; }
            if (_levelText is not null && _shownLevel != level) { _levelText.Text = level.ToString(); _shownLevel = level; }
            if (_nameText is not null && !ReferenceEquals(_shownName, _name)) { _nameText.Text = _name ?? ""; _shownName = _name; }
            if (!hasNext) return; // top level: nothing left to reach
            var needed = thresholds[level - 1];
            if (_pointsNeededText is not null && _shownNeeded != needed) { _pointsNeededText.Text = needed.ToString(); _shownNeeded = needed; }
            if (_fillBar is not null && needed != 0) _fillBar.FillAmount = currentPoints / (float)needed;
            // Climbs one level per step, so a large gain that passes several thresholds is worked
            // off over successive steps, each starting its own grow effect.
            if (points >= needed) LevelUp();
        }
        else if (_canvas is not null && _canvas.ActiveSelf)
        {
            _canvas.SetActive(false);
        }
    }

    /// <summary>One growth level up, with the grow effect.</summary>
    public void LevelUp()
    {
        level += 1;
        if (IsPlayer) CurrentLevel = level;
        GameUiManager.Instance?.LevelTextAnimator?.SetTrigger("PopUp");
        Grow();
    }

    public void Grow() => StartRoutine(GrowCo());

    private IEnumerator GrowCo()
    {
        yield return Wait.Seconds(0.25f);
        _levelUpBox?.SetActive(true);
        if (LevelUpParticle is not null)
        {
            LevelUpParticle.SetActive(true);
            GameManager.Instance?.LevelUp?.Play();
        }
        // Swells one level too far, then settles back: on reaching level 3 the scale goes to 1.09
        // and then 1.06, and level 1 corresponds to 1. The level is read after the waits, so
        // overlapping runs end at the size of the latest level.
        Transform.LocalScale = new Vector3(1f + 0.03f * level);
        yield return Wait.Seconds(0.15f);
        Transform.LocalScale = new Vector3(1f + 0.03f * (level - 1));
        yield return Wait.Seconds(3.5f);
        _levelUpBox?.SetActive(false);
        LevelUpParticle?.SetActive(false);
        if (IsPlayer) Get<PlayerController>()?.IncreaseAnimSpeed();
    }

    /// <summary>This creature is attacked by the stronger <paramref name="other"/>.</summary>
    public void TakeDamage(xpAnimal other)
    {
        // Repeats the caller's level test, so equals cannot kill each other, and a creature
        // already dead neither dies nor pays again.
        if (other is null || level >= other.level || _isdead) return;
        if (deathSound is not null) Get<AudioSource>()?.PlayOneShot(deathSound);
        var match = Manager.Instance;
        if (match.Exists() && match!.IsActiveAndEnabled) match.ShowKillStats(other._name, _name);
        var gm = GameManager.Instance;
        if (Object.Tag == "Player" && gm is not null && gm.GameStart)
        {
            // The player's creature is not killed here: the game stops and the extra-life panel
            // opens, with _isdead left false.
            gm.GameStart = false;
            gm.ShowExtraLifePanel(0);
        }
        else
        {
            Die();
        }
        // Paid whether the victim dies or is offered an extra life; a level-3 victim is worth 30
        // points.
        other.points += level * 10;
    }

    public void Die() => StartRoutine(DieCo());

    /// <summary>For animation events.</summary>
    public void DieFun() => Die();

    private IEnumerator DieCo()
    {
        var player = Get<PlayerController>();
        if (player is not null)
        {
            // A creature with a PlayerController only plays its death animation; it keeps its body
            // and colliders, is not marked dead and is not hidden.
            player._anim?.SetBool("Death", true);
            yield break;
        }
        Get<EnemyController>()?._anim?.SetBool("Death", true);
        // Set before the wait so that movement and bonus points end now, not when the object is
        // hidden four seconds later.
        _isdead = true;
        var body = Get<PhysicsBody>();
        if (body is not null) Simulation.Remove(body);
        var first = Get<Collider>();
        if (first is not null) Simulation.Remove(first);
        var capsule = Get<CapsuleCollider>();
        // The first collider found may be this same capsule, which must not be removed twice.
        if (capsule is not null && !ReferenceEquals(capsule, first)) Simulation.Remove(capsule);
        yield return Wait.Seconds(4f);
        Object.SetActive(false);
    }

    public void GiveBonus() => StartRoutine(GiveBonusSteps());

    private IEnumerator GiveBonusSteps()
    {
        // The rivals' strength follows the player's experience, a few levels ahead of it (more on HARD).
        var x = Simulation.Settings.GetInt(SavedKeys.XpLevel, 1) + RivalEdge + (Difficulty.IsHard(Simulation) ? Difficulty.HardRivalLevels : 0);
        while (!TimerRunning()) yield return Wait.Seconds(1f);
        var rng = Simulation.Random;
        while (!_isdead && TimerRunning())
        {
            var gm = GameManager.Instance;
            var playerObj = gm is not null && PlayerSelManager.selectedPlayer >= 0 && PlayerSelManager.selectedPlayer < gm._Player.Length
                ? gm._Player[PlayerSelManager.selectedPlayer] : null;
            var d = playerObj is null ? 0f : Vector3.Distance(Transform.Position, playerObj.Transform.Position);
            var playerLevel = gm?.CurrentPlayer?.Get<xpAnimal>()?.level ?? 0;
            if (d > 15f && playerLevel >= level)
            {
                var lo = Math.Clamp(20 - 2 * level, 2, 10);
                var hi = 2 * level + 5;
                // At levels 1 and 2 the range runs backwards; any whole number between its ends serves.
                yield return Wait.Seconds(lo < hi ? rng.Range(lo, hi) : rng.Range(hi, lo + 1));
                if (_isdead || !TimerRunning()) yield break;
                points += rng.Range(Math.Clamp(x + 5, 0, 50), Math.Clamp(4 * x + 10, 0, 200));
            }
            else
            {
                yield return Wait.Seconds(rng.Range(1, 4));
                if (_isdead || !TimerRunning()) yield break;
                points += rng.Range(0, 2);
            }
        }
    }

    private static bool TimerRunning() => TimeManager.Instance is { } tm && tm._timeStart;
}
