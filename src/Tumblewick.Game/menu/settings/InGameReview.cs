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

    /// <summary>The dialog's own keyboard and pad focus (arrows or d-pad, Enter or A), on the same object, reading the keys first.</summary>
    public MenuFocus? focus;

    /// <summary>Keys while the dialog is up: 1..5 give that many stars, Escape or the pad's B or Back is "later";
    /// arrows and Enter (the pad's d-pad and A) work its buttons through <see cref="focus"/>. The dialog
    /// covers the screen, so no key of the frame reaches what lies behind it (the menu's back key, its focus).</summary>
    protected override void Update()
    {
        if (!showing) return;
        var input = engine.input;
        int answer = -1;
        for (int i = 1; i <= 5; i++) if (input.GetKeyDown(Key.D0 + i)) { answer = i; break; }
        if (answer < 0 && (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.PadB) || input.GetKeyDown(Key.PadBack))) answer = 0;
        input.ConsumeKeys();
        if (answer >= 0) Answer(answer);
    }

    /// <summary>A star button (1..5), or 0 for "later".</summary>
    public void Answer(int stars)
    {
        if (stars > 0)
        {
            engine.settings.SetInt(StarsKey, stars);
            Log.Info($"in-game review: {stars} stars");
        }
        // the key that answered (Enter or A on a button, through the focus) does not also reach the screen behind
        if (showing) engine.input.ConsumeKeys();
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
        // the focus goes first on the object, so it reads the frame's keys before the review takes them all
        var focus = owner.AddComponent<MenuFocus>();
        var review = owner.AddComponent<InGameReview>();
        review.focus = focus;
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
        // "Later" is where the focus starts: an Enter pressed on the way gives no stars by mistake
        focus.buttons.Add(later);
        foreach (var star in panel.GetComponentsInChildren<Button>()) if (star != later) focus.buttons.Add(star);
        focus.windows.Add(win);
        focus.windowsOnly = true;
        focus.showOnOpen = true;
        focus.BuildFrame(win);
        win.SetActive(false);
        review.dialog = win;
        Engine.Current.services.Register<IReviewService>(review);
        return review;
    }
}
