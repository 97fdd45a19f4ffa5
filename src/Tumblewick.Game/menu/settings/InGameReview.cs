using System.Numerics;
using Tumblewick.Platform;
using static Tumblewick.Game.MenuUi;

namespace Tumblewick.Game;

/// <summary>
/// The review service of the desktop build, standing in for a store's: a small dialog asking for one to five
/// stars. The stars given are kept in the settings store ("revStars"). A request while the dialog is
/// already up is refused with error 1, as a store refuses a second flow.
/// </summary>
public sealed class InGameReview : Component, IReviewService
{
    public const string StarsKey = "revStars";
    public GameObject? dialog;
    private Action? _launched;
    private long _next = 1;

    public bool showing => dialog != null && dialog.activeSelf;

    public void RequestReviewFlow(Action<ReviewInfo?, int> done)
    {
        if (showing || _launched != null) { done(null, 1); return; }
        done(new ReviewInfo(_next++), 0);
    }

    public void LaunchReviewFlow(ReviewInfo info, Action done)
    {
        _launched = done;
        dialog?.SetActive(true);
    }

    /// <summary>Keys while the dialog is up: 1..5 give that many stars, Escape or the pad's B is "later".</summary>
    protected override void Update()
    {
        if (!showing) return;
        var input = engine.input;
        for (int i = 1; i <= 5; i++) if (input.GetKeyDown(Key.D0 + i)) { Answer(i); return; }
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.PadB)) Answer(0);
    }

    /// <summary>A star button (1..5), or 0 for "later".</summary>
    public void Answer(int stars)
    {
        if (stars > 0)
        {
            engine.settings.SetInt(StarsKey, stars);
            Log.Info($"in-game review: {stars} stars");
        }
        dialog?.SetActive(false);
        var d = _launched;
        _launched = null;
        d?.Invoke();
    }

    /// <summary>Builds the dialog under the persistent object and registers the service.</summary>
    public static InGameReview Build(GameObject owner, Transform parent)
    {
        var assets = Engine.Current.assets;
        Sprite? S(string n) => assets.TrySprite(n);
        var review = owner.AddComponent<InGameReview>();
        var win = new GameObject("ReviewDialog");
        win.transform.SetParent(parent, false);
        var canvas = win.AddComponent<Canvas>();
        canvas.sortingOrder = 1450;
        var r = win.AddComponent<UIRect>();
        r.anchorMin = Vector2.Zero; r.anchorMax = Vector2.One; r.sizeDelta = Vector2.Zero;
        Image(win, Shade, raycast: true);
        var panel = Rect("Panel", win.transform, 0, 0, 340, 160);
        Image(panel, Panel, S("ui/panel"));
        var heading = Label("Heading", panel.transform, 0, 52, 320, 22, "", "large", Gold);
        LangDisplay.For(heading, "rate.please");
        heading.wrap = true;
        for (int i = 1; i <= 5; i++)
        {
            int stars = i;
            var b = Button("Star" + i, panel.transform, -100 + (i - 1) * 50, 0, 40, 40, Gold, null, () => review.Answer(stars), S("ui/star") ?? S("ui/button"));
            Label("N", b.transform, 0, -28, 40, 12, i.ToString(), "small", Paper);
        }
        var later = Button("Later", panel.transform, 0, -56, 110, 26, ButtonBlue, "", () => review.Answer(0), S("ui/button"));
        LangDisplay.For(later.transform.Find("Caption")!.gameObject.GetComponent<Text>()!, "rate.later");
        win.SetActive(false);
        review.dialog = win;
        Engine.Current.services.Register<IReviewService>(review);
        return review;
    }
}
