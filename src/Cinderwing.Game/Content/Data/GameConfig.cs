namespace Cinderwing.Game.Content.Data;

/// <summary>The game's configuration: values the scenes are built with.</summary>
public static class GameConfig
{
    /// <summary>The simulated ad network: fill rate, load delay, video length; test mode on. A fresh copy each time.</summary>
    public static AdConfig Ads => AdConfig.Default;

    /// <summary>Starting wallet balances, written once on the first run.</summary>
    public const int StartingCoins = 500;
    public const int StartingCrystals = 20;

    /// <summary>Seed of the city layout.</summary>
    public const int CitySeed = 7;

    /// <summary>Store page of another of the maker's games, opened by the cross-promotion button.</summary>
    public const string OtherGameUrl = "https://example.com/cinderwing/more-games";

    /// <summary>This game's package identifier, by which the store addresses its page.</summary>
    public const string PackageId = "com.cinderwing.game";

    /// <summary>The store pages the menu links to: https addresses only.</summary>
    public static StoreLinks Store { get; } = new(
        GamePage: "https://example.com/store/apps/" + PackageId,
        MakerPage: "https://example.com/store/developer/cinderwing-studio",
        Quillmare: "https://example.com/store/apps/com.cinderwing.quillmare",
        Drovesk: "https://example.com/store/apps/com.cinderwing.drovesk",
        Velmora: "https://example.com/store/apps/com.cinderwing.velmora");
}

/// <summary>The store addresses of the menu's links: this game, the maker, three other games.</summary>
public sealed record StoreLinks(string GamePage, string MakerPage, string Quillmare, string Drovesk, string Velmora);
