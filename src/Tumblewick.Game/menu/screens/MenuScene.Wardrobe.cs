/*
 * Assembles the wardrobe window from the content WardrobeTemplate builds plus a close button, then
 * hands MainMenu the wardrobe, the window and its Animator.
 */
using Tumblewick.Platform;
using static Tumblewick.Game.MenuUi;

namespace Tumblewick.Game;

/// <summary>Builds the wardrobe window: the hero's preview, the hat and jacket pages and their buy dialogs.</summary>
public static partial class MenuScene
{
    private static void BuildWardrobe(Transform root, MainMenu menu, Built b, Func<string, Sprite?> S)
    {
        const float w = 460, h = 270;
        var (win, panel) = Window("Wardrobe", root, w, h, "Wardrobe", S);
        var p = panel.transform;
        b.wardrobeInside = WardrobeTemplate.Build(p, w, h, Engine.Current.assets);
        menu.playerCostume = b.wardrobeInside.wardrobe;
        Button("Close", p, 210, 115, 28, 28, ButtonRed, "X", menu.But_WardrobeOUT, S("ui/button_close"), null, "large");
        // Comes after the Close button is added, so that the button does not end up over the
        // dialogs.
        b.wardrobeInside.DialogsInFront();
        menu.wardrobeWindow = win;
        menu.wardrobeWin = win.AddComponent<Animator>();
    }
}
