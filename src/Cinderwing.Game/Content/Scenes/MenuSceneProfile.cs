/*
 * Builds the avatar chooser and the skins view in code, and hands their widgets to the components
 * that run them, AvatarsSel and SelectionManager. BuildAvatars stands alone, while BuildSkins
 * takes a model and a camera such as BuildSkinModel returns, so the model is built first. Button
 * presses call into the two components. In the other direction, SkinNameShown reads the browsed
 * index from SelectionManager in its late-frame step and updates the name label. Both views take
 * their entries from ShopData, whose order gives the indices used throughout.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Data;
using Cinderwing.Game.Content.Ui;
using static Cinderwing.Game.Content.Scenes.MenuSceneKit;
using static Cinderwing.Engine.UiRect.Anchors;

namespace Cinderwing.Game.Content.Scenes;

/// <summary>
/// The profile's screens: the avatar chooser (a grid of creature portraits, the chosen one
/// framed) and the skins view (a creature on the stage wearing the browsed skin, with its price,
/// buy and choose buttons and the pickup-coin balance it is paid with).
/// </summary>
public static class MenuSceneProfile
{
    /// <summary>
    /// Fills in the fields of an AvatarsSel that the caller already has. Widgets go on the object
    /// Screen returns, but the chooser panel, which is also the return value, is that object's
    /// parent.
    /// </summary>
    public static SceneObject BuildAvatars(SceneObject canvas, AvatarsSel avatars)
    {
        var s = Screen(canvas, "AvatarPanel");
        avatars.ChooserPanel = s.Parent!;
        avatars.Avatars = ShopData.Avatars.ToArray();
        avatars.SelectedColour = Gold;
        avatars.UnselectedColour = Rgba.FromBytes(60, 66, 90);
        Back(s, "AvatarBack", avatars.CloseChooser);
        Heading(s, "CHOOSE YOUR AVATAR");
        var n = ShopData.Avatars.Length;
        var borders = new UiImage?[n];
        const int perRow = 4;
        for (int i = 0; i < n; i++)
        {
            // A for loop has one variable shared by all its lambdas, so capturing i would make
            // each button select n after the loop ends. The copy gives each button its own index.
            var id = i;
            var col = i % perRow;
            var row = i / perRow;
            // Columns are centred on x = 0: with four per row, column 0 lands at (0 - 1.5) * 300 =
            // -450 and column 3 at 450. Row 0 sits at y = 110 and row 1 at -210.
            var pos = V((col - (perRow - 1) / 2f) * 300f, 110f - row * 320f);
            var b = Button(s, "Avatar" + i, "", Center, pos, V(260, 260), Rgba.FromBytes(60, 66, 90), () => avatars.SelectAvatar(id), null);
            // The frame is the button's own background image: the 220 portrait on a 260 button
            // leaves a rim of 20 on each side. The array index equals the id passed to
            // SelectAvatar.
            borders[i] = b.Object.Get<UiImage>();
            UiKit.Icon(b.Object, "Picture", ShopData.Avatars[i], Center, V(0, 0), 220);
            if (i == 0) b.Object.Add<KeyboardDefault>();
        }
        avatars.avatarBorders = borders;
        return s.Parent!;
    }

    /// <summary>The creature that wears the skins, on the stage beside the roster, and the camera on it.</summary>
    public static (SceneObject model, VirtualCamera cam) BuildSkinModel(Simulation sim, SceneObject root, MenuStage stage)
    {
        SceneObject model;
        using (sim.BeginBuild())
        {
            var turn = stage.Turntable.Object;
            model = Roster.TemplateAt(ShopData.SkinnedCreature).Create(sim, turn.Transform.Position, Quaternion.Identity, turn);
            model.Name = "SkinModel";
            // The model starts inactive, and BuildSkins later hands it to the manager as _skin.
            MenuSceneStage.OnShow(model).SetActive(false);
        }
        var cam = MenuSceneStage.OrbitCamera(sim, root, new("SkinsCam", 8, 42f, Radius: 22f, Height: 6f, LookUp: 2.6f, SideShift: 4f, Shown: true))
            .Get<VirtualCamera>()!;
        return (model, cam);
    }

    /// <summary>
    /// Reads menu.MainMenuPanel at once, so the main menu's panel has to be assigned before this
    /// call.
    /// </summary>
    public static SelectionManager BuildSkins(SceneObject canvas, MenuManager menu, SceneObject model, VirtualCamera skinsCam, VirtualCamera? menuCam)
    {
        var s = Screen(canvas, "SkinsPanel");
        var skins = s.Parent!.Add<SelectionManager>();
        skins.SelectionPanel = s.Parent!;
        skins.menuPanel = menu.MainMenuPanel;
        skins._skin = model;
        skins.SelectionCam = skinsCam;
        skins.MenuCam = menuCam;
        // Materials, prices and the names given to SkinNameShown are separate arrays projected
        // from ShopData.Skins, so one index means the same skin in each. Filtering or sorting just
        // one would pair a skin with the wrong price or name.
        skins._character = ShopData.Skins.Select(ShopData.SkinMaterial).ToArray();
        skins.Price = ShopData.Skins.Select(k => k.Price).ToArray();

        Back(s, "SkinsBack", () => skins.BackBtn(0));
        Heading(s, "SKINS");
        var coins = UiKit.Box(s, "PickupCoins", TopRight, V(-40, -40), V(440, 90), UiStyle.Row, TopRight);
        UiKit.Icon(coins, "CoinIcon", UiIcons.CityCoins, Left, V(46, 0), 60);
        UiKit.Text(coins, "Title", CityCoins.Name, Left, V(170, 0), V(170, 60), 28, UiStyle.TextSoft);
        skins.T_Coins = UiKit.Text(coins, "SkinCoins", "500", Right, V(-70, 0), V(140, 76), UiStyle.Body, UiStyle.CityCoin);
        Subtitle(s, "SkinsHint", "COLLECT CITY COINS IN PLAY TO BUY SKINS", V(0, -160), V(1000, 50), 30);

        var prev = Button(s, "SkinPrev", "", Center, V(-620, 60), V(150, 150), UiStyle.Neutral, skins.PreCar, null);
        UiKit.Icon(prev.Object, "Arrow", UiIcons.ArrowLeft, Center, V(0, 0), 96);
        prev.Hotkey = Key.Left;
        var next = Button(s, "SkinNext", "", Center, V(620, 60), V(150, 150), UiStyle.Neutral, skins.NextCar, null);
        UiKit.Icon(next.Object, "Arrow", UiIcons.ArrowRight, Center, V(0, 0), 96);
        next.Hotkey = Key.Right;

        var card = Card(s, "SkinCard", BottomLeft, V(40, 100), V(620, 220), null, BottomLeft);
        // The skins dress one creature: the card names it, so nobody expects them on another.
        var dressed = Roster.Entries[ShopData.SkinnedCreature].Name.ToUpperInvariant();
        TextLeft(card, "SkinTitle", dressed + " SKIN", TopLeft, V(32, -26), V(560, 60), UiStyle.Body, UiStyle.TextSoft);
        skins.SkinNumberTxt = TextLeft(card, "SkinNumber", "1 / 8", TopLeft, V(32, -96), V(300, 90), 80, UiStyle.Text);
        var nameLabel = TextLeft(card, "SkinName", "", TopLeft, V(300, -96), V(300, 90), UiStyle.Heading, Gold);
        card.Add<SkinNameShown>().Init(skins, nameLabel, ShopData.Skins.Select(k => k.Name).ToArray());

        var select = Button(s, "SkinSelect", "CHOOSE", BottomRight, V(-40, 100), V(620, 160), UiStyle.Good, skins.OnSelectPlayer, UiIcons.Check, 84);
        select.Object.Add<KeyboardDefault>();
        // CHOOSE, CHOSEN and BUY share one rectangle, so the manager receives each object to
        // switch them individually; BUY starts hidden.
        skins.selectbtn = select.Object;
        var chosen = UiKit.Box(s, "SkinChosen", BottomRight, V(-40, 100), V(620, 160), UiStyle.Row, BottomRight);
        UiKit.Icon(chosen, "Check", UiIcons.Check, Left, V(90, 0), 90, UiStyle.Good);
        UiKit.Text(chosen, "Text", "CHOSEN", Center, V(40, 0), V(420, 100), 72, UiStyle.Good);
        skins._selected = chosen;
        var buy = Button(s, "SkinBuy", "", BottomRight, V(-40, 100), V(620, 160), UiStyle.Coin, skins.Buy, null);
        UiKit.Text(buy.Object, "Caption", "BUY", Left, V(185, 0), V(170, 90), UiStyle.Heading, UiStyle.Text);
        UiKit.Icon(buy.Object, "Lock", UiIcons.Lock, Left, V(70, 0), 80);
        skins._PriceText = UiKit.Text(buy.Object, "SkinPrice", "0", Right, V(-170, 0), V(220, 90), UiStyle.Heading, UiStyle.Text);
        UiKit.Icon(buy.Object, "CityCoinIcon", UiIcons.CityCoins, Right, V(-55, 0), 70);
        skins.BuyBtn = buy.Object.Hidden();

        skins.nocashD = MenuSceneShop.Notice(s, "SkinNoCash", "NOT ENOUGH CITY COINS!", UiStyle.Bad);
        skins.unlockedD = MenuSceneShop.Notice(s, "SkinUnlocked", "SKIN UNLOCKED!", UiStyle.Good);
        return skins;
    }
}

/// <summary>Shows the name of the skin on show.</summary>
public sealed class SkinNameShown : Component
{
    private SelectionManager? _skins;
    private Label? _label;
    private string[] _names = Array.Empty<string>();
    /// <summary>
    /// Starts at -1, which no valid index equals, so skin 0 also counts as a change and gets its
    /// name written.
    /// </summary>
    private int _shown = -1;

    /// <summary>
    /// Until this has run, the null checks in OnLateFrame make it return without touching anything.
    /// </summary>
    public void Init(SelectionManager skins, Label label, string[] names)
    {
        _skins = skins;
        _label = label;
        _names = names;
    }

    /// <summary>
    /// Compares the manager's index with the last one shown, so the label is written only when the
    /// browsed skin changes.
    /// </summary>
    protected override void OnLateFrame()
    {
        if (_skins is null || _label is null || _skins.CarNum == _shown) return;
        _shown = _skins.CarNum;
        // An index outside the names gives an empty label instead of an exception: with 3 names,
        // index 3 shows nothing.
        _label.Text = _shown >= 0 && _shown < _names.Length ? _names[_shown] : "";
    }
}
