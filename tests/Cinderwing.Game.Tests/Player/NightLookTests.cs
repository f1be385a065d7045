/*
 * Checks the glow that creature materials take on at night by reading their Emission. One test
 * goes through the saved city mode and a started level; the other calls NightLook.Apply directly,
 * on and then off, and compares with the emission recorded beforehand.
 */
using Cinderwing.Engine;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests;

public class NightLookTests
{
    /// <summary>
    /// Inactive renderers are included, and Distinct lists a material shared by several meshes
    /// once; a repeat would make the ToDictionary call below throw.
    /// </summary>
    private static List<Material> Surfaces(SceneObject creature) =>
        creature.FindChild("Model")!.GetAllInChildren<MeshRenderer>(includeInactive: true)
            .Select(r => r.Material!).Distinct().ToList();

    private static bool Plain(Material m) => !m.Unlit && !m.Transparent;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void At_night_every_creature_gives_off_some_of_its_own_colour_and_by_day_none(int cityMode)
    {
        StartLevel(1, prefs: p => p.SetInt(SavedKeys.CityMode, cityMode));
        foreach (var creature in Gm._Player)
        {
            var hide = Surfaces(creature).Where(m => m.Name.EndsWith(" hide", StringComparison.Ordinal)).Single();
            var eye = Surfaces(creature).Single(m => m.Name.EndsWith(" eye", StringComparison.Ordinal));
            Assert.Equal(cityMode == 1 ? hide.Colour * NightLook.Glow : Rgba.Black, hide.Emission);
            // The eyes glow by themselves, day and night alike.
            Assert.Equal(eye.Colour * 0.35f, eye.Emission);
        }
    }

    [Fact]
    public void The_night_look_comes_off_by_day_exactly_and_does_not_build_up()
    {
        StartLevel(1);
        var creature = Gm.CurrentPlayer!;
        var before = Surfaces(creature).ToDictionary(m => m, m => m.Emission);
        // Applied twice on purpose: a version that added to the current emission would reach twice
        // Colour * Glow here and fail the check below.
        NightLook.Apply(creature, true);
        NightLook.Apply(creature, true);
        var lit = Surfaces(creature).Where(Plain).Where(m => before[m] == Rgba.Black).ToList();
        Assert.NotEmpty(lit);
        Assert.All(lit, m => Assert.Equal(m.Colour * NightLook.Glow, m.Emission));
        NightLook.Apply(creature, false);
        Assert.All(Surfaces(creature), m => Assert.Equal(before[m], m.Emission));
    }
}
