/*
 * Fills a window with one wrapped question and two buttons, which report the answer to the menu as
 * true or false through the same ConsentGiven method.
 */
using Tumblewick.Platform;
using static Tumblewick.Game.MenuUi;

namespace Tumblewick.Game;

/// <summary>Builds the data-use consent dialog.</summary>
public static partial class MenuScene
{
    private static void BuildConsentDialog(Transform root, MainMenu menu, Func<string, Sprite?> S)
    {
        // These words are literals with no LangDisplay attached, so they do not follow the
        // player's language.
        var (win, panel) = Window("ConsentDialog", root, 380, 190, "Your data", S);
        var t = Label("Text", panel.transform, 0, 18, 340, 80,
            "Tumblewick can show reward videos for coins.\nMay the video partners use your data\nto choose videos for you?",
            "small", Paper, TextAnchor.MiddleCenter);
        t.wrap = true;
        // Neither handler hides the window itself; each one only passes the answer on.
        Button("Yes", panel.transform, -70, -60, 120, 30, ButtonGreen, "Yes, fine", () => menu.ConsentGiven(true), S("ui/button"));
        Button("No", panel.transform, 70, -60, 120, 30, ButtonRed, "No, thanks", () => menu.ConsentGiven(false), S("ui/button"));
        menu.consentDialog = win;
        var a = win.AddComponent<Animator>();
        a.unscaledTime = true; // the dialog holds the game's time still, its animation runs on
    }
}
