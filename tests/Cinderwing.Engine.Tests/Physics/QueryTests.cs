/*
 * Checks ray casts, sphere casts and overlap queries, along with the collider shapes and layer
 * rules that they depend on. Most scenes are never stepped, so the queries must work straight from
 * the objects' current transforms and settings. Expected distances follow from the geometry: the
 * centre of the target, minus half its size, minus the radius of the cast sphere. Two further
 * groups check that the Jitter library stays hidden from the public API and that layers keep their
 * names and collision pairs.
 */
using System.Numerics;
using Cinderwing.Engine;
using static Cinderwing.Engine.Tests.Physics.Scene;

namespace Cinderwing.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Lines up targets along +Z for casts from the origin. Two are meant to be missed: "beyond" is
    /// out of range of a 25 long cast, and "aside" stands 3 to the side. Tests pick boxes by index,
    /// so the order matters: index 1 is "near".
    /// </summary>
    private static Simulation Street(out SceneObject[] boxes)
    {
        var sim = NewSim();
        boxes = new[]
        {
            StaticBox(sim, "start", new Vector3(0, 0, 0.5f), new Vector3(1, 1, 1)),       // overlaps the sphere at the start
            StaticBox(sim, "near", new Vector3(0, 0, 5), new Vector3(1, 1, 1)),
            StaticBox(sim, "masked", new Vector3(0.3f, 0, 10), new Vector3(1, 1, 1), layer: 8),
            StaticBox(sim, "zone", new Vector3(0, 0, 12), new Vector3(2, 2, 2), trigger: true),
            StaticBox(sim, "far", new Vector3(-0.3f, 0, 15), new Vector3(1, 1, 1)),
            StaticBox(sim, "beyond", new Vector3(0, 0, 40), new Vector3(1, 1, 1)),
            StaticBox(sim, "aside", new Vector3(3, 0, 8), new Vector3(1, 1, 1)),
        };
        // The ball is the one target with a body, and it is not in the array. Gravity is off so
        // that it stays on the line when a test steps.
        BodySphere(sim, "ball", new Vector3(0, 0, 20), 0.5f, gravity: false);
        return sim;
    }

    [Fact]
    public void Sphere_cast_returns_every_hit_along_the_path_nearest_first()
    {
        var sim = Street(out _);
        var hits = sim.Physics.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitZ, 25f, LayerMask.Everything);
        Assert.Equal(new[] { "start", "near", "masked", "zone", "far", "ball" }, hits.Select(h => h.Object.Name));
        // The sphere starts out overlapping "start", which is reported at distance zero and not
        // skipped.
        Assert.Equal(0f, hits[0].Distance);
        Assert.Equal(4f, hits[1].Distance, 2);   // box face at 4.5, minus the radius
        // The sums run the same way: 9.5 - 0.5 = 9 for "masked", 11 - 0.5 = 10.5 for the larger
        // zone, 14.5 - 0.5 = 14 for "far", and 20 - 0.5 - 0.5 = 19 for the ball. The sideways
        // shifts of 0.3 change nothing, as the line still meets those front faces.
        Assert.Equal(9f, hits[2].Distance, 2);
        Assert.Equal(10.5f, hits[3].Distance, 2);
        Assert.Equal(14f, hits[4].Distance, 2);
        Assert.Equal(19f, hits[5].Distance, 2);
        // The point lies on the box's surface, not at the sphere's centre, which is at Z 4 by
        // then.
        Assert.Equal(4.5f, hits[1].Point.Z, 2);
        Assert.True(hits[1].Normal.Z < -0.9f); // facing the caster
        Assert.Same(hits[5].Object.Body(), hits[5].Body);
    }

    [Fact]
    public void A_long_diagonal_sphere_cast_hits_what_it_grazes_and_nothing_else_in_the_box_round_its_path()
    {
        var sim = NewSim();
        // The path runs from the origin to (40, 30, 40); every box stands inside the box round it.
        var dir = Vector3.Normalize(new Vector3(40, 30, 40));
        var length = new Vector3(40, 30, 40).Length();
        var across = Vector3.Normalize(new Vector3(1, 0, -1)); // square to the path, level
        // Places a point by its distance along the path and its distance to the side, so the
        // clearances below can be read straight from the numbers.
        Vector3 At(float along, float aside) => dir * along + across * aside;
        // Unit boxes: a corner reaches 0.5 to 0.87 from the centre, the sphere 0.5 from the line.
        StaticBox(sim, "grazed", At(20f, 1.2f), new Vector3(1, 1, 1));
        // The upright edge facing the path is 0.71 from a box's centre. For "grazed" that leaves
        // 1.2 - 0.71 = 0.49, just under the radius of 0.5; here it leaves 2.6 - 0.71 = 1.89, a
        // clear miss.
        StaticBox(sim, "clear", At(30f, 2.6f), new Vector3(1, 1, 1));
        StaticBox(sim, "corner", new Vector3(38, 2, 2), new Vector3(1, 1, 1));
        // At X 20 the path is already at Y 15, so this box is far beneath it, though still within
        // the bounds of the whole cast.
        StaticBox(sim, "below", new Vector3(20, 1, 20), new Vector3(1, 1, 1));
        var hits = sim.Physics.SphereCastAll(Vector3.Zero, 0.5f, dir, length);
        Assert.Equal(new[] { "grazed" }, hits.Select(h => h.Object.Name));
        Assert.InRange(hits[0].Distance, 18f, 20f);
    }

    [Fact]
    public void Sphere_cast_filters_by_layer_mask_and_trigger_choice()
    {
        var sim = Street(out _);
        // All bits are set except bit 8, which drops "masked". The trigger choice then drops
        // "zone" separately.
        var mask = LayerMask.Everything & ~(1 << 8);
        var hits = sim.Physics.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitZ, 25f, mask, includeTriggers: false);
        Assert.Equal(new[] { "start", "near", "far", "ball" }, hits.Select(h => h.Object.Name));

        var onlyEight = sim.Physics.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitZ, 25f, LayerMask.Of(8));
        Assert.Equal(new[] { "masked" }, onlyEight.Select(h => h.Object.Name));

        // With radius 3 the sphere reaches the side of "aside" at X 2.5 once its centre passes
        // about Z 5.8, well within the length of 9. The thinner casts pass it by.
        var wide = sim.Physics.SphereCastAll(Vector3.Zero, 3f, Vector3.UnitZ, 9f, LayerMask.Of(0));
        Assert.Contains(wide, h => h.Object.Name == "aside");
    }

    [Fact]
    public void Ray_cast_finds_the_nearest_hit_and_ignores_the_shape_it_starts_in()
    {
        var sim = Street(out _);
        // The ray starts at the centre of "start" and must not report it, unlike the sphere cast.
        // The next face is at Z 4.5, which is 4 away.
        Assert.True(sim.Physics.Raycast(new Vector3(0, 0, 0.5f), Vector3.UnitZ, out var hit, 100f));
        Assert.Equal("near", hit.Object.Name);
        Assert.Equal(4f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.True(hit.Normal.Z < -0.99f);

        Assert.True(sim.Physics.Raycast(new Vector3(0, 0, 6), Vector3.UnitZ, out hit, 100f, includeTriggers: false));
        Assert.Equal("masked", hit.Object.Name);
        // With layer 8 masked out, the next thing on the line is the trigger, which counts here
        // because the call does not exclude triggers.
        Assert.True(sim.Physics.Raycast(new Vector3(0, 0, 6), Vector3.UnitZ, out hit, 100f, LayerMask.Everything & ~(1 << 8)));
        Assert.Equal("zone", hit.Object.Name);
        // From Z 6 a length of 3 ends at Z 9, short of the face at 9.5.
        Assert.False(sim.Physics.Raycast(new Vector3(0, 0, 6), Vector3.UnitZ, 3f));
        // A zero direction gives no hit instead of an exception.
        Assert.False(sim.Physics.Raycast(new Vector3(0, 0, 6), Vector3.Zero, 3f));
    }

    [Fact]
    public void Queries_see_objects_moved_by_scripts_and_not_switched_off_colliders()
    {
        var sim = Street(out var boxes);
        sim.Step(Dt);
        // No step follows this move, so the query itself must pick it up. The front face is now at
        // Z 1.5, which is 0.4 from the ray's start just past "start".
        boxes[1].Transform.Position = new Vector3(0, 0, 2);
        Assert.True(sim.Physics.Raycast(new Vector3(0, 0, 1.1f), Vector3.UnitZ, out var hit, 100f));
        Assert.Equal("near", hit.Object.Name);
        Assert.Equal(0.4f, hit.Distance, 3);

        // Disabling also takes effect without a step, leaving "masked" as the next hit.
        boxes[1].Get<BoxCollider>()!.Enabled = false;
        Assert.True(sim.Physics.Raycast(new Vector3(0, 0, 1.1f), Vector3.UnitZ, out hit, 100f));
        Assert.Equal("masked", hit.Object.Name);

        var around = sim.Physics.OverlapSphere(new Vector3(0, 0, 11), 1.2f);
        // The names are sorted because the test does not rely on the order of overlap results. The
        // sphere spans Z 9.8 to 12.2, which reaches both boxes but not "far" at 14.5.
        Assert.Equal(new[] { "masked", "zone" }, around.Select(c => c.Object.Name).OrderBy(n => n));
        Assert.Empty(sim.Physics.OverlapSphere(new Vector3(0, 0, 11), 1.2f, LayerMask.Of(3)));
    }
}

public class ShapeTests
{
    [Theory]
    // a capsule 4 long, radius 0.5, laid along an axis: rays along each axis meet it at 2 (its end) or 0.5 (its side)
    [InlineData(Axis.X, 2f, 0.5f, 0.5f)]
    [InlineData(Axis.Y, 0.5f, 2f, 0.5f)]
    [InlineData(Axis.Z, 0.5f, 0.5f, 2f)]
    public void Capsule_lies_along_its_direction_axis(Axis axis, float alongX, float alongY, float alongZ)
    {
        var sim = NewSim();
        var o = sim.CreateObject("pipe");
        var cap = o.Add<CapsuleCollider>();
        cap.Radius = 0.5f;
        // The height includes the round ends, so the tip is 2 from the centre and not 2.5.
        cap.Height = 4f;
        cap.Direction = axis;
        // Shoots from 10 away towards the centre. What remains of the 10 after the hit distance is
        // how far the surface lies from the centre.
        float Reach(Vector3 dir)
        {
            Assert.True(sim.Physics.Raycast(-dir * 10f, dir, out var hit, 20f));
            return 10f - hit.Distance;
        }
        Assert.Equal(alongX, Reach(Vector3.UnitX), 2);
        Assert.Equal(alongY, Reach(Vector3.UnitY), 2);
        Assert.Equal(alongZ, Reach(Vector3.UnitZ), 2);
    }

    [Theory]
    [InlineData(Axis.X, 0.5f)]
    [InlineData(Axis.Y, 2f)]
    public void A_dropped_capsule_body_comes_to_rest_on_its_side_or_its_end(Axis axis, float restHeight)
    {
        var sim = NewSim();
        StaticBox(sim, "ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var o = sim.CreateObject("log");
        o.Transform.Position = new Vector3(0, 4, 0);
        using (sim.BeginBuild())
        {
            // Without this an upright capsule could topple and come to rest at the height of one
            // lying on its side.
            o.Add<PhysicsBody>().FreezeRotation = true;
            var cap = o.Add<CapsuleCollider>();
            cap.Radius = 0.5f;
            cap.Height = 4f;
            cap.Direction = axis;
        }
        sim.Step(120, Dt);
        // Lying down, the centre rests one radius up, at 0.5. Standing, it rests half the height
        // up, at 2.
        Assert.Equal(restHeight, o.Transform.Position.Y, 1);
    }

    [Fact]
    public void Shapes_take_the_scale_centre_and_turn_of_their_object()
    {
        var sim = NewSim();
        var root = sim.CreateObject("root");
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = root.CreateChild("child", new Vector3(5, 0, 0)); // 10 m out in the world
        child.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var box = child.Add<BoxCollider>();
        box.Size = new Vector3(1, 1, 3); // 3 long on local Z, turned onto world X, doubled: 6 along X
        box.Center = new Vector3(0, 0, 1); // local +Z is world +X after the turn: 2 m further out
        Assert.True(sim.Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitX, out var hit, 50f));
        // The centre is at 10 + 2 = 12 and half the length is 3, so the ray from the origin meets
        // the end at 9. Leaving out the scale, the turn or the offset would give another distance.
        Assert.Equal(12f - 3f, hit.Distance, 2);
        Assert.True(sim.Physics.Raycast(new Vector3(12, 5, 0), -Vector3.UnitY, out hit, 50f));
        Assert.Equal(4f, hit.Distance, 2); // 1 high doubled: top at 1

        // The new height shows without a step: 3 doubled is 6, so the top is at 3 and the ray from
        // Y 5 travels 2.
        box.Size = new Vector3(1, 3, 3);
        Assert.True(sim.Physics.Raycast(new Vector3(12, 5, 0), -Vector3.UnitY, out hit, 50f));
        Assert.Equal(2f, hit.Distance, 2);
    }

    /// <summary>
    /// Walks the public types by reflection and collects the members whose signature mentions a
    /// Jitter type. The list of names makes a failure show where the leak is.
    /// </summary>
    [Fact]
    public void No_physics_engine_type_shows_in_the_public_surface()
    {
        var asm = typeof(PhysicsWorld).Assembly;
        var leaks = new List<string>();
        foreach (var t in asm.GetExportedTypes())
        {
            foreach (var m in t.GetMembers(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly))
            {
                // Picks out the types a caller would see for each kind of member. For a method
                // these are its parameters and its return type; kinds not listed contribute
                // nothing.
                IEnumerable<Type> types = m switch
                {
                    System.Reflection.MethodInfo mi => mi.GetParameters().Select(p => p.ParameterType).Append(mi.ReturnType),
                    System.Reflection.PropertyInfo pi => new[] { pi.PropertyType },
                    System.Reflection.FieldInfo fi => new[] { fi.FieldType },
                    System.Reflection.ConstructorInfo ci => ci.GetParameters().Select(p => p.ParameterType),
                    System.Reflection.EventInfo ei => new[] { ei.EventHandlerType! },
                    _ => Array.Empty<Type>(),
                };
                // FullName also spells out generic arguments, so a list of Jitter vectors is
                // caught. It is null for a type parameter, hence the fallback to Name.
                foreach (var ty in types)
                    if ((ty.FullName ?? ty.Name).Contains("Jitter")) leaks.Add($"{t.Name}.{m.Name}");
            }
            // A base class is not a member, so inheriting from Jitter has to be checked
            // separately.
            if (t.BaseType?.Assembly.GetName().Name == "Jitter2") leaks.Add(t.Name);
        }
        Assert.Empty(leaks);
    }
}

public class QuerySettingTests
{
    [Fact]
    public void The_world_setting_decides_whether_casts_see_triggers_unless_the_call_says()
    {
        var sim = NewSim();
        StaticBox(sim, "zone", new Vector3(0, 0, 5), new Vector3(2, 2, 2), trigger: true);
        StaticBox(sim, "wall", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        Assert.Equal(new[] { "zone", "wall" }, sim.Physics.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitZ, 20f).Select(h => h.Object.Name));
        // From here on, calls that say nothing about triggers skip them. An explicit argument
        // still wins, so the next sphere cast finds both boxes again, while the plain ray passes
        // through the zone to the wall.
        sim.Physics.QueriesHitTriggers = false;
        Assert.Equal(new[] { "wall" }, sim.Physics.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitZ, 20f).Select(h => h.Object.Name));
        Assert.Equal(2, sim.Physics.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitZ, 20f, includeTriggers: true).Length);
        Assert.True(sim.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("wall", hit.Object.Name);
    }
}

public class LayerTests
{
    [Fact]
    public void Layers_have_names_masks_and_a_symmetric_collision_matrix()
    {
        var sim = NewSim();
        var layers = sim.Physics.Layers;
        Assert.Equal(0, layers.NameToLayer("Default"));
        // An unknown name gives -1, which cannot be mistaken for the valid layer 0.
        Assert.Equal(-1, layers.NameToLayer("Buildings"));
        layers.SetName(9, "Buildings");
        layers.SetName(10, "Creatures");
        Assert.Equal(9, layers.NameToLayer("Buildings"));
        Assert.Equal("Creatures", layers.LayerToName(10));
        // The unknown "Nowhere" adds no bit and raises no error: 512 + 1024 = 1536.
        Assert.Equal((1 << 9) | (1 << 10), layers.GetMask("Buildings", "Creatures", "Nowhere").Value);
        Assert.True(LayerMask.Of(9, 10).Contains(10));
        Assert.False(new LayerMask(LayerMask.DefaultRaycastLayers).Contains(2));

        Assert.False(layers.GetIgnoreCollision(9, 10));
        // The pair is set in one order and read in the other to prove the matrix is symmetric.
        // Layer 9 against itself must stay unaffected.
        layers.IgnoreCollision(10, 9);
        Assert.True(layers.GetIgnoreCollision(9, 10));
        Assert.False(layers.GetIgnoreCollision(9, 9));
        // Passing false lets the pair collide again, also given in the opposite order.
        layers.IgnoreCollision(9, 10, false);
        Assert.False(layers.GetIgnoreCollision(10, 9));
        // Layers are bits of a 32-bit mask, so 31 is the highest and 32 must be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => layers.IgnoreCollision(32, 0));
    }
}
