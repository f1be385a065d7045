namespace Cinderwing.Engine.Tests.Core;

/// <summary>The one colour type: the world and the interface read hex texts and pack bytes alike.</summary>
public class RgbaTests
{
    [Theory]
    [InlineData("#FF8800", 255, 136, 0, 255)]
    [InlineData("FF8800", 255, 136, 0, 255)]
    [InlineData("#c2361f80", 194, 54, 31, 128)]
    [InlineData("#FF88", 255, 255, 255, 255)]    // too short: white
    [InlineData("#GG8800", 255, 255, 255, 255)]  // not hex: white
    [InlineData("##FF8800", 255, 255, 255, 255)] // one "#" at most
    [InlineData("", 255, 255, 255, 255)]
    public void Hex_texts_give_their_bytes_and_anything_else_white(string hex, int r, int g, int b, int a)
    {
        var c = Rgba.FromHex(hex);
        Assert.Equal((byte)r, Rgba.ToByte(c.R));
        Assert.Equal((byte)g, Rgba.ToByte(c.G));
        Assert.Equal((byte)b, Rgba.ToByte(c.B));
        Assert.Equal((byte)a, Rgba.ToByte(c.A));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]              // 127.5 rounds up
    [InlineData(2.5f / 255f, 3)]         // so does 2.5 (not to the even 2)
    [InlineData(1.4f, 255)]              // a brightening tint is clamped
    [InlineData(-0.2f, 0)]
    [InlineData(float.NaN, 0)]
    public void Channels_pack_into_bytes_clamped_and_rounded_half_up(float v, int expected) =>
        Assert.Equal((byte)expected, Rgba.ToByte(v));

    [Fact]
    public void Every_byte_survives_the_trip_through_a_channel()
    {
        for (int i = 0; i < 256; i++)
            Assert.Equal((byte)i, Rgba.ToByte(Rgba.FromBytes((byte)i, 0, 0).R));
    }
}
