/*
 * Builds the creature selection screen and gives every roster creature a PlayerStatus describing
 * its name, stats and way of unlocking. The labels and sliders exist once and are shared by all
 * those statuses, while the selection manager holds the buttons, the price list and the level
 * message. Prices, statuses and stage creatures are matched by roster index, so their order must
 * agree. Build creates the widgets first, then sets the slider ranges, and fills the statuses
 * last, since these refer to the widgets.
 */
using Cinderwing.Engine;
using Cinderwing.Game.Content.Creatures;
using Cinderwing.Game.Content.Data;
using Cinderwing.Game.Content.Ui;
using static Cinderwing.Game.Content.Scenes.MenuSceneKit;
using static Cinderwing.Engine.UiRect.Anchors;

namespace Cinderwing.Game.Content.Scenes;

/// <summary>
/// The creature selection: the browsed creature turns on the stage under the selection camera;
/// its card shows the name, what its Beam button does, stat bars and how it is won; the buttons
/// beside it select, buy, watch a video or say which level unlocks it.
/// </summary>
public static class MenuSceneCreatures
{
    /// <summary>Coins a video-kind creature costs instead, per video it needs.</summary>
    public const int CoinsPerVideo = 1500;
    /// <summary>Videos a coin-kind creature needs instead: one per this many coins of its price.</summary>
    public const int CoinsForOneVideo = 500;

    /// <summary>
    /// Returns the outer screen object. It expects the stage to hold at least as many creatures as
    /// Roster.Entries, because the loop at the end indexes both with the same number.
    /// </summary>
    public static SceneObject Build(SceneObject canvas, MenuManager menu, PlayerSelManager sel, MenuStage stage)
    {
        var s = Screen(canvas, "PlayerSelectionPanel");
        Back(s, "CreatureBack", menu.BackButton);
        Heading(s, "CHOOSE YOUR CREATURE");
        sel.RosterPositionTxt = Subtitle(s, "RosterPosition", "1 / 7", V(0, -150), V(300, 50), UiStyle.Body);
        Wallet(s);
        var hint = UiKit.Box(s, "Hint", Top, V(0, -204), V(760, 48), UiStyle.Row, Top);
        UiKit.Text(hint, "Text", "DRAG TO TURN  -  WHEEL OR ARROWS TO BROWSE", Center, V(0, 0), V(740, 40), 28, UiStyle.TextSoft);

        // Calls the same manager method whether clicked or triggered by the left arrow key; the
        // next button mirrors it on the right.
        var prev = Button(s, "PreviousButton", "", Center, V(-620, 60), V(150, 150), UiStyle.Neutral, sel.PreviousPlayer, null);
        UiKit.Icon(prev.Object, "Arrow", UiIcons.ArrowLeft, Center, V(0, 0), 96);
        prev.Hotkey = Key.Left;
        var next = Button(s, "NextButton", "", Center, V(620, 60), V(150, 150), UiStyle.Neutral, sel.nextPlayer, null);
        UiKit.Icon(next.Object, "Arrow", UiIcons.ArrowRight, Center, V(0, 0), 96);
        next.Hotkey = Key.Right;
        sel.PreviousButton = prev;
        sel.NextButton = next;

        // The creature's card, bottom left.
        var card = Card(s, "CreatureCard", BottomLeft, V(40, 100), V(720, 420), null, BottomLeft);
        // One label for all creatures: each status receives this same reference in the loop below.
        var name = TextLeft(card, "CreatureName", "", TopLeft, V(32, -26), V(660, 96), 80, UiStyle.Text);
        name.WithShadow(V(0, -5));
        sel.UnlockKindTxt = TextLeft(card, "UnlockKind", "", TopLeft, V(34, -122), V(660, 44), 34, UiStyle.Accent);
        var special = TextLeft(card, "Special", "", TopLeft, V(34, -170), V(660, 40), 30, UiStyle.TextSoft);
        // The three rows stand 60 apart, and each call returns the slider that the statuses will
        // drive.
        var damage = StatRow(card, "Damage", "DAMAGE", -230, UiStyle.Bad);
        var speed = StatRow(card, "Speed", "SPEED", -290, UiStyle.Good);
        var tough = StatRow(card, "Toughness", "TOUGHNESS", -350, Rgba.FromBytes(90, 170, 255));

        // What to do with it, bottom right.
        var select = Button(s, "SelectButton", "SELECT", BottomRight, V(-40, 100), V(620, 160), UiStyle.Good, menu.nextButton, UiIcons.Check, 84);
        select.Object.Add<KeyboardDefault>();
        // The manager keeps the object rather than the button component, so it can switch the
        // whole button on and off.
        sel.SelectButton = select.Object;

        // Starts at 280 from the bottom, 20 above the 100 to 260 strip that the select button, the
        // video button and the level message share.
        var buy = Button(s, "BuyButton", "", BottomRight, V(-40, 280), V(620, 130), UiStyle.Coin, sel.Buy, null);
        UiKit.Icon(buy.Object, "Coin", UiIcons.Coins, Left, V(70, 0), 84);
        UiKit.Text(buy.Object, "Caption", "BUY", Left, V(210, 0), V(170, 90), UiStyle.Heading, UiStyle.Text);
        sel.PriceText = UiKit.Text(buy.Object, "Price", "0", Right, V(-150, 0), V(260, 90), UiStyle.Heading, UiStyle.Text);
        buy.Object.Add<KeyboardDefault>(); // where the keys start while the creature is locked
        sel.BuyButton = buy.Object;

        // Occupies exactly the select button's rectangle, so the two would overlap if both were
        // shown.
        var video = Button(s, "UnlockWithAdBtn", "", BottomRight, V(-40, 100), V(620, 160), UiStyle.Video, () => RequestVideo(9), null);
        UiKit.Icon(video.Object, "Icon", UiIcons.Video, Left, V(70, 10), 84);
        TextLeft(video.Object, "Caption", "WATCH A VIDEO", TopLeft, V(140, -18), V(460, 60), UiStyle.Body);
        sel.AdsProgressBar = Bar(video.Object, "VideoBar", BottomLeft, V(140, 34), V(330, 28), Rgba.White, BottomLeft);
        // Watched count, slash and needed count are placed from the right edge inwards: the needed
        // count spans 16 to 72, the slash 70 to 96, and the watched count begins at 96.
        sel.AdsWatchedTxt = UiKit.Text(video.Object, "Watched", "0", BottomRight, V(-96, 22), V(56, 52), UiStyle.Small, UiStyle.Text, BottomRight);
        UiKit.Text(video.Object, "Of", "/", BottomRight, V(-70, 22), V(26, 52), UiStyle.Small, UiStyle.TextSoft, BottomRight);
        sel.TotalAdsToWatchTxt = UiKit.Text(video.Object, "Needed", "2", BottomRight, V(-16, 22), V(56, 52), UiStyle.Small, UiStyle.Text, BottomRight);
        sel.UnlockWithAdBtn = video.Object;

        var levelMsg = Card(s, "UnlockWithLevelMsg", BottomRight, V(-40, 100), V(620, 190), UiStyle.Accent, BottomRight);
        UiKit.Icon(levelMsg, "Lock", UiIcons.Lock, Left, V(80, -6), 100, UiStyle.TextSoft);
        TextLeft(levelMsg, "Win", "WIN LEVEL", TopLeft, V(160, -34), V(270, 60), 52);
        // The number stands at the card's right edge, a clear gap after "WIN LEVEL" even with two digits.
        sel.UnlockLevelNumTxt = UiKit.Text(levelMsg, "Level", "5", Right, V(-30, 14), V(140, 110), 110, Gold, Right);
        sel.UnlockLevelNumTxt.Alignment = TextAlign.Right;
        TextLeft(levelMsg, "ToUnlock", "TO UNLOCK IT", TopLeft, V(160, -104), V(300, 50), UiStyle.Small, UiStyle.TextSoft);
        // Starts hidden because it covers the same corner as the select and video buttons.
        sel.UnlockWithLevelMsg = levelMsg.Hidden();

        sel.buyWarning = Toast(s, "BuyWarning", "NOT ENOUGH COINS!", UiStyle.Bad);

        // Prices and video counts: a coin creature can also be won by videos, a video creature bought.
        var entries = Roster.Entries;
        // Indexed like the roster. Entries start at 0 and stay there for creatures unlocked by
        // level and for the default case.
        var prices = new int[entries.Count];
        // The range ends 10 percent above the best creature's value, so the best one reaches about
        // 91 percent: a top damage of 100 gives a maximum of 110. An empty roster would make Max
        // throw.
        float maxDamage = entries.Max(e => e.Damage) * 1.1f, maxSpeed = entries.Max(e => e.Speed) * 1.1f, maxMass = entries.Max(e => e.Mass) * 1.1f;
        Bounds(damage, maxDamage);
        Bounds(speed, maxSpeed);
        Bounds(tough, maxMass);
        for (int i = 0; i < entries.Count; i++)
        {
            var d = entries[i];
            // The status is added to the stage creature itself, so each creature carries its own
            // data while pointing at the shared card.
            var status = stage.Roster[i].Add<PlayerStatus>();
            status.PlayerSelManager = sel;
            // Invariant upper case keeps the name the same under every system language.
            status.PlayerName = d.Name.ToUpperInvariant();
            status.PlayerNameTxt = name;
            // Tested in order: a creature with both flags shows JUMP SMASH, and one with neither
            // shows FIRE BREATH.
            status.SpecialName = "SPECIAL: " + (d.JumpDestroy ? "JUMP SMASH" : d.ThrowAbility ? "ROCK THROW" : "FIRE BREATH");
            status.SpecialTxt = special;
            status.DamageSlider = damage;
            status.MaxDamageSliderValue = d.Damage;
            status.WalkSpeedSlider = speed;
            status.MaxWalkspeedSliderValue = d.Speed;
            status.HealthSlider = tough;
            // The toughness row shows the creature's mass; the roster value used here is not a
            // separate health figure.
            status.MaxHealthSliderValue = d.Mass;
            status._as = stage.Roster[i].Get<AudioSource>();
            switch (d.Unlock)
            {
                case CreatureUnlock.Videos:
                    status.CurrentUnlockState = UnlockStates.UnlockWithAd;
                    // UnlockAmount counts videos here, with at least one required. An amount of 2
                    // gives a price of 3000 coins, and 0 is raised to 1 and gives 1500.
                    status.AdsToWatch = Math.Max(1, d.UnlockAmount);
                    prices[i] = status.AdsToWatch * CoinsPerVideo;
                    break;
                case CreatureUnlock.Level:
                    status.CurrentUnlockState = UnlockStates.UnlockByLevles;
                    // UnlockAmount is a level number in this case, so neither a coin price nor a
                    // video count is set.
                    status.UnlockAtLevel = d.UnlockAmount;
                    break;
                case CreatureUnlock.Coins:
                    status.CurrentUnlockState = UnlockStates.UnlockByCoins;
                    // UnlockAmount is the coin price here. The video count uses whole-number
                    // division with a floor of one: 1200 coins give 2 videos, and 400 would give 0
                    // but become 1.
                    prices[i] = d.UnlockAmount;
                    status.AdsToWatch = Math.Max(1, d.UnlockAmount / CoinsForOneVideo);
                    break;
                default: // the free creature
                    // Uses the coin state with its price left at 0, so there is no separate state
                    // for a free creature.
                    status.CurrentUnlockState = UnlockStates.UnlockByCoins;
                    break;
            }
        }
        // Handed over after the loop, when every price is in place.
        sel.PlayerPrice = prices;
        return s.Parent!;
    }

    /// <summary>
    /// Places the title on the left and the bar from 290 across, then lays an invisible slider over
    /// the same rectangle. Callers set the slider, and SliderFill links it to the bar's fill image.
    /// </summary>
    private static Slider StatRow(SceneObject card, string name, string title, float y, Rgba colour)
    {
        TextLeft(card, name + "Title", title, TopLeft, V(34, y), V(250, 44), UiStyle.Small, UiStyle.Text);
        var fill = Bar(card, name + "Bar", TopLeft, V(290, y - 8), V(390, 30), colour, TopLeft);
        // The value lives in a slider that only this card reads: the bar shows it, the player cannot drag it.
        var sliderObj = UiKit.Rect(card, name + "Slider", TopLeft, V(290, y - 8), V(390, 30), TopLeft);
        var slider = sliderObj.Add<Slider>();
        slider.Enabled = false;
        var show = sliderObj.Add<SliderFill>();
        show.Slider = slider;
        show.Fill = fill;
        return slider;
    }

    /// <summary>
    /// Run for all three sliders before any status is filled in, so the range is set by the whole
    /// roster and bars stay comparable between creatures.
    /// </summary>
    private static void Bounds(Slider s, float max)
    {
        s.MinValue = 0;
        s.MaxValue = max;
    }

    /// <summary>
    /// Looks the manager up at the moment of the click, not when the screen is built. If it does
    /// not exist then, the click does nothing.
    /// </summary>
    private static void RequestVideo(int n)
    {
        var d = RewardedAdManager.instance;
        if (d.Exists()) d!.ShowRewardedAd(n);
    }
}
