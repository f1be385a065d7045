using System.Collections;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The prize wheel: draws a prize by weight when the spin starts and saves the stake and the prize
/// together, then turns to it along an easing curve with a few extra full turns and shows the
/// prize panel. The turn only shows what is already on disk: a game closed or killed while the
/// wheel turns has lost nothing and been paid nothing twice.
/// The wheel turns counter-clockwise under a pointer at the top; prize i sits under the pointer
/// when the wheel is turned by i × <see cref="anglePerItem"/> degrees.
/// </summary>
public class SpinWheel : Component
{
    /// <summary>Coins a paid spin costs.</summary>
    public const int PaidSpinPrice = 100;
    /// <summary>Extra full turns of a spin: drawn from [Min, Max] both included.</summary>
    public const int MinTurns = 3, MaxTurns = 8;
    /// <summary>Seconds of turning per extra full turn.</summary>
    public const float SecondsPerTurn = 1.5f;

    public List<RG_Reward> prize = new();
    public List<EaseCurve> animationCurves = new();
    public bool spinning;
    public float anglePerItem;
    public int randomTime;
    public int itemNumber;
    public UiImage?[] _rewardSprites = Array.Empty<UiImage?>();
    public Label?[] _rewardTexts = Array.Empty<Label?>();
    public SceneObject? rewardPanel;
    public UiImage? rewardPanelsprite;
    public Label? rewardPaneltext;
    public List<int> _probabilityList = new();

    /// <summary>The prize paid by the last spin, from the moment it started (-1 before any).</summary>
    public int LastPaid { get; private set; } = -1;

    private StoredSettings Prefs => Simulation.Settings;

    /// <summary>Where prize <paramref name="i"/> of <paramref name="count"/> is centred on the unturned wheel, in degrees counter-clockwise from +x.</summary>
    public static float CentreAngleOf(int i, int count) => 90f - i * (360f / count);

    /// <summary>The wallet key whose labels still show the balance from before the prize (null when none waits).</summary>
    private string? _unannounced;

    protected override void OnCreated() => InitializeWheel();

    /// <summary>Puts each prize's picture and caption on the wheel and builds the weighted draw list.</summary>
    public void InitializeWheel()
    {
        for (int i = 0; i < prize.Count; i++)
        {
            var p = prize[i];
            if (i < _rewardSprites.Length && _rewardSprites[i] is { } img) img.Sprite = p._sp;
            if (i < _rewardTexts.Length && _rewardTexts[i] is { } txt) txt.Text = p.addValue ? p.Caption : " " + p._name;
        }
        spinning = false;
        // The exact angle: an integer division (51 for seven prizes) would rest the wheel on one
        // prize and pay another.
        anglePerItem = prize.Count == 0 ? 0f : 360f / prize.Count;
        initProbaility();
    }

    private void initProbaility()
    {
        _probabilityList.Clear();
        for (int i = 0; i < prize.Count; i++)
            for (int k = 0; k < Math.Max(0, prize[i]?.priority ?? 0); k++)
                _probabilityList.Add(i);
    }

    /// <summary>A prize index by weight: prize i comes up with its share of all the weights.</summary>
    public int GetRewardNumber() => _probabilityList[Simulation.Random.Range(0, _probabilityList.Count)];

    /// <summary>Whether a spin could start now (not turning, prizes to draw).</summary>
    public bool CanSpin => !spinning && _probabilityList.Count > 0;

    /// <summary>
    /// Starts a spin: 1 for a paid spin (its coins are taken), 0 for a free one. Refused, and
    /// false, while the wheel turns, when there is nothing to draw, or when a paid spin finds fewer
    /// coins than it costs.
    /// </summary>
    public bool Spin(int paid) => Spin(paid, null);

    /// <summary>
    /// Starts a spin as <see cref="Spin(int)"/> does; <paramref name="stake"/> records in the
    /// settings what a free spin costs (its clock), once the spin is sure to go ahead. The stake
    /// and the prize reach the disk in one save, before the wheel starts to turn.
    /// </summary>
    public bool Spin(int paid, Action? stake)
    {
        if (spinning) return false;
        if (_probabilityList.Count == 0)
        {
            Simulation.Log.Warn("The wheel has no prize that can come up; the spin is refused.");
            return false;
        }
        var wallet = CurrencyManager.instance.Exists() ? CurrencyManager.instance : null;
        if (paid == 1)
        {
            if (wallet is null || wallet.GetCoins() < PaidSpinPrice)
            {
                Simulation.Log.Info("A paid spin needs 100 coins; refused.");
                return false;
            }
            wallet.SubtractCoins(PaidSpinPrice);
        }
        stake?.Invoke();
        randomTime = Simulation.Random.Range(MinTurns, MaxTurns + 1);
        itemNumber = GetRewardNumber();
        Pay(wallet);
        Prefs.Flush();
        // Marked at once, so that a second press in the same frame is refused too.
        spinning = true;
        StartRoutine(SpinTheWheel(randomTime * SecondsPerTurn, anglePerItem * itemNumber + randomTime * 360f));
        return true;
    }

    /// <summary>Stores the drawn prize; a wallet balance's labels are told only when the wheel stops on it.</summary>
    private void Pay(CurrencyManager? wallet)
    {
        _unannounced = null;
        if (itemNumber < 0 || itemNumber >= prize.Count || prize[itemNumber] is not { } p) return;
        if (wallet is not null && (p.prefsValue == wallet._coinsPref || p.prefsValue == wallet._gemsPref))
        {
            wallet.AddUnannounced(p.prefsValue, p.value);
            _unannounced = p.prefsValue;
        }
        else
        {
            var v = p.addValue ? (long)Prefs.GetInt(p.prefsValue, 0) + p.value : p.value;
            Prefs.SetInt(p.prefsValue, (int)Math.Clamp(v, int.MinValue, int.MaxValue));
        }
        LastPaid = itemNumber;
        Simulation.Log.Info($"Wheel prize drawn and paid before the turn: {p.Caption.Trim()} into '{p.prefsValue}'.");
    }

    private IEnumerator SpinTheWheel(float time, float maxAngle)
    {
        spinning = true;
        var rect = Object.Get<UiRect>();
        float t = 0;
        var start = rect?.Rotation ?? 0f;
        var travel = maxAngle - start;
        var curve = animationCurves.Count == 0
            ? EaseCurve.Linear
            : animationCurves[Simulation.Random.Range(0, animationCurves.Count)] ?? EaseCurve.Linear;
        while (t < time)
        {
            if (rect is not null) rect.Rotation = start + travel * curve.Evaluate(t / time);
            t += Time.DeltaTime;
            yield return null;
        }
        if (rect is not null) rect.Rotation = maxAngle;
        spinning = false;
        GiveReward();
    }

    /// <summary>The wheel has stopped: the prize panel shows what the spin paid when it started.</summary>
    private void GiveReward()
    {
        if (itemNumber < 0 || itemNumber >= prize.Count || prize[itemNumber] is not { } p) return;
        if (rewardPanelsprite is not null) rewardPanelsprite.Sprite = p._sp;
        if (rewardPaneltext is not null) rewardPaneltext.Text = p.addValue ? p.Caption : p._name;
        rewardPanel?.SetActive(true);
        MenuManager.Instance?.SpinRewardSound();
        if (_unannounced is { } key && CurrencyManager.instance.Exists()) CurrencyManager.instance!.Announce(key);
        _unannounced = null;
    }

    /// <summary>Closes the prize panel.</summary>
    public void CloseRewardPanel()
    {
        MenuManager.Instance?.ButtonClickSound();
        rewardPanel?.SetActive(false);
    }
}
