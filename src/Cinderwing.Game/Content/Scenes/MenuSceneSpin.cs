/*
 * Builds the spin screen and connects three parts: SpinManager, which the spin buttons call,
 * SpinWheel, which holds the prizes and turns, and the prize panel the wheel fills. Build makes
 * the wheel first, because the back button, the spin buttons and the prize panel all refer to it.
 * BuildWheel draws the segments and then places pictures, captions and pegs by the same angles, so
 * index i means the same prize throughout. InteractableWhile, at the end, is what blocks the
 * buttons while the wheel is turning.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Data;
using Cinderwing.Game.Content.Ui;
using static Cinderwing.Game.Content.Scenes.MenuSceneKit;
using static Cinderwing.Engine.UiRect.Anchors;

namespace Cinderwing.Game.Content.Scenes;

/// <summary>
/// The spin-wheel screen: the wheel with its prizes and pegs under a ticking pointer, the
/// free-spin clock, the free, paid and video spin buttons, and the prize panel.
/// </summary>
public static class MenuSceneSpin
{
    /// <summary>The rewarded video that grants a free spin.</summary>
    public const int FreeSpinVideoReward = 10;
    /// <summary>
    /// In canvas units. The frame adds 30 all round, so the whole wheel is 780 across.
    /// </summary>
    public const float WheelRadius = 360f;

    /// <summary>
    /// Fills the fields of both the spin manager and the wheel, and returns the whole panel. The
    /// dialog and notice come from the shop screen's helpers, so they look and behave alike.
    /// </summary>
    public static SceneObject Build(SceneObject canvas, MenuManager menu, SpinManager spin)
    {
        var s = Screen(canvas, "SpinPanel");
        spin._spinPanel = s.Parent!;
        // In milliseconds: an interval of one hour would be stored as 3,600,000.
        spin.TimeToOpen = (float)ShopData.FreeSpinInterval.TotalMilliseconds;
        var back = Back(s, "SpinBack", spin.CloseSpinPanel);
        Heading(s, "SPIN THE WHEEL");
        Wallet(s);

        var wheel = BuildWheel(s, Center, V(-380, -70), WheelRadius, ShopData.WheelPrizes(), ShopData.WheelColours);
        spin._spinWheel = wheel;
        // While the wheel turns, back is refused (the prize is paid when it stops): show it so.
        back.Object.Add<InteractableWhile>().Condition = () => !wheel.spinning;

        // Spans 180 to 860 across, while the wheel's frame ends at -380 + 390 = 10, so the two
        // stay clear of each other.
        var side = Card(s, "SpinSide", Center, V(520, -70), V(680, 760), UiStyle.Accent);
        UiKit.Text(side, "ClockTitle", "NEXT FREE SPIN", Top, V(0, -40), V(620, 60), UiStyle.Body, UiStyle.TextSoft, Top);
        UiKit.Icon(side, "Clock", UiIcons.Clock, Top, V(-230, -150), 80, UiStyle.Accent);
        spin.timeText = UiKit.Text(side, "SpinTime", "0h 00m 00s", Top, V(40, -110), V(480, 90), UiStyle.Heading, UiStyle.Text, Top);

        // The three spin buttons share too little height to show together: this one covers -105 to
        // 65, the paid one -35 to 115 and the video one -215 to -65. There is room for the free
        // button alone, or for the paid and video ones with 30 between them.
        var free = Button(side, "FreeSpinButton", "FREE SPIN", Center, V(0, -20), V(560, 170), UiStyle.Good, spin.UseFreeSpin, UiIcons.Restart, 70);
        free.Object.Add<KeyboardDefault>();
        // Reads the wheel's state anew each frame, so a second spin cannot be started from here
        // while one is running.
        free.Object.Add<InteractableWhile>().Condition = () => !wheel.spinning;
        spin.FreeSpinBtn = free.Object;
        var paid = Button(side, "PaidSpinButton", "", Center, V(0, 40), V(560, 150), UiStyle.Coin, spin.UsePaidSpin, null);
        UiKit.Text(paid.Object, "Caption", "SPIN", Left, V(150, 0), V(200, 90), UiStyle.Heading, UiStyle.Text);
        UiKit.Icon(paid.Object, "Coin", UiIcons.Coins, Right, V(-200, 0), 72);
        UiKit.Text(paid.Object, "Price", SpinWheel.PaidSpinPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), Right, V(-90, 0), V(140, 90), UiStyle.Heading, UiStyle.Text);
        paid.Object.Add<InteractableWhile>().Condition = () => !wheel.spinning;
        // The object is stored, not the button, so that it can be hidden as a whole with its
        // caption and price.
        spin.SpinBtn = paid.Object;
        var video = Button(side, "AdSpinButton", "", Center, V(0, -140), V(560, 150), UiStyle.Video, () => RequestVideo(FreeSpinVideoReward), null);
        UiKit.Icon(video.Object, "Icon", UiIcons.Video, Left, V(80, 0), 84);
        UiKit.Text(video.Object, "Caption", "VIDEO: FREE SPIN", Center, V(40, 0), V(420, 80), UiStyle.Body, UiStyle.Text);
        video.Object.Add<InteractableWhile>().Condition = () => !wheel.spinning;
        spin.AdSpinBtn = video.Object;
        UiKit.Text(side, "Odds", "BIGGER PRIZES COME UP LESS OFTEN", Bottom, V(0, 30), V(620, 44), 28, UiStyle.TextSoft, Bottom);

        // The price in this text is typed in, while the button above reads PaidSpinPrice, so the
        // two have to be kept equal by hand.
        spin._notEnoughCoins = MenuSceneShop.Notice(s, "SpinNotEnoughCoins", "A SPIN COSTS 100 COINS: NOT ENOUGH COINS!", UiStyle.Bad);

        var (panel, card) = MenuSceneShop.Modal(s, "PrizePanel", "YOU WON!", Gold, V(900, 700));
        // Made before the prize's picture and larger than it, 300 against 200, so that the star
        // shows around it from behind.
        var rays = UiKit.Icon(card, "Rays", UiIcons.Star, Center, V(0, 40), 300, new Rgba(1f, 0.8f, 0.2f, 0.35f));
        rays.Object.Add<Pulse>().Amount = 0.08f;
        wheel.rewardPanelsprite = UiKit.Icon(card, "PrizeIcon", UiIcons.Coins, Center, V(0, 40), 200);
        wheel.rewardPaneltext = UiKit.Text(card, "PrizeText", "", Center, V(0, -120), V(840, 100), 80, UiStyle.Text);
        var collect = Button(card, "PrizeCollect", "COLLECT", Bottom, V(0, 40), V(420, 120), UiStyle.Good, wheel.CloseRewardPanel, UiIcons.Check, UiStyle.Heading);
        collect.Object.Add<KeyboardDefault>();
        // Collecting is the only way out of this panel, so Escape does the same as the button.
        collect.Hotkey = Key.Escape;
        wheel.rewardPanel = panel;
        return s.Parent!;
    }

    /// <summary>
    /// A wheel of <paramref name="prizes"/> centred at <paramref name="offset"/>: coloured segments
    /// (prize i centred at <see cref="SpinWheel.CentreAngleOf"/>), each prize's picture and caption,
    /// a peg on each boundary, and the ticking pointer at the top.
    /// </summary>
    public static SpinWheel BuildWheel(SceneObject parent, Vector2 anchor, Vector2 offset, float radius, List<RG_Reward> prizes, IReadOnlyList<Rgba> colours)
    {
        var n = prizes.Count;
        // The width of a segment in degrees: 8 prizes give 45. With no prizes the division is
        // skipped, the loops do not run, and a bare disc is left.
        var step = n == 0 ? 360f : 360f / n;
        var frame = UiKit.Rect(parent, "WheelFrame", anchor, offset, V(radius * 2 + 60, radius * 2 + 60), Center);
        UiKit.Image(frame, Rgba.White, new Sprite("wheel-frame",
            SpriteShape.Circle(V(0.5f, 0.5f), 0.5f, Rgba.FromBytes(20, 16, 34)),
            SpriteShape.Ring(V(0.5f, 0.5f), 0.49f, 0.455f, Gold)));

        // A child of the frame with only the turning parts inside, so the frame and the pointer
        // stay still while it rotates.
        var wheelObj = UiKit.Rect(frame, "Wheel", Center, V(0, 0), V(radius * 2, radius * 2), Center);
        var shapes = new List<SpriteShape>();
        for (int i = 0; i < n; i++)
        {
            var c = SpinWheel.CentreAngleOf(i, n);
            // Reaches half a step to both sides of the centre, 22.5 degrees with 8 prizes, so
            // neighbours meet without a gap. Colours repeat when there are fewer than prizes; 9
            // prizes with 8 colours would put the first colour on two neighbours, the last and the
            // first.
            shapes.Add(SpriteShape.Arc(V(0.5f, 0.5f), 0.5f, 0.08f, c - step / 2f, c + step / 2f, colours.Count == 0 ? Rgba.White : colours[i % colours.Count]));
        }
        // The ring and the middle disc are added after the segments so that they cover the
        // segments' outer and inner ends.
        shapes.Add(SpriteShape.Ring(V(0.5f, 0.5f), 0.5f, 0.47f, Rgba.FromBytes(255, 240, 200)));
        shapes.Add(SpriteShape.Circle(V(0.5f, 0.5f), 0.12f, Rgba.FromBytes(30, 26, 50)));
        UiKit.Image(wheelObj, Rgba.White, new Sprite("wheel", shapes.ToArray()));
        var wheel = wheelObj.Add<SpinWheel>();
        wheel.prize = prizes;
        wheel.animationCurves = new List<EaseCurve> { EaseCurve.OutCubic, EaseCurve.OutQuart, EaseCurve.OutQuint, EaseCurve.OutSine };
        // One slot per prize, filled by the loop below in the order of the prize list.
        wheel._rewardSprites = new UiImage?[n];
        wheel._rewardTexts = new Label?[n];
        for (int i = 0; i < n; i++)
        {
            var a = SpinWheel.CentreAngleOf(i, n) * MathUtil.Deg2Rad;
            var dir = V(MathF.Cos(a), MathF.Sin(a));
            var icon = UiKit.Icon(wheelObj, "PrizeIcon" + i, UiIcons.Coins, Center, dir * radius * 0.74f, radius * 0.2f);
            // Turns the picture's top outward: at the top of the wheel, 90 degrees, it is upright,
            // and at the right, 0 degrees, it is turned by -90.
            icon.Object.Get<UiRect>()!.Rotation = a * MathUtil.Rad2Deg - 90f;
            wheel._rewardSprites[i] = icon;
            // Two short lines across the segment ("1000" over "COINS"), narrower than the segment there.
            var text = UiKit.Text(wheelObj, "Prize" + i, "", Center, dir * radius * 0.5f, V(radius * 2f * MathF.PI * 0.5f / Math.Max(n, 1) * 0.8f, 96), 36, UiStyle.Text);
            // Wraps at 80 percent of the segment's arc at half the radius: with 8 prizes and a
            // radius of 360 that is about 141 * 0.8 = 113.
            text.WrapText = true;
            text.Object.Get<UiRect>()!.Rotation = a * MathUtil.Rad2Deg - 90f;
            text.WithOutline(4f);
            wheel._rewardTexts[i] = text;

            // The boundary after segment i. One peg per segment is enough, since the last one
            // closes the circle before the first.
            var edge = (SpinWheel.CentreAngleOf(i, n) + step / 2f) * MathUtil.Deg2Rad;
            var peg = UiKit.Icon(wheelObj, "Peg" + i, UiIcons.Peg, Center, V(MathF.Cos(edge), MathF.Sin(edge)) * (radius - 16f), 26, Rgba.FromBytes(255, 235, 180));
            // The tag is how the pointer can tell a peg from other things it touches; without it
            // or the trigger shape below, pegs would pass unnoticed.
            peg.Object.Tag = SpinWheelArrow.PegTag;
            peg.Object.Add<Trigger2D>().IsTrigger = false;
        }
        UiKit.Icon(wheelObj, "Hub", UiIcons.Star, Center, V(0, 0), radius * 0.2f, Gold);

        // Hung on the frame so it does not turn. With a radius of 360 it reaches from 288 to 388
        // above the centre, and the pegs pass at 344, within its length.
        var arrowObj = UiKit.Rect(frame, "WheelArrow", Center, V(0, radius + 8f), V(70, 100), V(0.5f, 0.8f));
        var arrowImg = UiKit.Image(arrowObj, Rgba.White, UiIcons.Pointer);
        arrowImg.PreserveAspect = false;
        var area = arrowObj.Add<Trigger2D>();
        area.Shape = Trigger2DShape.Box;
        area.BoxSize = V(20, 50);
        area.Offset = V(0, -20);
        arrowObj.Add<SpinWheelArrow>();
        return wheel;
    }

    /// <summary>
    /// Does nothing when no ad manager is present at the moment of the press.
    /// </summary>
    private static void RequestVideo(int n)
    {
        var d = RewardedAdManager.instance;
        if (d.Exists()) d!.ShowRewardedAd(n);
    }
}

/// <summary>Keeps a button interactable only while a condition holds (checked every frame).</summary>
public sealed class InteractableWhile : Component
{
    /// <summary>
    /// While this is null the button is left as it is.
    /// </summary>
    public Func<bool>? Condition;

    /// <summary>
    /// Overwrites Interactable on each frame, so a value set elsewhere does not last while a
    /// condition is present. An object without a Selectable is passed over.
    /// </summary>
    protected override void OnFrame()
    {
        var b = Object.Get<Selectable>();
        if (b is not null && Condition is not null) b.Interactable = Condition();
    }
}
