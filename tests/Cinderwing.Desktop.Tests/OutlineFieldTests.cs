using Cinderwing.Desktop.Ui;

namespace Cinderwing.Desktop.Tests;

public class OutlineFieldTests
{
    private const int W = 40, H = 30;

    /// <summary>Distance outside the ink, in pixels, decoded as the text shader reads it.</summary>
    private static float Decode(byte v, float reach) => (1f - v / 255f) * reach;

    // A solid block of ink (pixels 10 to 19 each way); outside it the field is the distance from
    // a pixel's centre to the nearest inked pixel's centre, a fully covered pixel counting as ink.
    [Theory]
    [InlineData(15, 15, 0f)]        // inside
    [InlineData(25, 15, 6f)]        // straight out to the right
    [InlineData(15, 3, 7f)]         // straight up
    [InlineData(25, 25, 8.485f)]    // round a corner: diagonal, not the larger of the two
    [InlineData(39, 15, 12f)]       // beyond the reach: clamped
    public void The_field_is_the_distance_out_of_the_ink(int x, int y, float expected)
    {
        var alpha = new byte[W * H];
        for (int j = 10; j < 20; j++)
        for (int i = 10; i < 20; i++) alpha[j * W + i] = 255;
        var gray = new byte[W * H];
        OutlineField.Encode(alpha, gray, W, 0, 0, W, H, 12f);
        // Eight bits over a reach of 12 pixels: steps of 0.05 pixels.
        Assert.InRange(Decode(gray[y * W + x], 12f), expected - 0.03f, expected + 0.03f);
    }

    [Fact]
    public void Partial_coverage_places_the_edge_inside_the_pixel_and_only_the_rectangle_is_written()
    {
        var alpha = new byte[W * H];
        alpha[15 * W + 15] = 255;
        alpha[15 * W + 16] = 64; // a quarter covered: the edge is a quarter pixel short of its centre
        var gray = new byte[W * H];
        Array.Fill(gray, (byte)7);
        OutlineField.Encode(alpha, gray, W, 5, 5, 20, 20, 10f);
        Assert.Equal(255, gray[15 * W + 15]);
        Assert.InRange(Decode(gray[15 * W + 16], 10f), 0.2f, 0.3f);
        // Further out the partial pixel is the nearest ink; its own offset adds in quadrature.
        Assert.InRange(Decode(gray[15 * W + 17], 10f), 1.0f, 1.06f);
        Assert.InRange(Decode(gray[15 * W + 20], 10f), 3.97f, 4.05f);
        Assert.Equal(7, gray[2 * W + 2]);
        Assert.Equal(7, gray[15 * W + 25]);
    }
}
