using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>A hint zone: while the hero stands in its trigger area its hint is shown, and it goes when he leaves.</summary>
public sealed class Tutorial : Component
{
    public GameObject? content;

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (other.CompareTag(Tags.Player) && content != null && !content.activeSelf) content.SetActive(true);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.CompareTag(Tags.Player)) content?.SetActive(false);
    }
}

/// <summary>
/// The text of a hint, in the words of the way the player plays right now: keyboard, gamepad or
/// touch (<see cref="PlayDevice"/>). The texts are the game's texts "hint.TOPIC.keyboard",
/// "hint.TOPIC.gamepad" and "hint.TOPIC.touch".
/// </summary>
public sealed class HintText : Component
{
    public string topic = "";
    public Text? label;
    private PlayDevice.Kind _shown = (PlayDevice.Kind)(-1);

    protected override void OnEnable() => Refresh();
    protected override void Update() => Refresh();

    private void Refresh()
    {
        var kind = PlayDevice.current;
        if (kind == _shown || label == null) return;
        _shown = kind;
        label.text = GameTexts.Get(Id(topic, kind));
    }

    public static string Id(string topic, PlayDevice.Kind kind) => "hint." + topic + "." + kind switch
    {
        PlayDevice.Kind.Gamepad => "gamepad",
        PlayDevice.Kind.Touch => "touch",
        _ => "keyboard",
    };
}

/// <summary>Notes how the player plays: the last key, pad button or pointer press decides. Sits on the HUD.</summary>
public sealed class PlayDevice : Component
{
    public enum Kind { Keyboard, Gamepad, Touch }

    /// <summary>The way of playing last seen (keyboard until something else is used).</summary>
    public static Kind current = Kind.Keyboard;

    protected override void Update()
    {
        var input = engine.input;
        if (input.pointerPressed) { current = Kind.Touch; return; }
        for (var k = Key.PadA; k <= Key.PadDpadDown; k++)
            if (input.GetKeyDown(k)) { current = Kind.Gamepad; return; }
        for (var k = Key.Left; k <= Key.F12; k++)
            if (input.GetKeyDown(k)) { current = Kind.Keyboard; return; }
    }
}
