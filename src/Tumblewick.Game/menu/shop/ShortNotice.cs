using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// A line of text that shows for a moment and hides again ("Not enough coins" when a purchase is
/// short of coins). It counts real time, so it also goes away while the game's time stands still
/// (the stage's pause screen). The text comes from the game's texts, set once when it is built.
/// </summary>
public sealed class ShortNotice : Component
{
    public const float Seconds = 1.6f;
    public Text? label;
    private float _left;

    /// <summary>Shows the notice afresh for <see cref="Seconds"/>.</summary>
    public void Show()
    {
        _left = Seconds;
        label?.gameObject.SetActive(true);
    }

    public bool shown => label != null && label.gameObject.activeSelf;

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= engine.clock.unscaledDeltaTime;
        if (_left <= 0f) label?.gameObject.SetActive(false);
    }

    /// <summary>Builds the notice's label on a panel (hidden) with the component beside it.</summary>
    public static ShortNotice Build(Transform panel, float x, float y, float w, string text)
    {
        var t = MenuUi.Label("NoCoins", panel, x, y, w, 18, text, "large", Color.FromHex("#ff6b6b"));
        t.gameObject.SetActive(false);
        var n = panel.gameObject.AddComponent<ShortNotice>();
        n.label = t;
        return n;
    }
}
