using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.City;

namespace Cinderwing.Game.Content.Effects;

/// <summary>
/// Templates of the pooled effects and projectiles. Effects are particle bursts that hide
/// themselves (<see cref="destroyMe"/>); projectiles carry a trigger, a light body and
/// <see cref="bullet"/>, which launches them along the spawn rotation.
/// </summary>
public static class EffectTemplates
{
    // Round marks on the ground need more sides than the city's small round props.
    private static readonly Mesh Disc = Primitives.Cylinder(0.5f, 1f, 32);

    // Unless told otherwise, an emitter waits to be started by its effect's player or its projectile once placed.
    private static ParticleEmitter Emitter(SceneObject parent, string name, in Spray spray, bool playOnEnable = false, bool loop = false)
    {
        var o = parent.CreateChild(name);
        var e = o.Add<ParticleEmitter>();
        e.PlayOnEnable = playOnEnable;
        e.Loop = loop;
        spray.ApplyTo(e);
        return e;
    }

    private static void SelfHiding(SceneObject root, float seconds)
    {
        root.Add<destroyMe>().deathtimer = seconds;
        root.Add<EffectPlayer>();
    }

    /// <summary>A fireball with flying debris and a column of smoke; <paramref name="scale"/> 1 is a car.</summary>
    public static Template Explosion(string name, float scale, float seconds, AudioClip? sound = null) => new(name, root =>
    {
        if (sound is not null) root.Add<AudioSource>().Clip = sound;
        SelfHiding(root, seconds);
        // Blended particles are drawn in the order their emitters were made: smoke first, so the
        // fireball burns in front of it and the column only shows once the flames die down.
        Emitter(root, "Smoke", new Spray((int)(40 * scale) + 10, Life: (1.4f, 2.6f), Speed: (1f, 3f * scale), Size: (1f * scale, 2f * scale),
            EndSize: 2.5f, Gravity: -0.25f, Start: new(0.22f, 0.2f, 0.2f, 0.9f), End: new(0.5f, 0.5f, 0.5f, 0f),
            Burst: (int)(6 * scale) + 2, Rate: 18f * scale, Duration: MathF.Min(1.4f, seconds * 0.5f), Drag: 1f, Shape: EmitterShape.Cone, Cone: 20f));
        // Drawn over the scene rather than added to it, so it reads as fire on pale pavement too.
        Emitter(root, "Fireball", new Spray((int)(60 * scale) + 20, Life: (0.5f, 1.1f), Speed: (2f * scale, 7f * scale), Size: (1.4f * scale, 2.8f * scale),
            EndSize: 1.6f, Gravity: -0.4f, Start: new(1f, 0.78f, 0.2f), End: new(0.85f, 0.18f, 0.04f, 0f),
            Burst: (int)(40 * scale) + 10, Duration: 0.15f, Drag: 3f, Radius: 0.6f * scale));
        Emitter(root, "Debris", new Spray((int)(30 * scale) + 10, Life: (0.8f, 1.6f), Speed: (6f * scale, 14f * scale), Size: (0.2f * scale, 0.5f * scale),
            EndSize: 0.8f, Gravity: 1.5f, Start: new(0.25f, 0.22f, 0.2f), End: new(0.15f, 0.12f, 0.1f, 0.6f),
            Burst: (int)(20 * scale) + 6, Duration: 0.1f, Shape: EmitterShape.Cone, Cone: 60f));
        Emitter(root, "Sparks", new Spray((int)(30 * scale) + 10, Life: (0.3f, 0.7f), Speed: (8f * scale, 16f * scale), Size: (0.25f * scale, 0.5f * scale),
            EndSize: 0.3f, Gravity: 1f, Start: new(1f, 0.95f, 0.6f), End: new(1f, 0.5f, 0.1f, 0f),
            Burst: (int)(24 * scale) + 8, Duration: 0.1f, Shape: EmitterShape.Cone, Cone: 70f, Additive: true));
        // A short white-hot core drawn on top of everything, so the blast reads as fire, not as a ball of paint.
        Emitter(root, "Flash", new Spray((int)(12 * scale) + 6, Life: (0.2f, 0.45f), Speed: (0.5f * scale, 2.5f * scale), Size: (1.6f * scale, 3f * scale),
            EndSize: 1.8f, Gravity: -0.2f, Start: new(1f, 0.9f, 0.55f), End: new(1f, 0.35f, 0.05f, 0f),
            Burst: (int)(10 * scale) + 4, Duration: 0.1f, Radius: 0.4f * scale, Additive: true));
    });

    /// <summary>Dust and stone chips knocked out of a wall.</summary>
    public static Template Stones(string name) => new(name, root =>
    {
        SelfHiding(root, 2f);
        // The dust cloud first, so the stone chips are drawn in front of it.
        Emitter(root, "Dust", new Spray(20, Life: (0.9f, 1.6f), Speed: (1f, 3f), Size: (0.8f, 1.6f),
            EndSize: 2.2f, Gravity: -0.1f, Start: new(0.8f, 0.74f, 0.64f, 0.7f), End: new(0.85f, 0.8f, 0.72f, 0f),
            Burst: 14, Duration: 0.2f, Drag: 2f));
        Emitter(root, "Chips", new Spray(30, Life: (0.6f, 1.2f), Speed: (4f, 9f), Size: (0.2f, 0.45f),
            EndSize: 0.9f, Gravity: 2f, Start: new(0.6f, 0.56f, 0.5f), End: new(0.45f, 0.42f, 0.38f, 0.8f),
            Burst: 22, Duration: 0.1f, Shape: EmitterShape.Cone, Cone: 70f));
    });

    /// <summary>A bright splash of colour where a person was eaten.</summary>
    public static Template ColourSplash(string name) => new(name, root =>
    {
        SelfHiding(root, 1.5f);
        Rgba[] colours = { new(1f, 0.2f, 0.5f), new(1f, 0.85f, 0.1f), new(0.2f, 0.9f, 1f) };
        for (int i = 0; i < colours.Length; i++)
        {
            var c = colours[i];
            // Sized for a creature many times a person's height, seen from behind it.
            Emitter(root, "Splash" + i, new Spray(30, Life: (0.4f, 0.9f), Speed: (4f, 9f), Size: (0.55f, 1.2f),
                EndSize: 0.6f, Gravity: 1.2f, Start: c, End: c.WithAlpha(0f), Burst: 22, Duration: 0.1f));
        }
    });

    /// <summary>
    /// A pooled projectile: trigger sphere, light body without gravity, and a glowing look. One that
    /// <paramref name="strikes"/> carries a hit box, made before the projectile so it lands its blow
    /// before the projectile is gone.
    /// </summary>
    public static Template Projectile(string name, string objectTag, Rgba colour, float length, float radius, float mass, bool strikes = false) => new(name, root =>
    {
        root.Tag = objectTag;
        var body = root.Add<PhysicsBody>();
        body.Mass = mass;
        body.UseGravity = false;
        var trigger = root.Add<SphereCollider>();
        trigger.Radius = radius;
        trigger.IsTrigger = true;
        if (strikes) root.Add<hitBox>().FireSound = false;
        root.Add<bullet>();
        CityLook.Part(root, "Shell", CityLook.Cylinder, Material.Glowing(colour, 1.2f, name), Vector3.Zero,
            new Vector3(radius * 2f, length, radius * 2f), isStatic: false, MathUtil.FromEulerDegrees(90, 0, 0));
        Trail(root, "Trail", new Spray(40, Life: (0.2f, 0.4f), Speed: (0f, 0.5f), Size: (radius * 1.5f, radius * 2.5f),
            EndSize: 0.2f, Gravity: 0f, Start: colour, End: colour.WithAlpha(0f), Rate: 40f, Additive: true));
    });

    /// <summary>
    /// A tank's rocket: a glowing shell with a flame at its tail and a grey smoke trail that hangs
    /// in the air behind it, so the shot can be followed from the tank to where it lands.
    /// </summary>
    public static Template Rocket(string name) => new(name, root =>
    {
        Shot(root, "Untagged", 0.3f).HardDamage = Difficulty.RocketDamage;
        CityLook.Part(root, "Shell", CityLook.Cylinder, Material.Solid(new Rgba(0.3f, 0.32f, 0.3f), name + " shell"), Vector3.Zero,
            new Vector3(0.55f, 1.5f, 0.55f), isStatic: false, MathUtil.FromEulerDegrees(90, 0, 0));
        CityLook.Part(root, "Nose", CityLook.Cone, Material.Glowing(new Rgba(1f, 0.5f, 0.15f), 0.8f, name + " nose"), new Vector3(0, 0, 0.95f),
            new Vector3(0.55f, 0.5f, 0.55f), isStatic: false, MathUtil.FromEulerDegrees(90, 0, 0));
        CityLook.Part(root, "Exhaust", CityLook.Ball, Material.Glowing(new Rgba(1f, 0.8f, 0.35f), 2.5f, name + " exhaust"), new Vector3(0, 0, -0.85f),
            new Vector3(0.6f, 0.6f, 0.9f), isStatic: false);
        // Smoke first, so the flame is drawn in front of it.
        Trail(root, "Smoke", new Spray(120, Life: (1.2f, 2f), Speed: (0f, 0.6f), Size: (0.6f, 1f),
            EndSize: 3f, Gravity: -0.05f, Start: new(0.75f, 0.72f, 0.68f, 0.75f), End: new(0.6f, 0.6f, 0.6f, 0f), Rate: 45f, Drag: 1.5f));
        Trail(root, "Flame", new Spray(60, Life: (0.12f, 0.25f), Speed: (0f, 1f), Size: (0.5f, 0.8f),
            EndSize: 0.3f, Gravity: 0f, Start: new(1f, 0.85f, 0.4f), End: new(1f, 0.3f, 0.05f, 0f), Rate: 60f, Additive: true));
    });

    /// <summary>A helicopter's bullet: a long bright tracer with a short glowing tail.</summary>
    public static Template Tracer(string name, string objectTag) => new(name, root =>
    {
        Shot(root, objectTag, 0.18f).HardDamage = Difficulty.BulletDamage;
        CityLook.Part(root, "Tracer", CityLook.Cube, Material.Glowing(new Rgba(1f, 0.9f, 0.45f), 2.5f, name + " tracer"), Vector3.Zero,
            new Vector3(0.16f, 0.16f, 1.6f), isStatic: false);
        Trail(root, "Tail", new Spray(40, Life: (0.1f, 0.2f), Speed: (0f, 0.3f), Size: (0.25f, 0.4f),
            EndSize: 0.2f, Gravity: 0f, Start: new(1f, 0.8f, 0.35f), End: new(1f, 0.4f, 0.1f, 0f), Rate: 50f, Additive: true));
    });

    // A pooled shot's body: light, without gravity, a trigger sphere and the projectile behaviour.
    private static bullet Shot(SceneObject root, string objectTag, float radius)
    {
        root.Tag = objectTag;
        var body = root.Add<PhysicsBody>();
        body.Mass = 1f;
        body.UseGravity = false;
        var trigger = root.Add<SphereCollider>();
        trigger.Radius = radius;
        trigger.IsTrigger = true;
        return root.Add<bullet>();
    }

    // A steady stream behind a shot, no burst: it starts on the frames after the pool placed it.
    private static void Trail(SceneObject root, string name, in Spray spray) =>
        Emitter(root, name, spray with { Duration = bullet.LifeTime }, playOnEnable: true);

    /// <summary>
    /// The flash of a gun's shot at <paramref name="muzzle"/> (whose forward axis is the line of
    /// fire): a glowing star for a few frames, a spray of fire forward and a puff of smoke;
    /// <paramref name="scale"/> 1 is a tank's gun.
    /// </summary>
    public static MuzzleFlash MuzzleFlash(SceneObject muzzle, float scale)
    {
        var flash = muzzle.Add<MuzzleFlash>();
        var shape = muzzle.CreateChild("FlashShape");
        var hot = Material.Glowing(new Rgba(1f, 0.85f, 0.45f), 3f, "MuzzleFlash");
        hot.Unlit = true;
        CityLook.Part(shape, "Core", CityLook.Ball, hot, new Vector3(0, 0, 0.3f * scale), new Vector3(1.1f, 1.1f, 1.6f) * scale, isStatic: false);
        CityLook.Part(shape, "PetalA", CityLook.Cube, hot, new Vector3(0, 0, 0.6f * scale), new Vector3(0.25f, 1.9f, 0.5f) * scale, isStatic: false, MathUtil.FromEulerDegrees(0, 0, 45));
        CityLook.Part(shape, "PetalB", CityLook.Cube, hot, new Vector3(0, 0, 0.6f * scale), new Vector3(0.25f, 1.9f, 0.5f) * scale, isStatic: false, MathUtil.FromEulerDegrees(0, 0, -45));
        CityLook.Part(shape, "Spike", CityLook.Cone, hot, new Vector3(0, 0, 1.3f * scale), new Vector3(0.6f, 1.6f, 0.6f) * scale, isStatic: false, MathUtil.FromEulerDegrees(90, 0, 0));
        flash.FlashShape = shape;
        flash.FlashTime = 0.07f + 0.03f * scale;
        // Cones spray along their object's up axis: turned to the line of fire.
        var along = MathUtil.FromEulerDegrees(90, 0, 0);
        flash.Bursts.Add(Emitter(muzzle, "FlashSmoke", new Spray(24, Life: (0.8f, 1.6f), Speed: (1f * scale, 3f * scale), Size: (0.8f * scale, 1.4f * scale),
            EndSize: 2.6f, Gravity: -0.15f, Start: new(0.7f, 0.68f, 0.64f, 0.7f), End: new(0.55f, 0.55f, 0.55f, 0f),
            Burst: (int)(8 * scale) + 4, Duration: 0.1f, Drag: 2f, Shape: EmitterShape.Cone, Cone: 25f)));
        flash.Bursts[^1].Transform.LocalRotation = along;
        flash.Bursts.Add(Emitter(muzzle, "FlashFire", new Spray(30, Life: (0.08f, 0.2f), Speed: (6f * scale, 14f * scale), Size: (0.35f * scale, 0.7f * scale),
            EndSize: 0.3f, Gravity: 0f, Start: new(1f, 0.9f, 0.5f), End: new(1f, 0.4f, 0.05f, 0f),
            Burst: (int)(12 * scale) + 6, Duration: 0.1f, Shape: EmitterShape.Cone, Cone: 18f, Additive: true)));
        flash.Bursts[^1].Transform.LocalRotation = along;
        return flash;
    }

    /// <summary>
    /// A meteor strike: a glowing warning ring on the ground, a burning rock that falls from high
    /// above the ring (its forward axis points down, along its damage cast), and the fireball and
    /// dust of the impact.
    /// </summary>
    public static Template Meteor(string name) => new(name, root =>
    {
        var strike = root.Add<MeteorController>();
        strike._ad = root.Add<AudioSource>();
        strike._ad.Clip = Synth.Noise("MeteorImpact", 0.9f, volume: 0.7f, brightness: 0.3f);

        var warning = root.CreateChild("WarningArea");
        // A glowing red ring round a darker disc, and a hot core that pulses faster as the rock nears.
        CityLook.Part(warning, "Ring", Disc, Material.Glowing(new Rgba(1f, 0.15f, 0.1f), 0.9f, "MeteorWarning"), new Vector3(0, 0.12f, 0), new Vector3(9f, 0.05f, 9f), isStatic: false);
        CityLook.Part(warning, "Inside", Disc, Material.Glowing(new Rgba(0.45f, 0.05f, 0.03f), 0.4f, "MeteorWarningInside"), new Vector3(0, 0.13f, 0), new Vector3(8f, 0.05f, 8f), isStatic: false);
        CityLook.Part(warning, "Core", Disc, Material.Glowing(new Rgba(1f, 0.75f, 0.2f), 1f, "MeteorWarningCore"), new Vector3(0, 0.15f, 0), new Vector3(5f, 0.05f, 5f), isStatic: false)
            .Object.Add<WarningPulse>();
        strike.WarningArea = warning;

        var spawn = root.CreateChild("MeteorSpawnPoint", new Vector3(0, 45f, 0));
        spawn.Transform.LocalRotation = MathUtil.FromEulerDegrees(90, 0, 0); // forward points straight down
        strike.MeteorSpawnPoint = spawn;

        var rock = root.CreateChild("Meteor");
        var body = rock.Add<PhysicsBody>();
        body.Mass = 80f;
        body.UseGravity = true;
        rock.Add<SphereCollider>().Radius = 1.4f;
        var dmg = rock.Add<MeteorDmg>();
        dmg.MController = strike;
        dmg.sphereRadius = 5f;
        dmg.maxDistance = 3f;
        CityLook.Part(rock, "Rock", CityLook.Rock, Material.Glowing(new Rgba(0.55f, 0.25f, 0.12f), 0.6f, "MeteorRock"), Vector3.Zero, new Vector3(3f, 2.6f, 3f), isStatic: false);
        Emitter(rock, "Flames", new Spray(80, Life: (0.3f, 0.7f), Speed: (1f, 3f), Size: (1f, 2f),
            EndSize: 0.3f, Gravity: -0.5f, Start: new(1f, 0.7f, 0.2f), End: new(0.8f, 0.15f, 0.05f, 0f), Rate: 60f, Additive: true),
            playOnEnable: true, loop: true);
        Emitter(rock, "Smoke", new Spray(60, Life: (1f, 1.8f), Speed: (0.5f, 1.5f), Size: (1.2f, 2.2f),
            EndSize: 2f, Gravity: -0.2f, Start: new(0.3f, 0.28f, 0.26f, 0.7f), End: new(0.5f, 0.5f, 0.5f, 0f), Rate: 25f),
            playOnEnable: true, loop: true);
        strike.Meteor = rock;

        var blast = root.CreateChild("ExplosionPartical");
        Emitter(blast, "Fireball", new Spray(140, Life: (0.6f, 1.3f), Speed: (6f, 16f), Size: (2.5f, 5f),
            EndSize: 1.6f, Gravity: -0.3f, Start: new(1f, 0.8f, 0.25f), End: new(0.8f, 0.15f, 0.04f, 0f),
            Burst: 110, Duration: 0.2f, Drag: 3f, Radius: 1.5f), playOnEnable: true);
        strike.ExplosionPartical = blast;

        var ground = root.CreateChild("GroundDmgEffect");
        CityLook.Part(ground, "Scorch", Disc, Material.Solid(new Rgba(0.12f, 0.1f, 0.09f), "Scorch"), new Vector3(0, 0.13f, 0), new Vector3(8f, 0.04f, 8f), isStatic: false);
        Emitter(ground, "Dust", new Spray(80, Life: (1.2f, 2.4f), Speed: (4f, 9f), Size: (1.5f, 3f),
            EndSize: 2.2f, Gravity: -0.05f, Start: new(0.7f, 0.64f, 0.55f, 0.8f), End: new(0.75f, 0.7f, 0.62f, 0f),
            Burst: 60, Duration: 0.3f, Drag: 2f, Shape: EmitterShape.Cone, Cone: 80f), playOnEnable: true);
        // The crater the rock leaves: for as long as the strike shows, a creature that runs into it is hurt.
        var hole = ground.CreateChild("Hole");
        CityLook.Part(hole, "Crater", Disc, Material.Solid(new Rgba(0.07f, 0.06f, 0.05f), "Crater"), new Vector3(0, 0.14f, 0), new Vector3(5.5f, 0.05f, 5.5f), isStatic: false);
        CityLook.Part(hole, "Embers", Disc, Material.Glowing(new Rgba(0.9f, 0.3f, 0.05f), 1.2f, "CraterEmbers"), new Vector3(0, 0.15f, 0), new Vector3(2.6f, 0.05f, 2.6f), isStatic: false);
        var holeBox = hole.Add<BoxCollider>();
        holeBox.Size = new Vector3(5.5f, 0.3f, 5.5f);
        holeBox.Center = new Vector3(0, -0.15f, 0); // flush with the street: walking in is no step up
        hole.Add<HoleDmg>();
        strike.GroundDmgEffect = ground;
    });

    /// <summary>
    /// A thrown boulder: a falling trigger with a hit box (made before the flight, so it strikes
    /// before the boulder is gone), a glowing rock and a dust trail.
    /// </summary>
    public static Template Boulder(string name) => new(name, root =>
    {
        var body = root.Add<PhysicsBody>();
        body.Mass = 1f;
        body.UseGravity = true;
        var trigger = root.Add<SphereCollider>();
        trigger.Radius = 1.2f;
        trigger.IsTrigger = true;
        root.Add<hitBox>();
        root.Add<ThrownRock>();
        CityLook.Part(root, "Rock", CityLook.Rock, Material.Glowing(new Rgba(0.62f, 0.5f, 0.4f), 0.35f, name + " rock"), Vector3.Zero, new Vector3(2.2f, 2f, 2.2f), isStatic: false);
        Emitter(root, "Trail", new Spray(40, Life: (0.3f, 0.6f), Speed: (0f, 0.6f), Size: (0.6f, 1.1f),
            EndSize: 2f, Gravity: 0f, Start: new(0.75f, 0.68f, 0.58f, 0.7f), End: new(0.8f, 0.75f, 0.68f, 0f),
            Rate: 30f, Duration: ThrownRock.LifeTime), playOnEnable: true);
    });
}
