/*
 * Pins down which link texts LinkPolicy lets through and how two ILinkOpener implementations act
 * on that verdict. The table test asks the policy directly; the others go through SystemLinkOpener
 * and through the opener that a Simulation registers, reading the Log to tell a refusal from a
 * success. SystemLinkOpener is given only an address it must refuse, so a passing run starts no
 * browser.
 */
using Cinderwing.Engine;

namespace Cinderwing.Engine.Tests.Services;

public class LinkTests
{
    [Theory]
    [InlineData("https://example.com/games/cinderwing", true)]
    [InlineData("http://example.com/?id=com.example.game&x=1", true)]
    [InlineData("HTTPS://EXAMPLE.COM", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=com.example", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("example.com", false)]
    [InlineData("--help", false)]
    [InlineData("https://exa mple.com", false)]
    [InlineData("https://example.com/\n--new-window", false)]
    [InlineData("https://example.com/;rm -rf ~", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_web_addresses_are_handed_to_the_system(string? url, bool allowed)
    {
        Assert.Equal(allowed, LinkPolicy.IsAllowed(url, out var reason));
        // The reason is empty exactly when the address is allowed, so a refusal that gives no
        // reason fails here.
        Assert.Equal(allowed, reason.Length == 0);
    }

    [Fact]
    public void The_system_opener_refuses_other_schemes_with_a_log_line_and_starts_nothing()
    {
        var log = new Log();
        var opener = new SystemLinkOpener(log);
        Assert.False(opener.Open("file:///etc/passwd"));
        Assert.True(log.Contains("Link refused: scheme 'file'"));
        Assert.False(log.Contains("Link opened"));
    }

    [Fact]
    public void A_headless_simulation_records_links_instead_of_opening_them()
    {
        var sim = new Simulation();
        var links = sim.Services.Get<ILinkOpener>();
        Assert.IsType<RecordingLinkOpener>(links);
        Assert.True(links!.Open("https://example.com/a"));
        Assert.False(links.Open("javascript:void(0)"));
        // The refused address must not be recorded either, so the list holds one entry after two
        // calls.
        Assert.Equal(new[] { "https://example.com/a" }, ((RecordingLinkOpener)links).Opened);
        Assert.True(sim.Log.Contains("Link refused"));
    }
}
