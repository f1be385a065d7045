/*
 * Checks how a showcase command line becomes a screen name plus window options, or else an error
 * message. The parsing tests hand ShowcaseOptions.Parse a fixed list of names, so they don't
 * depend on which showcases exist. The last test uses the real ShowcaseFinder list instead, and
 * checks that the game's own assembly and parser know nothing of showcases.
 */
using Cinderwing.Showcase;

namespace Cinderwing.Desktop.Tests;

/// <summary>The showcase executable's command line: a screen's name and the window's own options.</summary>
public class ShowcaseOptionsTests
{
    /// <summary>
    /// The order matters: the messages and the usage text are expected to list the names just as
    /// they stand here.
    /// </summary>
    private static readonly string[] Names = { "city", "ui", "world" };

    [Theory]
    [InlineData("ui", "ui")]
    [InlineData("World", "World", "--frames", "90")]
    [InlineData("city", "--frames", "90", "--showcase", "city", "--seed", "4")]
    [InlineData("ui", "--showcase=ui", "--screenshot", "shot.png")]
    public void The_name_comes_first_or_after_showcase_and_the_rest_are_window_options(string expected, params string[] args)
    {
        // The row "World" is accepted against "world" and comes back as typed, so matching ignores
        // case but keeps the caller's spelling.
        var o = ShowcaseOptions.Parse(args, Names);
        Assert.Null(o.Error);
        Assert.Equal(expected, o.Name);
        Assert.False(o.Help);
        // These values are shared by the rows: a new row that passes --frames must use 90, or this
        // check fails.
        if (args.Contains("--frames")) Assert.Equal(90, o.Window.Frames);
        if (args.Contains("--seed")) Assert.Equal(4, o.Window.Seed);
        if (args.Contains("--screenshot")) Assert.Equal("shot.png", o.Window.ScreenshotPath);
    }

    [Theory]
    [InlineData("Name a showcase: city, ui, world")]
    [InlineData("Name a showcase", "--frames", "10")]
    [InlineData("Unknown showcase 'castle'. Showcases: city, ui, world", "castle")]
    [InlineData("--showcase needs a showcase name", "--showcase")]
    [InlineData("--showcase needs a showcase name", "--showcase", "--frames", "3")]
    [InlineData("--showcase needs a showcase name", "--showcase=")]
    [InlineData("Name one showcase", "ui", "--showcase", "city")]
    [InlineData("--scene and --level open the game's own scenes", "ui", "--level", "3")]
    [InlineData("--frames needs a whole number", "ui", "--frames", "many")]
    [InlineData("Unexpected argument 'city'", "--frames", "10", "city")] // a bare name only in first place
    public void A_wrong_command_line_gets_a_message(string expected, params string[] args)
    {
        var o = ShowcaseOptions.Parse(args, Names);
        Assert.NotNull(o.Error);
        Assert.Contains(expected, o.Error);
    }

    [Fact]
    public void Help_needs_no_name_and_lists_the_showcases()
    {
        var o = ShowcaseOptions.Parse(new[] { "--help" }, Names);
        Assert.Null(o.Error);
        Assert.True(o.Help);
        Assert.Contains("Showcases: city, ui, world", ShowcaseOptions.Usage(Names));
    }

    [Fact]
    public void Every_showcase_is_found_by_its_name_and_none_is_left_in_the_shipped_game()
    {
        var names = ShowcaseFinder.All().Select(s => s.Name).ToList();
        // Order is compared as well as content, so a new showcase goes into its alphabetical place
        // here.
        Assert.Equal(new[] { "city", "creatures", "hostiles", "test", "ui", "world" }, names);
        // IsAssignableFrom is also true for IHostedScreen itself, hence the interface test.
        Assert.DoesNotContain(typeof(DesktopHost).Assembly.GetTypes(), t => !t.IsInterface && typeof(IHostedScreen).IsAssignableFrom(t));
        Assert.Contains("Unknown option '--showcase'", Options.Parse(new[] { "--showcase", "ui" }).Error);
    }
}
