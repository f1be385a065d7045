/*
 * Holds run state and interface hooks that other components reach through static fields. Where a
 * class has an Instance, OnCreated sets it, so it is null before the first creation and a later
 * component replaces an earlier one. Flags are plain public data, while the redraw and kill
 * methods only count or record their calls.
 */
using Cinderwing.Engine;

namespace Cinderwing.Game;

public class GameManager : Component
{
    public static GameManager? Instance;
    public static GameEvent DoLastRoar = new();
    public static GameEvent DoLoose = new();
    public bool GameStart;
    public bool _canmove;
    public VirtualCamera? vcam;
    public SceneObject[] _Player = Array.Empty<SceneObject>();
    public SceneObject? CurrentPlayer;
    public int[] pointslevel = Array.Empty<int>();
    public AudioSource? LevelUp;
    public AudioSource? PowerUse;
    /// <summary>
    /// Stays -1 until ShowExtraLifePanel stores a panel number here.
    /// </summary>
    public int ExtraLifePanelShown = -1;
    protected override void OnCreated() { Instance = this; }
    /// <summary>
    /// Clearing GameStart also makes StallGuard treat the creature as not walking, which resets its
    /// held time.
    /// </summary>
    public void ShowExtraLifePanel(int Panelno) { ExtraLifePanelShown = Panelno; GameStart = false; }
}

public class TimeManager : Component
{
    public static TimeManager? Instance;
    public bool _timeStart;
    protected override void OnCreated() { Instance = this; }
}

public class PowerupManager : Component
{
    /// <summary>
    /// Static, so a boost outlives the component and stays set until code clears it.
    /// </summary>
    public static bool _dmgBoost;
    public static bool _speedBoost;
}

public class GameUiManager : Component
{
    public static GameUiManager? Instance;
    public AnimationController? LevelTextAnimator;
    public Label? PickedBoosterTxt;
    public Label? PickedAbilityTxt;
    public int RageRedraws, BeamRedraws;
    public void UpdateRageLimittext() => RageRedraws++;
    public void UpdateBeamLimittext() => BeamRedraws++;
    protected override void OnCreated() { Instance = this; }
}

public class Manager : Component
{
    public static Manager? Instance;
    public readonly List<(string killer, string victim)> Kills = new();
    protected override void OnCreated() { Instance = this; }
    public void ShowKillStats(string killer, string victim) => Kills.Add((killer, victim));
}

public class EnemyController : Component
{
    public AnimationController? _anim;
}
