using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Effects;

namespace Cinderwing.Game.Content.Creatures;

/// <summary>
/// Makes a playable creature from its roster entry: the figure, the body and colliders, the bite
/// and charge hit boxes, the breath's fire volumes, the floating label, the effects and every
/// component with its references set, as the scene editor would.
/// </summary>
public static class CreatureFactory
{
    /// <summary>The figures are modelled about 5 units tall and shown this much larger, so that they tower over the traffic.</summary>
    public const float Size = 1.25f;
    /// <summary>Solid capsule: the body the city pushes against.</summary>
    public const float BodyRadius = 1.3f * Size;
    /// <summary>The trigger volume reaches a little further (and forward) than the solid body.</summary>
    public const float ReachRadius = 1.8f * Size;
    /// <summary>
    /// Hit points of a playable creature against meteors (a direct hit takes 100) and craters (50 a
    /// contact): steered about a level 40 for five minutes it loses about a quarter.
    /// </summary>
    public const int Health = 1000;
    /// <summary>
    /// The blow of the rage run's volume and of the breath's fire for a creature of the starter's
    /// damage: a street of cars at once, a tank or a helicopter in one, and the armoured ones of the
    /// later levels in two, where a bite takes ten or more. A harder-biting creature's blow is harder
    /// in proportion (<see cref="AbilityBlow"/>): the later levels, won with the abilities, show it.
    /// </summary>
    public const int AbilityDamage = 100;
    /// <summary>The damage of a bite the <see cref="AbilityDamage"/> blow belongs to: the starter's, the roster's least.</summary>
    public const int AbilityDamageFor = 10;

    /// <summary>The rage run's and the breath's blow of creature <paramref name="d"/>.</summary>
    public static int AbilityBlow(CreatureDef d) => AbilityDamage * Math.Max(AbilityDamageFor, d.Damage) / AbilityDamageFor;
    /// <summary>
    /// How far forward the trigger volume sits. Its front stands about 0.8 units (a grown creature's
    /// about 1.1) ahead of the solid body: touching a wall begins a contact, and a building's
    /// push-back must carry the volume clear of the wall for the next step in to begin another.
    /// </summary>
    public const float ReachForward = 0.3f * Size;
    /// <summary>
    /// How far above its head the creature's reach and claw go: far enough that every creature, the
    /// squat ones too, claws a helicopter circling low over the open blocks from its first growth level.
    /// </summary>
    public const float ClawLift = 1.6f * Size;

    public static Template TemplateFor(CreatureDef d) => new(d.Name, root => Build(root, d));

    private static void Build(SceneObject root, CreatureDef d)
    {
        var sim = root.Simulation;
        root.Tag = "Player";
        var headY = CreatureModel.HeadHeight(d) * Size;
        var model = root.CreateChild("Model");
        model.Transform.LocalScale = new Vector3(Size);
        var mouth = CreatureModel.Build(model, d);

        // Body and colliders.
        var body = root.Add<PhysicsBody>();
        body.Mass = d.Mass;
        body.FreezeRotation = true;
        body.IsKinematic = true; // until play starts moving it
        var solid = root.Add<CapsuleCollider>();
        solid.Radius = BodyRadius;
        solid.Height = headY;
        solid.Center = new Vector3(0, headY * 0.5f, 0.2f);
        var reach = root.Add<CapsuleCollider>();
        reach.IsTrigger = true;
        reach.Radius = ReachRadius;
        reach.Height = headY + 0.8f * Size + ClawLift;
        reach.Center = new Vector3(0, headY * 0.5f + 0.2f + ClawLift / 2f, ReachForward);

        var sounds = CreatureSounds.For(d);
        var audio = root.Add<AudioSource>();

        // Growth, score and label.
        var xp = root.Add<xpAnimal>();
        xp._speed = d.Speed;
        xp._damage = d.Damage;
        xp.IsPlayer = true;
        xp.deathSound = sounds.Death;
        // Hit points against meteors and craters (bites never kill a creature through them). A bite
        // on a creature pays its hit points plus this bonus: nothing, a creature's worth is its kill.
        var hp = root.Add<health>();
        hp._totalhealth = Health;
        hp._currenthealth = Health;
        hp.bonusXP = -Health;
        BuildLabel(root, xp, d, headY, hp);
        xp._levelUpBox = LevelUpRing(root, d);
        xp.LevelUpParticle = Burst(root, "LevelUpSparks", new Vector3(0, headY * 0.5f, 0), new Rgba(1f, 0.9f, 0.3f), new Rgba(1f, 0.5f, 0.1f, 0f), 60, up: true);
        xp._crown = Crown(root, headY);

        // Hit boxes: the bite in front of the jaw, the charge around the whole front.
        var bite = HitBoxObject(root, "BiteBox", new Vector3(0, headY * 0.55f + ClawLift / 2f, 2.6f * Size), new Vector3(3.2f * Size, headY * 0.9f + ClawLift, 3.0f * Size), xp, sounds.Crunch);
        var rage = HitBoxObject(root, "RageBox", new Vector3(0, headY * 0.5f, 1.8f * Size), new Vector3(4.5f, headY, 4.0f) * new Vector3(Size, 1, Size), xp, sounds.Crunch);
        rage.Get<hitBox>()!._fireDamage = AbilityBlow(d);

        // The breath: fire volumes reaching forward from the mouth, shown while the beam burns.
        var fire = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            var reachZ = (2.5f + i * 3f) * Size;
            var vol = HitBoxObject(root, "FireVolume" + i, new Vector3(0, headY * 0.45f, 1.5f * Size + reachZ), new Vector3(2f + i, 2.5f + i * 0.5f, 3f) * Size, xp, null);
            vol.Get<hitBox>()!.FireSound = false;
            vol.Get<hitBox>()!._fireDamage = AbilityBlow(d);
            fire.Add(vol);
        }
        // The flame leaves the mouth (as it stands) and sweeps down and forward over the volumes.
        var jet = fire[0].CreateChild("FlameJet", new Vector3(0, headY * 0.42f, -0.2f * Size));
        jet.Transform.LocalRotation = MathUtil.FromEulerDegrees(JetPitch, 0, 0);
        BuildJet(jet, d);

        // The roar's flame and the breath's glow hang off the mouth.
        var roarFlame = mouth.CreateChild("RoarFlame");
        roarFlame.Transform.LocalRotation = MathUtil.FromEulerDegrees(-60, 0, 0);
        roarFlame.Add(Flame(d, rate: 70, speed: 9f, cone: 20f, life: 0.6f));
        var glow = mouth.CreateChild("BreathGlow");
        MeshRenderer.AddTo(glow, Primitives.Sphere(0.45f, 8, 5), Material.Glowing(d.Flame, 3f, d.Name + " glow"));

        // Booster and ability effects.
        var dmgFx = Aura(root, "DamageBoostFx", new Rgba(0f, 1f, 1f), headY);
        var speedFx = Aura(root, "SpeedBoostFx", new Rgba(1f, 0f, 1f), headY);
        var impact = Burst(root, "GroundImpact", Vector3.Zero, new Rgba(0.75f, 0.65f, 0.5f), new Rgba(0.5f, 0.45f, 0.4f, 0f), 80, up: false);
        var land = Burst(root, "JumpLand", Vector3.Zero, new Rgba(0.8f, 0.75f, 0.65f), new Rgba(0.6f, 0.55f, 0.5f, 0f), 50, up: false);
        var boosters = new List<SceneObject>
        {
            Trail(root, "RunTrailL", new Vector3(-0.8f, 0.3f, -0.5f), d.Flame),
            Trail(root, "RunTrailR", new Vector3(0.8f, 0.3f, -0.5f), d.Flame),
        };
        SceneObject? throwItem = null;
        if (d.ThrowAbility) throwItem = Thrower(root, xp, headY);

        // Behaviour.
        var anim = root.Add<AnimationController>();
        anim.Graph = CreatureAnimation.BuildGraph(d);
        var abilities = root.Add<PlayerAbilities>();
        abilities.JumpDestroy = d.JumpDestroy;
        abilities.ThrowAbility = d.ThrowAbility;
        abilities.BeamStartDelay = d.BeamStartDelay;
        abilities.fireCollider = fire;
        abilities.GroundImpactEffect = impact;
        abilities.JumpLandEffect = land;
        abilities._runBoosters = boosters;
        abilities._throwItem = throwItem;
        abilities.RageAttackClip = sounds.Rage;
        abilities.BeamAttackClip = sounds.Beam;

        var pc = root.Add<PlayerController>();
        pc._anim = anim;
        pc._hitBox = bite;
        pc._abilityDamageBox = rage;
        pc._as = audio;
        pc.JumpSound = sounds.Jump;
        pc.LandSound = sounds.Land;
        pc.DmgBoostFx = dmgFx;
        pc.SpeedBoostFx = speedFx;
        abilities.PlayerControler = pc;

        root.Add<RotateManager>().RotateSpeed = d.TurnRate;
        root.Add<StallGuard>();
        var roar = root.Add<AnimEvent>();
        roar._as = audio;
        roar.RoarSound = sounds.Roar;
        roar.BreatheSound = sounds.Breathe;
        roar.FireBeam = roarFlame;
        root.Add<AnimEventController>().PlayerAbilitie = abilities;
        root.Add<BreathGlow>().Glow = glow;

        // The second form and the drone, switched by their buttons.
        var forms = root.Add<ExtraForms>();
        forms.OwnModel = model;
        forms.Transformation = ExtraFormModels.SecondForm(root, d, model);
        forms.Drone = ExtraFormModels.Drone(root, d, xp, headY);
    }

    /// <summary>
    /// The throw: three launch points at the hand's height, far enough ahead to clear the creature's
    /// own reach, fanned a little and tipped down so the boulders land in the street ahead.
    /// </summary>
    private static SceneObject Thrower(SceneObject root, xpAnimal xp, float headY)
    {
        var o = root.CreateChild("ObjectThrower");
        var thrower = o.Add<ObjectThrower>();
        thrower.ObjectToThrowName = PoolTags.ThrownBoulders;
        thrower._thrower = xp;
        var points = new List<SceneObject?>();
        for (int i = -1; i <= 1; i++)
        {
            var p = o.CreateChild("LaunchPoint" + (i + 1), new Vector3(i * 1.4f * Size, headY * 0.75f, 5.5f * Size));
            p.Transform.LocalRotation = MathUtil.FromEulerDegrees(4f, i * 9f, 0);
            points.Add(p);
        }
        thrower._spawnPoint = points.ToArray();
        o.SetActive(false);
        return o;
    }

    internal static SceneObject HitBoxObject(SceneObject root, string name, Vector3 centre, Vector3 size, xpAnimal owner, AudioClip? crunch)
    {
        var o = root.CreateChild(name, centre);
        o.Tag = "Player";
        var box = o.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        var hb = o.Add<hitBox>();
        hb._xpAnimal = owner;
        hb._crunch = crunch;
        if (crunch is not null) hb._ad = o.Add<AudioSource>();
        o.SetActive(false);
        return o;
    }

    internal static void BuildLabel(SceneObject root, xpAnimal xp, CreatureDef d, float headY, health? hp = null)
    {
        var labelRoot = root.CreateChild("NameCard");
        var follow = labelRoot.Add<FloatingLabel>();
        var canvas = labelRoot.Add<Canvas>();
        canvas.SortOrder = -10; // under the game's own interface
        var card = labelRoot.CreateChild("Card");
        var rect = card.Add<UiRect>();
        rect.Size = new Vector2(260, 92);
        rect.Pivot = new Vector2(0.5f, 0f);

        var name = Text(card, "NameText", new Vector2(0, 58), new Vector2(260, 34), 30, Rgba.White);
        var level = Text(card, "LevelText", new Vector2(-112, 18), new Vector2(44, 44), 30, new Rgba(1f, 0.9f, 0.3f));
        var badge = card.CreateChild("LevelBadge");
        var badgeRect = badge.Add<UiRect>();
        badgeRect.Size = new Vector2(46, 46);
        badgeRect.AnchoredPosition = new Vector2(-112, 18);
        var badgeImage = badge.Add<UiImage>();
        badgeImage.Color = new Rgba(0.12f, 0.1f, 0.12f, 0.85f);
        badgeImage.CornerRadius = 23;
        level.Object.Transform.SetParent(badge.Transform, keepWorldPose: false);
        level.Rect!.AnchoredPosition = Vector2.Zero;

        var barBack = card.CreateChild("BarBack");
        var backRect = barBack.Add<UiRect>();
        backRect.Size = new Vector2(196, 18);
        backRect.AnchoredPosition = new Vector2(22, 18);
        var back = barBack.Add<UiImage>();
        back.Color = new Rgba(0f, 0f, 0f, 0.6f);
        back.CornerRadius = 6;
        var barFill = barBack.CreateChild("BarFill");
        var fillRect = barFill.Add<UiRect>();
        fillRect.Size = new Vector2(190, 12);
        var fill = barFill.Add<UiImage>();
        fill.Color = new Rgba(d.Belly.R, d.Belly.G, d.Belly.B);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.CornerRadius = 4;
        // "points / needed", centred under the bar.
        var points = Text(card, "PointsText", new Vector2(-63, -8), new Vector2(110, 26), 22, Rgba.White);
        points.Alignment = TextAlign.Right;
        points.ShrinkToFit = false;
        var slash = Text(card, "Slash", new Vector2(0, -8), new Vector2(16, 26), 22, new Rgba(0.8f, 0.8f, 0.8f));
        slash.Text = "/";
        var needed = Text(card, "PointsNeededText", new Vector2(63, -8), new Vector2(110, 26), 22, new Rgba(0.8f, 0.8f, 0.8f));
        needed.Alignment = TextAlign.Left;
        needed.ShrinkToFit = false;
        if (hp is not null) HitPointBar(card, hp);

        // Over the back rather than the head: the follow camera looks down from behind, so this keeps the card clear of the top of the screen.
        var anchor = root.CreateChild("LabelAnchor", new Vector3(0, headY * 0.95f, -1.6f * Size));
        follow.Anchor = anchor.Transform;
        follow.Card = rect;

        xp._canvas = labelRoot;
        xp._nameText = name;
        xp._levelText = level;
        xp._pointsText = points;
        xp._pointsNeededText = needed;
        xp._fillBar = fill;
        labelRoot.SetActive(false); // shown by the growth component while play runs
    }

    // A thin red bar under the points: what meteors and craters have left of the hit points.
    private static void HitPointBar(SceneObject card, health hp)
    {
        var back = card.CreateChild("HealthBack");
        var backRect = back.Add<UiRect>();
        backRect.Size = new Vector2(196, 10);
        backRect.AnchoredPosition = new Vector2(22, -30);
        var backImage = back.Add<UiImage>();
        backImage.Color = new Rgba(0f, 0f, 0f, 0.6f);
        backImage.CornerRadius = 4;
        var fill = back.CreateChild("HealthFill");
        fill.Add<UiRect>().Size = new Vector2(192, 6);
        var image = fill.Add<UiImage>();
        image.Color = new Rgba(0.95f, 0.2f, 0.15f);
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 1f;
        image.CornerRadius = 3;
        var bar = card.Add<HealthBar>();
        bar.Source = hp;
        bar.Fill = image;
    }

    private static Label Text(SceneObject parent, string name, Vector2 at, Vector2 size, float fontSize, Rgba colour)
    {
        var o = parent.CreateChild(name);
        var r = o.Add<UiRect>();
        r.Size = size;
        r.AnchoredPosition = at;
        var l = o.Add<Label>();
        l.FontSize = fontSize;
        l.Color = colour;
        l.WithOutline(2f);
        return l;
    }

    private static SceneObject LevelUpRing(SceneObject root, CreatureDef d)
    {
        var ring = root.CreateChild("LevelUpRing", new Vector3(0, 0.15f, 0));
        var mat = Material.Glowing(new Rgba(1f, 0.85f, 0.25f), 1.5f, d.Name + " level up");
        for (int i = 0; i < 12; i++)
        {
            var a = i * 30f * MathUtil.Deg2Rad;
            MeshRenderer.Part(ring, "Glint" + i, Mesh.Cube, mat, new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 3f * Size, new Vector3(0.5f, 0.12f, 1.4f) * Size, MathUtil.FromEulerDegrees(0, i * 30f, 0));
        }
        ring.SetActive(false);
        return ring;
    }

    internal static SceneObject Crown(SceneObject root, float headY)
    {
        var crown = root.CreateChild("Crown", new Vector3(0, headY + 1.6f, 0.6f));
        var gold = Material.Glowing(new Rgba(1f, 0.82f, 0.2f), 0.8f, "Crown gold");
        MeshRenderer.Part(crown, "Band", Primitives.Cylinder(0.55f, 0.3f, 10), gold, Vector3.Zero, Vector3.One);
        for (int i = 0; i < 5; i++)
        {
            var a = i * 72f * MathUtil.Deg2Rad;
            MeshRenderer.Part(crown, "Point" + i, Primitives.Cone(0.16f, 0.5f, 5), gold, new Vector3(MathF.Sin(a) * 0.45f, 0.4f, MathF.Cos(a) * 0.45f), Vector3.One);
        }
        crown.SetActive(false);
        return crown;
    }

    /// <summary>
    /// The breath as the player sees it from behind and above: a glowing cone of fire running from
    /// the mouth to the ground ahead, a white-hot core, thick billowing flame that darkens to smoke
    /// (drawn blended, so it reads over bright streets as well as at night) and falling sparks.
    /// The jet's up axis points along the breath.
    /// </summary>
    /// <summary>Tilt of the breath below the creature's forward axis, as a turn of its up axis (90 = level).</summary>
    private const float JetPitch = 125f;

    private static void BuildJet(SceneObject jet, CreatureDef d)
    {
        // From the mouth to where the jet meets the street.
        var length = 7.3f * Size;
        var hot = new Rgba(1f, 0.92f, 0.55f);
        var flame = d.Flame;

        var cone = jet.CreateChild("FlameCone");
        var outer = new Material(d.Name + " flame cone", flame) { Emission = flame * 2.2f, Transparent = true, Opacity = 0.55f, Unlit = true };
        var inner = new Material(d.Name + " flame core", hot) { Emission = hot * 2.5f, Transparent = true, Opacity = 0.75f, Unlit = true };
        // Cones have their tip at +height/2: turned over, the tip sits in the mouth and the base opens ahead.
        var flip = MathUtil.FromEulerDegrees(180, 0, 0);
        MeshRenderer.Part(cone, "Outer", Primitives.Cone(1.7f * Size, length, 14), outer, new Vector3(0, length * 0.5f, 0), Vector3.One, flip);
        MeshRenderer.Part(cone, "Core", Primitives.Cone(0.8f * Size, length * 0.8f, 10), inner, new Vector3(0, length * 0.4f, 0), Vector3.One, flip);
        cone.Add<FlameFlicker>();

        var core = jet.CreateChild("FlameCore");
        core.Add(new Spray(256, Life: (0.3f, 0.45f), Speed: (18f, 24f), Size: (0.7f * Size, 1.1f * Size), EndSize: 2.5f, Gravity: 0f,
            Start: new(1f, 0.9f, 0.6f), End: flame.WithAlpha(0f), Rate: 120, Shape: EmitterShape.Cone, Cone: 6f, Additive: true).Steady());

        var body = jet.CreateChild("FlameBody");
        body.Add(new Spray(400, Life: (0.6f, 0.85f), Speed: (13f, 19f), Size: (1.2f * Size, 2f * Size), EndSize: 3.2f, Gravity: -0.1f,
            Start: new(1f, 0.75f, 0.2f), End: new(flame.R * 0.45f, flame.G * 0.3f, flame.B * 0.25f, 0f),
            Rate: 150, Drag: 0.8f, Shape: EmitterShape.Cone, Cone: 13f, Radius: 0.3f * Size).Steady());

        // Where the jet strikes the street it spreads into a burning patch, which is what the
        // camera behind and above sees best.
        var ground = jet.CreateChild("FlameGround", new Vector3(0, length, 0));
        ground.Add(new Spray(200, Life: (0.4f, 0.8f), Speed: (1f, 3f), Size: (1f * Size, 1.8f * Size), EndSize: 1.8f, Gravity: -0.6f,
            Start: new(1f, 0.6f, 0.12f), End: new(flame.R * 0.5f, flame.G * 0.25f, flame.B * 0.2f, 0f), Rate: 90, Radius: 2.6f * Size).Steady());

        // ... and it splashes forward and out to both sides, past the creature's own head and neck.
        var spread = ground.CreateChild("FlameSpread");
        spread.Transform.LocalRotation = MathUtil.FromEulerDegrees(90f - JetPitch, 0, 0); // up along the street ahead
        spread.Add(new Spray(300, Life: (0.4f, 0.7f), Speed: (7f, 12f), Size: (1.1f * Size, 1.8f * Size), EndSize: 2.2f, Gravity: -0.3f,
            Start: new(1f, 0.8f, 0.3f), End: flame.WithAlpha(0f),
            Rate: 140, Drag: 1.5f, Shape: EmitterShape.Cone, Cone: 55f, Radius: 0.8f * Size, Additive: true).Steady());

        var sparks = jet.CreateChild("FlameSparks");
        sparks.Add(new Spray(200, Life: (0.35f, 0.6f), Speed: (14f, 22f), Size: (0.25f * Size, 0.45f * Size), EndSize: 0.4f, Gravity: 1.2f,
            Start: new(1f, 0.95f, 0.6f), End: new(1f, 0.45f, 0.05f, 0f), Rate: 70, Shape: EmitterShape.Cone, Cone: 25f, Additive: true).Steady());
    }

    // Emitters not told their capacity keep the emitter's own (256).
    private const int DefaultCapacity = 256;

    private static ParticleEmitter Flame(CreatureDef d, int rate, float speed, float cone, float life) =>
        new Spray(DefaultCapacity, Life: (life * 0.6f, life), Speed: (speed * 0.7f, speed), Size: (0.5f, 1.1f), EndSize: 2.2f, Gravity: -0.2f,
            Start: new(1f, 0.95f, 0.7f), End: d.Flame.WithAlpha(0f), Rate: rate, Shape: EmitterShape.Cone, Cone: cone, Additive: true).Steady();

    private static SceneObject Burst(SceneObject root, string name, Vector3 at, Rgba start, Rgba end, int count, bool up)
    {
        var o = root.CreateChild(name, at);
        o.Add(new Spray(DefaultCapacity, Life: (0.5f, 1.2f), Speed: (3f, 8f), Size: (0.3f, 0.8f), EndSize: 0.2f, Gravity: up ? -0.3f : 0.6f,
            Start: start, End: end, Burst: count, Duration: 0.1f, Shape: up ? EmitterShape.Cone : EmitterShape.Sphere, Cone: 35f, Additive: up)
            .ApplyTo(new ParticleEmitter { PlayOnEnable = true }));
        o.SetActive(false);
        return o;
    }

    private static SceneObject Aura(SceneObject root, string name, Rgba colour, float headY)
    {
        var o = root.CreateChild(name, new Vector3(0, headY * 0.4f, 0));
        o.Add(new Spray(DefaultCapacity, Life: (0.5f, 1f), Speed: (0.5f, 1.5f), Size: (0.2f, 0.45f), EndSize: 0.2f, Gravity: -0.4f,
            Start: colour, End: colour.WithAlpha(0f), Rate: 40, Radius: 1.8f, Additive: true).Steady());
        o.SetActive(false);
        return o;
    }

    private static SceneObject Trail(SceneObject root, string name, Vector3 at, Rgba colour)
    {
        var o = root.CreateChild(name, at);
        o.Transform.LocalRotation = MathUtil.FromEulerDegrees(-90, 0, 0);
        o.Add(new Spray(DefaultCapacity, Life: (0.3f, 0.6f), Speed: (2f, 4f), Size: (0.3f, 0.6f), EndSize: 0.2f, Gravity: 0f,
            Start: colour, End: colour.WithAlpha(0f), Rate: 50, Shape: EmitterShape.Cone, Cone: 15f, Additive: true).Steady());
        o.SetActive(false);
        return o;
    }
}
