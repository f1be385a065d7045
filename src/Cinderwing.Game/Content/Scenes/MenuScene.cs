/*
 * Assembles the menu scene in steps through an iterator that GameScenes registers as the builder
 * of scene 1. Objects are created first and then joined by assigning their fields, so most steps
 * lean on an earlier one: the stage supplies creatures and cameras, the selection and the menu
 * controller take them, and the screen builders take the controller and hand back panels that are
 * stored on it. The turntable and the backdrop are wired last because they need finished panels
 * and buttons.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Data;
using Cinderwing.Game.Content.Ui;

namespace Cinderwing.Game.Content.Scenes;

/// <summary>
/// Builds the menu scene (build index 1): the city and the creature turntable behind the
/// panels, the menu controller with its sounds, the creature selection, the rewarded-video
/// dispatcher, and the screens (main menu, creatures, city, mode, levels, loading view).
/// </summary>
public static class MenuScene
{
    /// <summary>Free mode can be started from the menu (off, its card would say it is coming).</summary>
    public const bool FreeModeReady = true;

    /// <summary>
    /// Runs lazily: the code up to the next yield executes only when the caller advances the
    /// enumerator, so stopping early leaves the scene half built. The yielded numbers rise from
    /// 0.45 to 0.9, and locals such as sel, menu and xp keep their values between steps.
    /// </summary>
    public static IEnumerable<float> Build(Simulation sim)
    {
        // Parent of the objects this method creates directly; BuildServices creates its own
        // without it, since they outlive the scene.
        var root = sim.CreateObject("MenuScene");
        GameScenes.BuildServices(sim);
        var stage = MenuSceneStage.Build(sim, root);
        yield return 0.45f;

        // The selection takes the stored choice when it is created; the menu, made after it, then shows it.
        var sel = sim.CreateObject("PlayerSelection", root).Add<PlayerSelManager>();
        // The same creature list also feeds the selection cards, the skins and the backdrop, so an
        // index means the same creature in each of them.
        sel._Player = stage.Roster;
        var menuObj = sim.CreateObject("MenuManager", root);
        var menu = menuObj.Add<MenuManager>();
        menu.PlayerManager = sel;
        menu.VirtucalSelectionFreeCam = stage.SelectionCam;
        // Must be set before MenuSceneChoices.Build, which reads it once to decide whether the
        // free-mode card can be pressed; a later change would not alter the card.
        menu.FreeModeAvailable = FreeModeReady;
        var links = GameConfig.Store;
        menu.RateUsUrl = links.GamePage;
        menu.MoreGamesUrl = links.MakerPage;
        menu.QuillmareUrl = links.Quillmare;
        menu.DroveskUrl = links.Drovesk;
        menu.VelmoraUrl = links.Velmora;
        BuildSounds(menuObj, menu);
        // The shop, the wheel's clock and the avatar live with the menu, so that the first-run
        // grant, the free-spin clock and the profile picture work before their screens are opened.
        var shop = menuObj.Add<PowerupManager>();
        var spin = menuObj.Add<SpinManager>();
        var avatars = menuObj.Add<AvatarsSel>();
        var screenshots = menuObj.Add<SaveScreenshot>();
        menu.Spin = spin;
        menu.AvatarChooser = avatars;

        var dispatcher = sim.CreateObject("RewardedAds", root);
        // Gets the selection here, and its notices from BuildRewardNotices once the notice frame
        // exists.
        var panels = dispatcher.Add<RewardAdPanels>();
        panels._playerSelManager = sel;
        dispatcher.Add<RewardedAdManager>();

        var canvasObj = sim.CreateObject("MenuUi", root);
        var canvas = canvasObj.Add<Canvas>();
        var rect = canvasObj.Add<UiRect>();
        // Anchors at opposite corners with zero extra size make the canvas rectangle follow its
        // parent's full extent.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Size = Vector2.Zero;
        var nav = canvasObj.Add<KeyboardNavigation>();
        nav.Canvas = canvas;

        // The out value xp is kept across the following yields because BuildRankNotice needs it
        // near the end.
        menu.MainMenuPanel = MenuSceneMain.Build(canvasObj, menu, out var xp);
        yield return 0.6f;
        menu.PlayerSelectionPanel = MenuSceneCreatures.Build(canvasObj, menu, sel, stage);
        var (city, mode, day, night) = MenuSceneChoices.Build(canvasObj, menu);
        menu.ChooseCityPanel = city;
        menu.ModeSelectionPanel = mode;
        yield return 0.75f;
        var levels = MenuSceneLevels.Build(canvasObj, menu);
        // The controller gets the parent of the object that carries the level list, because a
        // screen is shown and hidden through its outer object, not through its inner frame.
        menu.LevelSelectionPanel = levels.Object.Parent!;
        MenuSceneLevels.BuildLoadingScreen(canvasObj, menu, levels);
        menu.ShopPanel = MenuSceneShop.Build(canvasObj, menu, shop);
        MenuSceneSpin.Build(canvasObj, menu, spin);
        MenuSceneProfile.BuildAvatars(canvasObj, avatars);
        var (skinModel, skinsCam) = MenuSceneProfile.BuildSkinModel(sim, root, stage);
        // If no object is named MenuCam, the lookup passes null instead of throwing, so renaming
        // that camera would go unnoticed here.
        menu.Skins = MenuSceneProfile.BuildSkins(canvasObj, menu, skinModel, skinsCam, sim.FindByName("MenuCam")?.Get<VirtualCamera>());
        // The creature on the stage (the main menu, the creature selection) wears the chosen skin.
        menu.Skins.Wearers = new[] { ShopData.DressForSkins(stage.Roster[ShopData.SkinnedCreature]) };
        // Needs MainMenuPanel from the first screen step, and adds the shop column to that
        // existing panel.
        MenuSceneMain.BuildShopColumn(menu.MainMenuPanel, menu, avatars, spin);

        var notices = MenuSceneKit.Frame(canvasObj, "Notices");
        menu.ComingSoonNotice = MenuSceneKit.Toast(notices, "ComingSoonNotice", "FREE MODE IS COMING SOON", UiStyle.Accent);
        menu.LoadFailedNotice = MenuSceneKit.Toast(notices, "LoadFailedNotice", "THE GAME COULD NOT BE LOADED. PLEASE TRY AGAIN.", UiStyle.Bad);
        menu.LinkFailedNotice = MenuSceneKit.Toast(notices, "LinkFailedNotice", "THE STORE PAGE COULD NOT BE OPENED", UiStyle.Bad);
        // The count in the text comes from the constant itself, so the message follows when the
        // limit changes.
        screenshots.LimitNotice = MenuSceneKit.Toast(notices, "ScreenshotLimitNotice",
            $"{SaveScreenshot.MaxInFolder} SCREENSHOTS ARE IN THE DATA FOLDER: NO MORE ARE SAVED", UiStyle.Bad);
        GameSceneUi.BuildRewardNotices(notices, panels);
        MenuSceneMain.BuildRankNotice(canvasObj, xp);

        // Both assignments wait until the creature screen has been built; made any earlier, they
        // would copy an unset panel.
        stage.Turntable.DragPanel = menu.PlayerSelectionPanel;
        sel.SelectionPanel = menu.PlayerSelectionPanel;
        var backdrop = root.CreateChild("Backdrop").Add<MenuBackdrop>();
        backdrop.CityCam = stage.CityCam;
        // The three screens listed as city screens: the day or night choice, the mode choice and
        // the levels. A new screen that should count as one has to be added here.
        backdrop.CityScreens = new[] { city, mode, menu.LevelSelectionPanel };
        backdrop.DayLight = stage.DayLight;
        backdrop.NightLight = stage.NightLight;
        backdrop.DaySky = stage.DaySky;
        backdrop.NightSky = stage.NightSky;
        backdrop.DayButton = day;
        backdrop.NightButton = night;
        backdrop.Creatures = stage.Roster;
        // Compares with the focused button at the moment of the call, so the backdrop can ask
        // about keyboard focus without holding the navigation component.
        backdrop.HasKeyboardFocus = b => nav.Focused == b;
        // By this last yield the wiring is complete; advancing once more only ends the iterator.
        yield return 0.9f;
    }

    /// <summary>
    /// Gives each sound a child object with its own source and clip, so the menu can hold a
    /// separate source per effect.
    /// </summary>
    private static AudioSource Sound(SceneObject parent, string name, AudioClip clip)
    {
        var s = parent.CreateChild(name).Add<AudioSource>();
        s.Clip = clip;
        return s;
    }

    /// <summary>The menu's shared sounds, synthesised.</summary>
    private static void BuildSounds(SceneObject menuObj, MenuManager menu)
    {
        var sounds = menuObj.CreateChild("Sounds");
        menu._aButtonClick = Sound(sounds, "ButtonClick", Synth.Tone("ButtonClick", 1250f, 0.05f, Waveform.Square, 0.35f));
        menu._aPanelOpen = Sound(sounds, "PanelOpen", Synth.Sweep("PanelOpen", 520f, 1040f, 0.12f, Waveform.Triangle, 0.4f));
        // Two joined tones, the second lower (220, then 180), where the purchase sound below
        // climbs from 659 to 784 and ends in a chord.
        menu._aBuyWarning = Sound(sounds, "BuyWarning", Synth.Join("BuyWarning",
            Synth.Tone("w1", 220f, 0.12f, Waveform.Square, 0.4f), Synth.Tone("w2", 180f, 0.18f, Waveform.Square, 0.4f)));
        menu._aPurchaseSuccess = Sound(sounds, "PurchaseSuccess", Synth.Join("PurchaseSuccess",
            Synth.Tone("p1", 659f, 0.09f, Waveform.Triangle), Synth.Tone("p2", 784f, 0.09f, Waveform.Triangle),
            Synth.Chord("p3", new[] { 523f, 659f, 1047f }, 0.45f)));
        menu._aPowerUse = Sound(sounds, "PowerUse", Synth.Sweep("PowerUse", 300f, 1400f, 0.28f, Waveform.Saw, 0.35f));
        menu._aNextPlayer = Sound(sounds, "NextPlayer", Synth.Sweep("NextPlayer", 420f, 840f, 0.14f, Waveform.Triangle, 0.45f));
        menu._spinReward = Sound(sounds, "SpinReward", Synth.Join("SpinReward",
            Synth.Tone("s1", 784f, 0.07f, Waveform.Square, 0.3f), Synth.Tone("s2", 1047f, 0.07f, Waveform.Square, 0.3f),
            Synth.Chord("s3", new[] { 784f, 988f, 1319f }, 0.4f)));
    }
}
