using System.Collections.Immutable;
using System.Globalization;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Creatures;

namespace Cinderwing.Game;

/// <summary>
/// What the ad network shows on the desktop: there is no advertiser, so the banner and the
/// videos show the game's own cards in turn (a playable creature, a mode, a tip, the player's
/// free-mode best) rather than an empty strip.
/// </summary>
public sealed class AdCreatives
{
    private readonly StoredSettings _prefs;
    private int _next;

    public AdCreatives(StoredSettings prefs, int start = 0)
    {
        _prefs = prefs;
        _next = Math.Max(0, start);
    }

    private static readonly Rgba Gold = Rgba.FromHex("#FFBA30");
    private static readonly Rgba Sky = Rgba.FromHex("#7FD0FF");

    public static readonly ImmutableArray<string> Tips =
    [
        "TIP: EVERY SECOND LEFT AT A WIN PAYS 2 COINS",
        "TIP: A FREE SPIN OF THE WHEEL COMES BACK EVERY DAY",
        "TIP: IN FREE MODE THE CROWN SITS ON THE LEADER",
        "TIP: OUT OF RAGE? THE SHOP SELLS MORE CHARGES",
        "TIP: A SHOP BOOSTER LASTS YOUR NEXT RUN",
        "TIP: FINISH FIRST IN FREE MODE FOR THE TOP PRIZE",
    ];

    /// <summary>Every card the game has now, in the order they come.</summary>
    public IReadOnlyList<AdCreative> All()
    {
        var cards = new List<AdCreative>();
        var tip = 0;
        for (int i = 0; i < RosterData.All.Length; i++)
        {
            var c = RosterData.All[i];
            // A creature the player has won or bought is offered as ready, not at its old price.
            var line = PlayerSelManager.IsUnlocked(_prefs, i) ? Ready : CreatureLine(c);
            cards.Add(new AdCreative(c.Name.ToUpperInvariant(), line, c.Hide));
            cards.Add(new AdCreative("CINDERWING", Tips[tip++ % Tips.Length], Sky));
        }
        cards.Insert(2, new AdCreative("FREE MODE", "TWO MINUTES, UP TO TEN CREATURES, ONE CROWN", Gold));
        cards.Insert(5, new AdCreative("40 LEVELS", "WRECK THE CITY, ONE STREET AT A TIME", Gold));
        var best = _prefs.GetInt(SavedKeys.Best, 0);
        cards.Insert(1, best > 0
            ? new AdCreative("YOUR FREE-MODE BEST", "x" + best.ToString(CultureInfo.InvariantCulture) + " POINTS - CAN YOU BEAT IT?", Gold)
            : new AdCreative("FREE MODE", "SET YOUR FIRST BEST SCORE IN THE ARENA", Gold));
        return cards;
    }

    private static string CreatureLine(CreatureDef c) => c.Unlock switch
    {
        CreatureUnlock.Coins => "UNLOCK FOR " + c.UnlockAmount.ToString(CultureInfo.InvariantCulture) + " COINS",
        CreatureUnlock.Videos => "UNLOCK WITH " + c.UnlockAmount.ToString(CultureInfo.InvariantCulture) + " VIDEOS",
        CreatureUnlock.Level => "UNLOCKS AT LEVEL " + c.UnlockAmount.ToString(CultureInfo.InvariantCulture),
        _ => Ready,
    };

    private const string Ready = "READY TO PLAY";

    /// <summary>The next card, round and round.</summary>
    public AdCreative Next(string placement)
    {
        _ = placement;
        var cards = All();
        var card = cards[_next % cards.Count];
        _next = (_next + 1) % cards.Count;
        return card;
    }
}
