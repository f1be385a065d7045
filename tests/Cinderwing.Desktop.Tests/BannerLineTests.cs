using Cinderwing.Desktop.Ads;

namespace Cinderwing.Desktop.Tests;

/// <summary>The ad banner's line fitted beside its headline: smaller first, then cut with a mark.</summary>
public class BannerLineTests
{
    /// <summary>A font of even letters: each character is 0.6 of the size wide.</summary>
    private static float Measure(ReadOnlySpan<char> text, float size) => text.Length * size * 0.6f;

    [Theory]
    // room (pixels) → the size drawn and the text shown
    [InlineData(400f, 15f, "TIP: A FREE SPIN COMES BACK EVERY DAY")]   // fits at full size
    [InlineData(300f, 13f, "TIP: A FREE SPIN COMES BACK EVERY DAY")]   // smaller, whole
    [InlineData(200f, 12f, "TIP: A FREE SPIN COMES...")]                // at the least size, cut at a word and marked
    [InlineData(20f, 12f, "")]                                          // not even one word: nothing
    public void The_line_shrinks_to_fit_before_it_is_cut_and_a_cut_line_is_marked(float room, float size, string shown)
    {
        const string line = "TIP: A FREE SPIN COMES BACK EVERY DAY";
        var (length, cut, drawn) = BannerLine.Fit(line, 15f, 12f, room, Measure);
        Assert.Equal(shown, line[..length] + (cut ? BannerLine.Cut : ""));
        Assert.Equal(size, drawn);
        Assert.True(BannerLine.Width(line.AsSpan(0, length), cut, drawn, Measure) <= room);
    }
}
