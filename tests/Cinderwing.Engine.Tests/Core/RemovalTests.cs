/*
 * Removes objects and components from a mid-sized scene in many patterns and checks that the
 * simulation's object, tag, registry and callback lists agree with what is left. City builds the
 * scene and remembers its objects and their registry order, Pick chooses the victims, and
 * AssertLists works out the expected lists from the survivors. A removal needs a step to take
 * effect, so the tests step between asking and checking. AssertLists runs a frame of its own, so
 * the counters have moved on after it.
 */
using Cinderwing.Engine;

namespace Cinderwing.Engine.Tests.Core;

/// <summary>Counts its callbacks and, like the renderers, joins a registry when it is created.</summary>
internal sealed class Counted : Component
{
    public int Frames, Lates, Steps;
    /// <summary>
    /// Joining here, and not when the component is added, makes registry order follow the order in
    /// which objects are first shown.
    /// </summary>
    protected internal override void OnCreated() => Simulation.Registry<Counted>().Add(this);
    protected internal override void OnFrame() => Frames++;
    protected internal override void OnLateFrame() => Lates++;
    protected internal override void OnPhysicsStep() => Steps++;
}

/// <summary>After removals of every shape, the engine's lists hold exactly the live objects, in their order.</summary>
public class RemovalTests
{
    private static readonly string[] Tags = ["Cars", "Buildings", "SmallObjects"];

    /// <summary>
    /// Objects holds the top-level objects only; their children are reached through the transforms.
    /// Registered is filled once and keeps removed components, so that calls to them can be
    /// noticed.
    /// </summary>
    private sealed class City
    {
        public readonly Simulation Sim = new(new SimulationOptions { Seed = 5 });
        public readonly List<SceneObject> Objects = new();
        public readonly List<Counted> Registered = new(); // in the order they joined the registry

        public City(int count, bool someShownLate)
        {
            var late = new List<SceneObject>();
            using (Sim.BeginBuild())
            {
                for (int i = 0; i < count; i++)
                {
                    var o = Sim.CreateObject($"o{i}");
                    o.Tag = Tags[i % Tags.Length];
                    o.Add<Counted>();
                    // Every fifth object has a child of its own, removed with it.
                    if (i % 5 == 0) Sim.CreateObject($"o{i}.child", o).Add<Counted>();
                    // Hidden before the build scope closes, so its components are not created
                    // until it is shown below.
                    if (someShownLate && i % 4 == 1) { o.SetActive(false); late.Add(o); }
                    Objects.Add(o);
                }
            }
            // Shown later, these join the registry out of creation order (as a pool's copies do).
            foreach (var o in late) o.SetActive(true);
            // Copies the order as it stands before any removal, as the reference that later checks
            // filter.
            foreach (var c in Sim.Registry<Counted>()) Registered.Add((Counted)c);
            // Gets the first frame, with its starts, out of the way before anything is counted.
            Sim.Step(0.02f);
        }
    }

    public static TheoryData<string, int> Patterns => new()
    {
        { "first", 300 }, { "last", 300 }, { "run", 300 }, { "every seventh", 300 },
        { "scattered", 300 }, { "children only", 300 }, { "most", 300 }, { "all", 300 },
    };

    /// <summary>
    /// Returns a new list for each pattern, so the caller can remove objects without changing the
    /// list it walks.
    /// </summary>
    private static List<SceneObject> Pick(string pattern, List<SceneObject> all)
    {
        // A fixed seed gives the scattered pattern the same victims in every run.
        var rng = new Random(11);
        return pattern switch
        {
            "first" => [all[0]],
            "last" => [all[^1]],
            "run" => all.GetRange(40, 25),
            "every seventh" => all.Where((_, i) => i % 7 == 3).ToList(),
            "scattered" => all.Where(_ => rng.NextDouble() < 0.08).ToList(),
            "children only" => all.Where((_, i) => i % 10 == 0).Select(o => o.Transform.GetChild(0).Object).ToList(),
            // More than a few: the whole lists are swept instead.
            "most" => all.Where((_, i) => i % 3 != 0).ToList(),
            "all" => all.ToList(),
            _ => throw new ArgumentException(pattern),
        };
    }

    private static bool Gone(SceneObject o) => !o.Exists();

    [Theory]
    [MemberData(nameof(Patterns))]
    public void After_a_batch_of_removals_every_live_object_is_found_and_called_and_none_removed(string pattern, int count)
    {
        // Without late showing, registry order equals creation order; with it, the two differ and
        // each list must keep its own.
        foreach (var late in new[] { false, true })
        {
            var city = new City(count, late);
            var sim = city.Sim;
            var doomed = Pick(pattern, city.Objects);
            foreach (var o in doomed) sim.Remove(o);
            sim.Step(0.02f);
            AssertLists(city, $"{pattern}, shown late {late}");

            // A second batch after the first, and a frame after that: the lists keep up.
            var more = city.Objects.Where(o => !Gone(o)).Where((_, i) => i % 6 == 2).ToList();
            foreach (var o in more) sim.Remove(o);
            sim.Step(0.02f);
            AssertLists(city, $"{pattern} then more, shown late {late}");
        }
    }

    [Fact]
    public void An_object_retagged_before_its_removal_leaves_the_list_of_its_new_tag()
    {
        var city = new City(60, someShownLate: false);
        var sim = city.Sim;
        // Object 10 starts as "Buildings" (10 % 3 = 1) and has a child, since 10 divides by five.
        var o = city.Objects[10];
        o.Tag = "Boat";
        Assert.Contains(o, sim.FindAllWithTag("Boat"));
        sim.Remove(o);
        // Retagged while the removal is still pending, so this object joins a list that is about
        // to lose its older member.
        city.Objects[11].Tag = "Boat";
        sim.Step(0.02f);
        Assert.Equal([city.Objects[11]], sim.FindAllWithTag("Boat"));
        AssertLists(city, "retagged");
    }

    [Fact]
    public void A_component_removed_alone_stops_being_called_and_leaves_its_registry()
    {
        var city = new City(40, someShownLate: true);
        var sim = city.Sim;
        var c = city.Objects[7].Get<Counted>()!;
        sim.Remove(c);
        sim.Step(0.02f);
        // Taken after the step that removed it, because the component is still called during that
        // frame.
        int frames = c.Frames, lates = c.Lates, steps = c.Steps;
        sim.Step(0.02f);
        Assert.Equal((frames, lates, steps), (c.Frames, c.Lates, c.Steps));
        Assert.DoesNotContain(c, sim.Registry<Counted>());
        Assert.True(city.Objects[7].Exists());
        Assert.Contains(city.Objects[7], sim.Objects);
    }

    [Fact]
    public void The_objects_of_a_tag_include_hidden_ones_follow_retags_and_lose_removed_ones()
    {
        var city = new City(30, someShownLate: false);
        var sim = city.Sim;
        // Fetched before the object is hidden, to show that hiding does not take it out of this
        // list.
        var cars = sim.ObjectsWithTag("Cars");
        var hidden = city.Objects[3];
        hidden.SetActive(false);
        Assert.Contains(hidden, cars);
        Assert.DoesNotContain(hidden, sim.FindAllWithTag("Cars"));

        var moved = city.Objects[6];
        moved.Tag = "Boat";
        sim.Remove(city.Objects[9]);
        sim.Step(0.02f);
        // Of the ten objects tagged "Cars", 6 is retagged and 9 removed, which leaves eight,
        // hidden object 3 among them.
        var want = city.Objects.Where(o => o.Exists() && o.Tag == "Cars").ToList();
        Assert.Equal(want, sim.ObjectsWithTag("Cars"));
        Assert.Equal([moved], sim.ObjectsWithTag("Boat"));
        Assert.Empty(sim.ObjectsWithTag("NoSuchTag"));
    }

    /// <summary>
    /// Expects every surviving object to be shown, since the tag search it compares with leaves out
    /// hidden ones.
    /// </summary>
    private static void AssertLists(City city, string because)
    {
        var sim = city.Sim;
        var live = city.Objects.Where(o => !Gone(o)).ToList();
        var liveAll = new List<SceneObject>();
        foreach (var o in live)
        {
            liveAll.Add(o);
            foreach (var t in o.Transform.Children) liveAll.Add(t.Object);
        }
        // Children were gathered next to their parents; sorting by Id puts the whole list in
        // creation order.
        liveAll.Sort((a, b) => a.Id.CompareTo(b.Id));
        // The scene's own objects (cameras and the like) aside, the live ones in creation order.
        var ours = sim.Objects.Where(o => o.Name.StartsWith('o')).ToList();
        // Comparing as sequences catches a wrong order and a leftover as well as a missing object.
        Assert.True(liveAll.SequenceEqual(ours), because);
        Assert.All(sim.Objects, o => Assert.True(o.Exists(), because));
        // City gives its children no tag, so the top-level survivors are enough here.
        foreach (var tag in Tags)
            Assert.True(live.Where(o => o.Tag == tag).SequenceEqual(sim.FindAllWithTag(tag)), $"{because}: tag {tag}");

        // A component can go alone or with its object, so both must exist.
        var registered = city.Registered.Where(c => c.Object.Exists() && c.Exists()).ToList();
        Assert.True(registered.SequenceEqual(sim.Registry<Counted>().Cast<Counted>()), $"{because}: registry");

        // One more frame: every live component is called once of each kind, no removed one at all.
        var before = city.Registered.Select(c => (c.Frames, c.Lates, c.Steps)).ToList();
        sim.Step(0.02f);
        // Read after the step, as the number of physics steps belongs to the frame just run and
        // need not be one.
        var steps = sim.Time.StepsThisFrame;
        for (int i = 0; i < city.Registered.Count; i++)
        {
            var c = city.Registered[i];
            var alive = c.Object.Exists() && c.Exists();
            // A live component gains one frame, one late call and that many physics steps; a
            // removed one must keep its old counts exactly.
            var want = alive ? (before[i].Frames + 1, before[i].Lates + 1, before[i].Steps + steps) : before[i];
            Assert.True(want == (c.Frames, c.Lates, c.Steps), $"{because}: {c.Object.Name} alive {alive}");
        }
    }
}
