using System.Runtime.InteropServices;
namespace Cinderwing.Desktop.Tests;

public class OptionsTests
{
    [Fact]
    public void Good_options_are_read_in_both_spellings()
    {
        var o = Options.Parse(new[] { "--frames", "120", "--screenshot=out/shot.png", "--seed", "-5", "--data-dir", "/tmp/cw", "--scene=1" });
        Assert.Null(o.Error);
        Assert.Equal(120, o.Frames);
        Assert.Equal("out/shot.png", o.ScreenshotPath);
        Assert.Equal(-5, o.Seed);
        Assert.Equal("/tmp/cw", o.DataDir);
        Assert.Equal(1, o.Scene);
        Assert.False(o.Help);

        var none = Options.Parse(Array.Empty<string>());
        Assert.Null(none.Error);
        Assert.Null(none.Frames);
        Assert.Null(none.Scene);
        Assert.Equal(3, Options.Parse(new[] { "--level", "3" }).Level);
        Assert.True(Options.Parse(new[] { "--help" }).Help);
    }

    [Fact]
    public void Developer_keys_are_off_unless_asked_for_and_the_help_lists_the_option()
    {
        Assert.False(Options.Parse(Array.Empty<string>()).Dev);
        Assert.False(Options.Parse(new[] { "--level", "3" }).Dev);
        var dev = Options.Parse(new[] { "--dev", "--level", "3" });
        Assert.Null(dev.Error);
        Assert.True(dev.Dev);
        Assert.Contains("--dev", Options.Usage);
    }

    [Theory]
    [InlineData("Unknown option '--bogus'", "--bogus")]
    [InlineData("Unexpected argument 'play'", "play")]
    [InlineData("--frames needs a whole number", "--frames")]
    [InlineData("--frames needs a whole number", "--frames", "--seed", "3")]
    [InlineData("not 'abc'", "--frames", "abc")]
    [InlineData("not '1.5'", "--frames", "1.5")]
    [InlineData("at least 1, not 0", "--frames", "0")]
    [InlineData("not '99999999999'", "--frames", "99999999999")]
    [InlineData("--frames needs", "--frames=")]
    [InlineData("--scene needs a scene number", "--scene", "-1")]
    [InlineData("--screenshot needs a file path ending in .png", "--screenshot", "shot.jpg")]
    [InlineData("--data-dir needs a folder", "--data-dir")]
    [InlineData("--data-dir needs a folder", "--data-dir=")]
    [InlineData("--data-dir needs a folder", "--data-dir", "")]
    [InlineData("--data-dir needs a folder", "--data-dir", "  ")]
    [InlineData("--screenshot needs a file path", "--screenshot", "")]
    [InlineData("Choose one of", "--scene", "1", "--level", "2")]
    public void Bad_options_give_a_clear_message(string expected, params string[] args)
    {
        var o = Options.Parse(args);
        Assert.NotNull(o.Error);
        Assert.Contains(expected, o.Error);
    }

    [Fact]
    public void Echoed_input_is_shortened_and_cleaned()
    {
        var o = Options.Parse(new[] { "--" + new string('x', 500) + "\u001b[2J" });
        Assert.NotNull(o.Error);
        Assert.True(o.Error!.Length < 120);
        Assert.DoesNotContain('\u001b', o.Error);
    }

    [Theory]
    [InlineData(null, null, "X64", "xvfb-run -a")]
    [InlineData("", "", "X64", "xvfb-run -a")]
    [InlineData(":99", null, "X64", null)]
    [InlineData(null, "wayland-0", "X64", null)]
    [InlineData(":99", null, "Arm64", "linux-arm64")]
    public void The_window_is_not_attempted_without_a_display_or_on_linux_arm64(string? display, string? wayland, string arch, string? expected)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var why = PlatformCheck.WhyNoWindow(k => env.GetValueOrDefault(k), OSPlatform.Linux, Enum.Parse<Architecture>(arch));
        if (expected is null) Assert.Null(why);
        else Assert.Contains(expected, why);
    }
}
