using Cinderwing.Engine;

namespace Cinderwing.Game;

// The store links: this game's page, the maker's page and three of the maker's other games.
public partial class MenuManager
{
    public void RateUs() => OpenStorePage(RateUsUrl, "this game's store page");
    public void MoreGames() => OpenStorePage(MoreGamesUrl, "the maker's store page");
    public void Quillmare() => OpenStorePage(QuillmareUrl, "Quillmare's store page");
    public void Drovesk() => OpenStorePage(DroveskUrl, "Drovesk's store page");
    public void VelmoraAd() => OpenStorePage(VelmoraUrl, "Velmora's store page");

    /// <summary>
    /// Whether an address may be opened: a configured, well-formed https address only, so that
    /// nothing but a store page ever reaches the system's opener.
    /// </summary>
    public static bool IsStoreAddress(string? url) =>
        LinkPolicy.IsAllowed(url, out _) && url!.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <summary>Opens a store page through the platform's link service; a page that cannot open is said on screen.</summary>
    private void OpenStorePage(string url, string what)
    {
        var menu = Instance.Exists() ? Instance! : this;
        menu.ButtonClickSound();
        if (!IsStoreAddress(url))
        {
            Simulation.Log.Warn($"The address of {what} is not a configured https address; not opened.");
            Flash(LinkFailedNotice);
            return;
        }
        var opener = Simulation.Services.Get<ILinkOpener>();
        bool opened;
        try { opened = opener is not null && opener.Open(url); }
        catch (Exception e)
        {
            Simulation.Log.Warn($"Opening {what} failed: {e.Message}");
            opened = false;
        }
        if (opened) return;
        Simulation.Log.Warn($"{what} could not be opened.");
        Flash(LinkFailedNotice);
    }
}
