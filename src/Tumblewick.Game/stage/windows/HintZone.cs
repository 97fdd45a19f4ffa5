using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// A hint zone placed by a stage file: before its first frame it makes its hint on the HUD's hint
/// board (a plate with the hint's text for the way the player plays) and hands it to the zone's
/// <see cref="Tutorial"/>, which shows it while the hero stands in the zone.
/// </summary>
public sealed class HintZone : Component
{
    /// <summary>The hint's topic: the texts "hint.TOPIC.keyboard", ".gamepad" and ".touch".</summary>
    public string topic = "";

    protected override void Start()
    {
        var tut = GetComponent<Tutorial>();
        var board = GameObject.Find(ObjectNames.Hud)?.GetComponent<HUDScript>()?.hintBoard;
        if (tut == null || board == null) { Log.Warning($"hint zone '{topic}': no HUD hint board; the hint is not shown"); return; }
        var plate = MenuUi.Rect("Hint_" + topic, board, 0, 0, HudItemsTemplate.HintWidth, 24);
        MenuUi.Image(plate, Color.FromHex("#1b1f2ad0"));
        var label = MenuUi.Label("Text", plate.transform, 0, 0, HudItemsTemplate.HintWidth - 10, 20, "", "small", MenuUi.Paper);
        var hint = plate.AddComponent<HintText>();
        hint.topic = topic;
        hint.label = label;
        plate.SetActive(false);
        tut.content = plate;
    }
}
