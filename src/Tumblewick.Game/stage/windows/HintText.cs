using Tumblewick.Platform;

namespace Tumblewick.Game;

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
