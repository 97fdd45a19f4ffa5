namespace Tumblewick.Platform;

/// <summary>How the offline video networks behave: load latency, and which network has no fill or fails to show.</summary>
public sealed class OfflineVideoSettings
{
    /// <summary>Seconds (real time) between a load or cache request and the video being ready.</summary>
    public float loadSeconds = 2f;
    public bool mainNoFill, secondNoFill, mainFailShow, secondFailShow;
    /// <summary>The reward amount the second network reports with a completed video.</summary>
    public int rewardAmount = 1;
}

/// <summary>
/// Both rewarded-video networks without any server: a "video" is a presentation drawn by the
/// <see cref="IVideoPresenter"/> the game registers. Loading takes <see cref="OfflineVideoSettings.loadSeconds"/>
/// of real time; no-fill and failed shows follow the settings. The consent answers it is given are kept
/// in its state (and shown on the video), so what a real network would receive can be seen and tested.
/// </summary>
public sealed class OfflineVideoNetworks : IAdUnitNetwork, IPlacementVideoNetwork
{
    private readonly Func<double> _now;
    private readonly Func<IVideoPresenter?> _presenter;
    private readonly Dictionary<string, double> _cachedAt = new(StringComparer.Ordinal);

    public OfflineVideoSettings settings;
    public bool initialized { get; private set; }
    /// <summary>The last GDPR answer (null: none given yet): true = behavioural ads allowed.</summary>
    public bool? gdprBehavioural { get; private set; }
    /// <summary>The last CCPA answer (null: none given yet): true = opted in to the sale of data.</summary>
    public bool? ccpaOptIn { get; private set; }
    /// <summary>Every consent call in order ("gdpr behavioural", "gdpr non-behavioural", "ccpa opt-in", "ccpa opt-out").</summary>
    public readonly List<string> consentCalls = new();
    /// <summary>Every ad request the first network received, in order.</summary>
    public readonly List<AdRequest> requests = new();
    /// <summary>Every placement the second network was asked to cache, in order.</summary>
    public readonly List<string> cacheRequests = new();

    public event Action<string, int>? RewardedVideoCompleted;
    public event Action<string>? RewardedVideoDismissed;

    /// <param name="now">Real time in seconds (the engine's clock since start).</param>
    /// <param name="presenter">Finds what draws the video; null while nothing can.</param>
    public OfflineVideoNetworks(OfflineVideoSettings settings, Func<double> now, Func<IVideoPresenter?> presenter)
    {
        this.settings = settings;
        _now = now;
        _presenter = presenter;
    }

    /// <summary>The consent state as a short line for the video's corner.</summary>
    public string ConsentSummary => gdprBehavioural switch
    {
        true => "personalised videos",
        false => "non-personalised videos",
        null => "no consent answer yet",
    };

    // ------------------------------------------------------------------ the first network

    public void Initialize(Action completed) { initialized = true; completed(); }

    public IRewardedAd CreateRewardedAd(string adUnitId) => new OfflineRewardedAd(this, adUnitId);

    private sealed class OfflineRewardedAd(OfflineVideoNetworks net, string adUnitId) : IRewardedAd
    {
        private double _readyAt = double.MaxValue;
        private bool _requested, _reported, _loaded, _used;

        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opening;
        public event Action<string>? FailedToShow;
        public event Action? UserEarnedReward;
        public event Action? Closed;

        public void Load(AdRequest request)
        {
            net.requests.Add(request);
            _requested = true;
            _readyAt = net._now() + Math.Max(0f, net.settings.loadSeconds);
        }

        /// <summary>The load finishes lazily, the first time anyone asks after the latency.</summary>
        private void Resolve()
        {
            if (!_requested || _reported || net._now() < _readyAt) return;
            _reported = true;
            if (net.settings.mainNoFill) { FailedToLoad?.Invoke($"no fill for {adUnitId}"); return; }
            _loaded = true;
            Loaded?.Invoke();
        }

        public bool IsLoaded() { Resolve(); return _loaded && !_used; }

        public void Show()
        {
            if (!IsLoaded()) { FailedToShow?.Invoke("no ad is loaded"); return; }
            _used = true;
            var p = net._presenter();
            if (net.settings.mainFailShow || p == null || p.presenting)
            {
                FailedToShow?.Invoke(p == null ? "nothing can draw the video" : p.presenting ? "a video is already showing" : "the video could not be played");
                return;
            }
            Opening?.Invoke();
            p.Present(net.ConsentSummary, () => UserEarnedReward?.Invoke(), () => Closed?.Invoke());
        }
    }

    // ------------------------------------------------------------------ the second network

    public void SetGdprConsent(bool behavioural)
    {
        gdprBehavioural = behavioural;
        consentCalls.Add(behavioural ? "gdpr behavioural" : "gdpr non-behavioural");
    }

    public void SetCcpaConsent(bool optInToSale)
    {
        ccpaOptIn = optInToSale;
        consentCalls.Add(optInToSale ? "ccpa opt-in" : "ccpa opt-out");
    }

    public void CacheRewardedVideo(string placement)
    {
        cacheRequests.Add(placement);
        if (settings.secondNoFill) { Log.Info($"offline videos: no fill at '{placement}'"); return; }
        if (!_cachedAt.ContainsKey(placement)) _cachedAt[placement] = _now() + Math.Max(0f, settings.loadSeconds);
    }

    public bool HasRewardedVideo(string placement) => _cachedAt.TryGetValue(placement, out var at) && _now() >= at;

    public void ShowRewardedVideo(string placement)
    {
        if (!HasRewardedVideo(placement)) { Log.Info($"offline videos: nothing cached at '{placement}'"); return; }
        _cachedAt.Remove(placement);
        var p = _presenter();
        if (settings.secondFailShow || p == null || p.presenting)
        {
            Log.Warning($"offline videos: the video at '{placement}' could not be played");
            RewardedVideoDismissed?.Invoke(placement);
            return;
        }
        int amount = settings.rewardAmount;
        p.Present(ConsentSummary, () => RewardedVideoCompleted?.Invoke(placement, amount), () => RewardedVideoDismissed?.Invoke(placement));
    }
}
