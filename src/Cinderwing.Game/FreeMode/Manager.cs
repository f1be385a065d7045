using System.Collections.Immutable;
using System.Collections;
using System.Globalization;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The free-mode match: the count-in, the roaming creatures in the arena with their colours and
/// names, the kill announcements, the end by death or by time, the place, its reward and the best
/// score, and the final table revealed row by row. The live table, the crown and the edge arrows
/// are in the other half of this class.
/// </summary>
public partial class Manager : Component
{
    public static Manager? Instance;

    /// <summary>The reward for first, second, third and any later place.</summary>
    public static readonly ImmutableArray<int> PlaceRewards = [1000, 500, 300, 100];

    /// <summary>The fewest and the most roaming creatures a match brings (the most is excluded from the draw).</summary>
    public const int FewestCreatures = 5, MostCreaturesBound = 10;

    /// <summary>A boosted creature starts the match with at least these (never less than it already has).</summary>
    public const int BoostedPoints = 10, BoostedDamage = 3;
    public const float BoostedSpeed = 5f;

    public float _time = 120f;
    public Template[] enemy = Array.Empty<Template>();
    public List<SceneObject> _spawnPoints = new();
    public List<string> _EnemyNames = new();

    public SceneObject? _gameOverBox, _YouDiedBox, _timeUpBox;
    public SceneObject? _GamePlayUI, _tutorial, _topScores;
    public SceneObject? _killedbox;
    public Label? _killP1, _killP2;
    public Label? _rewardCoinsText, _newHighscoreText, playerPosText;
    /// <summary>The experience the place paid (the video doubles only the coins).</summary>
    public Label? _rewardXpText;
    public SceneObject? _newHighScore, _rewardsPanel, Btn1, Btn2, _2xBtn;
    public int myreward;

    /// <summary>The creatures have been sent in and play runs; set once the start routine has handed over.</summary>
    private bool _playing;
    /// <summary>The match has ended (died or time up); nothing can end it a second time.</summary>
    private bool _ended;
    private bool _gameOverStarted;
    private bool _doubled;
    /// <summary>The place's reward has been paid (by the game-over sequence, or on leaving before it).</summary>
    private bool _paid;
    private Action? _payBeforeLeaving;

    /// <summary>Play has begun and the match has not ended yet.</summary>
    public bool Playing => _playing && !_ended;

    /// <summary>
    /// The first <see cref="EnemyController.PlayerGrace"/> seconds of a match: the roaming creatures
    /// neither hunt nor bite the player's creature yet, so that it has time to grow.
    /// </summary>
    public static bool SparesPlayer => Instance is { Playing: true } m && TimeManager.Instance is { } clock && m._time - clock._totalTime < EnemyController.PlayerGrace;
    /// <summary>The match is over: its died or time-up box has come or is on its way.</summary>
    public bool Ended => _ended;

    protected override void OnCreated()
    {
        NewestInstance.Claim(ref Instance, this);
        _payBeforeLeaving ??= PayBeforeLeaving;
        Simulation.Scenes.Unloading.Subscribe(_payBeforeLeaving);
    }

    protected override void OnRemoved()
    {
        NewestInstance.Release(ref Instance, this);
        if (_payBeforeLeaving is not null) Simulation.Scenes.Unloading.Unsubscribe(_payBeforeLeaving);
    }

    /// <summary>
    /// A match that has ended has earned its place's reward, whether or not the player went on
    /// to the final table: one who quits (or leaves) while the died or time-up box is up is paid,
    /// and it is on disk before the scene goes.
    /// </summary>
    private void PayBeforeLeaving()
    {
        if (!_ended || _paid) return;
        CopyPoints();
        var place = FindPositions(1);
        myreward = RewardFor(place);
        PayReward(place);
        PowerupManager.SpendBoosters();
    }

    private StoredSettings Prefs => Simulation.Settings;
    private static GameManager? Gm => GameManager.Instance.Exists() ? GameManager.Instance : null;
    private static TimeManager? Clock => TimeManager.Instance.Exists() ? TimeManager.Instance : null;

    protected override void OnStart()
    {
        var clock = Clock;
        if (clock is not null)
        {
            clock._totalTime = _time;
            clock.UpdateTime(); // the whole match on the clock during the count-in
        }
        scoreList.Clear();
        scoreList.Add(new Scores(Gm?.CurrentPlayer, "Player", 0));
        clock?.startTime();
        StartRoutine(StartCo());
    }

    private IEnumerator StartCo()
    {
        var gm = Gm;
        if (gm is null) { Simulation.Log.Error("The match has no level controller; it cannot start."); yield break; }
        gm.GameStart = true;
        _tutorial?.SetActive(true);
        _topScores?.SetActive(true);
        while (!gm._canmove) yield return Wait.Seconds(0.1f);
        _tutorial?.SetActive(false);
        _GamePlayUI?.SetActive(true);

        var xp = gm.CurrentPlayer?.Get<xpAnimal>();
        if (xp is not null)
        {
            // The creature's own start has applied the boosters already; a match start never takes
            // away what the creature or a booster gave it.
            if (PowerupManager._dmgBoost)
            {
                xp.points = Math.Max(xp.points, BoostedPoints);
                xp._damage = Math.Max(xp._damage, BoostedDamage);
            }
            if (PowerupManager._speedBoost) xp._speed = Math.Max(xp._speed, BoostedSpeed);
            xp._name = PlayerName;
        }
        _playing = true;
        StartRoutine(SpawnCo());
    }

    /// <summary>How many creatures this match brings: five to nine, fewer when the arena lacks spawn points, names or templates.</summary>
    private int DrawCreatureCount()
    {
        var upper = Math.Clamp(_spawnPoints.Count, 0, MostCreaturesBound);
        var n = upper > FewestCreatures ? Simulation.Random.Range(FewestCreatures, upper) : upper;
        var limit = enemy.Length == 0 ? 0 : Math.Min(Math.Min(n, _EnemyNames.Count), _spawnPoints.Count);
        if (limit < n || upper <= FewestCreatures)
            Simulation.Log.Warn($"The arena has {_spawnPoints.Count} spawn points, {_EnemyNames.Count} names and {enemy.Length} creature kinds; the match brings {limit} creatures.");
        return limit;
    }

    private IEnumerator SpawnCo()
    {
        var n = DrawCreatureCount();
        var rng = Simulation.Random;
        for (int i = 0; i < n; i++)
        {
            var s = rng.Range(0, _spawnPoints.Count);
            var point = _spawnPoints[s];
            var template = enemy[rng.Range(0, enemy.Length)];
            var creature = template.Create(Simulation, point.Transform.Position, System.Numerics.Quaternion.Identity);
            _spawnPoints.RemoveAt(s);
            var xp = creature.Get<xpAnimal>();
            var colour = new Rgba(rng.Range(0f, 1f), rng.Range(0f, 1f), rng.Range(0f, 1f), 1f);
            var k = rng.Range(0, _EnemyNames.Count);
            var name = _EnemyNames[k];
            _EnemyNames.RemoveAt(k);
            if (xp is not null)
            {
                xp._myColor = colour;
                xp._name = name;
                if (Difficulty.IsHard(Simulation)) StartStronger(xp);
            }
            creature.Get<HidePaint>()?.Apply(colour);
            scoreList.Add(new Scores(creature, name, 0));
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>HARD: a rival starts stronger, biting harder and walking faster (its passive points run ahead too).</summary>
    private static void StartStronger(xpAnimal xp)
    {
        xp._damage += Difficulty.HardRivalDamage;
        xp._speed *= Difficulty.HardRivalSpeed;
    }

    // ------------------------------------------------------------- kills and the end

    public void ShowKillStats(string p1, string p2)
    {
        if (_killP1 is not null) _killP1.Text = p1 ?? "";
        if (_killP2 is not null) _killP2.Text = p2 ?? "";
        StartRoutine(KillBoxCo());
    }

    private IEnumerator KillBoxCo()
    {
        _killedbox?.SetActive(true);
        yield return Wait.Seconds(2f);
        _killedbox?.SetActive(false);
    }

    /// <summary>The player's creature is dead and the second chance refused: the match ends by death.</summary>
    public void PlayerKilled()
    {
        if (_ended) return;
        _ended = true;
        var gm = Gm;
        if (gm is not null)
        {
            gm.GameStart = false;
            gm.AbilityButtons?.SetActive(false);
            HidePlayFurniture(gm);
        }
        StartRoutine(DiedCo());
    }

    private IEnumerator DiedCo()
    {
        Gm?.StartCamRot();
        yield return Wait.Seconds(3f);
        _YouDiedBox?.SetActive(true);
    }

    /// <summary>
    /// The player's creature leads the table: at the end of the clock it has won the match, and
    /// extra time is no second chance for it.
    /// </summary>
    public bool PlayerLeads()
    {
        if (scoreList.Count == 0) return false;
        CopyPoints();
        return FindPositions(0) == 0;
    }

    /// <summary>The clock ran out and the extra time was refused (or the player leads): the match ends by time.</summary>
    public void TimesUp()
    {
        if (_ended || (_gameOverBox is not null && _gameOverBox.ActiveSelf)) return;
        var gm = Gm;
        if (gm is null) return;
        if (gm.GameStart)
        {
            _ended = true;
            gm.AbilityButtons?.SetActive(false);
            HidePlayFurniture(gm);
            _timeUpBox?.SetActive(true);
            gm.GameStart = false;
        }
        else if (_playing)
        {
            // The creature died in the last second: its death cleared the run's flag, so the match
            // ends as the death it was rather than hanging without an end box.
            PlayerKilled();
        }
    }

    /// <summary>The level interface's clock, pause button and map go with the match, as at the end of a level: the end boxes lie under that interface.</summary>
    private static void HidePlayFurniture(GameManager gm)
    {
        gm.pauseBtn?.SetActive(false);
        gm.TimeBar?.SetActive(false);
        gm.MiniMap?.SetActive(false);
    }

    /// <summary>The continue control of the died and time-up boxes: the game-over sequence.</summary>
    public void PlayerKilledContinue()
    {
        if (_gameOverStarted) return;
        _gameOverStarted = true;
        StartRoutine(GameOverCo());
    }

    private IEnumerator GameOverCo()
    {
        var gm = Gm;
        _timeUpBox?.SetActive(false);
        _YouDiedBox?.SetActive(false);
        if (gm is not null)
        {
            gm.GameStart = false;
            HidePlayFurniture(gm);
        }
        _tutorial?.SetActive(false);
        _GamePlayUI?.SetActive(false);
        // The final table is the first thing the player sees and stays as long as they like: no
        // video comes over it (a break comes, if at all, on the way back to the menu).
        _gameOverBox?.SetActive(true);
        var clock = Clock;
        if (clock is not null) clock._timeStart = false;
        _topScores?.SetActive(false);
        // The boosters were bought for one run, as in a level.
        PowerupManager.SpendBoosters();

        // The table ranks the points as they stand at the end, not as of the last refresh a few steps ago.
        CopyPoints();
        var a = FindPositions(1);
        if (playerPosText is not null) playerPosText.Text = PlaceText(a);
        myreward = RewardFor(a);
        PayReward(a);
        yield return Wait.Seconds(1f);
        for (int i = 0; i < scoreList.Count && i < finalscores.Length; i++)
        {
            finalscores[i]?.SetActive(true);
            yield return Wait.Seconds(0.3f);
        }
        yield return Wait.Seconds(1f);
        Btn1?.SetActive(true);
    }

    /// <summary>The place, counted from 0, as the table shows it: 1st, 2nd, 3rd, 4th …</summary>
    public static string PlaceText(int a)
    {
        var suffix = a switch { 0 => "st", 1 => "nd", 2 => "rd", _ => "th" };
        return (a + 1).ToString(CultureInfo.InvariantCulture) + suffix;
    }

    /// <summary>What a place (counted from 0) pays in experience and coins.</summary>
    public static int RewardFor(int a) => PlaceRewards[Math.Clamp(a, 0, PlaceRewards.Length - 1)];

    private void PayReward(int place)
    {
        if (_paid) return;
        _paid = true;
        RunTally.FreeMatchEnded(Simulation, place);
        Prefs.AddInt(SavedKeys.Xp, myreward, 0);
        Prefs.Flush();
        if (_rewardXpText is not null) _rewardXpText.Text = myreward.ToString(CultureInfo.InvariantCulture);
        if (_rewardCoinsText is not null) _rewardCoinsText.Text = myreward.ToString(CultureInfo.InvariantCulture);
        CityCoins.Add(Prefs, myreward);
        Prefs.Flush();
        var points = PlayerPoints();
        if (Prefs.GetInt(SavedKeys.Best, 0) < points)
        {
            Prefs.SetInt(SavedKeys.Best, points);
            _newHighScore?.SetActive(true);
            if (_newHighscoreText is not null) _newHighscoreText.Text = points.ToString(CultureInfo.InvariantCulture);
            Prefs.Flush();
        }
    }

    private int PlayerPoints()
    {
        var xp = Gm?.CurrentPlayer?.Get<xpAnimal>();
        return xp is not null ? xp.points : scoreList.Count > 0 ? scoreList[0].points : 0;
    }

    public void ContinueBtn1()
    {
        _rewardsPanel?.SetActive(true);
        StartRoutine(ContinueCo());
    }

    private IEnumerator ContinueCo()
    {
        Btn1?.SetActive(false);
        yield return Wait.Seconds(1.75f);
        Btn2?.SetActive(true);
    }

    /// <summary>
    /// The free-mode video reward: twice the place reward more, on top of the reward already paid
    /// (three times in all), while the label shows the doubled amount. Paid once a match.
    /// </summary>
    public void _2xReward()
    {
        if (_doubled || !_gameOverStarted) return;
        _doubled = true;
        CityCoins.Add(Prefs, 2 * myreward);
        Prefs.Flush();
        _2xBtn?.SetActive(false);
        if (_rewardCoinsText is not null) _rewardCoinsText.Text = (2 * myreward).ToString(CultureInfo.InvariantCulture);
    }

    public void RestartGame()
    {
        if (Simulation.Random.Range(0, 2) == 1 && AdsManager.instance.Exists()) AdsManager.instance!.ShowNonRewardedAd();
        var ui = GameUiManager.Instance;
        if (ui.Exists())
        {
            ui!.SceneToLoad = MenuSceneIndex;
            ui.LoadScene();
        }
        else Simulation.Scenes.LoadAsync(MenuSceneIndex);
    }

    private const int MenuSceneIndex = 1;
}
