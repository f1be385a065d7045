/*
 * Runs command-line argument arrays through Options.Parse and checks the result it returns, then
 * checks PlatformCheck's decision on whether a window can be attempted. A good command line leaves
 * Error null and fills the other properties; a bad one is reported through Error. The tests share
 * no state, so their order does not matter. One of them compares the help text with README.md,
 * which it finds by climbing from the test output folder, so the run must start somewhere below
 * the solution folder.
 */
using System.Runtime.InteropServices;
namespace Cinderwing.Desktop.Tests;

public class OptionsTests
{
    [Fact]
    public void Good_options_are_read_in_both_spellings()
    {
        // Mixes "--name value" with "--name=value". The "-5" shows that a leading minus does not
        // stop the next argument from being taken as a value.
        var o = Options.Parse(new[] { "--frames", "120", "--screenshot=out/shot.png", "--seed", "-5", "--data-dir", "/tmp/cw", "--scene=1" });
        Assert.Null(o.Error);
        Assert.Equal(120, o.Frames);
        Assert.Equal("out/shot.png", o.ScreenshotPath);
        Assert.Equal(-5, o.Seed);
        Assert.Equal("/tmp/cw", o.DataDir);
        Assert.Equal(1, o.Scene);
        Assert.False(o.Help);

        // An empty command line is valid. Unset numbers are null rather than 0, because 0 is
        // itself a legal scene.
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
        // Were --dev to swallow the argument after it, "3" would be left over as an unexpected
        // argument and Error would be set.
        var dev = Options.Parse(new[] { "--dev", "--level", "3" });
        Assert.Null(dev.Error);
        Assert.True(dev.Dev);
        Assert.Contains("--dev", Options.Usage);
    }

    [Fact]
    public void Autoplay_is_off_unless_asked_for_and_the_help_lists_it()
    {
        Assert.False(Options.Parse(Array.Empty<string>()).Autoplay);
        var autoplay = Options.Parse(new[] { "--autoplay", "--level", "7" });
        Assert.Null(autoplay.Error);
        Assert.True(autoplay.Autoplay);
        Assert.Equal(7, autoplay.Level);
        Assert.Contains("--autoplay", Options.Usage);
    }

    [Fact]
    public void Free_mode_is_off_unless_asked_for_and_the_help_lists_it()
    {
        Assert.False(Options.Parse(Array.Empty<string>()).Free);
        var free = Options.Parse(new[] { "--free", "--seed", "4" });
        Assert.Null(free.Error);
        Assert.True(free.Free);
        // Free mode must not fill in a level, since the two exclude each other when both are
        // given.
        Assert.Null(free.Level);
        Assert.Contains("--free", Options.Usage);
    }

    /// <summary>
    /// Each row gives a fragment of the message, then the arguments. A following option name is not
    /// taken as a value ("--frames --seed 3" lacks its number), whereas "-1" is taken and then
    /// fails the range check. 2147483648 is one more than an int can hold, so it is reported as not
    /// a number instead of out of range. 639x360 fails on width alone and 1920x359 on height alone.
    /// </summary>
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
    [InlineData("--scene needs a scene number (0 splash, 1 menu, 2 game) from 0 to 2, not -1", "--scene", "-1")]
    [InlineData("from 0 to 2, not 3", "--scene", "3")]
    [InlineData("from 0 to 2, not 99999", "--scene=99999")]
    [InlineData("--scene needs a scene number", "--scene", "menu")]
    [InlineData("--screenshot needs a file path ending in .png", "--screenshot", "shot.jpg")]
    [InlineData("--data-dir needs a folder", "--data-dir")]
    [InlineData("--data-dir needs a folder", "--data-dir=")]
    [InlineData("--data-dir needs a folder", "--data-dir", "")]
    [InlineData("--data-dir needs a folder", "--data-dir", "  ")]
    [InlineData("--screenshot needs a file path", "--screenshot", "")]
    [InlineData("Choose one of", "--scene", "1", "--level", "2")]
    [InlineData("Choose one of --free", "--free", "--level", "2")]
    [InlineData("Choose one of --free", "--scene", "1", "--free")]
    [InlineData("--level needs a level number from 1 to 40, not 0", "--level", "0")]
    [InlineData("--level needs a level number from 1 to 40, not 41", "--level", "41")]
    [InlineData("--level needs a level number from 1 to 40, not -3", "--level=-3")]
    [InlineData("not '2147483648'", "--level", "2147483648")]
    [InlineData("--level needs a level number, not 'ten'", "--level", "ten")]
    [InlineData("--window needs a size in pixels like 1280x720, not '1280'", "--window", "1280")]
    [InlineData("not '1280x720x2'", "--window", "1280x720x2")]
    [InlineData("not '-640x360'", "--window=-640x360")]
    [InlineData("not '+800x600'", "--window", "+800x600")]
    [InlineData("at least 640x360", "--window", "639x360")]
    [InlineData("at least 640x360", "--window", "1920x359")]
    [InlineData("not 99999x720", "--window", "99999x720")]
    [InlineData("--window needs", "--window")]
    [InlineData("--render-scale needs a share of the window's size from 0.25 to 1, not '0.2'", "--render-scale", "0.2")]
    [InlineData("not '1.5'", "--render-scale", "1.5")]
    [InlineData("not 'half'", "--render-scale", "half")]
    [InlineData("not 'NaN'", "--render-scale", "NaN")]
    [InlineData("--render-scale needs", "--render-scale")]
    public void Bad_options_give_a_clear_message(string expected, params string[] args)
    {
        var o = Options.Parse(args);
        Assert.NotNull(o.Error);
        Assert.Contains(expected, o.Error);
    }

    /// <summary>
    /// Both ends of the range, 0.25 and 1, are accepted. The last row has no arguments, so args is
    /// empty and the default of 1 is what gets compared.
    /// </summary>
    [Theory]
    [InlineData(0.75f, "--render-scale", "0.75")]
    [InlineData(0.25f, "--render-scale=0.25")]
    [InlineData(1f, "--render-scale", "1")]
    [InlineData(1f)]
    public void The_render_scale_is_read_and_full_size_by_default(float scale, params string[] args)
    {
        var o = Options.Parse(args);
        Assert.Null(o.Error);
        Assert.Equal(scale, o.RenderScale);
    }

    /// <summary>
    /// 1 and 40 are the inclusive limits; the bad-option rows for 0 and 41 pin the other side of
    /// each.
    /// </summary>
    [Theory]
    [InlineData(1, "--level", "1")]
    [InlineData(40, "--level", "40")]
    [InlineData(17, "--level=17")]
    public void Every_level_from_the_first_to_the_last_is_accepted(int level, params string[] args)
    {
        var o = Options.Parse(args);
        Assert.Null(o.Error);
        Assert.Equal(level, o.Level);
    }

    /// <summary>
    /// A capital X separates as well as a small one, a portrait size is allowed, and 640x360 is the
    /// smallest size accepted.
    /// </summary>
    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("720X1280", 720, 1280)]
    [InlineData("640x360", 640, 360)]
    public void The_window_size_is_read_as_width_by_height(string text, int w, int h)
    {
        var o = Options.Parse(new[] { "--window", text, "--verbose" });
        Assert.Null(o.Error);
        Assert.Equal((w, h), o.Window);
        Assert.True(o.Verbose);
        Assert.False(Options.Parse(Array.Empty<string>()).Verbose);
    }

    [Fact]
    public void The_help_and_the_readme_list_the_same_options()
    {
        // Keeps lines that start with "--" once trimmed and cuts each at its first space, so
        // wrapped description lines drop out. The set removes repeats and makes the order of
        // listing irrelevant.
        static SortedSet<string> Names(IEnumerable<string> lines) =>
            new(lines.Select(l => l.Trim()).Where(l => l.StartsWith("--", StringComparison.Ordinal)).Select(l => l.Split(' ')[0]));

        // Climbs until a folder holds the solution file. Past the root, Parent is null, which ends
        // the loop and fails the assertion below.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Cinderwing.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var readme = File.ReadAllLines(Path.Combine(dir!.FullName, "README.md"));
        var start = Array.IndexOf(readme, "## Options");
        Assert.True(start >= 0, "the README has an Options section");
        // Takes the first fenced block after the heading: skip to the opening fence, drop it, then
        // read up to the closing one. Matching by prefix also accepts a fence with a language
        // name.
        var block = readme.Skip(start + 1).SkipWhile(l => !l.StartsWith("```", StringComparison.Ordinal)).Skip(1)
            .TakeWhile(l => !l.StartsWith("```", StringComparison.Ordinal));

        var inReadme = Names(block);
        var inHelp = Names(Options.Usage.Split('\n'));
        // Guards the comparison that follows: two empty sets would be equal and prove nothing.
        Assert.Contains("--level", inHelp);
        Assert.Equal(inHelp, inReadme);
        // Every option the help lists is one the parser takes.
        foreach (var name in inHelp)
            Assert.DoesNotContain("Unknown option", Options.Parse(new[] { name }).Error ?? "");
    }

    [Fact]
    public void Echoed_input_is_shortened_and_cleaned()
    {
        // 506 characters ending in the terminal sequence that clears the screen; printed raw, it
        // would act on the user's console.
        var o = Options.Parse(new[] { "--" + new string('x', 500) + "\u001b[2J" });
        Assert.NotNull(o.Error);
        // The limit is on the whole message, not just the echoed part.
        Assert.True(o.Error!.Length < 120);
        Assert.DoesNotContain('\u001b', o.Error);
    }

    /// <summary>
    /// A null expectation means a window may be tried. Either display variable is enough, blank
    /// counts as missing, and Arm64 is refused even with a display.
    /// </summary>
    [Theory]
    [InlineData(null, null, "X64", "xvfb-run -a")]
    [InlineData("", "", "X64", "xvfb-run -a")]
    [InlineData(":99", null, "X64", null)]
    [InlineData(null, "wayland-0", "X64", null)]
    [InlineData(":99", null, "Arm64", "linux-arm64")]
    public void The_window_is_not_attempted_without_a_display_or_on_linux_arm64(string? display, string? wayland, string arch, string? expected)
    {
        // The lookup is passed in as a function, so the test machine's real display variables have
        // no influence.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var why = PlatformCheck.WhyNoWindow(k => env.GetValueOrDefault(k), OSPlatform.Linux, Enum.Parse<Architecture>(arch));
        if (expected is null) Assert.Null(why);
        else Assert.Contains(expected, why);
    }
}
