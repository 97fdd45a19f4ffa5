using Tumblewick.Platform;
using static Tumblewick.Game.MenuUi;

namespace Tumblewick.Game;

/// <summary>The loading cover's caption: the stage title.</summary>
public class CoverTitle : Component
{
    public HUDScript? hud;
    protected override void OnEnable()
    {
        if (hud?.stageText != null) GetComponent<Text>()!.text = hud.stageText.text;
    }
}
