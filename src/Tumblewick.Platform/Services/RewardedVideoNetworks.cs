namespace Tumblewick.Platform;

/// <summary>A request for a rewarded ad: the extra keys a network reads (for example "npa" = "1" for non-personalised ads).</summary>
public sealed class AdRequest
{
    public readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);
    public AdRequest AddExtra(string key, string value) { extras[key] = value; return this; }
}

/// <summary>One rewarded ad of an ad-unit network: loaded once, shown once. The callbacks run on the game's update thread.</summary>
public interface IRewardedAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action<string>? FailedToShow;
    event Action? UserEarnedReward;
    event Action? Closed;
    void Load(AdRequest request);
    bool IsLoaded();
    void Show();
}

/// <summary>A network that serves rewarded ads by ad-unit id (the first network the game asks).</summary>
public interface IAdUnitNetwork
{
    /// <summary>Starts the network; <paramref name="completed"/> runs once it is ready.</summary>
    void Initialize(Action completed);
    IRewardedAd CreateRewardedAd(string adUnitId);
}

/// <summary>A network that caches rewarded videos at named placements (the second network the game asks).</summary>
public interface IPlacementVideoNetwork
{
    /// <summary>A rewarded video at a placement was watched to its end: the placement and the reward amount.</summary>
    event Action<string, int>? RewardedVideoCompleted;
    /// <summary>A video at a placement left the screen (watched, closed early or failed to play).</summary>
    event Action<string>? RewardedVideoDismissed;
    /// <summary>GDPR: whether data may be used for behavioural (personalised) ads.</summary>
    void SetGdprConsent(bool behavioural);
    /// <summary>CCPA: whether the player opts in to the sale of data.</summary>
    void SetCcpaConsent(bool optInToSale);
    bool HasRewardedVideo(string placement);
    void ShowRewardedVideo(string placement);
    void CacheRewardedVideo(string placement);
}

/// <summary>Draws a video for an offline network: a full-screen presentation that reports how it ended.</summary>
public interface IVideoPresenter
{
    /// <summary>True while a presentation is on screen.</summary>
    bool presenting { get; }
    /// <summary>Starts a presentation; <paramref name="caption"/> is a line the network wants shown. <paramref name="watched"/> runs once when the countdown reaches its end,
    /// <paramref name="closed"/> once when the presentation leaves the screen (after the end or early).</summary>
    void Present(string caption, Action watched, Action closed);
}
