using System.Collections;
using System.Globalization;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The splash: shows the title for a moment, then loads the menu scene behind a progress bar
/// and percentage. A menu that cannot be built is said on screen with a button to try again.
/// </summary>
public class Splash : Component
{
    /// <summary>Build index of the menu scene.</summary>
    public const int MenuSceneIndex = 1;

    public UiImage? LoadingBarFillingImage;
    public Label? LoadingScreenPercentText;
    /// <summary>The bar and percentage, shown once the load starts; optional.</summary>
    public SceneObject? LoadingBar;
    /// <summary>Shown when the menu could not be loaded; it holds the try-again button.</summary>
    public SceneObject? LoadFailedNotice;
    /// <summary>Real seconds the title stands alone before the load starts.</summary>
    public float TitleSeconds = 1.2f;

    private bool _loading;

    protected override void OnStart() => StartRoutine(LoadMenu(TitleSeconds));

    /// <summary>The try-again button after a failed load.</summary>
    public void Retry()
    {
        if (_loading) return;
        LoadFailedNotice?.SetActive(false);
        StartRoutine(LoadMenu(0f));
    }

    private IEnumerator LoadMenu(float wait)
    {
        _loading = true;
        if (wait > 0f) yield return Wait.RealSeconds(wait);
        LoadingBar?.SetActive(true);
        Simulation.Log.Info("Loading the menu.");
        var op = Simulation.Scenes.LoadAsync(MenuSceneIndex);
        Simulation.Time.TimeScale = 1f;
        while (true)
        {
            Show(op.Progress);
            if (op.IsDone) break;
            yield return null;
        }
        _loading = false;
        if (!op.Failed) yield break;
        Simulation.Log.Error("The menu could not be loaded.");
        LoadingBar?.SetActive(false);
        LoadFailedNotice?.SetActive(true);
    }

    private void Show(float progress)
    {
        var p = Math.Clamp(progress / 0.9, 0.0, 1.0);
        if (double.IsNaN(p)) p = 0;
        if (LoadingBarFillingImage is not null) LoadingBarFillingImage.FillAmount = (float)p;
        var percent = (int)Math.Min(100, Math.Floor(p * 100 + 1e-4));
        if (LoadingScreenPercentText is not null) LoadingScreenPercentText.Text = percent.ToString(CultureInfo.InvariantCulture) + "%";
    }
}
