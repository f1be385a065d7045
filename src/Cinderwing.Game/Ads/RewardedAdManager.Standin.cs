using Cinderwing.Engine;

namespace Cinderwing.Game;

// Stand-in until the rewarded-video dispatcher lands: the advertising service reports completed
// rewarded videos here. Until the real dispatcher exists nobody is paid.
public class RewardedAdManager : Component
{
    public static RewardedAdManager? instance;
    public int rewardNum;
    protected override void OnCreated() => instance = this;
    public void ShowRewardedAd(int Num)
    {
        rewardNum = Num;
        var ads = AdsManager.instance;
        if (!ads.Exists()) return;
        if (ads!.AdLoaded) ads.ShowRewardedAd();
        else ads.LoadRewardedAd();
    }

    public virtual void GiveReward() => Simulation.Log.Info($"Rewarded video {rewardNum} completed.");
}
