using System.Collections;
using System.Globalization;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Leaving the level: to the menu, again, or on to the next level, with what the run earned paid first.
/// </summary>
public partial class GameUiManager
{
    private void Click()
    {
        var gm = GameManager.Instance;
        if (gm.Exists()) gm!.ButtonClickSound();
    }

    public void RestartButton()
    {
        Click();
        SceneToLoad = Simulation.Scenes.ActiveIndex;
        LoadScene();
    }

    public void NextButton()
    {
        Click();
        SceneToLoad = Simulation.Scenes.ActiveIndex;
        Simulation.Log.Info($"Next from scene {SceneToLoad}");
        if (LevelSelManager.levelNumber < LevelSelManager.LevelCount) LevelSelManager.levelNumber++;
        else SceneToLoad = 1;
        LoadScene();
    }

    public void HomeButton(int SceneNum)
    {
        if (AdsManager.instance.Exists()) AdsManager.instance!.ShowNonRewardedAd();
        Click();
        SceneToLoad = SceneNum;
        LoadScene();
    }

    public void LoadScene() => StartRoutine(LoadSceneCo());

    private IEnumerator LoadSceneCo()
    {
        var op = Simulation.Scenes.LoadAsync(SceneToLoad);
        CurrentLoad = op;
        Simulation.Time.TimeScale = 1f;
        LoadingScreen?.SetActive(true);
        while (true)
        {
            ShowLoadProgress(op.Progress);
            if (op.IsDone) break;
            yield return null;
        }
        if (op.Failed) LoadingScreen?.SetActive(false);
        CurrentLoad = null;
    }

    /// <summary>Writes a load's progress (0 to 0.9 while building) to the bar and the percentage.</summary>
    public void ShowLoadProgress(float progress)
    {
        var p = Math.Clamp(progress / 0.9, 0.0, 1.0);
        if (double.IsNaN(p)) p = 0;
        if (LoadingBarFillingImage is not null) LoadingBarFillingImage.FillAmount = (float)p;
        // The small epsilon keeps 0.45 / 0.9 from showing 49 through float rounding.
        var percent = (int)Math.Min(100, Math.Floor(p * 100 + 1e-4));
        if (LoadingScreenPercentText is not null) LoadingScreenPercentText.Text = Num(percent) + "%";
    }
}
