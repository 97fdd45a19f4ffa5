using Tumblewick.Platform;
using static Tumblewick.Game.MenuUi;

namespace Tumblewick.Game;

/// <summary>Builds the wardrobe window.</summary>
public static partial class MenuScene
{
    private static void BuildWardrobe(Transform root, MainMenu menu, Func<string, Sprite?> S)
    {
        var (win, panel) = Window("Wardrobe", root, 460, 270, "Wardrobe", S);
        var p = panel.transform;
        var stage = ImageRect("HeroFrame", p, 0, 10, 120, 150, PanelLight, S("ui/slot"));
        var hero = S("hero/idle_0");
        if (hero != null) ImageRect("Hero", stage.transform, 0, 0, hero.rect.width * 3, hero.rect.height * 3, Color.White, hero);
        Label("Hats", p, -150, 50, 120, 18, "Hats", "small", Paper);
        Button("HatPrev", p, -190, 20, 32, 32, ButtonBlue, "<", null, S("ui/button"), null, "large");
        Button("HatNext", p, -110, 20, 32, 32, ButtonBlue, ">", null, S("ui/button"), null, "large");
        Label("Jackets", p, 150, 50, 120, 18, "Jackets", "small", Paper);
        Button("JacketPrev", p, 110, 20, 32, 32, ButtonBlue, "<", null, S("ui/button"), null, "large");
        Button("JacketNext", p, 190, 20, 32, 32, ButtonBlue, ">", null, S("ui/button"), null, "large");
        Button("Close", p, 210, 115, 28, 28, ButtonRed, "X", menu.But_WardrobeOUT, S("ui/button_close"), null, "large");
        menu.wardrobeWindow = win;
        menu.wardrobeWin = win.AddComponent<Animator>();
    }
}
