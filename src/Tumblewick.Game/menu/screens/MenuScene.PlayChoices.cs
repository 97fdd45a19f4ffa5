/*
 * Adds two label-and-button rows to the settings panel, starting at the height the caller gives,
 * and hands their caption texts to the menu because the buttons are built with empty captions.
 */
using Tumblewick.Platform;
using static Tumblewick.Game.MenuUi;

namespace Tumblewick.Game;

/// <summary>Builds the settings window's rows for playing on a computer (see <see cref="MainMenu.But_TouchControls"/>).</summary>
public static partial class MenuScene
{
    private static void BuildPlayChoices(Transform panel, MainMenu menu, float y, Func<string, Sprite?> S)
    {
        Label("TouchLabel", panel, -50, y, 140, 20, "Touch controls", "small", Paper, TextAnchor.MiddleLeft);
        var touch = Button("TouchChoice", panel, 80, y, 96, 24, ButtonBlue, "", menu.But_TouchControls, S("ui/button"));
        menu.touchChoiceText = touch.GetComponentInChildren<Text>(includeInactive: true);

        // The second row has its own object, 30 below the first, so that hiding scalingRow takes
        // the label and the button away together.
        var row = Rect("ScalingRow", panel, 0, y - 30, 280, 26);
        Label("ScalingLabel", row.transform, -50, 0, 140, 20, "Pixels", "small", Paper, TextAnchor.MiddleLeft);
        var scaling = Button("ScalingChoice", row.transform, 80, 0, 96, 24, ButtonBlue, "", menu.But_Scaling, S("ui/button"));
        menu.scalingChoiceText = scaling.GetComponentInChildren<Text>(includeInactive: true);
        menu.scalingRow = row;
    }
}
