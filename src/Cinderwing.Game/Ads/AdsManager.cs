using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The game's advertising service: a banner, short non-rewarded videos and rewarded videos,
/// on the ad network the host supplies (simulated on the desktop). One instance survives scene
/// loads; a later copy removes itself.
/// </summary>
public class AdsManager : Component
{
    public static AdsManager? instance;

    public const string BANNER_PLACEMENT = "banner";
    public const string VIDEO_PLACEMENT = "video";
    public const string REWARDED_VIDEO_PLACEMENT = "rewardedVideo";

    public string GAME_ID = AdConfig.Default.GameId;
    public bool testMode = true;
    public AdBannerPosition bannerPosition = AdBannerPosition.BottomCenter;
    public bool showbanneratstart;
    public bool showBanner;
    public bool AdLoaded;

    /// <summary>Network settings used when the host supplies no ad network of its own.</summary>
    public AdConfig config = AdConfig.Default;

    private AdNetwork? _network;
    private bool _listening;
    private SceneObject? _videoBlocker;
    private AdCreatives? _creatives;

    /// <summary>The ad network in use (the host's, or a private one when the host supplies none).</summary>
    public AdNetwork? Network => _network;

    protected override void OnCreated()
    {
        if (!PersistentInstance.Claim(ref instance, this)) return;
        // Taken at creation, so that scene objects starting before this one can already toggle the banner.
        TakeNetwork();
        BuildVideoBlocker();
    }

    /// <summary>
    /// A clear full-screen panel over every interface, shown while a video plays, so that clicks
    /// and keys meant for the video never reach the game's buttons underneath.
    /// </summary>
    private void BuildVideoBlocker()
    {
        var o = Object.CreateChild("VideoBlocker");
        o.Add<Canvas>().SortOrder = 10_000;
        var rect = o.Add<UiRect>();
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        rect.Size = System.Numerics.Vector2.Zero;
        var cover = o.CreateChild("Cover");
        var coverRect = cover.Add<UiRect>();
        coverRect.AnchorMin = System.Numerics.Vector2.Zero;
        coverRect.AnchorMax = System.Numerics.Vector2.One;
        coverRect.Size = System.Numerics.Vector2.Zero;
        var panel = cover.Add<Panel>();
        panel.Color = Rgba.Clear;
        panel.OutlineWidth = 0;
        o.SetActive(false);
        _videoBlocker = o;
    }

    protected override void OnStart()
    {
        if (instance != this || _network is null) return;
        _network.Initialize(GAME_ID, testMode);
        if (showbanneratstart) ToggleBanner();
        LoadNonRewardedAd();
        LoadRewardedAd();
    }

    private void TakeNetwork()
    {
        _network = Simulation.Services.Get<AdNetwork>();
        if (_network is null)
        {
            _network = new AdNetwork(config.NetworkOptions(Simulation.Random.Range(0, int.MaxValue)));
            Simulation.Services.Set(_network);
        }
        // The game's own cards fill the banner and the videos.
        _creatives = new AdCreatives(Simulation.Settings);
        _network.CreativeSource ??= _creatives.Next;
        Listen();
    }

    protected override void OnFrame()
    {
        // The network plays in real time, so a video keeps playing while the game is paused.
        if (instance != this || _network is null) return;
        _network.Update(Time.UnscaledDeltaTime);
        if (_videoBlocker is not null && _videoBlocker.ActiveSelf != _network.IsShowing) _videoBlocker.SetActive(_network.IsShowing);
        // The viewer may close a playing video once it can be skipped.
        if (_network.CanSkip && Simulation.Input.GetKeyDown(Key.Enter))
            _network.Skip();
    }

    private void Listen()
    {
        if (_listening || _network is null) return;
        _listening = true;
        _network.Loaded += OnLoaded;
        _network.LoadFailed += OnLoadFailed;
        _network.ShowStarted += OnShowStarted;
        _network.ShowFinished += OnShowFinished;
        _network.ShowFailed += OnShowFailed;
    }

    protected override void OnRemoved()
    {
        if (_listening && _network is not null)
        {
            _network.Loaded -= OnLoaded;
            _network.LoadFailed -= OnLoadFailed;
            _network.ShowStarted -= OnShowStarted;
            _network.ShowFinished -= OnShowFinished;
            _network.ShowFailed -= OnShowFailed;
            _listening = false;
        }
        if (instance == this) instance = null;
    }

    public void ToggleBanner()
    {
        var wasOn = showBanner;
        showBanner = !showBanner;
        if (_network is null) return;
        if (!wasOn) _network.ShowBanner(BANNER_PLACEMENT, bannerPosition);
        else _network.HideBanner();
    }

    /// <summary>
    /// Shows the banner whatever its state. A scene that wants the banner on its screen calls this
    /// rather than <see cref="ToggleBanner"/>: the service outlives scenes, so a flip at every start
    /// would hide the banner on every second one (a level after NEXT or REPLAY).
    /// </summary>
    public void ShowBanner()
    {
        showBanner = true;
        _network?.ShowBanner(BANNER_PLACEMENT, bannerPosition);
    }

    public void LoadNonRewardedAd() => _network?.Load(VIDEO_PLACEMENT);

    public void LoadRewardedAd() => _network?.Load(REWARDED_VIDEO_PLACEMENT);

    public void ShowRewardedAd()
    {
        if (_network is null) { Simulation.Log.Info("Ads: no network, rewarded video not shown."); return; }
        _network.Show(REWARDED_VIDEO_PLACEMENT);
    }

    /// <summary>
    /// Asks for an interstitial at a break in play. The network's frequency cap decides whether one
    /// plays; the game's demonstration never shows one, since no player is there to see it.
    /// </summary>
    public void ShowNonRewardedAd()
    {
        if (_network is null) { Simulation.Log.Info("Ads: no network, video not shown."); return; }
        if (InDemonstration())
        {
            Simulation.Log.Info("Ads: no video during the demonstration.");
            return;
        }
        var wait = _network.CapRemaining(VIDEO_PLACEMENT);
        if (wait > 0)
        {
            Simulation.Log.Info($"Ads: video capped for {wait:0} s more.");
            if (!_network.IsReady(VIDEO_PLACEMENT)) _network.Load(VIDEO_PLACEMENT);
            return;
        }
        if (!_network.IsReady(VIDEO_PLACEMENT))
        {
            Simulation.Log.Info("Ads: no video loaded yet; asking for one.");
            _network.Load(VIDEO_PLACEMENT);
            return;
        }
        _network.Show(VIDEO_PLACEMENT);
    }

    private bool InDemonstration() => Simulation.FindComponent<AttractMode>() is { Playing: true };

    private void OnLoaded(string placement)
    {
        AdLoaded = true;
        Simulation.Log.Info($"Ads: {placement} loaded.");
    }

    private void OnLoadFailed(string placement, string reason)
    {
        AdLoaded = false;
        Simulation.Log.Info($"Ads: {placement} failed to load ({reason}).");
    }

    private void OnShowStarted(string placement) => Simulation.Log.Info($"Ads: {placement} started.");

    private void OnShowFailed(string placement, string reason)
    {
        Simulation.Log.Info($"Ads: {placement} could not be shown ({reason}).");
        if (placement != REWARDED_VIDEO_PLACEMENT) return;
        // The loaded video is gone or was never there: load another, or every later offer fails too.
        AdLoaded = false;
        LoadRewardedAd();
        RewardedAdManager.instance?._rewardPanles?.NoAdAvailable();
    }

    private void OnShowFinished(string placement, AdShowResult result)
    {
        Simulation.Log.Info($"Ads: {placement} finished ({result}).");
        if (placement == VIDEO_PLACEMENT)
        {
            // Keep a short video ready for the next break in play.
            _network?.Load(VIDEO_PLACEMENT);
            return;
        }
        if (placement != REWARDED_VIDEO_PLACEMENT) return;
        if (result != AdShowResult.Completed)
        {
            // Closed early: nothing is paid, the player is told, and the next video starts loading.
            LoadRewardedAd();
            RewardedAdManager.instance?._rewardPanles?.SkippedAd();
            return;
        }
        var dispatcher = RewardedAdManager.instance;
        if (dispatcher.Exists()) dispatcher!.GiveReward();
        else Simulation.Log.Info("Ads: rewarded video completed with no one to pay.");
    }
}
