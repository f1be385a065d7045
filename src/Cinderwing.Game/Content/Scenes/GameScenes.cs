using Cinderwing.Engine;
using Cinderwing.Game.Content.Ui;
using Cinderwing.Game.Content.Data;

namespace Cinderwing.Game.Content.Scenes;

/// <summary>Registers the game's scenes (0 splash, 1 menu, 2 game) with a simulation.</summary>
public static class GameScenes
{
    public const int Splash = 0;
    public const int Menu = 1;
    public const int Game = 2;

    /// <summary>
    /// The game starts in <paramref name="sim"/>: its class-level values start fresh, whatever an
    /// earlier simulation in this process left in them, and its scenes become loadable.
    /// </summary>
    public static void Register(Simulation sim)
    {
        GameStatics.Reset();
        sim.Scenes.Register(Splash, SplashScene.Build);
        sim.Scenes.Register(Menu, MenuScene.Build);
        sim.Scenes.Register(Game, GameScene.Build);
    }

    /// <summary>Desktop start-up option: open the game scene at level <paramref name="level"/> (1 to 40).</summary>
    public static void PrepareLevel(Simulation sim, int level)
    {
        var n = Math.Clamp(level, 1, LevelTable.Count);
        if (n != level) sim.Log.Warn($"Level {level} does not exist; opening level {n}.");
        sim.Settings.SetInt(SavedKeys.ModeToPlay, SavedKeys.LevelMode);
        LevelSelManager.levelNumber = n;
        PlayerSelManager.ReadStoredChoice(sim, Roster.Count);
        LevelProgress.EnsureUnlockStored(sim);
    }

    /// <summary>Desktop start-up option: open the game scene with a free-mode match.</summary>
    public static void PrepareFreeMode(Simulation sim)
    {
        sim.Settings.SetInt(SavedKeys.ModeToPlay, SavedKeys.FreeMode);
        PlayerSelManager.ReadStoredChoice(sim, Roster.Count);
    }

    /// <summary>
    /// The objects that live across scenes: the wallet, the advertising service and the notice that
    /// progress cannot be saved. Every scene carries them, so any scene can be opened first; copies
    /// made later remove themselves.
    /// </summary>
    public static void BuildServices(Simulation sim)
    {
        var wallet = sim.CreateObject("CurrencyManager");
        var w = wallet.Add<CurrencyManager>();
        w._CoinDefaultValue = GameConfig.StartingCoins;
        w._GemsDefaultValue = GameConfig.StartingCrystals;

        var ads = sim.CreateObject("AdsManager");
        var a = ads.Add<AdsManager>();
        var config = GameConfig.Ads;
        a.config = config;
        a.GAME_ID = config.GameId;
        a.testMode = config.TestMode;
        a.showbanneratstart = config.ShowBannerAtStart;

        BuildSaveNotice(sim);
        AchievementToastView.Build(sim);
        var prefs = sim.CreateObject("Preferences");
        prefs.Add<PreferencesApplier>();
        prefs.Add<AttractMode>();
    }

    private static void BuildSaveNotice(Simulation sim)
    {
        var o = sim.CreateObject("SaveNotice");
        var notice = o.Add<SaveNotice>();
        var canvas = o.CreateChild("SaveNoticeCanvas");
        canvas.Add<Canvas>().SortOrder = 20_000; // over everything, a playing video too
        var rect = canvas.Add<UiRect>();
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        rect.Size = System.Numerics.Vector2.Zero;
        var top = new System.Numerics.Vector2(0.5f, 1f);
        // Opaque and clear of the currency display in the top right corner.
        var banner = UiKit.Box(canvas, "Banner", top, new(0, -16), new(820, 136), Rgba.FromBytes(18, 20, 34), top);
        UiKit.Text(banner, "Title", SaveNotice.Title, top, new(0, -14), new(780, 60), UiStyle.Body, UiStyle.Bad, top);
        notice.Reason = UiKit.Text(banner, "Reason", "", new(0.5f, 0f), new(0, 36), new(780, 48), UiStyle.Small, UiStyle.TextSoft);
        notice.Banner = banner.Hidden();
    }
}
