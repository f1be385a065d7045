using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The game's advertising configuration. The ad network is simulated (no outside service is
/// reached), so the account id only labels the session; test mode is on by default.
/// </summary>
public sealed class AdConfig
{
    public string GameId { get; set; } = "cinderwing-desktop";
    public bool TestMode { get; set; } = true;
    /// <summary>Share of loads that get an ad, 0 to 1.</summary>
    public float FillRate { get; set; } = 0.9f;
    /// <summary>Real seconds a load takes to report.</summary>
    public float LoadDelay { get; set; } = 0.75f;
    /// <summary>Real seconds a full-screen video lasts.</summary>
    public float VideoLength { get; set; } = 5f;
    /// <summary>Real seconds before a video can be closed early.</summary>
    public float SkippableAfter { get; set; } = 3f;
    public bool ShowBannerAtStart { get; set; }
    /// <summary>
    /// Real seconds in which no interstitial plays after the session's start or after the end of
    /// any video: a break in play is not interrupted more often than this.
    /// </summary>
    public float InterstitialCapSeconds { get; set; } = 180f;
    /// <summary>Real seconds the banner shows one of the game's cards before the next.</summary>
    public float BannerRefresh { get; set; } = 30f;

    /// <summary>The network these settings describe; the interstitial placement is the capped one.</summary>
    public AdNetworkOptions NetworkOptions(int seed) => new()
    {
        FillRate = FillRate,
        LoadDelay = LoadDelay,
        VideoLength = VideoLength,
        SkippableAfter = SkippableAfter,
        Seed = seed,
        CappedPlacements = new[] { AdsManager.VIDEO_PLACEMENT },
        CapSeconds = InterstitialCapSeconds,
        BannerRefresh = BannerRefresh,
    };

    public static AdConfig Default => new();
}
