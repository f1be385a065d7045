/*
 * Checks how stored experience points turn into a level, a rank name, a progress bar and a
 * new-rank notice when the menu opens. The tests seed the settings through MenuDriver.Open, so the
 * conversion has already run when the first assertion reads the ExperienceManager or the labels.
 * Tests that open with onDisk also read the store back, because levels gained and notices shown
 * must survive a reload.
 */
using Cinderwing.Engine;

namespace Cinderwing.Game.Tests.Menus;

/// <summary>The experience level and rank on the main menu's player card.</summary>
public class ExperienceTests
{
    /// <summary>
    /// Looks the component up afresh on each call, so it still finds the current one after the menu
    /// scene has been loaded again.
    /// </summary>
    private static ExperienceManager Xp(MenuDriver d) => d.Sim.FindComponent<ExperienceManager>()!;

    /// <summary>
    /// The needed column follows 50 × level + 50: 100 at level 1, 500 at level 9, 1200 at level 23.
    /// With 250 points at level 1, 100 pays for level 1 and 150 for level 2, leaving 0 of 200 at
    /// level 3.
    /// </summary>
    [Theory]
    // stored level, stored points -> level, points, needed, rank, bar, new-rank notice
    [InlineData(null, null, 1, 0, 100, "Unranked", 0f, false)]
    [InlineData(1, 99, 1, 99, 100, "Unranked", 0.99f, false)]
    [InlineData(1, 250, 3, 0, 200, "Bronze 2", 0f, true)]      // 100 then 150: two levels at once
    [InlineData(2, 149, 2, 149, 150, "Bronze 1", 1f, true)]     // 149 of 150 ends at the first step at or above
    [InlineData(9, 10, 9, 10, 500, "Silver 4", 0.02f, true)]
    [InlineData(22, 0, 22, 0, 1150, "Challenger 1", 0f, true)]
    [InlineData(23, 0, 23, 0, 1200, "", 0f, false)]
    [InlineData(0, 50, 1, 50, 100, "Unranked", 0.5f, false)]   // damaged level: counts from 1
    [InlineData(-7, -100, 1, 0, 100, "Unranked", 0f, false)]   // damaged points: count from 0
    public void The_card_shows_level_points_needed_rank_and_bar(int? level, int? points, int x, int xp, int needed, string rank, float bar, bool notice)
    {
        using var d = MenuDriver.Open(p =>
        {
            // A null argument leaves the key unwritten, so the first row covers a store without
            // the keys, not one holding zeros.
            if (level is { } l) p.SetInt(SavedKeys.XpLevel, l);
            if (points is { } pt) p.SetInt(SavedKeys.Xp, pt);
        });
        var m = Xp(d);
        Assert.Equal(x, m.x);
        Assert.Equal($"LEVEL {x}", d.Text("Level"));
        Assert.Equal(xp.ToString(), d.Text("Xp"));
        Assert.Equal(needed.ToString(), d.Text("XpNeeded"));
        Assert.Equal(rank, d.Text("Rank"));
        // Compared to four decimals, so 149/150 = 0.9933 would not pass as the 1 expected in that
        // row.
        Assert.Equal(bar, m.xpFillBar!.FillAmount, 4);
        Assert.Equal(notice, d.Shown(m.RankAchieved));
        if (notice) Assert.Equal(rank.ToUpperInvariant(), m.RankAchievedText!.Text);
    }

    [Fact]
    public void Levels_gained_at_once_reach_the_disk_and_a_skipped_rank_is_never_stored()
    {
        using var d = MenuDriver.Open(p => p.SetInt(SavedKeys.Xp, 250), onDisk: true);
        var disk = d.OnDisk();
        Assert.Equal(3, disk.GetInt(SavedKeys.XpLevel));
        Assert.Equal(0, disk.GetInt(SavedKeys.Xp));
        // The notice marks its rank as shown under the rank's own name. HasKey on the next line
        // proves the skipped rank has no entry at all, where reading a number could not tell
        // absent from zero.
        Assert.Equal(2, disk.GetInt("Bronze 2"));
        Assert.False(disk.HasKey("Bronze 1"));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1280)]
    public void The_new_rank_notice_centres_its_button_under_the_name_with_nothing_overlapping(int w, int h)
    {
        // 120 points pay the 100 for level 1 and leave 20 at level 2, which is Bronze 1 and so
        // raises the notice.
        using var d = MenuDriver.Open(p => p.SetInt(SavedKeys.Xp, 120), width: w, height: h);
        var notice = Xp(d).RankAchieved!;
        Assert.True(d.Shown(notice));
        var box = notice.FindChild("Box")!;
        var parts = new[] { "Title", "Emblem", "RankName", "RankOk" }.Select(n => (n, b: GameTestFixture.DrawnBox(box.FindChild(n)!))).ToList();
        var panel = GameTestFixture.DrawnBox(box);
        // Index 3 is RankOk, so this line depends on the order of the names above.
        var button = parts[3].b;
        Assert.InRange(button.Center.X - panel.Center.X, -1f, 1f);
        foreach (var (n, b) in parts) Assert.True(b.IsInside(panel), $"{n} {b} leaves the panel {panel}");
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
                Assert.False(parts[i].b.Overlaps(parts[j].b), $"{parts[i].n} {parts[i].b} overlaps {parts[j].n} {parts[j].b}");
    }

    [Fact]
    public void The_new_rank_notice_shows_once_per_install()
    {
        using var d = MenuDriver.Open(p => p.SetInt(SavedKeys.Xp, 120), onDisk: true);
        Assert.True(d.Shown(Xp(d).RankAchieved));
        d.Click("RankOk");
        Assert.False(d.Shown(Xp(d).RankAchieved));

        // The menu again (back from a level): same rank, no notice.
        d.Sim.Scenes.LoadNow(Cinderwing.Game.Content.Scenes.GameScenes.Menu);
        d.Sim.Step(GameTestFixture.Frame);
        Assert.Equal("Bronze 1", d.Text("Rank"));
        Assert.False(d.Shown(Xp(d).RankAchieved));
    }

    [Fact]
    public void A_huge_damaged_store_neither_overflows_nor_hangs()
    {
        // At this level 50 × level + 50 no longer fits an int and would wrap, which the check for
        // a positive xpNeeded catches.
        using var d = MenuDriver.Open(p => { p.SetInt(SavedKeys.XpLevel, int.MaxValue); p.SetInt(SavedKeys.Xp, int.MaxValue); });
        var m = Xp(d);
        Assert.True(m.xpNeeded > 0);
        Assert.InRange(m.xpFillBar!.FillAmount, 0f, 1f);
        Assert.Equal("", d.Text("Rank"));

        using var e = MenuDriver.Open(p => p.SetInt(SavedKeys.Xp, int.MaxValue));
        var n = Xp(e);
        // Reaching level n costs 25 × (n − 1) × (n + 2) points in total, 250 for level 3, so
        // int.MaxValue points end a little above level 9200.
        Assert.True(n.x > 9000);                 // every level the points pay for, in one pass
        Assert.InRange(n.xp, 0, n.xpNeeded - 1);
    }
}
