using Cinderwing.Engine;
using Cinderwing.Game.Content.City;
using Cinderwing.Game.Content.Effects;
using static Cinderwing.Game.PoolTags;

namespace Cinderwing.Game.Content.Data;

/// <summary>The game scene's object pool: one pool under each of the <see cref="PoolTags"/> the game's callers ask for.</summary>
public static class Pools
{
    /// <summary>Walkers of each shirt colour: the spawner hands them out in turn, the oldest first.</summary>
    public const int WalkersPerColour = 8;

    /// <summary>The pool definitions, in order: tag, template and size.</summary>
    public static List<Pool> Definitions()
    {
        var list = new List<Pool>
        {
            new(BuildingExplosion, EffectTemplates.Explosion(BuildingExplosion, 3f, 4f), 6),
            new(CarExplosion, EffectTemplates.Explosion(CarExplosion, 1.4f, 3f), 10),
            new(SmallExplosion, EffectTemplates.Explosion(SmallExplosion, 0.6f, 2f, GunSounds.Impact), 24),
            new(StonesEffect, EffectTemplates.Stones(StonesEffect), 8),
            new(ColorSplash, EffectTemplates.ColourSplash(ColorSplash), 8),
            // A rocket or bullet lives at most 4 s: enough copies that the ring does not take one still in flight.
            new(TankRockets, EffectTemplates.Rocket(TankRockets), 16),
            new(ChopperBullets, EffectTemplates.Tracer(ChopperBullets, HeliGun.BulletTag), 48),
            new(DroneBullets, EffectTemplates.Projectile(DroneBullets, "Untagged", new Rgba(0.4f, 0.9f, 1f), 0.8f, 0.18f, 1f, strikes: true), 24),
            new(Meteor, EffectTemplates.Meteor(Meteor), 3),
            new(ThrownBoulders, EffectTemplates.Boulder(ThrownBoulders), 9),
        };
        for (int i = 0; i < StickMen.Length; i++)
        {
            var colour = i;
            var tag = StickMen[i];
            list.Add(new Pool(tag, new Template(tag, root => Pedestrian(root, colour)), WalkersPerColour));
        }
        return list;
    }

    /// <summary>Every pool tag this pool defines.</summary>
    public static IEnumerable<string> Tags => Definitions().Select(p => p.tag);

    /// <summary>The pool object of the game scene (hidden copies of every definition, made before the first frame).</summary>
    public static R_ObjectPooler Build(Simulation sim, SceneObject parent)
    {
        var o = sim.CreateObject("ObjectPooler", parent);
        var pooler = o.Add<R_ObjectPooler>();
        pooler._pools.AddRange(Definitions());
        return pooler;
    }

    // A walking person: the city's figure on a body of its own, with legs that swing as it walks and
    // feet kept on the street.
    private static void Pedestrian(SceneObject root, int colour)
    {
        CityProps.DressPerson(root, colour, isStatic: false, walker: true);
        var body = root.Add<PhysicsBody>();
        body.Mass = 60f;
        body.UseGravity = false; // kept on the street by its stride instead
        body.FreezeRotation = true; // walkers stay on their feet when they bump into things
        root.Add<npcController>()._rb = body;
        var stride = root.Add<Stride>();
        stride.Body = body;
        stride.LegL = root.FindChild("LegL")?.Transform;
        stride.LegR = root.FindChild("LegR")?.Transform;
    }
}
