using System.Collections;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>One in-app review request, run before its first frame: ask the store for a review flow, stop on an
/// error, else launch the flow with the ticket and wait until the player has left it.</summary>
public sealed class iarManager : Component
{
    public IReviewService? reviewManager;
    public ReviewInfo? playReviewInfo;
    /// <summary>The request has ended (shown, or stopped by an error).</summary>
    public bool done { get; private set; }
    public int errorCode { get; private set; }

    protected override void Start() => StartCoroutine(RequestReviews());

    private IEnumerator RequestReviews()
    {
        reviewManager = engine.services.Get<IReviewService>();
        if (reviewManager == null) { Log.Warning("no in-app review service; the review request ends"); done = true; yield break; }
        bool answered = false;
        reviewManager.RequestReviewFlow((info, error) => { playReviewInfo = info; errorCode = error; answered = true; });
        yield return new WaitUntil(() => answered);
        if (playReviewInfo == null) { Log.Info($"review flow refused (error {errorCode})"); done = true; yield break; }
        bool launched = false;
        reviewManager.LaunchReviewFlow(playReviewInfo, () => launched = true);
        yield return new WaitUntil(() => launched);
        playReviewInfo = null;
        done = true;
    }
}
