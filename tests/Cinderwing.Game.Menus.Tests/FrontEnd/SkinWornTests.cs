/*
 * Dresses the one skinned creature and reads its hide colours back from the figure's renderers to
 * prove the chosen skin follows it. The first test drives the menus through clicks, from the skins
 * view to the creature selection and into the level, checking at each stop. The other two start
 * from stored preferences instead: one plays a free mode match, the other gives the game a choice
 * it cannot honour as stored. Hide gathers the colours, and Wears compares them with the shop's
 * table.
 */
using Cinderwing.Engine;
using Cinderwing.Game.Content.Data;
using Cinderwing.Game.Content.Scenes;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.Menus;

/// <summary>The skin chosen in the skins view is worn by its creature wherever that creature is shown.</summary>
public class SkinWornTests
{
    /// <summary>
    /// Looked up by name, so reordering the shop does not break the stored value. A missing name
    /// gives -1, which fails as soon as it indexes the skins.
    /// </summary>
    private static readonly int Moss = Array.FindIndex(ShopData.Skins.ToArray(), s => s.Name == "MOSS");

    /// <summary>The colours of the hide the figure wears now, one per hide part.</summary>
    private static Rgba[] Hide(SceneObject figure) => figure.GetAllInChildren<MeshRenderer>(includeInactive: true)
        .Where(r => r.Material is { } m && m.Name.EndsWith(" hide", StringComparison.Ordinal))
        .Select(r => r.Material!.Colour).ToArray();

    private static void Wears(SceneObject figure, int skin)
    {
        var hide = Hide(figure);
        // Assert.All passes on an empty list, so a figure with no hide part would otherwise count
        // as dressed.
        Assert.NotEmpty(hide);
        Assert.All(hide, c => Assert.Equal(ShopData.Skins[skin].Hide, c));
    }

    /// <summary>
    /// Needs the skins view to open on skin 0: a single step forward has to land on Moss. It goes
    /// back afterwards, so the caller can click on from the menu.
    /// </summary>
    private static void ChooseMoss(MenuDriver d)
    {
        d.Click("SkinsButton");
        d.Click("SkinNext");
        d.Click("SkinSelect");
        Assert.True(d.Shown(d.Sim.FindByName("SkinChosen")));
        d.Click("SkinsBack");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_chosen_skin_is_worn_on_the_menus_stage_in_the_creature_selection_and_in_the_level(bool night)
    {
        using var d = MenuDriver.Open(onDisk: true);
        var onStage = d.Selection._Player[ShopData.SkinnedCreature];
        Wears(onStage, 0);
        ChooseMoss(d);
        Assert.True(onStage.ActiveInHierarchy);
        Wears(onStage, Moss);
        d.Click("PlayButton");
        Assert.True(d.Shown(d.Menu.PlayerSelectionPanel));
        Assert.True(onStage.ActiveInHierarchy);
        Wears(onStage, Moss);

        // Another creature browsed keeps its own hide; back on the skinned one, the skin is on again.
        d.Click("NextButton");
        var other = d.Selection._Player[1];
        Assert.DoesNotContain(ShopData.Skins[Moss].Hide, Hide(other));
        d.Click("PreviousButton");
        Wears(onStage, Moss);

        foreach (var b in new[] { "SelectButton", night ? "NightButton" : "DayButton", "LevelsButton", "Level1" }) d.Click(b);
        Assert.True(d.Sim.RunUntil(() => d.Sim.Scenes.ActiveIndex == GameScenes.Game && GameManager.Instance.Exists(), 10f));
        // One more frame after the scene switch, before the current creature is read.
        d.Sim.Step(Frame);
        var creature = Gm.CurrentPlayer!;
        Assert.Same(Gm._Player[ShopData.SkinnedCreature], creature);
        Assert.True(creature.ActiveInHierarchy);
        Wears(creature, Moss);
        if (night)
        {
            // The night look lights the skin it wears, not the hide it was built with.
            var look = creature.Get<NightLook>()!;
            Assert.True(look.IsNight);
            var worn = creature.Get<SkinWearer>()!.WornMaterial!;
            // The expected glow is worked out from the worn material's own colour, so a glow left
            // over from the built hide fails.
            Assert.Equal(NightLook.NightGlow(worn.Colour), worn.Emission);
        }
    }

    [Fact]
    public void A_free_mode_match_plays_the_skinned_creature_in_its_skin_and_only_it()
    {
        var sim = NewSimulation(prefs: p =>
        {
            p.SetInt(SavedKeys.selectedSkin, Moss);
            p.SetInt(SavedKeys.ModeToPlay, SavedKeys.FreeMode);
        });
        StartGameScene(sim);
        // A score list longer than one means rivals have joined, which the check on the roaming
        // creatures needs.
        Assert.True(sim.RunUntil(() => Manager.Instance.Exists() && Manager.Instance!.Playing && Manager.Instance.scoreList.Count > 1, 10f));
        Wears(Gm.CurrentPlayer!, Moss);
        var roaming = new List<SceneObject>();
        sim.FindAllWithTag("Enemy", roaming);
        Assert.NotEmpty(roaming);
        Assert.All(roaming, e => Assert.DoesNotContain(ShopData.Skins[Moss].Hide, Hide(e)));
    }

    [Theory]
    [InlineData(99, true, 7, "Stored skin 99")]          // no such skin: the nearest one
    [InlineData(6, false, 0, "never bought")]             // a skin never bought: the creature's own hide
    [InlineData(6, true, 6, null)]
    public void A_damaged_stored_skin_dresses_the_creature_in_one_it_may_wear_and_says_so(int stored, bool bought, int worn, string? said)
    {
        var sim = StartLevel(1, prefs: p =>
        {
            p.SetInt(SavedKeys.selectedSkin, stored);
            // The purchase is recorded for the skin that should end up worn: with 99 stored,
            // Math.Min picks the last skin, which the row expects as 7.
            if (bought) p.SetInt(SavedKeys.u(Math.Min(stored, ShopData.Skins.Length - 1)), 1);
        });
        Wears(Gm.CurrentPlayer!, worn);
        if (said is not null) Assert.True(sim.Log.Contains(said));
    }
}
