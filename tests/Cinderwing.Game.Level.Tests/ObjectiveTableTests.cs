/*
 * Checks that each row of Objectives.All leads to its own counter, target field, labels and card.
 * The two theories run once for each TargetKind: one counts through Objectives.Count, the other
 * wrecks a tagged object in the scene and reads the counters afterwards. The two facts compare the
 * rows with each other, one on a started level and one on the table alone. Ui and Checker come
 * from the shared fixture, so a level is started before a row's interface is read.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Ui;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.Level;

/// <summary>The objective table against the game it wires: each row reaches its own counter, fields and labels.</summary>
public class ObjectiveTableTests
{
    public static TheoryData<TargetKind> Kinds()
    {
        var d = new TheoryData<TargetKind>();
        foreach (var k in Enum.GetValues<TargetKind>()) d.Add(k);
        return d;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Counting_a_kind_raises_its_counter_alone_pops_its_label_and_meets_its_objective(TargetKind kind)
    {
        var row = Objectives.Of(kind);
        var sim = StartLevelWith(c =>
        {
            // All targets go to 2 before the tested one drops to 1, so a single count meets that
            // row and leaves the others short. A target left at 0 would already count as met.
            foreach (var o in Objectives.All) o.Target(c) = 2;
            row.Target(c) = 1;
        });
        Objectives.Count(sim, kind);

        foreach (var o in Objectives.All)
        {
            var mine = ReferenceEquals(o, row);
            // The counter is compared only for rows with a Kind; the other checks hold for rows
            // without one too.
            if (o.Kind is not null) Assert.Equal(mine ? 1 : 0, o.Counter());
            Assert.Equal(mine, o.Met(Checker));
            Assert.Equal(mine, o.PopUp(Ui)!.IsTriggerSet("PopUp"));
            Assert.Equal(mine, o.CountLabel(Ui)!.Color == new Rgba(0, 1, 0, 1));
        }
        Assert.Equal("1", row.CountLabel(Ui)!.Text);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_wrecked_object_with_the_kinds_tag_is_counted_as_that_kind(TargetKind kind)
    {
        var row = Objectives.Of(kind);
        var sim = StartLevelWith(c => row.Target(c) = 5);
        health wreck;
        using (sim.BeginBuild())
        {
            var o = sim.CreateObject("Wreck", new Vector3(30, 0, 30), Quaternion.Identity);
            o.Tag = row.Tag!;
            wreck = o.Add<health>();
        }
        sim.Step(Frame);
        // A helicopter is counted when it comes down, not when it is shot.
        if (kind == TargetKind.Helis) wreck.HeliDeathCo();
        else wreck.TakeDamage(100, null);

        Assert.Equal(1, row.Counter());
        // The sum rules out that the same wreck also raised another kind's counter.
        Assert.Equal(1, Objectives.All.Where(o => o.Kind is not null).Sum(o => o.Counter()));
    }

    [Fact]
    public void The_level_interface_has_a_row_count_target_pop_up_and_card_for_every_objective()
    {
        StartLevel(1);
        // One set serves all the objectives, so Add returns false when two rows reach the same
        // object, and also when one row uses an object in two roles.
        var seen = new HashSet<object>();
        foreach (var o in Objectives.All)
        {
            Assert.Equal(o.Name + "Task", o.ListRow(Ui)!.Name);
            Assert.Equal(o.Name + "Card", o.Card(Ui)!.Name);
            foreach (var part in new object?[] { o.ListRow(Ui), o.Card(Ui), o.CountLabel(Ui), o.TargetLabel(Ui), o.CardTargetLabel(Ui), o.PopUp(Ui) })
            {
                Assert.NotNull(part);
                Assert.True(seen.Add(part!), $"{o.Name} shares an interface object with another objective");
            }
        }
    }

    [Fact]
    public void Each_objective_has_its_own_picture_tag_and_developer_key()
    {
        Assert.Equal(Enum.GetValues<TargetKind>().Length, Objectives.All.Count(o => o.Kind is not null));
        var pictures = Objectives.All.Select(o => UiIcons.ByName(o.Icon)).ToList();
        Assert.DoesNotContain(UiIcons.Star, pictures); // the picture for an unknown name
        Assert.Equal(pictures.Count, pictures.Distinct().Count());
        var kinds = Objectives.All.Where(o => o.Kind is not null).ToList();
        Assert.Equal(kinds.Count, kinds.Select(o => o.Tag).Distinct().Count());
        Assert.Equal(kinds.Count, kinds.Select(o => o.DeveloperKey).Distinct().Count());
        // Sorted, the orders must be exactly 0, 1, 2 and so on up to the row count minus one; a
        // gap or a duplicate fails.
        Assert.Equal(Enumerable.Range(0, Objectives.All.Length), Objectives.All.Select(o => o.CardOrder).Order());
    }
}
