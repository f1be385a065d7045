using System.Collections;
using System.Globalization;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The end of a level's reward: its total, the multiplier offered for a video, and its payment.
/// </summary>
public partial class GameUiManager
{
    public void LevelCompReward()
    {
        var clock = TimeManager.Instance;
        var remaining = clock.Exists() ? clock!.RemainingTime : 0f;
        RemainingTimeReward = (int)Math.Clamp(Math.Truncate((double)remaining) * 2, int.MinValue, int.MaxValue);
        var r = Simulation.Random.Range(90, 110);
        FixedReward = (int)Math.Clamp(FixedReward + (long)LevelSelManager.levelNumber * r, int.MinValue, int.MaxValue);
        TotalReward = (int)Math.Clamp((long)FixedReward + RemainingTimeReward, 0, MaxWinReward);
        Write(TotalRewardTxt, TotalReward);
        if (CurrencyManager.instance.Exists()) CurrencyManager.instance!.AddCoins(TotalReward);
        AddXp(Simulation.Random.Range(50, 200));
    }

    public void LvlFailReward()
    {
        TotalReward = 50;
        if (CurrencyManager.instance.Exists()) CurrencyManager.instance!.AddCoins(50);
        Write(LevelFailRewardTxt, 50);
        AddXp(50);
    }

    private void AddXp(int amount)
    {
        var prefs = Simulation.Settings;
        prefs.AddInt(SavedKeys.Xp, amount, 0);
        prefs.Flush();
    }

    public void Reward2x() => MultiplyReward(2);
    public void Reward3x() => MultiplyReward(3);

    /// <summary>
    /// Pays a multiplier of the reward at once: the extra amount in one step (the reward already
    /// paid is never taken back first), saved at once, so that it is on disk with the video that
    /// earned it. Then both reward labels count up to it: the animation shows what is stored.
    /// </summary>
    private void MultiplyReward(int factor)
    {
        var gm = GameManager.Instance;
        if (gm.Exists())
            foreach (var b in gm!.RewardXBtns) b?.SetActive(false);
        var paid = TotalReward;
        TotalReward = (int)Math.Clamp((long)paid * factor, int.MinValue, int.MaxValue);
        var wallet = CurrencyManager.instance;
        if (wallet.Exists()) wallet!.AddCoins((int)Math.Clamp((long)TotalReward - paid, 0, int.MaxValue));
        Simulation.Settings.Flush();
        // A second multiplier counts on from the first one's total.
        StopRoutine(_countRoutine);
        _countRoutine = StartRoutine(CountUp(paid, TotalReward));
    }

    private IEnumerator CountUp(int from, int to)
    {
        // Real seconds: the count goes on whatever the game's speed.
        for (float t = 0; t < MultiplierCountSeconds; t += Simulation.Time.UnscaledDeltaTime)
        {
            var shown = (int)(from + (long)(to - from) * (t / MultiplierCountSeconds));
            Write(TotalRewardTxt, shown);
            Write(LevelFailRewardTxt, shown);
            yield return null;
        }
        Write(TotalRewardTxt, to);
        Write(LevelFailRewardTxt, to);
    }
}
