/*
 * Builds the city's wreckable props as trees of scene objects, one builder per kind. A builder
 * makes a tagged, placed root, hangs scaled unit shapes under it for looks, then adds one collider
 * and one set of hit points to that root and hands it back. Armed props also get child pivots, so
 * a turret, rotor or gun can turn apart from the root, and their controllers are wired here to the
 * muzzles, sounds and bodies they use. Hit points come from PropStats and materials from CityLook.
 * No builder keeps state between calls, and a variant number selects the look, so the same
 * arguments give the same prop.
 */
using System.Collections.Immutable;
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Effects;

namespace Cinderwing.Game.Content.City;

/// <summary>
/// Builders of the city's destructible things. Each carries the tag, collider, body and hit points
/// its kind is known by: a collider on the tagged root (so a bite finds the tag and the hit points
/// on the object it touched) and unit-shape parts for the look.
/// </summary>
public static class CityProps
{
    /// <summary>
    /// Takes a yaw only, so a prop starts upright. The tag goes on this object and not on the
    /// parts, because it must sit beside the collider and hit points that the builders add to the
    /// same root.
    /// </summary>
    private static SceneObject Root(Simulation sim, SceneObject parent, string name, string tag, Vector3 position, float yawDegrees)
    {
        var o = sim.CreateObject(name, parent);
        o.Tag = tag;
        o.Transform.SetPositionAndRotation(position, MathUtil.FromEulerDegrees(0, yawDegrees, 0));
        return o;
    }

    /// <summary>
    /// Both counters get the same number, so a prop starts unhurt. The total is also part of the
    /// reward, so raising a prop's hit points raises what it pays unless the bonus drops by as
    /// much: a house pays 24 + 6 = 30.
    /// </summary>
    private static health Health(SceneObject o, PropStats.Stat stat)
    {
        var h = o.Add<health>();
        h._totalhealth = stat.Health;
        h._currenthealth = stat.Health;
        h.bonusXP = stat.Bonus;
        return h;
    }

    /// <summary>
    /// The centre is relative to the root. A root at ground level therefore needs half the height
    /// as its centre Y, or the box sinks or floats: the car's 1.8 high box centred at 0.9 runs from
    /// 0 to 1.8.
    /// </summary>
    private static BoxCollider Box(SceneObject o, Vector3 size, Vector3 centre)
    {
        var c = o.Add<BoxCollider>();
        c.Size = size;
        c.Center = centre;
        return c;
    }

    /// <summary>
    /// A kinematic body takes part in collisions but is not moved by forces or knocks, so a tank or
    /// building stays put when rammed. Cars, bikes, boats and street furniture get only a collider
    /// from their builders, with no body.
    /// </summary>
    private static PhysicsBody ParkedBody(SceneObject o, float mass)
    {
        var b = o.Add<PhysicsBody>();
        b.Mass = mass;
        b.IsKinematic = true;
        b.UseGravity = false;
        return b;
    }

    // ---------------------------------------------------------------- vehicles

    public static SceneObject Car(Simulation sim, SceneObject parent, Vector3 position, float yaw, int variant)
    {
        var o = Root(sim, parent, "Car", "Cars", position, yaw);
        // The remainder keeps the index inside the table for variants past its end, and Math.Abs
        // does so for negative ones, since in C# a negative number leaves a negative remainder.
        // Variant -1 thus looks like variant 1.
        var paint = CityLook.CarPaints[Math.Abs(variant) % CityLook.CarPaints.Length];
        CityLook.Part(o, "Body", CityLook.Cube, paint, new Vector3(0, 0.65f, 0), new Vector3(2f, 0.8f, 4.2f), isStatic: true);
        // The parts overlap a little so that no gap shows: the body ends at 1.05 and the cabin
        // starts at 1.025, then the cabin ends at 1.675 and the roof slab starts at 1.67.
        CityLook.Part(o, "Cabin", CityLook.Cube, CityLook.Glass, new Vector3(0, 1.35f, -0.2f), new Vector3(1.7f, 0.65f, 2.2f), isStatic: true);
        CityLook.Part(o, "Roof", CityLook.Cube, paint, new Vector3(0, 1.72f, -0.2f), new Vector3(1.72f, 0.1f, 2.1f), isStatic: true);
        for (int i = 0; i < 4; i++)
        {
            // The parity of i picks the side and its half picks the axle: 0 and 1 are the front
            // pair at z 1.35, 2 and 3 the back pair, with even numbers on the left at x -1.
            var x = i % 2 == 0 ? -1f : 1f;
            var z = i < 2 ? 1.35f : -1.35f;
            // Block wheels: hundreds of cars are in view at once, so each part counts.
            CityLook.Part(o, "Wheel", CityLook.Cube, CityLook.Tyre, new Vector3(x, 0.38f, z), new Vector3(0.3f, 0.72f, 0.72f), isStatic: true);
        }
        // One box stands for the whole car, from the street to just over the roof slab's top at
        // 1.77. The wheels stick out 0.1 past it on each side and do not collide.
        Box(o, new Vector3(2.1f, 1.8f, 4.3f), new Vector3(0, 0.9f, 0));
        Health(o, PropStats.Car);
        return o;
    }

    public static SceneObject Bike(Simulation sim, SceneObject parent, Vector3 position, float yaw, int variant)
    {
        var o = Root(sim, parent, "Bike", "Bikes", position, yaw);
        // The shift by 2 gives a bike a different place in the paint table from a car of the same
        // variant. It is added before Math.Abs, so variant -2 lands on paint 0.
        var paint = CityLook.CarPaints[Math.Abs(variant + 2) % CityLook.CarPaints.Length];
        CityLook.Part(o, "Frame", CityLook.Cube, paint, new Vector3(0, 0.75f, 0), new Vector3(0.35f, 0.45f, 1.5f), isStatic: true);
        CityLook.Part(o, "Seat", CityLook.Cube, CityLook.Tyre, new Vector3(0, 1.05f, -0.25f), new Vector3(0.35f, 0.12f, 0.6f), isStatic: true);
        // The bars are the highest visible part, with their top at 1.24. The collider below goes
        // on to 2.2, so do not shrink it to fit the look.
        CityLook.Part(o, "Bars", CityLook.Cube, CityLook.Chrome, new Vector3(0, 1.2f, 0.6f), new Vector3(0.9f, 0.08f, 0.08f), isStatic: true);
        CityLook.Part(o, "Front", CityLook.Cube, CityLook.Tyre, new Vector3(0, 0.38f, 0.72f), new Vector3(0.18f, 0.72f, 0.72f), isStatic: true);
        CityLook.Part(o, "Back", CityLook.Cube, CityLook.Tyre, new Vector3(0, 0.38f, -0.72f), new Vector3(0.18f, 0.72f, 0.72f), isStatic: true);
        // As tall as a person, though the bike is lower: a creature's rounded underside rides over
        // anything much lower than its girth, and at a grown creature's pace its bite, which comes a
        // moment after the touch, would close on the street behind it.
        Box(o, new Vector3(0.9f, 2.2f, 2.2f), new Vector3(0, 1.1f, 0));
        Health(o, PropStats.Bike);
        return o;
    }

    public static SceneObject Boat(Simulation sim, SceneObject parent, Vector3 position, float yaw, int variant)
    {
        var o = Root(sim, parent, "Boat", "Boat", position, yaw);
        CityLook.Part(o, "Hull", CityLook.Cube, CityLook.Hull, new Vector3(0, 0.5f, 0), new Vector3(3.2f, 1.2f, 8f), isStatic: true);
        // The same cube turned 45 degrees makes the pointed bow. Its half diagonal is about 1.56,
        // so the tip reaches z 5.76, while the hull's flat front is at 4.
        CityLook.Part(o, "Bow", CityLook.Cube, CityLook.Hull, new Vector3(0, 0.5f, 4.2f), new Vector3(2.2f, 1.1f, 2.2f), isStatic: true, MathUtil.FromEulerDegrees(0, 45, 0));
        // Slightly wider and longer than the hull, so the stripe stands 0.025 proud of its sides.
        // At equal sizes the two surfaces would coincide and flicker.
        CityLook.Part(o, "Stripe", CityLook.Cube, CityLook.HullStripe, new Vector3(0, 0.9f, 0), new Vector3(3.25f, 0.2f, 8.05f), isStatic: true);
        // No Math.Abs is needed for a test against zero: -3 % 2 is -1, which counts as odd just as
        // 3 does.
        CityLook.Part(o, "Cabin", CityLook.Cube, variant % 2 == 0 ? CityLook.Hull : CityLook.CarPaints[0], new Vector3(0, 1.7f, -1f), new Vector3(2.2f, 1.3f, 3f), isStatic: true);
        CityLook.Part(o, "Windows", CityLook.Cube, CityLook.Glass, new Vector3(0, 1.9f, -1f), new Vector3(2.25f, 0.4f, 2.6f), isStatic: true);
        // Centred 0.5 forward to take in most of the bow: the box runs from z -4.25 to 5.25, and
        // the last half unit of the tip stays outside. Its bottom at -0.1 matches the hull's.
        Box(o, new Vector3(3.4f, 2.6f, 9.5f), new Vector3(0, 1.2f, 0.5f));
        Health(o, PropStats.Boat);
        return o;
    }

    /// <summary>
    /// Armour multiplies the hit points and PropStats.Armoured takes the difference off the bonus,
    /// so the reward stays at 50. With armour 3 the tank has 150 hit points and a bonus of -100.
    /// Armour below 1 counts as 1.
    /// </summary>
    public static SceneObject Tank(Simulation sim, SceneObject parent, Vector3 position, float yaw, int armour = 1)
    {
        var o = Root(sim, parent, "Tank", "Tank", position, yaw);
        // Tank parts are not marked static, unlike those of the parked vehicles above.
        CityLook.Part(o, "TrackL", CityLook.Cube, CityLook.Tyre, new Vector3(-1.35f, 0.5f, 0), new Vector3(0.8f, 1f, 5f), isStatic: false);
        CityLook.Part(o, "TrackR", CityLook.Cube, CityLook.Tyre, new Vector3(1.35f, 0.5f, 0), new Vector3(0.8f, 1f, 5f), isStatic: false);
        CityLook.Part(o, "Hull", CityLook.Cube, CityLook.Army, new Vector3(0, 1.1f, 0), new Vector3(2.6f, 0.9f, 4.6f), isStatic: false);
        // The turret is a pivot of its own: dome, barrel, muzzle and gun controller hang under it,
        // so turning or kicking it back carries them together and leaves the hull and the collider
        // still.
        var turret = o.CreateChild("Turret", new Vector3(0, 1.9f, -0.3f));
        CityLook.Part(turret, "Dome", CityLook.Cube, CityLook.ArmyDark, Vector3.Zero, new Vector3(1.9f, 0.8f, 2.2f), isStatic: false);
        // A cylinder stands upright by default, so it is laid along Z by a 90 degree turn about X,
        // and its length is therefore the Y size. It is 2.6 long around z 2.2, which puts the tip
        // at 3.5 on the turret.
        CityLook.Part(turret, "Barrel", CityLook.Cylinder, CityLook.ArmyDark, new Vector3(0, 0.05f, 2.2f), new Vector3(0.28f, 2.6f, 0.28f), isStatic: false, MathUtil.FromEulerDegrees(90, 0, 0));
        // The muzzle sits clear of the tank's own collider even with the turret kicked back by the
        // recoil, so a rocket never goes off inside the tank that fired it.
        var muzzle = turret.CreateChild("Muzzle", new Vector3(0, 0.05f, 4.4f));
        var gun = turret.Add<TankController>();
        // In the tank's own space the muzzle is at z -0.3 + 4.4 = 4.1, and the collider ends at
        // 2.6. That leaves 1.5 to spare for the recoil; keep this margin if the box or the
        // turret's offset changes.
        gun.SpawnPoint = muzzle;
        gun._aSource = turret.Add<AudioSource>();
        gun._aSource.Clip = GunSounds.Cannon;
        gun.Flash = EffectTemplates.MuzzleFlash(muzzle, 1f);
        ParkedBody(o, 3000f);
        Box(o, new Vector3(3.6f, 2.4f, 5.2f), new Vector3(0, 1.2f, 0));
        Health(o, PropStats.Armoured(PropStats.Tank, armour));
        return o;
    }

    public static SceneObject Helicopter(Simulation sim, SceneObject parent, Vector3 position, float yaw, int armour = 1)
    {
        // The root is the middle of the cabin, not a point on the ground as with the other props:
        // the skids hang down to about -1.31. The position passed in must therefore already be a
        // flying height.
        var o = Root(sim, parent, "Helicopter", "Helicopter", position, yaw);
        CityLook.Part(o, "Cabin", CityLook.Ball, CityLook.HeliBody, new Vector3(0, 0, 0.3f), new Vector3(2.4f, 2.2f, 3.6f), isStatic: false);
        CityLook.Part(o, "Glass", CityLook.Ball, CityLook.Glass, new Vector3(0, 0.25f, 1.4f), new Vector3(1.8f, 1.3f, 1.6f), isStatic: false);
        CityLook.Part(o, "Tail", CityLook.Cube, CityLook.HeliBody, new Vector3(0, 0.3f, -3f), new Vector3(0.45f, 0.45f, 4.2f), isStatic: false);
        CityLook.Part(o, "Fin", CityLook.Cube, CityLook.HeliBody, new Vector3(0, 0.9f, -4.9f), new Vector3(0.15f, 1.3f, 0.7f), isStatic: false);
        CityLook.Part(o, "Skids", CityLook.Cube, CityLook.Iron, new Vector3(0, -1.25f, 0.3f), new Vector3(2f, 0.12f, 3.2f), isStatic: false);
        // The rotor needs its own object because Spinner turns the whole object it is on; on the
        // root it would spin the helicopter.
        var rotor = o.CreateChild("Rotor", new Vector3(0, 1.35f, 0.2f));
        CityLook.Part(rotor, "BladeA", CityLook.Cube, CityLook.Iron, Vector3.Zero, new Vector3(0.35f, 0.06f, 8f), isStatic: false);
        CityLook.Part(rotor, "BladeB", CityLook.Cube, CityLook.Iron, Vector3.Zero, new Vector3(8f, 0.06f, 0.35f), isStatic: false);
        // 900 degrees a second is two and a half turns, or 15 degrees a frame at 60 frames a
        // second.
        rotor.Add<Spinner>().DegreesPerSecond = 900f;
        // Unlike the parked body of a tank, this one is not kinematic, so it can be driven by
        // velocity and pushed by collisions. With gravity off it hovers without any lift force.
        var body = o.Add<PhysicsBody>();
        body.Mass = 20f;
        body.UseGravity = false;
        body.IsKinematic = false;
        // Shifted back by 0.8, the box covers z -3.8 to 2.2. The end of the tail and its fin,
        // which reach about z -5.25, and the rotor above lie outside it.
        Box(o, new Vector3(2.6f, 2.6f, 6f), new Vector3(0, 0, -0.8f));
        var mover = o.Add<HeliController>();
        // The controller gets the very body created above, so that body must exist before this
        // point.
        mover._rb = body;
        mover._moveSpeed = 7f;
        mover._rotateSpeed = 0.9f;
        // The gun hangs under the nose, below the body's collider, so whichever way it turns to the
        // creature below, its bullets leave clear of the helicopter.
        var gunObj = o.CreateChild("Gun", new Vector3(0, -1.75f, 1.6f));
        CityLook.Part(gunObj, "Mount", CityLook.Ball, CityLook.Iron, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), isStatic: false);
        CityLook.Part(gunObj, "Barrel", CityLook.Cylinder, CityLook.Iron, new Vector3(0, 0, 0.55f), new Vector3(0.16f, 1.1f, 0.16f), isStatic: false, MathUtil.FromEulerDegrees(90, 0, 0));
        // The gun pivot is at y -1.75 while the collider ends at -1.3, and the muzzle is 0.2 past
        // the barrel's end. Moving the gun up or the collider down eats into that 0.45 gap.
        var heliMuzzle = gunObj.CreateChild("Muzzle", new Vector3(0, 0, 1.3f));
        var heliGun = gunObj.Add<HeliGun>();
        heliGun.SpawnPoint = heliMuzzle;
        heliGun._aSource = gunObj.Add<AudioSource>();
        heliGun._aSource.Clip = GunSounds.Gun;
        heliGun.Flash = EffectTemplates.MuzzleFlash(heliMuzzle, 0.5f);
        Health(o, PropStats.Armoured(PropStats.Helicopter, armour));
        return o;
    }

    // ---------------------------------------------------------------- people

    /// <summary>A person: a chunky low-poly figure in one shirt colour (0 orange … 4 blue).</summary>
    public static SceneObject Person(Simulation sim, SceneObject? parent, Vector3 position, float yaw, int colour, bool isStatic)
    {
        // Root is not used here because a person may have no parent, which Root does not accept,
        // and because DressPerson sets the tag itself. That lets an object made elsewhere be
        // dressed as a person too.
        var o = sim.CreateObject("Person", parent);
        o.Transform.SetPositionAndRotation(position, MathUtil.FromEulerDegrees(0, yaw, 0));
        DressPerson(o, colour, isStatic);
        return o;
    }

    /// <summary>
    /// Makes <paramref name="o"/> a person: the "Pickups" tag, the figure, a collider and hit points.
    /// A walker gets a capsule that stops a hair above the street: dozens of walkers are out at once,
    /// and a capsule is cheaper to step than a box, and cheaper still with no contact with the
    /// ground to work out every step (the walker's body has no gravity; see <see cref="Stride"/>).
    /// </summary>
    public static void DressPerson(SceneObject o, int colour, bool isStatic, bool walker = false)
    {
        o.Tag = "Pickups";
        // Colours past the end of the table wrap round, and negative ones count as their positive
        // twins.
        var shirt = CityLook.ShirtColours[Math.Abs(colour) % CityLook.ShirtColours.Length];
        CityLook.Part(o, "LegL", CityLook.Cube, CityLook.Iron, new Vector3(-0.17f, 0.45f, 0), new Vector3(0.22f, 0.9f, 0.25f), isStatic: isStatic);
        CityLook.Part(o, "LegR", CityLook.Cube, CityLook.Iron, new Vector3(0.17f, 0.45f, 0), new Vector3(0.22f, 0.9f, 0.25f), isStatic: isStatic);
        CityLook.Part(o, "Shirt", CityLook.Cube, shirt, new Vector3(0, 1.25f, 0), new Vector3(0.7f, 0.75f, 0.38f), isStatic: isStatic);
        CityLook.Part(o, "Arms", CityLook.Cube, shirt, new Vector3(0, 1.4f, 0), new Vector3(1.05f, 0.2f, 0.22f), isStatic: isStatic);
        CityLook.Part(o, "Head", CityLook.Cube, CityLook.Skin, new Vector3(0, 1.9f, 0), new Vector3(0.42f, 0.44f, 0.42f), isStatic: isStatic);
        if (walker)
        {
            var c = o.Add<CapsuleCollider>();
            c.Radius = 0.45f;
            c.Height = 2.2f;
            // Half the height plus the clearance puts the capsule's lower end at 1.1 + 0.05 - 1.1
            // = 0.05 above the root. Stride holds the root at street height, so the gap lasts only
            // while both use the same constant.
            c.Center = new Vector3(0, 1.1f + Stride.Clearance, 0);
        }
        else Box(o, new Vector3(0.9f, 2.2f, 0.8f), new Vector3(0, 1.1f, 0));
        // One hit point, so any damage of 1 or more is enough, and the reward is 1 + 2 = 3.
        Health(o, PropStats.Person);
    }

    // ---------------------------------------------------------------- buildings

    public static SceneObject House(Simulation sim, SceneObject parent, Vector3 position, float yaw, int variant, float width, float depth)
    {
        var o = Root(sim, parent, "House", "Buildings", position, yaw);
        var wall = CityLook.HouseWalls[Math.Abs(variant) % CityLook.HouseWalls.Length];
        // Three heights by variant: 6, 7.5 and 9 for remainders 0, 1 and 2. The windows, roof and
        // collider are all derived from h, so they follow a change here.
        var h = 6f + (Math.Abs(variant) % 3) * 1.5f;
        CityLook.Part(o, "Walls", CityLook.Cube, wall, new Vector3(0, h / 2, 0), new Vector3(width, h, depth), isStatic: true);
        // A square beam turned 45 degrees on its long axis shows its upper half as a gable. Its
        // diagonal is 0.74 × 1.414, about 1.05 times the width, which gives small eaves; the lower
        // half is mostly hidden in the walls.
        CityLook.Part(o, "Roof", CityLook.Cube, CityLook.Roof, new Vector3(0, h + 0.9f, 0), new Vector3(width * 0.74f, width * 0.74f, depth * 1.02f), isStatic: true,
            MathUtil.FromEulerDegrees(0, 0, 45));
        // Centred 0.02 outside the wall and 0.1 thick, so the door shows 0.07 proud of it instead
        // of sharing its surface. The windows use the same offset, and the front of a house is its
        // +Z side.
        CityLook.Part(o, "Door", CityLook.Cube, CityLook.Wood, new Vector3(0, 1.1f, depth / 2 + 0.02f), new Vector3(1.2f, 2.2f, 0.1f), isStatic: true);
        CityLook.Part(o, "WindowsF", CityLook.Cube, CityLook.Windows, new Vector3(0, h * 0.62f, depth / 2 + 0.02f), new Vector3(width * 0.7f, 1f, 0.1f), isStatic: true);
        CityLook.Part(o, "WindowsB", CityLook.Cube, CityLook.Windows, new Vector3(0, h * 0.62f, -depth / 2 - 0.02f), new Vector3(width * 0.7f, 1f, 0.1f), isStatic: true);
        // The collider goes 2 above the walls to take in the lower part of the roof; the ridge of
        // a wide house rises above it.
        BuildingBody(o, new Vector3(width, h + 2f, depth), 800f);
        Health(o, PropStats.House);
        return o;
    }

    /// <summary>
    /// Each window band is one box 0.12 wider and deeper than the shaft, so it shows on all sides
    /// at once. Bands stop 1.5 short of the top to stay clear of the roof: a height of 20 gives
    /// bands at 4, 8, 12 and 16, and a tower of 5.5 or less gets none.
    /// </summary>
    public static SceneObject Tower(Simulation sim, SceneObject parent, Vector3 position, float yaw, int variant, float width, float depth, float height)
    {
        var o = Root(sim, parent, "Tower", "Buildings", position, yaw);
        var wall = CityLook.TowerWalls[Math.Abs(variant) % CityLook.TowerWalls.Length];
        CityLook.Part(o, "Shaft", CityLook.Cube, wall, new Vector3(0, height / 2, 0), new Vector3(width, height, depth), isStatic: true);
        // Window bands on all four sides, every four units.
        for (float y = 4f; y < height - 1.5f; y += 4f)
            CityLook.Part(o, "Band", CityLook.Cube, CityLook.Windows, new Vector3(0, y, 0), new Vector3(width + 0.12f, 1.3f, depth + 0.12f), isStatic: true);
        // The slab is 0.6 thick and centred 0.3 above the shaft, so it rests exactly on top. The
        // mast on every third variant starts at height + 0.5, sunk 0.1 into the slab.
        CityLook.Part(o, "Roof", CityLook.Cube, CityLook.FlatRoof, new Vector3(0, height + 0.3f, 0), new Vector3(width + 0.4f, 0.6f, depth + 0.4f), isStatic: true);
        if (variant % 3 == 0)
            CityLook.Part(o, "Mast", CityLook.Cylinder, CityLook.Iron, new Vector3(0, height + 3f, 0), new Vector3(0.3f, 5f, 0.3f), isStatic: true);
        // The size is the shaft's alone, so roof slab and mast do not collide.
        BuildingBody(o, new Vector3(width, height, depth), 4000f);
        Health(o, PropStats.Tower);
        return o;
    }

    /// <summary>
    /// Expects the root at ground level: the box is raised by half its height to stand on it.
    /// </summary>
    private static void BuildingBody(SceneObject o, Vector3 size, float mass)
    {
        ParkedBody(o, mass);
        Box(o, size, new Vector3(0, size.Y / 2, 0));
        // A building between the camera and the creature turns see-through while it is in the way.
        o.Add<OccludeWhenPointed>();
    }

    // ---------------------------------------------------------------- street furniture

    public static SceneObject Bench(Simulation sim, SceneObject parent, Vector3 position, float yaw)
    {
        var o = Root(sim, parent, "Bench", "SmallObjects", position, yaw);
        CityLook.Part(o, "Seat", CityLook.Cube, CityLook.Wood, new Vector3(0, 0.5f, 0), new Vector3(2.2f, 0.12f, 0.6f), isStatic: true);
        CityLook.Part(o, "Back", CityLook.Cube, CityLook.Wood, new Vector3(0, 0.95f, -0.28f), new Vector3(2.2f, 0.5f, 0.1f), isStatic: true);
        CityLook.Part(o, "Legs", CityLook.Cube, CityLook.Iron, new Vector3(0, 0.25f, 0), new Vector3(1.9f, 0.5f, 0.5f), isStatic: true);
        Box(o, new Vector3(2.3f, 1.3f, 0.8f), new Vector3(0, 0.65f, 0));
        Health(o, PropStats.SmallObject);
        return o;
    }

    public static SceneObject Lamp(Simulation sim, SceneObject parent, Vector3 position, float yaw)
    {
        var o = Root(sim, parent, "Lamp", "SmallObjects", position, yaw);
        CityLook.Part(o, "Post", CityLook.Cylinder, CityLook.Iron, new Vector3(0, 2.5f, 0), new Vector3(0.22f, 5f, 0.22f), isStatic: true);
        CityLook.Part(o, "Arm", CityLook.Cube, CityLook.Iron, new Vector3(0, 5f, 0.5f), new Vector3(0.15f, 0.15f, 1.2f), isStatic: true);
        CityLook.Part(o, "Light", CityLook.Cube, CityLook.LampGlow, new Vector3(0, 4.85f, 1f), new Vector3(0.5f, 0.25f, 0.5f), isStatic: true);
        // Only the post collides. The arm and light reach out to z 1.25 above the street and can
        // be passed under.
        Box(o, new Vector3(0.6f, 5.2f, 0.6f), new Vector3(0, 2.6f, 0));
        Health(o, PropStats.SmallObject);
        return o;
    }

    public static SceneObject Tree(Simulation sim, SceneObject parent, Vector3 position, float yaw, int variant)
    {
        var o = Root(sim, parent, "Tree", "SmallObjects", position, yaw);
        // Trunk heights are 1.6, 2.1 and 2.6 by the remainder of 3, and the crown's shape goes by
        // odd or even, so the looks repeat after six variants.
        var h = 1.6f + (Math.Abs(variant) % 3) * 0.5f;
        CityLook.Part(o, "Trunk", CityLook.Cylinder, CityLook.Wood, new Vector3(0, h / 2, 0), new Vector3(0.4f, h, 0.4f), isStatic: true);
        if (variant % 2 == 0)
            CityLook.Part(o, "Crown", CityLook.Cone, CityLook.Leaves, new Vector3(0, h + 1.5f, 0), new Vector3(2.4f, 3.4f, 2.4f), isStatic: true);
        else
            CityLook.Part(o, "Crown", CityLook.Ball, CityLook.Leaves, new Vector3(0, h + 1.1f, 0), new Vector3(2.6f, 2.4f, 2.6f), isStatic: true);
        // The box is half as wide as the crown or less, so a creature brushes through the outer
        // leaves and touches the tree only near the trunk.
        Box(o, new Vector3(1.2f, h + 3f, 1.2f), new Vector3(0, (h + 3f) / 2, 0));
        Health(o, PropStats.SmallObject);
        return o;
    }

    /// <summary>
    /// A turning advertising board on a post: the board turns smoothly to face the camera (about the
    /// vertical), so its glowing face is always read. Street furniture a creature can knock down.
    /// </summary>
    public static SceneObject Billboard(Simulation sim, SceneObject parent, Vector3 position, int variant)
    {
        var o = Root(sim, parent, "Billboard", "SmallObjects", position, 0f);
        CityLook.Part(o, "Post", CityLook.Cylinder, CityLook.Iron, new Vector3(0, 3f, 0), new Vector3(0.35f, 6f, 0.35f), isStatic: true);
        // A separate pivot, so LookatCamera turns the board and leaves the post and collider
        // alone. That is also why the board's parts are not static while the post is.
        var board = o.CreateChild("Board", new Vector3(0, 7.2f, 0));
        var face = BillboardFaces[Math.Abs(variant) % BillboardFaces.Length];
        CityLook.Part(board, "Frame", CityLook.Cube, CityLook.Iron, Vector3.Zero, new Vector3(5.4f, 3f, 0.3f), isStatic: false);
        // Each layer stands a little further out on +Z: the frame ends at 0.15, the face at 0.18
        // and the stripe at 0.225. Thinner steps would let the surfaces flicker through one
        // another.
        CityLook.Part(board, "Face", CityLook.Cube, face, new Vector3(0, 0, 0.12f), new Vector3(5f, 2.6f, 0.12f), isStatic: false);
        CityLook.Part(board, "Stripe", CityLook.Cube, CityLook.LampGlow, new Vector3(0, -0.6f, 0.2f), new Vector3(4.2f, 0.35f, 0.05f), isStatic: false);
        board.Add<LookatCamera>();
        // Covers the post only, up to 6; the board hangs from 5.7 to 8.7 and does not collide.
        Box(o, new Vector3(0.8f, 6f, 0.8f), new Vector3(0, 3f, 0));
        Health(o, PropStats.SmallObject);
        return o;
    }

    /// <summary>
    /// Made once and shared by all billboards, so boards do not each create a material. The order
    /// matters, as the variant picks by remainder: variant 6 takes entry 2, the gold one.
    /// </summary>
    private static readonly ImmutableArray<Material> BillboardFaces =
    [
        Material.Glowing(new Rgba(0.95f, 0.3f, 0.55f), 0.5f, "BillboardPink"),
        Material.Glowing(new Rgba(0.2f, 0.75f, 0.95f), 0.5f, "BillboardCyan"),
        Material.Glowing(new Rgba(1f, 0.75f, 0.15f), 0.5f, "BillboardGold"),
        Material.Glowing(new Rgba(0.45f, 0.9f, 0.35f), 0.5f, "BillboardLime"),
    ];

    /// <summary>
    /// Takes no yaw, since the hydrant is round and looks alike from every side.
    /// </summary>
    public static SceneObject FireHydrant(Simulation sim, SceneObject parent, Vector3 position)
    {
        var o = Root(sim, parent, "Hydrant", "SmallObjects", position, 0f);
        CityLook.Part(o, "Body", CityLook.Cylinder, CityLook.Hydrant, new Vector3(0, 0.45f, 0), new Vector3(0.45f, 0.9f, 0.45f), isStatic: true);
        CityLook.Part(o, "Cap", CityLook.Ball, CityLook.Hydrant, new Vector3(0, 0.95f, 0), new Vector3(0.45f, 0.3f, 0.45f), isStatic: true);
        Box(o, new Vector3(0.6f, 1.1f, 0.6f), new Vector3(0, 0.55f, 0));
        Health(o, PropStats.SmallObject);
        return o;
    }
}
