/*
 * Checks the emission that NightLook gives to creature surfaces, both inside a started level for
 * each city mode and as a plain function of colour. The level tests call StartLevel first and only
 * then read Gm. Surfaces gathers the materials to look at, and Plain narrows them to those that
 * are neither unlit nor transparent.
 */
using Cinderwing.Engine;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.Player;

public class NightLookTests
{
    /// <summary>
    /// Renderers can share a material. Without Distinct, the Single calls and the ToDictionary
    /// below would throw on the repeats.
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
            // Single also requires exactly one hide material per creature: none or two would throw
            // here.
            var hide = Surfaces(creature).Where(m => m.Name.EndsWith(" hide", StringComparison.Ordinal)).Single();
            var eye = Surfaces(creature).Single(m => m.Name.EndsWith(" eye", StringComparison.Ordinal));
            Assert.Equal(cityMode == 1 ? NightLook.NightGlow(hide.Colour) : Rgba.Black, hide.Emission);
            // The eyes glow by themselves, day and night alike.
            Assert.Equal(eye.Colour * 0.35f, eye.Emission);
        }
    }

    [Theory]
    [InlineData("#3A3332")] // a sooty hide
    [InlineData("#2B2420")]
    [InlineData("#C2361F")] // a bright red one
    [InlineData("#F2B450")]
    public void Even_a_dark_surface_glows_enough_to_show_in_its_own_hue(string hex)
    {
        var colour = Rgba.FromHex(hex);
        var glow = NightLook.NightGlow(colour);
        static float Luma(Rgba c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        // Near enough: a saturated colour lifted that far runs into full red (or green, or blue).
        Assert.True(Luma(glow) >= NightLook.LeastBrightness * NightLook.Glow * 0.9f, $"{hex} glows {Luma(glow):0.000}");
        Assert.True(Luma(glow) >= Luma(colour) * NightLook.Glow * 0.999f);
        // The hue is kept: the brightest channel of the colour is the brightest of its glow.
        var top = colour.R >= colour.G && colour.R >= colour.B ? 0 : colour.G >= colour.B ? 1 : 2;
        // Both lookups settle ties the same way, red before green before blue. #3A3332 has 58, 51
        // and 50, so both must give 0.
        var glowTop = glow.R >= glow.G && glow.R >= glow.B ? 0 : glow.G >= glow.B ? 1 : 2;
        Assert.Equal(top, glowTop);
    }

    [Fact]
    public void The_night_look_comes_off_by_day_exactly_and_does_not_build_up()
    {
        StartLevel(1);
        var creature = Gm.CurrentPlayer!;
        var before = Surfaces(creature).ToDictionary(m => m, m => m.Emission);
        NightLook.Apply(creature, true);
        // The second call is the point: if the glow were added to the present emission, it would
        // now be doubled and the equality below would fail.
        NightLook.Apply(creature, true);
        // Surfaces with an emission of their own, such as the eyes, are left out here but still
        // compared when the look comes off.
        var lit = Surfaces(creature).Where(Plain).Where(m => before[m] == Rgba.Black).ToList();
        Assert.NotEmpty(lit);
        Assert.All(lit, m => Assert.Equal(NightLook.NightGlow(m.Colour), m.Emission));
        NightLook.Apply(creature, false);
        Assert.All(Surfaces(creature), m => Assert.Equal(before[m], m.Emission));
    }
}
