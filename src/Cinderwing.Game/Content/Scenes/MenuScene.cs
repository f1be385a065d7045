using System.Collections;
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Data;
using Cinderwing.Game.Content.Ui;

namespace Cinderwing.Game.Content.Scenes;

/// <summary>Builds a minimal menu scene (build index 1): the title, the wallet and a button that starts level 1.</summary>
public static class MenuScene
{
    public static IEnumerable<float> Build(Simulation sim)
    {
        var root = sim.CreateObject("MenuScene");
        GameScenes.BuildServices(sim);
        var canvas = sim.CreateObject("MenuUi", root);
        canvas.Add<Canvas>();
        var rect = canvas.Add<UiRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Size = Vector2.Zero;
        var back = UiKit.Fill(canvas, "Backdrop");
        UiKit.Image(back, Rgba.FromBytes(22, 26, 48));

        UiKit.Text(canvas, "Title", "CINDERWING", new Vector2(0.5f, 0.5f), new Vector2(0, 250), new Vector2(1400, 200), 160, UiStyle.Accent);
        UiKit.Text(canvas, "Tagline", "WRECK THE CITY", new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(1200, 80), UiStyle.Heading, UiStyle.TextSoft);

        var wallet = UiKit.Box(canvas, "Wallet", new Vector2(1, 1), new Vector2(-30, -30), new Vector2(420, 80), UiStyle.Row, new Vector2(1, 1));
        UiKit.Icon(wallet, "CoinIcon", UiIcons.Coins, new Vector2(0, 0.5f), new Vector2(40, 0), 54);
        var coins = UiKit.Text(wallet, "Coins", "0", new Vector2(0, 0.5f), new Vector2(135, 0), new Vector2(140, 70), UiStyle.Small);
        UiKit.Icon(wallet, "CrystalIcon", UiIcons.Crystals, new Vector2(0, 0.5f), new Vector2(250, 0), 54);
        var gems = UiKit.Text(wallet, "Crystals", "0", new Vector2(0, 0.5f), new Vector2(345, 0), new Vector2(130, 70), UiStyle.Small);
        var display = wallet.Add<CurrencyUi>();
        display._coinsText = coins;
        display._gemsText = gems;

        var starter = canvas.Add<MenuStarter>();
        UiKit.Button(canvas, "PlayButton", "PLAY LEVEL 1", new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(620, 150), UiStyle.Good, starter.PlayLevelOne, null, UiStyle.Heading);
        starter.LoadingScreen = GameSceneUi.BuildLoadingScreen(canvas, out starter.Bar, out starter.Percent);
        yield return 0.9f;
    }
}

/// <summary>Starts level 1 in level mode behind the loading view.</summary>
public sealed class MenuStarter : Component
{
    public SceneObject? LoadingScreen;
    public UiImage? Bar;
    public Label? Percent;
    private bool _loading;

    public void PlayLevelOne()
    {
        if (_loading) return;
        _loading = true;
        Simulation.Settings.SetInt(SavedKeys.ModeToPlay, SavedKeys.LevelMode);
        LevelSelManager.levelNumber = 1;
        PlayerSelManager.ReadStoredChoice(Simulation, Roster.Count);
        LevelProgress.EnsureUnlockStored(Simulation);
        StartRoutine(Load());
    }

    private IEnumerator Load()
    {
        Simulation.Time.TimeScale = 1f;
        var op = Simulation.Scenes.LoadAsync(GameScenes.Game);
        LoadingScreen?.SetActive(true);
        while (true)
        {
            var p = Math.Clamp(op.Progress / 0.9f, 0f, 1f);
            if (Bar is not null) Bar.FillAmount = p;
            if (Percent is not null) Percent.Text = ((int)Math.Min(100, Math.Floor(p * 100 + 1e-4))).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
            if (op.IsDone) break;
            yield return null;
        }
        if (op.Failed) { LoadingScreen?.SetActive(false); _loading = false; }
    }
}
