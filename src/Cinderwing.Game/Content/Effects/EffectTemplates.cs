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

    private static ParticleEmitter Emitter(SceneObject parent, string name, Action<ParticleEmitter> setup)
    {
        var o = parent.CreateChild(name);
        var e = o.Add<ParticleEmitter>();
        e.PlayOnEnable = false; // started by the effect's player or its projectile once placed
        e.Loop = false;
        setup(e);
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
        Emitter(root, "Smoke", e =>
        {
            e.MaxParticles = (int)(40 * scale) + 10;
            e.BurstCount = (int)(6 * scale) + 2;
            e.RatePerSecond = 18f * scale;
            e.Duration = MathF.Min(1.4f, seconds * 0.5f);
            e.LifetimeMin = 1.4f; e.LifetimeMax = 2.6f;
            e.SpeedMin = 1f; e.SpeedMax = 3f * scale;
            e.SizeMin = 1f * scale; e.SizeMax = 2f * scale;
            e.EndSizeFactor = 2.5f;
            e.GravityScale = -0.25f;
            e.Drag = 1f;
            e.StartColour = new Rgba(0.22f, 0.2f, 0.2f, 0.9f);
            e.EndColour = new Rgba(0.5f, 0.5f, 0.5f, 0f);
            e.Shape = EmitterShape.Cone;
            e.ConeAngle = 20f;
        });
        Emitter(root, "Fireball", e =>
        {
            e.MaxParticles = (int)(60 * scale) + 20;
            e.BurstCount = (int)(40 * scale) + 10;
            e.Duration = 0.15f;
            e.LifetimeMin = 0.5f; e.LifetimeMax = 1.1f;
            e.SpeedMin = 2f * scale; e.SpeedMax = 7f * scale;
            e.SizeMin = 1.4f * scale; e.SizeMax = 2.8f * scale;
            e.EndSizeFactor = 1.6f;
            e.GravityScale = -0.4f;
            e.Drag = 3f;
            // Drawn over the scene rather than added to it, so it reads as fire on pale pavement too.
            e.StartColour = new Rgba(1f, 0.78f, 0.2f);
            e.EndColour = new Rgba(0.85f, 0.18f, 0.04f, 0f);
            e.Shape = EmitterShape.Sphere;
            e.Radius = 0.6f * scale;
        });
        Emitter(root, "Debris", e =>
        {
            e.MaxParticles = (int)(30 * scale) + 10;
            e.BurstCount = (int)(20 * scale) + 6;
            e.Duration = 0.1f;
            e.LifetimeMin = 0.8f; e.LifetimeMax = 1.6f;
            e.SpeedMin = 6f * scale; e.SpeedMax = 14f * scale;
            e.SizeMin = 0.2f * scale; e.SizeMax = 0.5f * scale;
            e.EndSizeFactor = 0.8f;
            e.GravityScale = 1.5f;
            e.StartColour = new Rgba(0.25f, 0.22f, 0.2f);
            e.EndColour = new Rgba(0.15f, 0.12f, 0.1f, 0.6f);
            e.Shape = EmitterShape.Cone;
            e.ConeAngle = 60f;
        });
        Emitter(root, "Sparks", e =>
        {
            e.MaxParticles = (int)(30 * scale) + 10;
            e.BurstCount = (int)(24 * scale) + 8;
            e.Duration = 0.1f;
            e.LifetimeMin = 0.3f; e.LifetimeMax = 0.7f;
            e.SpeedMin = 8f * scale; e.SpeedMax = 16f * scale;
            e.SizeMin = 0.25f * scale; e.SizeMax = 0.5f * scale;
            e.EndSizeFactor = 0.3f;
            e.GravityScale = 1f;
            e.StartColour = new Rgba(1f, 0.95f, 0.6f);
            e.EndColour = new Rgba(1f, 0.5f, 0.1f, 0f);
            e.Additive = true;
            e.Shape = EmitterShape.Cone;
            e.ConeAngle = 70f;
        });
        // A short white-hot core drawn on top of everything, so the blast reads as fire, not as a ball of paint.
        Emitter(root, "Flash", e =>
        {
            e.MaxParticles = (int)(12 * scale) + 6;
            e.BurstCount = (int)(10 * scale) + 4;
            e.Duration = 0.1f;
            e.LifetimeMin = 0.2f; e.LifetimeMax = 0.45f;
            e.SpeedMin = 0.5f * scale; e.SpeedMax = 2.5f * scale;
            e.SizeMin = 1.6f * scale; e.SizeMax = 3f * scale;
            e.EndSizeFactor = 1.8f;
            e.GravityScale = -0.2f;
            e.StartColour = new Rgba(1f, 0.9f, 0.55f);
            e.EndColour = new Rgba(1f, 0.35f, 0.05f, 0f);
            e.Additive = true;
            e.Shape = EmitterShape.Sphere;
            e.Radius = 0.4f * scale;
        });
    });

    /// <summary>Dust and stone chips knocked out of a wall.</summary>
    public static Template Stones(string name) => new(name, root =>
    {
        SelfHiding(root, 2f);
        // The dust cloud first, so the stone chips are drawn in front of it.
        Emitter(root, "Dust", e =>
        {
            e.MaxParticles = 20;
            e.BurstCount = 14;
            e.Duration = 0.2f;
            e.LifetimeMin = 0.9f; e.LifetimeMax = 1.6f;
            e.SpeedMin = 1f; e.SpeedMax = 3f;
            e.SizeMin = 0.8f; e.SizeMax = 1.6f;
            e.EndSizeFactor = 2.2f;
            e.GravityScale = -0.1f;
            e.Drag = 2f;
            e.StartColour = new Rgba(0.8f, 0.74f, 0.64f, 0.7f);
            e.EndColour = new Rgba(0.85f, 0.8f, 0.72f, 0f);
        });
        Emitter(root, "Chips", e =>
        {
            e.MaxParticles = 30;
            e.BurstCount = 22;
            e.Duration = 0.1f;
            e.LifetimeMin = 0.6f; e.LifetimeMax = 1.2f;
            e.SpeedMin = 4f; e.SpeedMax = 9f;
            e.SizeMin = 0.2f; e.SizeMax = 0.45f;
            e.EndSizeFactor = 0.9f;
            e.GravityScale = 2f;
            e.StartColour = new Rgba(0.6f, 0.56f, 0.5f);
            e.EndColour = new Rgba(0.45f, 0.42f, 0.38f, 0.8f);
            e.Shape = EmitterShape.Cone;
            e.ConeAngle = 70f;
        });
    });

    /// <summary>A bright splash of colour where a person was eaten.</summary>
    public static Template ColourSplash(string name) => new(name, root =>
    {
        SelfHiding(root, 1.5f);
        Rgba[] colours = { new(1f, 0.2f, 0.5f), new(1f, 0.85f, 0.1f), new(0.2f, 0.9f, 1f) };
        for (int i = 0; i < colours.Length; i++)
        {
            var c = colours[i];
            Emitter(root, "Splash" + i, e =>
            {
                e.MaxParticles = 30;
                e.BurstCount = 22;
                e.Duration = 0.1f;
                e.LifetimeMin = 0.4f; e.LifetimeMax = 0.9f;
                // Sized for a creature many times a person's height, seen from behind it.
                e.SpeedMin = 4f; e.SpeedMax = 9f;
                e.SizeMin = 0.55f; e.SizeMax = 1.2f;
                e.EndSizeFactor = 0.6f;
                e.GravityScale = 1.2f;
                e.StartColour = c;
                e.EndColour = c.WithAlpha(0f);
                e.Shape = EmitterShape.Sphere;
            });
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
            new Vector3(radius * 2f, length, radius * 2f), false, MathUtil.FromEulerDegrees(90, 0, 0));
        Emitter(root, "Trail", e =>
        {
            e.PlayOnEnable = true; // a steady trail, no burst: it starts on the frames after the pool placed it
            e.MaxParticles = 40;
            e.RatePerSecond = 40f;
            e.Duration = bullet.LifeTime;
            e.LifetimeMin = 0.2f; e.LifetimeMax = 0.4f;
            e.SpeedMin = 0f; e.SpeedMax = 0.5f;
            e.SizeMin = radius * 1.5f; e.SizeMax = radius * 2.5f;
            e.EndSizeFactor = 0.2f;
            e.GravityScale = 0f;
            e.StartColour = colour;
            e.EndColour = colour.WithAlpha(0f);
            e.Additive = true;
        });
    });

    /// <summary>
    /// A tank's rocket: a glowing shell with a flame at its tail and a grey smoke trail that hangs
    /// in the air behind it, so the shot can be followed from the tank to where it lands.
    /// </summary>
    public static Template Rocket(string name) => new(name, root =>
    {
        Shot(root, "Untagged", 0.3f);
        CityLook.Part(root, "Shell", CityLook.Cylinder, Material.Solid(new Rgba(0.3f, 0.32f, 0.3f), name + " shell"), Vector3.Zero,
            new Vector3(0.55f, 1.5f, 0.55f), false, MathUtil.FromEulerDegrees(90, 0, 0));
        CityLook.Part(root, "Nose", CityLook.Cone, Material.Glowing(new Rgba(1f, 0.5f, 0.15f), 0.8f, name + " nose"), new Vector3(0, 0, 0.95f),
            new Vector3(0.55f, 0.5f, 0.55f), false, MathUtil.FromEulerDegrees(90, 0, 0));
        CityLook.Part(root, "Exhaust", CityLook.Ball, Material.Glowing(new Rgba(1f, 0.8f, 0.35f), 2.5f, name + " exhaust"), new Vector3(0, 0, -0.85f),
            new Vector3(0.6f, 0.6f, 0.9f), false);
        // Smoke first, so the flame is drawn in front of it.
        Trail(root, "Smoke", e =>
        {
            e.MaxParticles = 120;
            e.RatePerSecond = 45f;
            e.LifetimeMin = 1.2f; e.LifetimeMax = 2f;
            e.SpeedMin = 0f; e.SpeedMax = 0.6f;
            e.SizeMin = 0.6f; e.SizeMax = 1f;
            e.EndSizeFactor = 3f;
            e.GravityScale = -0.05f;
            e.Drag = 1.5f;
            e.StartColour = new Rgba(0.75f, 0.72f, 0.68f, 0.75f);
            e.EndColour = new Rgba(0.6f, 0.6f, 0.6f, 0f);
        });
        Trail(root, "Flame", e =>
        {
            e.MaxParticles = 60;
            e.RatePerSecond = 60f;
            e.LifetimeMin = 0.12f; e.LifetimeMax = 0.25f;
            e.SpeedMin = 0f; e.SpeedMax = 1f;
            e.SizeMin = 0.5f; e.SizeMax = 0.8f;
            e.EndSizeFactor = 0.3f;
            e.GravityScale = 0f;
            e.StartColour = new Rgba(1f, 0.85f, 0.4f);
            e.EndColour = new Rgba(1f, 0.3f, 0.05f, 0f);
            e.Additive = true;
        });
    });

    /// <summary>A helicopter's bullet: a long bright tracer with a short glowing tail.</summary>
    public static Template Tracer(string name, string objectTag) => new(name, root =>
    {
        Shot(root, objectTag, 0.18f);
        CityLook.Part(root, "Tracer", CityLook.Cube, Material.Glowing(new Rgba(1f, 0.9f, 0.45f), 2.5f, name + " tracer"), Vector3.Zero,
            new Vector3(0.16f, 0.16f, 1.6f), false);
        Trail(root, "Tail", e =>
        {
            e.MaxParticles = 40;
            e.RatePerSecond = 50f;
            e.LifetimeMin = 0.1f; e.LifetimeMax = 0.2f;
            e.SpeedMin = 0f; e.SpeedMax = 0.3f;
            e.SizeMin = 0.25f; e.SizeMax = 0.4f;
            e.EndSizeFactor = 0.2f;
            e.GravityScale = 0f;
            e.StartColour = new Rgba(1f, 0.8f, 0.35f);
            e.EndColour = new Rgba(1f, 0.4f, 0.1f, 0f);
            e.Additive = true;
        });
    });

    // A pooled shot's body: light, without gravity, a trigger sphere and the projectile behaviour.
    private static void Shot(SceneObject root, string objectTag, float radius)
    {
        root.Tag = objectTag;
        var body = root.Add<PhysicsBody>();
        body.Mass = 1f;
        body.UseGravity = false;
        var trigger = root.Add<SphereCollider>();
        trigger.Radius = radius;
        trigger.IsTrigger = true;
        root.Add<bullet>();
    }

    // A steady stream behind a shot, no burst: it starts on the frames after the pool placed it.
    private static void Trail(SceneObject root, string name, Action<ParticleEmitter> setup) => Emitter(root, name, e =>
    {
        e.PlayOnEnable = true;
        e.Duration = bullet.LifeTime;
        setup(e);
    });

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
        CityLook.Part(shape, "Core", CityLook.Ball, hot, new Vector3(0, 0, 0.3f * scale), new Vector3(1.1f, 1.1f, 1.6f) * scale, false);
        CityLook.Part(shape, "PetalA", CityLook.Cube, hot, new Vector3(0, 0, 0.6f * scale), new Vector3(0.25f, 1.9f, 0.5f) * scale, false, MathUtil.FromEulerDegrees(0, 0, 45));
        CityLook.Part(shape, "PetalB", CityLook.Cube, hot, new Vector3(0, 0, 0.6f * scale), new Vector3(0.25f, 1.9f, 0.5f) * scale, false, MathUtil.FromEulerDegrees(0, 0, -45));
        CityLook.Part(shape, "Spike", CityLook.Cone, hot, new Vector3(0, 0, 1.3f * scale), new Vector3(0.6f, 1.6f, 0.6f) * scale, false, MathUtil.FromEulerDegrees(90, 0, 0));
        flash.FlashShape = shape;
        flash.FlashTime = 0.07f + 0.03f * scale;
        // Cones spray along their object's up axis: turned to the line of fire.
        var along = MathUtil.FromEulerDegrees(90, 0, 0);
        flash.Bursts.Add(Emitter(muzzle, "FlashSmoke", e =>
        {
            e.MaxParticles = 24;
            e.BurstCount = (int)(8 * scale) + 4;
            e.Duration = 0.1f;
            e.LifetimeMin = 0.8f; e.LifetimeMax = 1.6f;
            e.SpeedMin = 1f * scale; e.SpeedMax = 3f * scale;
            e.SizeMin = 0.8f * scale; e.SizeMax = 1.4f * scale;
            e.EndSizeFactor = 2.6f;
            e.GravityScale = -0.15f;
            e.Drag = 2f;
            e.StartColour = new Rgba(0.7f, 0.68f, 0.64f, 0.7f);
            e.EndColour = new Rgba(0.55f, 0.55f, 0.55f, 0f);
            e.Shape = EmitterShape.Cone;
            e.ConeAngle = 25f;
        }));
        flash.Bursts[^1].Transform.LocalRotation = along;
        flash.Bursts.Add(Emitter(muzzle, "FlashFire", e =>
        {
            e.MaxParticles = 30;
            e.BurstCount = (int)(12 * scale) + 6;
            e.Duration = 0.1f;
            e.LifetimeMin = 0.08f; e.LifetimeMax = 0.2f;
            e.SpeedMin = 6f * scale; e.SpeedMax = 14f * scale;
            e.SizeMin = 0.35f * scale; e.SizeMax = 0.7f * scale;
            e.EndSizeFactor = 0.3f;
            e.GravityScale = 0f;
            e.StartColour = new Rgba(1f, 0.9f, 0.5f);
            e.EndColour = new Rgba(1f, 0.4f, 0.05f, 0f);
            e.Additive = true;
            e.Shape = EmitterShape.Cone;
            e.ConeAngle = 18f;
        }));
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
        CityLook.Part(warning, "Ring", Disc, Material.Glowing(new Rgba(1f, 0.15f, 0.1f), 0.9f, "MeteorWarning"), new Vector3(0, 0.12f, 0), new Vector3(9f, 0.05f, 9f), false);
        CityLook.Part(warning, "Inside", Disc, Material.Glowing(new Rgba(0.45f, 0.05f, 0.03f), 0.4f, "MeteorWarningInside"), new Vector3(0, 0.13f, 0), new Vector3(8f, 0.05f, 8f), false);
        CityLook.Part(warning, "Core", Disc, Material.Glowing(new Rgba(1f, 0.75f, 0.2f), 1f, "MeteorWarningCore"), new Vector3(0, 0.15f, 0), new Vector3(5f, 0.05f, 5f), false)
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
        CityLook.Part(rock, "Rock", CityLook.Rock, Material.Glowing(new Rgba(0.55f, 0.25f, 0.12f), 0.6f, "MeteorRock"), Vector3.Zero, new Vector3(3f, 2.6f, 3f), false);
        Emitter(rock, "Flames", e =>
        {
            e.PlayOnEnable = true;
            e.MaxParticles = 80;
            e.RatePerSecond = 60f;
            e.Loop = true;
            e.LifetimeMin = 0.3f; e.LifetimeMax = 0.7f;
            e.SpeedMin = 1f; e.SpeedMax = 3f;
            e.SizeMin = 1f; e.SizeMax = 2f;
            e.EndSizeFactor = 0.3f;
            e.GravityScale = -0.5f;
            e.StartColour = new Rgba(1f, 0.7f, 0.2f);
            e.EndColour = new Rgba(0.8f, 0.15f, 0.05f, 0f);
            e.Additive = true;
        });
        Emitter(rock, "Smoke", e =>
        {
            e.PlayOnEnable = true;
            e.MaxParticles = 60;
            e.RatePerSecond = 25f;
            e.Loop = true;
            e.LifetimeMin = 1f; e.LifetimeMax = 1.8f;
            e.SpeedMin = 0.5f; e.SpeedMax = 1.5f;
            e.SizeMin = 1.2f; e.SizeMax = 2.2f;
            e.EndSizeFactor = 2f;
            e.GravityScale = -0.2f;
            e.StartColour = new Rgba(0.3f, 0.28f, 0.26f, 0.7f);
            e.EndColour = new Rgba(0.5f, 0.5f, 0.5f, 0f);
        });
        strike.Meteor = rock;

        var blast = root.CreateChild("ExplosionPartical");
        Emitter(blast, "Fireball", e =>
        {
            e.PlayOnEnable = true;
            e.MaxParticles = 140;
            e.BurstCount = 110;
            e.Duration = 0.2f;
            e.LifetimeMin = 0.6f; e.LifetimeMax = 1.3f;
            e.SpeedMin = 6f; e.SpeedMax = 16f;
            e.SizeMin = 2.5f; e.SizeMax = 5f;
            e.EndSizeFactor = 1.6f;
            e.GravityScale = -0.3f;
            e.Drag = 3f;
            e.StartColour = new Rgba(1f, 0.8f, 0.25f);
            e.EndColour = new Rgba(0.8f, 0.15f, 0.04f, 0f);
            e.Radius = 1.5f;
        });
        strike.ExplosionPartical = blast;

        var ground = root.CreateChild("GroundDmgEffect");
        CityLook.Part(ground, "Scorch", Disc, Material.Solid(new Rgba(0.12f, 0.1f, 0.09f), "Scorch"), new Vector3(0, 0.13f, 0), new Vector3(8f, 0.04f, 8f), false);
        Emitter(ground, "Dust", e =>
        {
            e.PlayOnEnable = true;
            e.MaxParticles = 80;
            e.BurstCount = 60;
            e.Duration = 0.3f;
            e.LifetimeMin = 1.2f; e.LifetimeMax = 2.4f;
            e.SpeedMin = 4f; e.SpeedMax = 9f;
            e.SizeMin = 1.5f; e.SizeMax = 3f;
            e.EndSizeFactor = 2.2f;
            e.GravityScale = -0.05f;
            e.Drag = 2f;
            e.StartColour = new Rgba(0.7f, 0.64f, 0.55f, 0.8f);
            e.EndColour = new Rgba(0.75f, 0.7f, 0.62f, 0f);
            e.Shape = EmitterShape.Cone;
            e.ConeAngle = 80f;
        });
        // The crater the rock leaves: for as long as the strike shows, a creature that runs into it is hurt.
        var hole = ground.CreateChild("Hole");
        CityLook.Part(hole, "Crater", Disc, Material.Solid(new Rgba(0.07f, 0.06f, 0.05f), "Crater"), new Vector3(0, 0.14f, 0), new Vector3(5.5f, 0.05f, 5.5f), false);
        CityLook.Part(hole, "Embers", Disc, Material.Glowing(new Rgba(0.9f, 0.3f, 0.05f), 1.2f, "CraterEmbers"), new Vector3(0, 0.15f, 0), new Vector3(2.6f, 0.05f, 2.6f), false);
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
        CityLook.Part(root, "Rock", CityLook.Rock, Material.Glowing(new Rgba(0.62f, 0.5f, 0.4f), 0.35f, name + " rock"), Vector3.Zero, new Vector3(2.2f, 2f, 2.2f), false);
        Emitter(root, "Trail", e =>
        {
            e.PlayOnEnable = true;
            e.MaxParticles = 40;
            e.RatePerSecond = 30f;
            e.Duration = ThrownRock.LifeTime;
            e.LifetimeMin = 0.3f; e.LifetimeMax = 0.6f;
            e.SpeedMin = 0f; e.SpeedMax = 0.6f;
            e.SizeMin = 0.6f; e.SizeMax = 1.1f;
            e.EndSizeFactor = 2f;
            e.GravityScale = 0f;
            e.StartColour = new Rgba(0.75f, 0.68f, 0.58f, 0.7f);
            e.EndColour = new Rgba(0.8f, 0.75f, 0.68f, 0f);
        });
    });
}
