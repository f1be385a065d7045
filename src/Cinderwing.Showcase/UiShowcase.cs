/*
 * Builds one canvas in code and keeps it moving, as a demonstration of the interface parts. Build
 * makes the backdrop and title, then the controls, fills, icons and wheel, all put together from
 * the small Rect, Text, PanelAt and MakeButton helpers at the end. After that, control passes to
 * button, slider and field subscriptions, and to three components that run over time: FillDriver,
 * Wheel and WheelArrow. Those get their images, labels and sounds through fields set right after
 * they are added. One Clips object supplies the sounds for both the controls and the wheel.
 */
using System.Collections;
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;

namespace Cinderwing.Showcase;

/// <summary>
/// The interface on show: panels, buttons that change a label, a slider for the volume, a name
/// field, fill bars and ability cooldowns draining and refilling, the icon set, and a prize wheel
/// whose pegs tick past its arrow. Opened with --showcase ui.
/// </summary>
public sealed class UiShowcase : IShowcase
{
    public string Name => "ui";

    private static readonly Rgba Orange = Rgba.FromBytes(255, 132, 24);
    private static readonly Rgba Blue = Rgba.FromBytes(40, 140, 255);
    private static readonly Rgba Green = Rgba.FromBytes(60, 200, 90);
    private static readonly Rgba Purple = Rgba.FromBytes(150, 70, 220);
    private static readonly Rgba Teal = Rgba.FromBytes(20, 180, 170);
    private static readonly Rgba Yellow = Rgba.FromBytes(255, 205, 40);
    private static readonly Rgba Red = Rgba.FromBytes(230, 50, 60);
    private static readonly Rgba Ink = Rgba.FromBytes(16, 18, 28);

    public void Build(Simulation sim)
    {
        // The scope is held until Build returns, so the whole tree, with the fields set on its
        // components, is put together inside it.
        using var build = sim.BeginBuild();
        var canvas = Canvas.Create(sim, "ShowcaseCanvas");
        var root = canvas.Object;
        var clips = new Clips(sim);

        // A night-sky backdrop: this screen has no city behind it.
        var sky = Rect(root, "Backdrop", UiRect.Anchors.Center, Vector2.Zero, Vector2.Zero).Stretch();
        // An opaque image over the whole canvas: it has to be made before its siblings, or it
        // would cover them.
        sky.Object.Add<UiImage>().Color = Rgba.FromBytes(28, 34, 60);

        Text(root, "Title", UiRect.Anchors.Top, new Vector2(0, -24), new Vector2(1400, 90), "CINDERWING  ·  INTERFACE", 64, Orange, outline: 5)
            .WithShadow(new Vector2(0, -6));

        BuildControls(sim, root, clips);
        BuildAbilities(sim, root);
        BuildIcons(root);
        BuildWheel(sim, root, clips);
    }

    // ------------------------------------------------------------ left: controls

    private static void BuildControls(Simulation sim, SceneObject root, Clips clips)
    {
        // Panels are placed from the canvas's lower-left corner. This one ends at x = 40 + 720 =
        // 760, 40 short of the fills panel at 800, and starts at y = 300, 20 above the top of the
        // icons panel (40 + 240 = 280).
        var panel = PanelAt(root, "ControlsPanel", new Vector2(40, 300), new Vector2(720, 680));
        Header(panel, "CONTROLS");

        // One line shared by the ROAR, STOMP and LOCKED handlers. Each sets both text and colour,
        // since the colour would otherwise stay as the last button left it.
        var status = Text(panel, "Status", UiRect.Anchors.TopLeft, new Vector2(40, -100), new Vector2(640, 60), "Tap a button", 40, Rgba.White, outline: 3, align: TextAlign.Left);
        // Captured by the click handler below, so the count lives as long as that subscription and
        // starts again at zero with every Build.
        var roars = 0;
        var roar = MakeButton(panel, "RoarButton", new Vector2(40, -180), new Vector2(200, 90), "ROAR", Orange, "flame");
        roar.Click.Subscribe(() => { roars++; status.Text = roars == 1 ? "The city trembles!" : $"Roared ×{roars}"; status.Color = Yellow; sim.Audio.PlayOneShot(clips.Roar); });
        var stomp = MakeButton(panel, "StompButton", new Vector2(260, -180), new Vector2(200, 90), "STOMP", Blue, "bolt");
        stomp.Click.Subscribe(() => { status.Text = "Stomp! Cars fly…"; status.Color = Rgba.FromBytes(140, 200, 255); sim.Audio.PlayOneShot(clips.Stomp); });
        var locked = MakeButton(panel, "LockedButton", new Vector2(480, -180), new Vector2(200, 90), "LOCKED", Purple, "lock");
        locked.Interactable = false;
        // Subscribed although the button starts disabled: the toggle below only flips
        // Interactable, and this handler is then already in place.
        locked.Click.Subscribe(() => { status.Text = "Unlocked at last"; status.Color = Green; sim.Audio.PlayOneShot(clips.Reward); });
        var unlock = MakeButton(panel, "UnlockToggle", new Vector2(480, -290), new Vector2(200, 64), "UNLOCK", Rgba.FromBytes(90, 90, 110), null, 30);
        // MakeButton gives every button one Label child, which is why the result is taken as not
        // null.
        var unlockLabel = unlock.Object.GetInChildren<Label>()!;
        unlock.Click.Subscribe(() =>
        {
            locked.Interactable = !locked.Interactable;
            // The caption names what the next click will do, not the present state, so it is
            // chosen after the flip.
            unlockLabel.Text = locked.Interactable ? "LOCK" : "UNLOCK";
            sim.Audio.PlayOneShot(clips.Click);
        });

        var volumeLabel = Text(panel, "VolumeLabel", UiRect.Anchors.TopLeft, new Vector2(40, -290), new Vector2(420, 50), "Volume 80%", 34, Rgba.White, outline: 2, align: TextAlign.Left);
        var slider = Rect(panel, "VolumeSlider", UiRect.Anchors.TopLeft, new Vector2(40, -350), new Vector2(420, 56)).Object.Add<Slider>();
        // The range is set before the value, so that 80 is set against a scale of 0 to 100.
        slider.MinValue = 0; slider.MaxValue = 100; slider.WholeNumbers = true;
        // No change is announced for the starting value, so the label's "Volume 80%" and the 0.8
        // master volume are written out by hand. The three must agree.
        slider.SetValueWithoutNotify(80);
        sim.Audio.MasterVolume = 0.8f;
        // The slider counts in percent and the mixer in fractions: 35 shows "Volume 35%" and sets
        // 0.35.
        slider.Changed.Subscribe(v => { volumeLabel.Text = $"Volume {v:0}%"; sim.Audio.MasterVolume = v / 100f; });

        Text(panel, "NameCaption", UiRect.Anchors.TopLeft, new Vector2(40, -430), new Vector2(640, 44), "Name your creature", 32, new Rgba(1, 1, 1, 0.8f), outline: 2, align: TextAlign.Left);
        var fieldRect = Rect(panel, "NameField", UiRect.Anchors.TopLeft, new Vector2(40, -480), new Vector2(640, 84));
        var field = fieldRect.Object.Add<InputField>();
        field.Placeholder = "Type a name…";
        // The same limit is spelled out in the hint "16 letters at most" and in the "/16" counter
        // below; change them together.
        field.CharacterLimit = 16;
        field.FontSize = 42;
        var greeting = Text(panel, "Greeting", UiRect.Anchors.TopLeft, new Vector2(40, -580), new Vector2(640, 50), "16 letters at most", 32, new Rgba(1, 1, 1, 0.7f), outline: 2, align: TextAlign.Left);
        // Also resets the colour, because a submit turns the line yellow and typing should return
        // it to a quiet counter.
        field.ValueChanged.Subscribe(t => { greeting.Text = $"{t.Length}/16"; greeting.Color = new Rgba(1, 1, 1, 0.7f); });
        // An empty name is answered with a prompt instead of a greeting, though the colour and
        // sound are the same.
        field.Submitted.Subscribe(t => { greeting.Text = t.Length == 0 ? "A creature needs a name" : $"Hello, {t}!"; greeting.Color = Yellow; sim.Audio.PlayOneShot(clips.Reward); });

        Text(panel, "Glyphs", UiRect.Anchors.Bottom, new Vector2(0, 24), new Vector2(660, 40), "× 2   …   9,99 €   ✓ ★ ♥   missing: 漢", 30, new Rgba(1, 1, 1, 0.85f), outline: 2);
    }

    // ------------------------------------------------------------ middle: fills

    private static void BuildAbilities(Simulation sim, SceneObject root)
    {
        var panel = PanelAt(root, "AbilitiesPanel", new Vector2(800, 300), new Vector2(320, 680));
        Header(panel, "FILLS");
        // Added before the images exist; its fields are filled in as they are made, and the driver
        // skips any image that is still null.
        var driver = panel.Add<FillDriver>();

        // The icon strings are names for UiIcons.Named, so rage is "flame" here. What comes back
        // is the cooldown cover, the only part of the icon that the driver changes.
        driver.Rage = AbilityIcon(panel, "Rage", new Vector2(-70, -100), "flame", Red, "×3");
        driver.Beam = AbilityIcon(panel, "Beam", new Vector2(70, -100), "beam", Orange, "×1");
        driver.Jump = AbilityIcon(panel, "Jump", new Vector2(-70, -245), "arrow-up", Green, "");
        driver.Drone = AbilityIcon(panel, "Drone", new Vector2(70, -245), "drone", Blue, "");

        Text(panel, "HpCaption", UiRect.Anchors.Top, new Vector2(0, -378), new Vector2(280, 40), "HEALTH", 28, Rgba.White, outline: 2);
        var hpBack = Rect(panel, "HpBack", UiRect.Anchors.Top, new Vector2(0, -420), new Vector2(260, 44));
        var back = hpBack.Object.Add<UiImage>(); back.Color = Ink; back.CornerRadius = 14; back.OutlineWidth = 4; back.OutlineColor = new Rgba(0, 0, 0, 0.9f);
        // Stretched over the bar's background with a margin of 5, so the dark backing stays
        // visible as a frame. The percentage label is made after it and so lies on top.
        var hp = Rect(hpBack.Object, "HpFill", UiRect.Anchors.Center, Vector2.Zero, Vector2.Zero).Stretch(5).Object.Add<UiImage>();
        hp.Color = Green; hp.CornerRadius = 10;
        driver.Health = hp;
        driver.HealthLabel = Text(hpBack.Object, "HpText", UiRect.Anchors.Center, Vector2.Zero, new Vector2(250, 40), "100%", 28, Rgba.White, outline: 3);

        Text(panel, "XpCaption", UiRect.Anchors.Bottom, new Vector2(70, 186), new Vector2(110, 36), "XP", 28, Rgba.White, outline: 2);
        Text(panel, "LevelCaption", UiRect.Anchors.Bottom, new Vector2(-60, 186), new Vector2(130, 36), "LEVEL", 28, Rgba.White, outline: 2);
        var xpBack = Rect(panel, "XpBack", UiRect.Anchors.Bottom, new Vector2(70, 30), new Vector2(50, 150));
        var xb = xpBack.Object.Add<UiImage>(); xb.Color = Ink; xb.CornerRadius = 12; xb.OutlineWidth = 4;
        var xp = Rect(xpBack.Object, "XpFill", UiRect.Anchors.Center, Vector2.Zero, Vector2.Zero).Stretch(5).Object.Add<UiImage>();
        xp.Color = Purple; xp.CornerRadius = 8; xp.FillMethod = FillMethod.Vertical;
        driver.Xp = xp;
        var lvl = Rect(panel, "Level", UiRect.Anchors.Bottom, new Vector2(-60, 40), new Vector2(130, 130));
        var star = lvl.Object.Add<UiImage>(); star.Sprite = UiIcons.Star; star.Color = Yellow;
        // The text matches the driver's first value, 3 + 0, so nothing jumps on the first frame.
        driver.LevelLabel = Text(lvl.Object, "LevelText", UiRect.Anchors.Center, new Vector2(0, -4), new Vector2(60, 40), "3", 36, Ink);
        _ = sim;
    }

    /// <summary>
    /// Stacks one round button from back to front: coloured disc, picture, cooldown cover, ring,
    /// and a count in the corner. The order of creation is the order of layers, so the cover must
    /// come after the picture to darken it.
    /// </summary>
    private static UiImage AbilityIcon(SceneObject parent, string name, Vector2 at, string icon, Rgba color, string count)
    {
        var r = Rect(parent, name + "Button", UiRect.Anchors.Top, at, new Vector2(120, 120));
        var disc = r.Object.Add<UiImage>();
        disc.Sprite = UiIcons.Circle; disc.Color = color;
        r.Object.Add<Button>();
        var pic = Rect(r.Object, name + "Icon", UiRect.Anchors.Center, Vector2.Zero, new Vector2(70, 70)).Object.Add<UiImage>();
        pic.Sprite = UiIcons.Named(icon);
        // The cooldown: a dark pie over the button that shrinks as the ability recharges.
        var cover = Rect(r.Object, name + "Cooldown", UiRect.Anchors.Center, Vector2.Zero, new Vector2(120, 120)).Object.Add<UiImage>();
        cover.Sprite = UiIcons.Circle; cover.Color = new Rgba(0, 0, 0, 0.6f);
        cover.FillMethod = FillMethod.Radial; cover.FillOrigin = UiImage.Origin.RadialTop;
        // At 126 across, against 120 for the disc and the cover, the ring frames both and hides
        // their edge.
        var ring = Rect(r.Object, name + "Ring", UiRect.Anchors.Center, Vector2.Zero, new Vector2(126, 126)).Object.Add<UiImage>();
        ring.Sprite = UiIcons.Ring; ring.Color = new Rgba(0.05f, 0.05f, 0.08f, 1); ring.PreserveAspect = true;
        // An empty count means no label is made at all, as for Jump and Drone.
        if (count.Length > 0)
            Text(r.Object, name + "Count", UiRect.Anchors.BottomRight, new Vector2(14, -10), new Vector2(64, 40), count, 32, Rgba.White, outline: 3);
        return cover;
    }

    /// <summary>Drains and refills the showcase's fill images over time.</summary>
    private sealed class FillDriver : Component
    {
        public UiImage? Rage, Beam, Jump, Drone, Health, Xp;
        public Label? HealthLabel, LevelLabel;
        /// <summary>
        /// Seconds since the driver started. Every bar is computed from this one clock and keeps no
        /// progress of its own.
        /// </summary>
        private float _t;
        private int _shownPercent = -1, _shownLevel = -1; // texts change only when their number does

        protected override void OnFrame()
        {
            _t += Time.DeltaTime;
            Cycle(Rage, 4f, 0f);
            Cycle(Beam, 6f, 1.5f);
            Cycle(Jump, 2.5f, 0.7f);
            Cycle(Drone, 8f, 3f);
            if (Health is not null)
            {
                // Swings between 0.55 - 0.45 = 0.1 and 0.55 + 0.45 = 1, so the bar never empties.
                // One full swing takes 2π / 0.6, about 10.5 seconds.
                var hp = 0.55f + 0.45f * MathF.Cos(_t * 0.6f);
                Health.FillAmount = hp;
                // The limits are checked from the top down: above 0.5 is green, above 0.25 amber,
                // and the rest red, with exactly 0.5 falling to amber.
                Health.Color = hp > 0.5f ? Rgba.FromBytes(60, 200, 90) : hp > 0.25f ? Rgba.FromBytes(255, 190, 40) : Rgba.FromBytes(230, 50, 60);
                var percent = (int)(hp * 100);
                if (HealthLabel is not null && percent != _shownPercent) { _shownPercent = percent; HealthLabel.Text = $"{percent}%"; }
            }
            if (Xp is not null)
            {
                // Only the fraction is kept, so the bar refills every 1 / 0.15, about 6.7 seconds.
                var xp = _t * 0.15f % 1f;
                Xp.FillAmount = xp;
                // The whole part of the same product, so the level rises just as the bar wraps. At
                // 10 seconds the product is 1.5: the bar is half full and the level is 4.
                var level = 3 + (int)(_t * 0.15f);
                if (LevelLabel is not null && level != _shownLevel) { _shownLevel = level; LevelLabel.Text = level.ToString(); }
            }
        }

        /// <summary>
        /// Sets a cover's fill for an endless cycle of period seconds; phase shifts the start so
        /// that the four icons do not move together.
        /// </summary>
        private void Cycle(UiImage? img, float period, float phase)
        {
            if (img is null) return;
            // Position within the cycle, from 0 up to but not including 1.
            var p = (_t + phase) % period / period;
            // The first quarter is the ready time, with no cover; the rest runs from 1 down
            // towards 0. With a period of 4 and no phase, the cover appears whole at 1 second and
            // is at 1 - (0.625 - 0.25) / 0.75 = 0.5 at 2.5 seconds.
            img.FillAmount = p < 0.25f ? 0 : 1 - (p - 0.25f) / 0.75f; // ready for a while, then a cooldown
        }
    }

    // ------------------------------------------------------------ bottom: icons

    private static void BuildIcons(SceneObject root)
    {
        var panel = PanelAt(root, "IconsPanel", new Vector2(40, 40), new Vector2(1080, 240));
        // Read in step with tints by index, so both arrays need the same length and order. A name
        // that UiIcons.Named does not know shows as a rounded square.
        string[] names = { "coin", "gem", "heart", "star", "bolt", "flame", "shield", "trophy", "skull",
                           "clock", "home", "restart", "video", "gear", "car", "building", "person", "sword" };
        Rgba[] tints = { Rgba.White, Rgba.White, Red, Yellow, Yellow, Rgba.White, Blue, Rgba.White, Rgba.White,
                           Teal, Orange, Green, Red, Rgba.FromBytes(180, 180, 200), Blue, Rgba.FromBytes(200, 160, 120), Yellow, Rgba.FromBytes(200, 210, 230) };
        for (int i = 0; i < names.Length; i++)
        {
            var col = i % 9;
            var row = i / 9;
            // Nine cells to a row, counted from the panel's top left. Icon 10, "home", is column 1
            // of row 1, at (30 + 115, -18 - 110) = (145, -128).
            var cell = Rect(panel, "Icon_" + names[i], UiRect.Anchors.TopLeft, new Vector2(30 + col * 115, -18 - row * 110), new Vector2(100, 100));
            var img = Rect(cell.Object, "Pic", UiRect.Anchors.Top, new Vector2(0, -4), new Vector2(64, 64)).Object.Add<UiImage>();
            img.Sprite = UiIcons.Named(names[i]);
            img.Color = tints[i];
            Text(cell.Object, "Name", UiRect.Anchors.Bottom, new Vector2(0, 4), new Vector2(100, 28), names[i], 22, new Rgba(1, 1, 1, 0.85f), outline: 2);
        }
    }

    // ------------------------------------------------------------ right: the wheel

    private static void BuildWheel(Simulation sim, SceneObject root, Clips clips)
    {
        var centre = new Vector2(1530, 610);
        const float radius = 320;
        var wheelRect = Rect(root, "Wheel", UiRect.Anchors.BottomLeft, centre, new Vector2(radius * 2, radius * 2));
        // The pivot goes to the middle so that centre really is the wheel's centre and Rotation
        // turns it in place. The arrow gets the same pivot for the same reason.
        wheelRect.Pivot = new Vector2(0.5f, 0.5f);
        // The rim is a ring: the segments cover the rest, and nothing is filled twice.
        var rim = wheelRect.Object.Add<UiImage>();
        // The ring's inner edge is at 0.465 × 640 = 297.6, just inside the segments' radius of 604
        // / 2 = 302, so no gap shows between them.
        rim.Sprite = new Sprite("wheel-rim", SpriteShape.Ring(new Vector2(0.5f, 0.5f), 0.5f, 0.465f)); rim.Color = Ink;
        var wheel = wheelRect.Object.Add<Wheel>();

        Rgba[] colours = { Orange, Purple, Teal, Red, Yellow, Blue, Green, Rgba.FromBytes(240, 90, 170) };
        string[] prizes = { "100", "×2", "GEM", "500", "SPIN", "50", "★", "1000" };
        // Must equal the length of colours and of prizes: both are indexed by i, and Wheel works
        // out its own step from Prizes.Length.
        const int count = 8;
        const float step = 360f / count;
        for (int i = 0; i < count; i++)
        {
            var seg = Rect(wheelRect.Object, "Segment" + i, UiRect.Anchors.Center, Vector2.Zero, new Vector2(radius * 2 - 36, radius * 2 - 36));
            // The fill starts at the top and covers an eighth of the circle clockwise, so turning
            // the image by -45 degrees per index lays the segments side by side.
            seg.Rotation = -i * step;
            var img = seg.Object.Add<UiImage>();
            img.Sprite = UiIcons.Circle; img.Color = colours[i];
            img.FillMethod = FillMethod.Radial; img.FillOrigin = UiImage.Origin.RadialTop; img.FillAmount = 1f / count;

            // The middle of segment i, measured counter-clockwise from the right. Segment 0 gives
            // 90 - 22.5 = 67.5 degrees, which puts its label near (77, 185) from the centre,
            // turned by 67.5 - 90 = -22.5 so that its top faces outwards.
            var mid = (90 - (i + 0.5f) * step) * MathUtil.Deg2Rad;
            var label = Rect(wheelRect.Object, "Prize" + i, UiRect.Anchors.Center, new Vector2(MathF.Cos(mid), MathF.Sin(mid)) * 200, new Vector2(170, 64));
            label.Rotation = mid * MathUtil.Rad2Deg - 90;
            var t = label.Object.Add<Label>();
            t.Text = prizes[i]; t.FontSize = 50; t.Color = Rgba.White; t.OutlineWidth = 4;

            // Pegs stand on the borders between segments, half a step from the labels and 310 from
            // the centre, so a tick marks the change from one prize to the next.
            var edge = (90 - i * step) * MathUtil.Deg2Rad;
            var peg = Rect(wheelRect.Object, "Peg" + i, UiRect.Anchors.Center, new Vector2(MathF.Cos(edge), MathF.Sin(edge)) * (radius - 10), new Vector2(30, 30));
            // WheelArrow compares against this same literal; a peg with another tag would pass
            // without a tick.
            peg.Object.Tag = "SpinSound";
            var pi = peg.Object.Add<UiImage>(); pi.Sprite = UiIcons.Peg; pi.Color = Rgba.FromBytes(255, 235, 180);
            var area = peg.Object.Add<Trigger2D>();
            area.IsTrigger = false;
        }
        var hub = Rect(wheelRect.Object, "Hub", UiRect.Anchors.Center, Vector2.Zero, new Vector2(120, 120)).Object.Add<UiImage>();
        hub.Sprite = UiIcons.Coins;

        var arrowRect = Rect(root, "Arrow", UiRect.Anchors.BottomLeft, centre + new Vector2(0, radius + 20), new Vector2(70, 96));
        arrowRect.Pivot = new Vector2(0.5f, 0.5f);
        var arrowImg = arrowRect.Object.Add<UiImage>();
        arrowImg.Sprite = UiIcons.Pointer; arrowImg.Color = Rgba.White; arrowImg.PreserveAspect = false;
        var arrowArea = arrowRect.Object.Add<Trigger2D>();
        // The arrow's centre is 340 above the wheel's, so with the offset the box is centred at
        // 320 and reaches from 292 to 348. The pegs, circling at 310, pass through its lower part.
        arrowArea.Shape = Trigger2DShape.Box; arrowArea.BoxSize = new Vector2(24, 56); arrowArea.Offset = new Vector2(0, -20);
        arrowRect.Object.Add<AudioSource>();
        var arrow = arrowRect.Object.Add<WheelArrow>();
        arrow.Tick = clips.Tick;
        arrow.Image = arrowImg;

        // Shared by two writers: the arrow shows the tick count here during a spin, and the wheel
        // replaces it with the prize at the end.
        var tickLabel = Text(root, "TickCount", UiRect.Anchors.BottomLeft, new Vector2(centre.X - 300, 28), new Vector2(600, 48), "Spin the wheel!", 36, Rgba.White, outline: 3);
        arrow.Counter = tickLabel;
        var spin = MakeButton(root, "SpinButton", new Vector2(centre.X - 140, 180), new Vector2(280, 96), "SPIN", Green, "restart", 48, UiRect.Anchors.BottomLeft);
        spin.Hotkey = Key.Space;
        spin.Click.Subscribe(() => { sim.Audio.PlayOneShot(clips.Click); wheel.Spin(); });
        wheel.Button = spin;
        wheel.Result = tickLabel;
        wheel.Reward = clips.Reward;
        wheel.Prizes = prizes;
    }

    /// <summary>Turns the wheel by several full turns to a random prize, easing out.</summary>
    private sealed class Wheel : Component
    {
        public Button? Button;
        public Label? Result;
        public AudioClip? Reward;
        public string[] Prizes = Array.Empty<string>();
        private bool _spinning;

        protected override void OnStart() => Spin(); // the showcase opens on a spin

        public void Spin()
        {
            // A request during a spin is dropped, because two turns would both write the same
            // rotation.
            if (_spinning) return;
            StartRoutine(Turn());
        }

        /// <summary>
        /// Picks the prize first and then animates to the angle that shows it, so the outcome does
        /// not depend on the frame rate.
        /// </summary>
        private IEnumerator Turn()
        {
            _spinning = true;
            if (Button is not null) Button.Interactable = false;
            var rect = Object.Get<UiRect>()!;
            // The index is used on Prizes at the end, so it must stay below its length. Taking at
            // least 1 keeps the range valid and the step finite when the list is empty.
            var item = Simulation.Random.Range(0, Math.Max(1, Prizes.Length));
            var turns = Simulation.Random.Range(3, 6);
            var step = 360f / Math.Max(1, Prizes.Length);
            var start = rect.Rotation;
            // Positive angles turn counter-clockwise; prize i sits under the arrow at i steps.
            var target = item * step + turns * 360f + step * 0.5f;
            // Brought into 0 to 360, negative angles included, since a finished spin leaves a
            // large value: 1192.5 becomes 112.5. As target is at least three turns, the wheel then
            // moves forwards by more than two.
            start = ((start % 360f) + 360f) % 360f;
            var duration = 4.5f;
            for (float t = 0; t < duration; t += Time.DeltaTime)
            {
                var k = t / duration;
                // Cubic ease-out: quick at first, slow at the end. Halfway through the time, 1 -
                // 0.5³ = 0.875 of the way is done.
                var eased = 1 - MathF.Pow(1 - k, 3);
                rect.Rotation = start + (target - start) * eased;
                yield return null;
            }
            // The loop leaves before t reaches the full duration, so the last eased angle falls a
            // little short; this sets the exact one.
            rect.Rotation = target;
            _spinning = false;
            if (Button is not null) Button.Interactable = true;
            if (Result is not null && Prizes.Length > 0)
            {
                Result.Text = $"You won: {Prizes[item]}";
                Result.Color = Rgba.FromBytes(255, 205, 40);
            }
            Simulation.Audio.PlayOneShot(Reward);
        }
    }

    /// <summary>Ticks and flashes as each peg passes.</summary>
    private sealed class WheelArrow : Component, ITrigger2DHandler
    {
        public AudioClip? Tick;
        public UiImage? Image;
        public Label? Counter;
        private int _ticks;
        private float _flash;

        public void OnTriggerEnter2D(Trigger2D other)
        {
            if (!other.Object.CompareTag("SpinSound")) return;
            _ticks++;
            _flash = 1f;
            Object.Get<AudioSource>()?.PlayOneShot(Tick);
            if (Counter is not null) { Counter.Text = $"Ticks: {_ticks}"; Counter.Color = Rgba.White; }
            // Kicked at once to the full 12 degrees; OnFrame then brings it back. A peg that
            // arrives before that is finished starts the kick again.
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 12 * MathUtil.Deg2Rad);
        }

        protected override void OnFrame()
        {
            if (_flash <= 0) return;
            // Fades from 1 to 0 in a fifth of a second. The clamp comes before the writes below,
            // so the last pass leaves the arrow exactly white and upright before the early return
            // takes over.
            _flash = Math.Max(0, _flash - Time.DeltaTime * 5);
            if (Image is not null) Image.Color = Rgba.Lerp(Rgba.White, Rgba.FromBytes(255, 200, 40), _flash);
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 12 * _flash * MathUtil.Deg2Rad);
        }
    }

    /// <summary>The showcase's sounds, each made once.</summary>
    private sealed class Clips
    {
        public readonly AudioClip Click, Tick, Roar, Stomp, Reward;

        /// <summary>
        /// Hands the audio service a name and a function that builds the sound, for each clip. The
        /// roar and stomp mix a falling sweep with noise of a fixed seed, and the reward joins
        /// three rising chords, the last one the longest.
        /// </summary>
        public Clips(Simulation sim)
        {
            var a = sim.Audio;
            Click = a.Clip("ui.click", () => Synth.Sweep("click", 1400, 700, 0.06f, Waveform.Triangle, 0.5f));
            Tick = a.Clip("ui.tick", () => Synth.Tone("tick", 2200, 0.025f, Waveform.Square, 0.35f, 0.001f, 0.015f));
            Roar = a.Clip("ui.roar", () => Synth.Mix("roar",
                (Synth.Sweep("roar.low", 160, 70, 0.9f, Waveform.Saw, 0.5f, 0.05f, 0.4f), 0f),
                (Synth.Noise("roar.breath", 0.9f, 0.35f, 0.25f, 0.05f, 0.5f, seed: 3), 0f)));
            Stomp = a.Clip("ui.stomp", () => Synth.Mix("stomp",
                (Synth.Sweep("stomp.thud", 120, 40, 0.35f, Waveform.Sine, 0.8f, 0.002f, 0.2f), 0f),
                (Synth.Noise("stomp.crack", 0.3f, 0.4f, 0.8f, 0.001f, 0.08f, seed: 9), 0f)));
            Reward = a.Clip("ui.reward", () => Synth.Join("reward",
                Synth.Chord("reward.1", new[] { 523.3f, 659.3f }, 0.12f, Waveform.Triangle, 0.5f, 0.005f, 0.04f),
                Synth.Chord("reward.2", new[] { 659.3f, 784f }, 0.12f, Waveform.Triangle, 0.5f, 0.005f, 0.04f),
                Synth.Chord("reward.3", new[] { 784f, 1046.5f, 1318.5f }, 0.4f, Waveform.Triangle, 0.55f, 0.005f, 0.3f)));
        }
    }

    // ------------------------------------------------------------ building helpers

    private static UiRect Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = parent.CreateChild(name);
        return o.Add<UiRect>().Anchor(anchor, position, size);
    }

    private static SceneObject PanelAt(SceneObject root, string name, Vector2 bottomLeft, Vector2 size)
    {
        var r = Rect(root, name, UiRect.Anchors.BottomLeft, bottomLeft, size);
        r.Object.Add<Panel>();
        return r.Object;
    }

    private static void Header(SceneObject panel, string text)
    {
        var bar = Rect(panel, "Header", UiRect.Anchors.Top, Vector2.Zero, Vector2.Zero);
        // Replaces the single anchor point from Rect with the panel's whole top edge, so the bar
        // takes its width from the panel and Size below only needs to give the height.
        bar.AnchorMin = new Vector2(0, 1); bar.AnchorMax = new Vector2(1, 1); bar.Pivot = new Vector2(0.5f, 1);
        bar.Size = new Vector2(0, 72);
        var img = bar.Object.Add<UiImage>();
        img.Color = new Rgba(1, 1, 1, 0.08f); img.CornerRadius = 28;
        Text(bar.Object, "HeaderText", UiRect.Anchors.Center, Vector2.Zero, new Vector2(600, 60), text, 40, Orange, outline: 3);
    }

    private static Label Text(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Rgba color, float outline = 0, TextAlign align = TextAlign.Center)
    {
        var l = Rect(parent, name, anchor, position, size).Object.Add<Label>();
        l.Text = text; l.FontSize = fontSize; l.Color = color; l.Alignment = align;
        if (outline > 0) l.WithOutline(outline);
        return l;
    }

    private static Button MakeButton(SceneObject parent, string name, Vector2 topLeft, Vector2 size, string text, Rgba color, string? icon, float fontSize = 36, Vector2? anchor = null)
    {
        var a = anchor ?? UiRect.Anchors.TopLeft;
        var r = Rect(parent, name, a, topLeft, size);
        // The pivot is on the left, at the anchor's own height, so the position is the button's
        // upper-left corner by default and its lower-left one for the spin button. That one
        // subtracts 140, half its width of 280, to be centred under the wheel.
        r.Pivot = new Vector2(0, a.Y);
        var bg = r.Object.Add<UiImage>();
        bg.Color = color; bg.CornerRadius = 24; bg.OutlineWidth = 5; bg.OutlineColor = new Rgba(0, 0, 0, 0.75f);
        var shine = Rect(r.Object, "Shine", UiRect.Anchors.Top, new Vector2(0, -6), new Vector2(size.X - 24, size.Y * 0.38f)).Object.Add<UiImage>();
        shine.Color = new Rgba(1, 1, 1, 0.22f); shine.CornerRadius = 16;
        var b = r.Object.Add<Button>();
        var textLeft = 0f;
        if (icon is not null)
        {
            var side = size.Y * 0.62f;
            var pic = Rect(r.Object, "Icon", UiRect.Anchors.Left, new Vector2(14, 0), new Vector2(side, side)).Object.Add<UiImage>();
            pic.Sprite = UiIcons.Named(icon);
            textLeft = side + 10;
        }
        // The text gets the room the icon leaves and moves right by half of what it took. For a
        // 200 × 90 button the icon is 55.8 wide, textLeft is 65.8, and the label is 114.2 wide,
        // shifted by 32.9; without an icon it is 180 wide and centred.
        var label = Rect(r.Object, "Text", UiRect.Anchors.Center, new Vector2(textLeft * 0.5f, 0), new Vector2(size.X - textLeft - 20, size.Y - 16)).Object.Add<Label>();
        label.Text = text; label.FontSize = fontSize; label.Color = Rgba.White;
        label.WithOutline(3).WithShadow(new Vector2(0, -3));
        return b;
    }
}
