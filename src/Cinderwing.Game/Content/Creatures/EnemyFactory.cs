using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game.Content.Creatures;

/// <summary>
/// Makes a roaming computer-controlled creature: a roster figure in colours of its own, with its
/// body and reach, its bite, its name card and crown, and the roaming behaviour with its
/// references set, as the scene editor would.
/// </summary>
public static class EnemyFactory
{
    /// <summary>
    /// Light enough that the push-back impulse of 2000 throws it back at about 10 units a second,
    /// as a building throws back the player's creature.
    /// </summary>
    public const float Mass = 200f;
    /// <summary>Hit points against meteors and craters.</summary>
    public const int Health = 300;

    /// <summary>The roster's figure of <paramref name="d"/> in a hide of <paramref name="colour"/>.</summary>
    public static CreatureDef Recolour(CreatureDef d, Rgba colour, string name) => d with
    {
        Name = name,
        Hide = colour,
        Belly = Rgba.Lerp(colour, Rgba.White, 0.55f),
        Wing = colour * 0.55f,
    };

    /// <summary>Builds a roaming creature at a place and heading; it is live as soon as its object is.</summary>
    public static SceneObject Build(Simulation sim, SceneObject? parent, CreatureDef rosterEntry, string name, Rgba colour, Vector3 position, float yaw)
    {
        var root = sim.CreateObject(name, parent);
        root.Transform.SetPositionAndRotation(position, MathUtil.FromEulerDegrees(0, yaw, 0));
        Fill(root, rosterEntry, name, colour);
        return root;
    }

    /// <summary>
    /// A template of a roaming creature after the roster's <paramref name="rosterEntry"/>: the match
    /// gives each copy its name and colour before its first frame.
    /// </summary>
    public static Template Template(CreatureDef rosterEntry) =>
        new(rosterEntry.Name, root => Fill(root, rosterEntry, root.Name, rosterEntry.Hide));

    /// <summary>Makes <paramref name="root"/> a roaming creature.</summary>
    public static void Fill(SceneObject root, CreatureDef rosterEntry, string name, Rgba colour)
    {
        var d = Recolour(rosterEntry, colour, name);
        root.Tag = "Enemy";
        var size = CreatureFactory.Size;
        var headY = CreatureModel.HeadHeight(d) * size;
        var model = root.CreateChild("Model");
        model.Transform.LocalScale = new Vector3(size);
        CreatureModel.Build(model, d);

        var body = root.Add<PhysicsBody>();
        body.Mass = Mass;
        body.FreezeRotation = true;
        body.IsKinematic = true; // until play starts moving it
        var solid = root.Add<CapsuleCollider>();
        solid.Radius = CreatureFactory.BodyRadius;
        solid.Height = headY;
        solid.Center = new Vector3(0, headY * 0.5f, 0.2f);
        var reach = root.Add<CapsuleCollider>();
        reach.IsTrigger = true;
        reach.Radius = CreatureFactory.ReachRadius;
        reach.Height = headY + 0.8f * size;
        reach.Center = new Vector3(0, headY * 0.5f + 0.2f, 0.9f * size);

        var sounds = CreatureSounds.For(rosterEntry);
        var audio = root.Add<AudioSource>();
        // Its idle breath and its roar, as the player's creature has them.
        var cues = root.Add<AnimEvent>();
        cues._as = audio;
        cues.RoarSound = sounds.Roar;
        cues.BreatheSound = sounds.Breathe;
        var xp = root.Add<xpAnimal>();
        xp._speed = d.Speed;
        xp._damage = d.Damage;
        xp._name = name;
        xp._myColor = colour;
        xp.deathSound = sounds.Death;
        var hp = root.Add<health>();
        hp._totalhealth = Health;
        hp._currenthealth = Health;
        // A bite on a creature pays its hit points plus this: nothing. A creature is worth what its
        // kill pays (ten points a growth level), not a pile of points for every bite it survives.
        hp.bonusXP = -Health;
        CreatureFactory.BuildLabel(root, xp, d, headY, hp);
        xp._crown = CreatureFactory.Crown(root, headY);

        var bite = CreatureFactory.HitBoxObject(root, "BiteBox", new Vector3(0, headY * 0.55f, 2.6f * size),
            new Vector3(3.2f * size, headY * 0.9f, 3.0f * size), xp, sounds.Crunch);

        var anim = root.Add<AnimationController>();
        anim.Graph = Graph(d);
        var roam = root.Add<EnemyController>();
        roam._anim = anim;
        roam._hitBox = bite;
        root.Add<HidePaint>();
    }

    /// <summary>The roster's controller with the roaming creature's one attack, "Attack", played as the bite.</summary>
    private static AnimatorGraph Graph(CreatureDef d)
    {
        var g = CreatureAnimation.BuildGraph(d, abilityEvents: false);
        g.AddTrigger("Attack");
        g.FromAnyState(g.FindState(CreatureAnimation.Bite)!, 0.08f).If("Attack");
        return g;
    }
}
