/*
 * Builds the shop's objects under the canvas and hands the ones that change later to the
 * PowerupManager, which is also what the buttons call. Build makes the header and tabs, then three
 * pages in the same place with only the boosters showing, then the hidden confirmations and
 * notices. A press on a purchase button passes its price or coin amount to the manager; the answer
 * buttons of the confirmations call the manager again. Modal and Notice are public because the
 * spin screen uses them too. The code keeps no state of its own: what must be found later is
 * stored in the manager's fields.
 */
using System.Globalization;
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Ui;
using static Cinderwing.Game.Content.Scenes.MenuSceneKit;
using static Cinderwing.Engine.UiRect.Anchors;

namespace Cinderwing.Game.Content.Scenes;

/// <summary>
/// The shop screen: three tabs (booster bottles with their switches, ability packs, the currency
/// exchange with a free-coins video), the confirmations, the crystals-short prompt and the notices.
/// </summary>
public static class MenuSceneShop
{
    /// <summary>The rewarded video that pays 1000 coins in the menu.</summary>
    public const int FreeCoinsVideoReward = 2;

    /// <summary>
    /// The result goes into object names as well as captions (an amount of 500 names its button
    /// "Exchange500"), so it must not vary with the machine's language.
    /// </summary>
    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns the whole panel, which is the parent of the content object the helpers fill. The
    /// menu must already hold its five shared values, because they are read here during the call.
    /// </summary>
    public static SceneObject Build(SceneObject canvas, MenuManager menu, PowerupManager shop)
    {
        // Tabs and pages go into s; the backdrops and notices go beside it, under s.Parent, so
        // they belong to the panel but not to the content.
        var s = Screen(canvas, "ShopPanel");
        shop._ShopPanel = s.Parent!;
        shop._aPanelOpen = menu._aPanelOpen;
        shop._aButtonClick = menu._aButtonClick;
        shop._aBuyWarning = menu._aBuyWarning;
        shop._aPurchaseSuccess = menu._aPurchaseSuccess;
        shop._aPowerUse = menu._aPowerUse;
        shop.RageIcon = UiIcons.Rage;
        shop.BeamIcon = UiIcons.Beam;
        // The same two colours are used below when the tabs are first painted, so the manager's
        // later repainting matches the starting look.
        shop.SelectedTab = UiStyle.Accent;
        shop.UnselectedTab = UiStyle.Neutral;

        Back(s, "ShopBack", shop.ShopBackBtn);
        Heading(s, "SHOP");
        Wallet(s);

        // Tabs are 410 wide and 440 apart, which leaves a gap of 30 between neighbours.
        shop._boostersShopBtn = Tab(s, "BoostersTab", "BOOSTERS", -440, UiIcons.Speed, shop.OpenBoostersPanel);
        shop._abilityShopBtn = Tab(s, "AbilitiesTab", "ABILITIES", 0, UiIcons.Rage, shop.OpenAbilitiesPanel);
        shop._exchangeShopBtn = Tab(s, "ExchangeTab", "EXCHANGE", 440, UiIcons.Crystals, shop.OpenExchangeCoinsPanel);
        // Tab paints its button in the neutral colour, so the starting tab is brightened by hand.
        // It has to be the tab of the page left visible below.
        shop._boostersShopBtn.Object.Get<UiImage>()!.Color = UiStyle.Accent;

        // The three pages cover the same area, so just one may show at a time: this one stays
        // visible and the next two start hidden.
        shop._boostersPanel = Boosters(s, shop);
        shop._buyAbilityPanel = Abilities(s, shop).Hidden();
        shop._exchangeCoinsPanel = Exchange(s, shop).Hidden();
        Dialogs(s, shop);
        return s.Parent!;
    }

    /// <summary>
    /// Makes one tab button in the unselected colour; the caller stores it in the manager and
    /// decides which one starts bright.
    /// </summary>
    private static Button Tab(SceneObject s, string name, string caption, float x, Sprite icon, Action open)
    {
        var b = Button(s, name, caption, Top, V(x, -170), V(410, 100), UiStyle.Neutral, open, icon, UiStyle.Body, Top);
        // The open tab cannot be pressed again, but it is the bright one, not a greyed-out one.
        b.DisabledTint = Rgba.White;
        return b;
    }

    /// <summary>
    /// Gives the three pages one common rectangle, 1800 by 760 and 90 below the centre, so
    /// switching tabs swaps the content without moving it. Positions inside a page count from this
    /// rectangle.
    /// </summary>
    private static SceneObject Page(SceneObject s, string name)
    {
        var p = UiKit.Rect(s, name, Center, V(0, -90), V(1800, 760));
        return p;
    }

    // ------------------------------------------------------------- boosters

    private static SceneObject Boosters(SceneObject s, PowerupManager shop)
    {
        // The cards are 760 wide and centred at -430 and 430, so the left one spans -810 to -50
        // and the gap between them is 100.
        var page = Page(s, "BoostersPage");
        // Both cards buy through the same method and hand over nothing but the price, so the price
        // is the only thing in the call that differs between the bottles.
        var speed = BoosterCard(page, "Speed", "SPEED BOTTLE", "YOUR CREATURE RUNS FASTER", UiIcons.Speed, UiStyle.Good, -430,
            PowerupManager.SpeedBottlePrice, shop.BuyBottleWithPrice, shop.ToggleSpeedPowerUp);
        shop._speedBottlestext2 = speed.count;
        shop._useSpeedBtn = speed.use;
        shop._useSpeedText = speed.useText;
        // The strip and the glow both mean "switched on", so they are kept together as one group;
        // BoosterCard leaves both hidden.
        shop._speedHint = new[] { speed.on, speed.glow };
        var dmg = BoosterCard(page, "Damage", "DAMAGE BOTTLE", "YOUR CREATURE HITS HARDER", UiIcons.Sword, UiStyle.Bad, 430,
            PowerupManager.DamageBottlePrice, shop.BuyBottleWithPrice, shop.ToggleDmgPowerUp);
        shop._dmgBottlestext2 = dmg.count;
        shop._useDmgBtn = dmg.use;
        shop._useDmgText = dmg.useText;
        shop._dmgHint = new[] { dmg.on, dmg.glow };

        // Its bottom edge stands on the ad banner's top, under the cards.
        var hint = UiKit.Box(page, "BoosterHint", Bottom, V(0, 10), V(1240, 70), UiStyle.Row, Bottom);
        UiKit.Icon(hint, "Arrow", UiIcons.ArrowUp, Left, V(50, 0), 56, UiStyle.Accent).Object.Add<Pulse>().Amount = 0.12f;
        UiKit.Text(hint, "Text", "SWITCH A BOOSTER ON: IT WORKS IN YOUR NEXT RUN", Center, V(30, 0), V(1100, 60), UiStyle.Small, UiStyle.Accent);
        // Starts hidden like the switched-on marks, and is shown or hidden as a whole through its
        // box.
        shop._Hint = hint.Hidden();
        return page;
    }

    /// <summary>
    /// Builds one bottle's card and returns the five parts that change in use, so the caller can
    /// store them in the fields of the right bottle. Everything else on the card stays as built.
    /// </summary>
    private static (Label count, Button use, Label useText, SceneObject on, SceneObject glow) BoosterCard(SceneObject page, string name, string title, string what,
        Sprite icon, Rgba colour, float x, int price, Action<int> buy, Action toggle)
    {
        // Shares the card's centre but is 40 larger both ways, so it reaches 20 past the card on
        // each side. It is made before the card so that it lies behind it.
        var glow = UiKit.Box(page, name + "Glow", Center, V(x, 30), V(800, 680), colour);
        // Keeps the bottle's colour and lowers only the opacity, to 0.45, so the rim reads as a
        // glow and not as a second frame.
        glow.Get<UiImage>()!.Color = new Rgba(colour.R, colour.G, colour.B, 0.45f);
        glow.Hidden();
        var card = Card(page, name + "Card", Center, V(x, 30), V(760, 640), colour);
        UiKit.Icon(card, "Icon", icon, TopLeft, V(120, -130), 150, colour);
        TextLeft(card, "Title", title, TopLeft, V(220, -50), V(520, 70), UiStyle.Heading);
        TextLeft(card, "What", what, TopLeft, V(222, -126), V(520, 50), 30, UiStyle.TextSoft);
        TextLeft(card, "OwnedTitle", "BOTTLES OWNED", TopLeft, V(40, -240), V(400, 50), UiStyle.Small, UiStyle.TextSoft);
        var count = UiKit.Text(card, name + "Bottles", "3", TopRight, V(-110, -265), V(180, 90), 80, UiStyle.Text);
        var on = UiKit.Box(card, name + "On", Top, V(0, -330), V(560, 64), colour, Top);
        UiKit.Text(on, "Text", "ON FOR YOUR NEXT RUN", Center, V(0, 0), V(540, 56), UiStyle.Small, UiStyle.Text);
        on.Hidden();

        // The button's own caption is empty because its word, coin and price are separate children
        // with their own places. The price shown and the price passed on press come from the same
        // argument, so they cannot differ.
        var buyBtn = Button(card, "Buy" + name + "Bottle", "", BottomLeft, V(40, 40), V(330, 150), UiStyle.Coin, () => buy(price), null, UiStyle.Body, BottomLeft);
        UiKit.Text(buyBtn.Object, "Caption", "BUY", Top, V(0, -10), V(300, 60), UiStyle.Body, UiStyle.Text, Top);
        UiKit.Icon(buyBtn.Object, "Coin", UiIcons.Coins, Bottom, V(-50, 44), 54);
        UiKit.Text(buyBtn.Object, "Price", Num(price), Bottom, V(40, 16), V(150, 60), UiStyle.Body, UiStyle.Text, Bottom);

        // The caption is again left empty: the word is a label of its own below, returned so that
        // the manager can change it when the bottle is switched.
        var use = Button(card, "Use" + name, "", BottomRight, V(-40, 40), V(330, 150), colour, toggle, UiIcons.Bolt, UiStyle.Heading, BottomRight);
        var useText = UiKit.Text(use.Object, "Caption", "USE", Center, V(40, 0), V(220, 100), UiStyle.Heading, UiStyle.Text);
        return (count, use, useText, on, glow);
    }

    // ------------------------------------------------------------- ability packs

    private static SceneObject Abilities(SceneObject s, PowerupManager shop)
    {
        var page = Page(s, "AbilitiesPage");
        // Rows are 340 high and centred at 190 and -190, leaving 40 between them. PackRow returns
        // the label with the charges owned, and that is all the manager needs from a row.
        shop._rageAttackText = PackRow(page, "Rage", "RAGE", UiIcons.Rage, UiStyle.Rage, 190, shop.BuyRageAbilityWithPrice);
        shop._atomicBeamText = PackRow(page, "Beam", "BEAM", UiIcons.Beam, UiStyle.Beam, -190, shop.BuyBeamAbilityWithPrice);
        return page;
    }

    /// <summary>
    /// Builds one ability's row: the charges owned on the left, then a button for each pack. The
    /// packs come from a table shared by both abilities, so a new entry there appears in both rows.
    /// </summary>
    private static Label PackRow(SceneObject page, string name, string title, Sprite icon, Rgba colour, float y, Action<int> buy)
    {
        var row = Card(page, name + "Row", Center, V(0, y), V(1760, 340), colour);
        // The ability's icon in its own colours, as on its button in play (a tint would change them).
        UiKit.Icon(row, "Icon", icon, Left, V(110, 10), 140);
        TextLeft(row, "Title", title, TopLeft, V(200, -50), V(300, 80), UiStyle.Heading);
        TextLeft(row, "OwnedTitle", "CHARGES", TopLeft, V(200, -140), V(300, 50), UiStyle.Small, UiStyle.TextSoft);
        var owned = TextLeft(row, name + "Charges", "5", TopLeft, V(200, -190), V(240, 90), 80, UiStyle.Text);
        // The left edge of the next pack button. Buttons are 280 wide and 300 apart, so a fourth
        // would end at 540 + 900 + 280 = 1720, inside the row's 1760, while a fifth would stick
        // out.
        var x = 540f;
        // The key is the price in crystals and the value the charges. Sorting puts the cheapest
        // pack first whatever order the table yields.
        foreach (var (price, charges) in PowerupManager.AbilityPacks.OrderBy(p => p.Key))
        {
            // Each pass of the loop has its own price variable, so each handler keeps the price of
            // its own button. The row's name in front keeps the rage and beam buttons' names
            // apart.
            var b = Button(row, name + Num(price), "", Left, V(x, -10), V(280, 260), UiStyle.Neutral, () => buy(price), null, UiStyle.Body, Left);
            UiKit.Icon(b.Object, "Icon", icon, Top, V(-56, -60), 64);
            UiKit.Text(b.Object, "Charges", "+" + Num(charges), Top, V(40, -24), V(160, 80), UiStyle.Heading, UiStyle.Text, Top);
            var price0 = UiKit.Box(b.Object, "Price", Bottom, V(0, 18), V(240, 80), UiStyle.Video, Bottom);
            UiKit.Icon(price0, "Gem", UiIcons.Crystals, Left, V(40, 0), 52);
            UiKit.Text(price0, "Amount", Num(price), Center, V(26, 0), V(160, 70), UiStyle.Body, UiStyle.Text);
            x += 300f;
        }
        return owned;
    }

    // ------------------------------------------------------------- exchange

    private static SceneObject Exchange(SceneObject s, PowerupManager shop)
    {
        var page = Page(s, "ExchangePage");
        // The centre of the next offer. Steps of 440 give -660, -220, 220 and 660, so four offers
        // stand evenly about the middle; another number would sit off centre unless this start is
        // changed.
        var x = -660f;
        // The key is the coins to pay and the value the crystals received, ordered from the
        // smallest exchange up.
        foreach (var (coins, crystals) in PowerupManager.Exchanges.OrderBy(p => p.Key))
        {
            // Only the coin amount is passed on; it is the table's key, so the crystals can be
            // looked up from it.
            var b = Button(page, "Exchange" + Num(coins), "", Center, V(x, 90), V(400, 440), UiStyle.Neutral, () => shop.ExchageCurrency(coins), null);
            UiKit.Icon(b.Object, "Coin", UiIcons.Coins, Top, V(0, -90), 110);
            UiKit.Text(b.Object, "Coins", Num(coins), Top, V(0, -150), V(360, 76), UiStyle.Heading, UiStyle.Coin, Top);
            UiKit.Icon(b.Object, "Arrow", UiIcons.ArrowDown, Center, V(0, -20), 56, UiStyle.TextSoft);
            UiKit.Icon(b.Object, "Gem", UiIcons.Crystals, Bottom, V(-70, 70), 80);
            UiKit.Text(b.Object, "Crystals", Num(crystals), Bottom, V(50, 36), V(200, 76), UiStyle.Heading, Rgba.FromBytes(150, 220, 255), Bottom);
            x += 440f;
        }
        // The number passed tells the ad manager which reward this video is for; the spin screen
        // sends a different one through the same call.
        var video = Button(page, "FreeCoinsVideo", "", Bottom, V(0, 0), V(760, 140), UiStyle.Video, () => RequestVideo(FreeCoinsVideoReward), null);
        UiKit.Icon(video.Object, "Icon", UiIcons.Video, Left, V(80, 0), 84);
        // The amount is fixed text, not read from the reward, so a change to what the video pays
        // needs a change here too.
        UiKit.Text(video.Object, "Caption", "WATCH A VIDEO: +1000", Center, V(20, 0), V(520, 80), UiStyle.Body, UiStyle.Text);
        UiKit.Icon(video.Object, "Coin", UiIcons.Coins, Right, V(-60, 0), 70);
        return page;
    }

    /// <summary>
    /// The manager is looked up at the press and not when the screen is built, so it may appear
    /// later. With none present the press does nothing.
    /// </summary>
    private static void RequestVideo(int n)
    {
        var d = RewardedAdManager.instance;
        if (d.Exists()) d!.ShowRewardedAd(n);
    }

    // ------------------------------------------------------------- dialogs and notices

    /// <summary>A dimmed modal with a card; returns the backdrop (to show and hide) and the card (its content).</summary>
    public static (SceneObject dim, SceneObject card) Modal(SceneObject s, string name, string title, Rgba edge, Vector2 size)
    {
        // The backdrop hangs on the panel and the card on the backdrop, so switching the backdrop
        // alone opens or closes the whole dialog.
        var dim = UiKit.Backdrop(s.Parent!, name, UiStyle.Dim);
        var card = Card(dim, "Box", Center, V(0, 0), size, edge);
        UiKit.Text(card, "Title", title, Top, V(0, -36), V(size.X - 60, 90), UiStyle.Heading, edge, Top).WithShadow(V(0, -4));
        // Closed from the start; the caller keeps the backdrop and decides when to open it.
        dim.SetActive(false);
        return (dim, card);
    }

    /// <summary>
    /// Places the two answers side by side, 340 wide at -190 and 190, which leaves 40 between them.
    /// The keyboard's default is the accepting answer and Escape the refusing one.
    /// </summary>
    private static void YesNo(SceneObject card, string yesName, Action yes, string noName, Action no, string yesText = "YES")
    {
        var y = Button(card, yesName, yesText, Bottom, V(-190, 40), V(340, 120), UiStyle.Good, yes, UiIcons.Check, UiStyle.Heading);
        y.Object.Add<KeyboardDefault>();
        var n = Button(card, noName, "NO", Bottom, V(190, 40), V(340, 120), UiStyle.Bad, no, UiIcons.Close, UiStyle.Heading);
        n.Hotkey = Key.Escape;
    }

    /// <summary>The width of a menu notice: docked to the top it leaves the back button and the balance free.</summary>
    public const float NoticeWidth = 900;
    /// <summary>The low notice's bottom over the canvas's bottom edge: above the ad banner there.</summary>
    public const float NoticeLow = 80;

    /// <summary>
    /// A notice low on the screen, clear of the tabs and the confirmations' buttons; where a button
    /// of the screen lies under that place (the buy button of the skins, the video of the
    /// exchange) it shows docked to the top edge over the screen's title instead. It never takes
    /// the pointer.
    /// </summary>
    public static SceneObject Notice(SceneObject s, string name, string text, Rgba edge)
    {
        // Opaque: docked over a screen's title, the title must not show through its words.
        var box = UiKit.Box(s.Parent!, name, Bottom, V(0, NoticeLow), V(NoticeWidth, 110), UiStyle.Panel with { A = 1f }, Bottom);
        UiKit.Box(box, "Edge", Top, V(0, 0), V(NoticeWidth, 10), edge, Top);
        var l = UiKit.Text(box, "Text", text, Center, V(0, -4), V(NoticeWidth - 40, 96), UiStyle.Body, UiStyle.Text);
        l.WrapText = true;
        // The first place equals the one the box is built at, so the notice stays low unless that
        // spot is taken; the second is 16 below the top edge.
        box.Add<NoticeKeepsClear>().Places = new[] { (Bottom, V(0, NoticeLow)), (Top, V(0, -16)) };
        // Has to come after the edge strip is added, or that strip would still catch presses. An
        // image added to the box later is not covered by this loop.
        foreach (var img in box.GetAllInChildren<UiImage>(includeInactive: true)) img.RaycastTarget = false;
        return box.Hidden();
    }

    /// <summary>
    /// Fills the manager's dialog and notice fields. For the confirmations it stores the backdrop
    /// to open and the labels to rewrite, so one dialog serves all bottles, all packs or all
    /// exchanges.
    /// </summary>
    private static void Dialogs(SceneObject s, PowerupManager shop)
    {
        var (bottle, bottleCard) = Modal(s, "BottleConfirm", "BUY A BOTTLE?", UiStyle.Accent, V(1000, 460));
        // Empty until the manager writes the question for the bottle chosen; wrapping lets a long
        // one take two lines.
        shop.BottleQuestionTxt = UiKit.Text(bottleCard, "Question", "", Center, V(0, 20), V(920, 110), UiStyle.Body, UiStyle.Text);
        shop.BottleQuestionTxt.WrapText = true;
        YesNo(bottleCard, "BottleYes", shop.ConformBottlePurchase, "BottleNo", shop.CancelPurchase);
        shop._conformBottlePurchase = bottle;

        var (ability, abilityCard) = Modal(s, "AbilityConfirm", "BUY CHARGES?", UiStyle.Accent, V(1000, 520));
        shop._currentBuyAbility = UiKit.Icon(abilityCard, "AbilityIcon", UiIcons.Rage, Center, V(-300, 30), 150);
        TextLeft(abilityCard, "GetTitle", "GET", Center, V(-180, 110), V(200, 60), UiStyle.Body, UiStyle.TextSoft);
        shop.AbilitiesToGetTxt = TextLeft(abilityCard, "AbilitiesToGet", "5", Center, V(-40, 120), V(300, 80), UiStyle.Heading, UiStyle.Text);
        TextLeft(abilityCard, "ForTitle", "FOR", Center, V(-180, 20), V(200, 60), UiStyle.Body, UiStyle.TextSoft);
        shop.CrystalsToExchangeTxt = TextLeft(abilityCard, "CrystalsToPay", "300", Center, V(-40, 30), V(260, 80), UiStyle.Heading, Rgba.FromBytes(150, 220, 255));
        UiKit.Icon(abilityCard, "Gem", UiIcons.Crystals, Center, V(280, -10), 70);
        // Both accepting buttons have the same place and size but different handlers, so only one
        // may be visible. YesNo makes a single accepting button, which is why this dialog builds
        // its answers itself.
        var rageYes = Button(abilityCard, "RageYes", "YES", Bottom, V(-190, 40), V(340, 120), UiStyle.Good, shop.ConformRageAbilityPurchase, UiIcons.Check, UiStyle.Heading);
        var beamYes = Button(abilityCard, "BeamYes", "YES", Bottom, V(-190, 40), V(340, 120), UiStyle.Good, shop.ConformBeamAbilityPurchase, UiIcons.Check, UiStyle.Heading);
        var no = Button(abilityCard, "AbilityNo", "NO", Bottom, V(190, 40), V(340, 120), UiStyle.Bad, shop.CancelPurchase, UiIcons.Close, UiStyle.Heading);
        // Set by hand to match what YesNo does in the other dialogs.
        no.Hotkey = Key.Escape;
        shop._RageYesBuy = rageYes.Object;
        // Hidden to agree with the rage icon the dialog starts with; when the beam is being
        // bought, icon and button have to change together.
        shop._BeamYesBuy = beamYes.Object.Hidden();
        shop._AbilityPurchaseConfrm = ability;

        var (exchange, exchangeCard) = Modal(s, "ExchangeConfirm", "EXCHANGE?", UiStyle.Accent, V(1000, 480));
        TextLeft(exchangeCard, "PayTitle", "PAY", Center, V(-300, 110), V(200, 60), UiStyle.Body, UiStyle.TextSoft);
        UiKit.Icon(exchangeCard, "Coin", UiIcons.Coins, Center, V(-40, 80), 70);
        shop.CoinsToExchangeTxt = TextLeft(exchangeCard, "CoinsToPay", "500", Center, V(20, 120), V(300, 80), UiStyle.Heading, UiStyle.Coin);
        TextLeft(exchangeCard, "GetTitle", "GET", Center, V(-300, 20), V(200, 60), UiStyle.Body, UiStyle.TextSoft);
        UiKit.Icon(exchangeCard, "Gem", UiIcons.Crystals, Center, V(-40, -10), 70);
        shop.CrystalsToGetTxt = TextLeft(exchangeCard, "CrystalsToGet", "50", Center, V(20, 30), V(300, 80), UiStyle.Heading, Rgba.FromBytes(150, 220, 255));
        // Refusing leads to the same CancelPurchase as in the bottle and ability dialogs, so that
        // method has to cope with any of the three being open.
        YesNo(exchangeCard, "ExchangeYes", shop.ConformCurrencyExchange, "ExchangeNo", shop.CancelPurchase);
        shop._conformPanel = exchange;

        var (ask, askCard) = Modal(s, "AskForExchange", "NOT ENOUGH CRYSTALS", UiStyle.Bad, V(1000, 440));
        UiKit.Text(askCard, "Question", "EXCHANGE SOME COINS FOR CRYSTALS?", Center, V(0, 20), V(920, 80), UiStyle.Body, UiStyle.Text);
        // This one has its own refusing handler, since it offers a way to get crystals and is not
        // itself a purchase.
        YesNo(askCard, "AskExchangeYes", shop.AskForExchangeYes, "AskExchangeNo", shop.AskForExchangeNo, "GO");
        shop._askForExchange = ask;

        // The notices are built for the same spot and start hidden, so two shown at once would
        // cover each other.
        shop._notEnoughCoins = Notice(s, "NotEnoughCoins", "NOT ENOUGH COINS!", UiStyle.Bad);
        shop._purchaseSuccessPanel = Notice(s, "PurchaseDone", "PURCHASE DONE!", UiStyle.Good);
        shop._purchaseFailed = Notice(s, "PurchaseFailed", "NOTHING WAS BOUGHT: NOT ENOUGH TO PAY", UiStyle.Bad);
        shop._noSpeedBoost = Notice(s, "NoSpeedBottles", "NO SPEED BOTTLES LEFT: BUY ONE FIRST", UiStyle.Accent);
        shop._noDmgBoost = Notice(s, "NoDamageBottles", "NO DAMAGE BOTTLES LEFT: BUY ONE FIRST", UiStyle.Accent);
    }
}
