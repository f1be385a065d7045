namespace Cinderwing.Engine;

/// <summary>How a shown video ended.</summary>
public enum AdShowResult { Completed, Skipped, Failed }

/// <summary>Where the banner strip sits on screen.</summary>
public enum AdBannerPosition { BottomCenter, TopCenter }

/// <summary>Settings of the simulated ad network.</summary>
public sealed class AdNetworkOptions
{
    /// <summary>Share of load requests that get an ad, 0 to 1.</summary>
    public float FillRate { get; set; } = 1f;
    /// <summary>Real seconds a load takes before it reports.</summary>
    public float LoadDelay { get; set; } = 0.5f;
    /// <summary>Real seconds a full-screen video plays.</summary>
    public float VideoLength { get; set; } = 5f;
    /// <summary>Real seconds after which a video may be skipped (non-rewarded ones; rewarded ones only by closing).</summary>
    public float SkippableAfter { get; set; } = 2f;
    /// <summary>Seed of the fill draws; null picks one from the clock.</summary>
    public int? Seed { get; set; }
    /// <summary>
    /// Placements the network caps (its interstitials): none plays within <see cref="CapSeconds"/>
    /// of the session's start or of the end of the last video of any placement.
    /// </summary>
    public IReadOnlyCollection<string> CappedPlacements { get; set; } = Array.Empty<string>();
    /// <summary>Real seconds of the frequency cap.</summary>
    public float CapSeconds { get; set; } = 180f;
    /// <summary>Real seconds a banner shows one creative before the next.</summary>
    public float BannerRefresh { get; set; } = 30f;
}

/// <summary>What an ad shows: a headline, a line under it and the colour it is drawn in.</summary>
public sealed record AdCreative(string Headline, string Line, Rgba Accent);

/// <summary>
/// A stand-in for an outside video-ad service with the same surface: initialise with an account
/// id, load placements (each load reports loaded or failed after a short delay), show a loaded
/// placement as a full-screen video with a countdown, and show or hide a banner. There is no
/// network: it is simulated in real time, so a paused game still plays its videos. The host
/// advances it once per frame with <see cref="Update"/>; it reports through its events on the
/// main loop.
/// </summary>
public sealed class AdNetwork
{
    private readonly Random _rng;
    private readonly List<PendingLoad> _loads = new();
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);

    private struct PendingLoad
    {
        public string Placement;
        public double ReportAt;
    }

    public AdNetwork(AdNetworkOptions? options = null)
    {
        Options = options ?? new AdNetworkOptions();
        _rng = Options.Seed is int s ? new Random(s) : new Random();
    }

    public AdNetworkOptions Options { get; }

    public bool IsInitialized { get; private set; }
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }

    /// <summary>Real seconds since the network was made, as advanced by <see cref="Update"/>.</summary>
    public double Now { get; private set; }

    /// <summary>A load finished with an ad ready (placement).</summary>
    public event Action<string>? Loaded;
    /// <summary>A load found no ad (placement, reason).</summary>
    public event Action<string, string>? LoadFailed;
    /// <summary>A video began to play (placement).</summary>
    public event Action<string>? ShowStarted;
    /// <summary>A video ended (placement, result).</summary>
    public event Action<string, AdShowResult>? ShowFinished;
    /// <summary>A show could not start (placement, reason).</summary>
    public event Action<string, string>? ShowFailed;

    // ------------------------------------------------------------- the video on screen

    /// <summary>The placement now playing full screen, or null.</summary>
    public string? Showing { get; private set; }
    public bool IsShowing => Showing is not null;
    /// <summary>Real seconds the current video still plays.</summary>
    public float ShowRemaining => IsShowing ? (float)Math.Max(0, _showEndsAt - Now) : 0f;
    /// <summary>Real seconds the current video has played.</summary>
    public float ShowElapsed => IsShowing ? (float)Math.Max(0, Now - _showStartedAt) : 0f;
    /// <summary>The viewer may skip the current video now.</summary>
    public bool CanSkip => IsShowing && ShowElapsed >= Options.SkippableAfter;
    private double _showEndsAt;
    private double _showStartedAt;

    // ------------------------------------------------------------- the banner

    /// <summary>
    /// The banner strip's size and its gap to the window's edge in pixels of a 1280 x 720 window;
    /// it scales with the window's smaller ratio to that. The interface keeps its moving parts off it.
    /// </summary>
    public const float BannerWidth = 560f, BannerHeight = 46f, BannerMargin = 6f;

    /// <summary>The banner's box in pixels (y up from the bottom) in a window of this size.</summary>
    public (float x, float y, float w, float h) BannerBox(float windowWidth, float windowHeight)
    {
        var scale = Math.Min(windowWidth / 1280f, windowHeight / 720f);
        float w = BannerWidth * scale, h = BannerHeight * scale, m = BannerMargin * scale;
        var y = BannerPosition == AdBannerPosition.TopCenter ? windowHeight - h - m : m;
        return ((windowWidth - w) / 2f, y, w, h);
    }

    public bool BannerVisible { get; private set; }
    public string BannerPlacement { get; private set; } = "";
    public AdBannerPosition BannerPosition { get; private set; } = AdBannerPosition.BottomCenter;

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId ?? "";
        TestMode = testMode;
        IsInitialized = true;
    }

    public bool IsReady(string placement) => _ready.Contains(placement);

    /// <summary>Gives the creative of each show and banner (placement asked for); without one the overlay shows a plain card.</summary>
    public Func<string, AdCreative?>? CreativeSource { get; set; }
    /// <summary>What the playing video shows.</summary>
    public AdCreative? VideoCreative { get; private set; }
    /// <summary>What the banner shows now; it changes every <see cref="AdNetworkOptions.BannerRefresh"/> seconds.</summary>
    public AdCreative? BannerCreative { get; private set; }
    private double _bannerNextAt;

    /// <summary>When the last video of any placement ended (0, the session's start, before the first).</summary>
    public double LastVideoEndedAt { get; private set; }

    /// <summary>Real seconds before a capped placement may play again (0 when it may now).</summary>
    public double CapRemaining(string placement)
    {
        if (!Options.CappedPlacements.Contains(placement)) return 0;
        var since = IsShowing ? 0 : Now - LastVideoEndedAt;
        return Math.Max(0, Options.CapSeconds - since);
    }

    /// <summary>Asks for an ad for a placement; reports <see cref="Loaded"/> or <see cref="LoadFailed"/> after the load delay.</summary>
    public void Load(string placement)
    {
        if (string.IsNullOrEmpty(placement)) return;
        _loads.Add(new PendingLoad { Placement = placement, ReportAt = Now + Math.Max(0, Options.LoadDelay) });
    }

    /// <summary>Plays a loaded placement full screen. Without a loaded ad (or while another plays) it reports <see cref="ShowFailed"/>.</summary>
    public void Show(string placement)
    {
        if (!IsInitialized) { ShowFailed?.Invoke(placement, "not initialised"); return; }
        if (IsShowing) { ShowFailed?.Invoke(placement, "another video is playing"); return; }
        if (CapRemaining(placement) > 1e-9) { ShowFailed?.Invoke(placement, "frequency capped"); return; }
        if (!_ready.Remove(placement)) { ShowFailed?.Invoke(placement, "no ad loaded"); return; }
        VideoCreative = CreativeSource?.Invoke(placement);
        Showing = placement;
        _showStartedAt = Now;
        _showEndsAt = Now + Math.Max(0, Options.VideoLength);
        ShowStarted?.Invoke(placement);
    }

    /// <summary>The viewer closes the video early; honoured once <see cref="CanSkip"/> holds.</summary>
    public bool Skip()
    {
        if (!CanSkip) return false;
        Finish(AdShowResult.Skipped);
        return true;
    }

    public void ShowBanner(string placement, AdBannerPosition position)
    {
        BannerPlacement = placement ?? "";
        BannerPosition = position;
        if (!BannerVisible) NextBannerCreative();
        BannerVisible = true;
    }

    private void NextBannerCreative()
    {
        BannerCreative = CreativeSource?.Invoke(BannerPlacement);
        _bannerNextAt = Now + Math.Max(1, Options.BannerRefresh);
    }

    public void HideBanner() => BannerVisible = false;

    /// <summary>Advances the network by <paramref name="realSeconds"/>: loads report, videos end.</summary>
    public void Update(double realSeconds)
    {
        if (!(realSeconds > 0) || !double.IsFinite(realSeconds)) realSeconds = 0;
        Now += realSeconds;
        for (int i = 0; i < _loads.Count; i++)
        {
            if (_loads[i].ReportAt > Now + 1e-9) continue;
            var placement = _loads[i].Placement;
            _loads.RemoveAt(i--);
            if (!IsInitialized)
            {
                LoadFailed?.Invoke(placement, "not initialised");
            }
            else if (_rng.NextDouble() < Math.Clamp(Options.FillRate, 0f, 1f))
            {
                _ready.Add(placement);
                Loaded?.Invoke(placement);
            }
            else
            {
                LoadFailed?.Invoke(placement, "no fill");
            }
        }
        if (IsShowing && Now + 1e-9 >= _showEndsAt) Finish(AdShowResult.Completed);
        if (BannerVisible && Now >= _bannerNextAt) NextBannerCreative();
    }

    private void Finish(AdShowResult result)
    {
        var placement = Showing!;
        Showing = null;
        LastVideoEndedAt = Now;
        ShowFinished?.Invoke(placement, result);
    }
}
