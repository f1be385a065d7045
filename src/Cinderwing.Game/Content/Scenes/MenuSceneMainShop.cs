using System.Collections.Immutable;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Ui;
using static Cinderwing.Game.Content.Scenes.MenuSceneKit;
using static Cinderwing.Engine.UiRect.Anchors;

namespace Cinderwing.Game.Content.Scenes;

public static partial class MenuSceneMain
{
    /// <summary>
    /// The main menu's right-hand column under the wallet: the profile picture (opens the avatar
    /// chooser), the shop, the spin wheel with its free-spin clock, and the skins.
    /// </summary>
    public static void BuildShopColumn(SceneObject mainScreen, MenuManager menu, AvatarsSel avatars, SpinManager spin)
    {
        var s = mainScreen.FindChild("Frame") ?? mainScreen;
        var avatar = Button(s, "AvatarButton", "", TopRight, V(-40, -150), V(170, 170), UiStyle.Row, menu.AvatarButton, null);
        avatars.profileImage1 = UiKit.Icon(avatar.Object, "ProfileImage", Data.ShopData.Avatars[0], Center, V(0, 0), 150);

        Button(s, "ShopButton", "SHOP", TopRight, V(-40, -344), V(400, 110), UiStyle.Accent, menu.ShopButton, UiIcons.Plus, UiStyle.Body);

        var wheel = Button(s, "SpinButton", "", TopRight, V(-40, -474), V(400, 140), UiStyle.Video, menu.SpinButton, null);
        UiKit.Icon(wheel.Object, "Icon", UiIcons.Restart, Left, V(62, 0), 80);
        UiKit.Text(wheel.Object, "Caption", "SPIN", Top, V(40, -12), V(260, 64), UiStyle.Body, UiStyle.Text, Top);
        spin.MainTimeTxt = UiKit.Text(wheel.Object, "MainSpinTime", "", Bottom, V(40, 14), V(280, 50), 34, SpinManager.Waiting, Bottom);
        var pulse = wheel.Object.Add<Pulse>();
        pulse.Amount = 0.04f;
        pulse.Enabled = false;
        spin.TimeAnimator = pulse;

        // The skins are bought with city coins: their balance rides on the button, beside their silver coin.
        var skins = Button(s, "SkinsButton", "", TopRight, V(-40, -644), V(400, 110), UiStyle.Neutral, menu.SkinsButton, UiIcons.Star, UiStyle.Body);
        UiKit.Text(skins.Object, "Caption", "SKINS", Left, V(170, 0), V(160, 90), UiStyle.Body);
        UiKit.Icon(skins.Object, "CityCoinIcon", UiIcons.CityCoins, Right, V(-122, 0), 50);
        var cityCoins = UiKit.Text(skins.Object, "CityCoins", "0", Right, V(-55, 0), V(100, 70), UiStyle.Small, UiStyle.CityCoin);
        skins.Object.Add<CurrencyUi>()._cityCoinsText = cityCoins;
        ArrangeColumns(mainScreen);
    }

    /// <summary>The main menu's left column (title, card, PLAY, best, links) and the right one (wallet, settings, shop column, creature's name).</summary>
    private static readonly ImmutableArray<string> LeftColumnParts = ["Title", "Tagline", "ProfileCard", "PlayButton", "BestRow", "RateUs", "MoreGames", "Quillmare", "Drovesk", "VelmoraAd"];
    private static readonly ImmutableArray<string> RightColumnParts = ["Wallet", "SettingsButton", "AvatarButton", "ShopButton", "SpinButton", "SkinsButton", "CreatureTag"];

    /// <summary>
    /// Gathers the main menu's two columns into containers that stand exactly where the parts were
    /// laid out, so that a tall window can stack them (see <see cref="TallColumns"/>).
    /// </summary>
    private static void ArrangeColumns(SceneObject mainScreen)
    {
        var band = mainScreen.FindChild("Frame");
        if (band is null) return;
        var left = UiKit.Rect(band, "LeftColumn", V(0, 0.5f), V(0, 0), V(900, 1080), V(0, 0.5f));
        var right = UiKit.Rect(band, "RightColumn", V(1, 0.5f), V(0, 0), V(900, 1080), V(1, 0.5f));
        foreach (var (names, column) in new[] { (LeftColumnParts, left), (RightColumnParts, right) })
            foreach (var n in names)
                band.FindChild(n)?.Transform.SetParent(column.Transform, keepWorldPose: false);
        // The columns do the tall window's layout here, not the band's own spreading.
        if (band.Get<TallFrame>() is { } spread) spread.Enabled = false;
        var layout = mainScreen.Add<TallColumns>();
        layout.Band = band.Get<UiRect>();
        layout.Upper = left.Get<UiRect>();
        layout.Lower = right.Get<UiRect>();
        layout.Shade = mainScreen.FindChild("Shade")?.Get<UiRect>();
        layout.ShadeFades = mainScreen.Transform.Children.Select(c => c.Object).Where(o => o.Name.StartsWith("ShadeFade", StringComparison.Ordinal))
            .Select(o => o.Get<UiRect>()!).ToArray();
    }
}
