using Tumblewick.Platform;
using static Tumblewick.Game.MenuUi;

namespace Tumblewick.Game;

public static partial class HudTemplate
{
    /// <summary>The pause window: resume, retry, the stage list, home. Opened and closed by <see cref="HUDScript.BUT_Pause"/>.</summary>
    private static void BuildPauseScreen(Transform root, HUDScript hud, Built b, Func<string, Sprite?> S)
    {
        var pauseScreen = Fill("PauseScreen", root);
        Image(pauseScreen, Shade, null, raycast: true);
        Label("Paused", pauseScreen.transform, 0, 70, 300, 30, "Paused", "large", Paper);
        b.resume = Button("Resume", pauseScreen.transform, 0, 20, 150, 34, ButtonGreen, "Resume", hud.BUT_Pause, S("ui/button"));
        b.pauseRetry = Button("Retry", pauseScreen.transform, -110, -36, 100, 30, ButtonBlue, "Retry", hud.BUT_Retry, S("ui/button"));
        b.pauseStageSel = Button("StageSelect", pauseScreen.transform, 0, -36, 100, 30, ButtonBlue, "Stages", hud.BUT_StageSel, S("ui/button"));
        b.pauseHome = Button("Home", pauseScreen.transform, 110, -36, 100, 30, ButtonRed, "Home", hud.BUT_Home, S("ui/button"));
        // a random stage shows the seed it was drawn from, to share or replay it (--stage RGrass:1:SEED),
        // under the row of the shop and wardrobe buttons
        hud.seedText = Label("Seed", pauseScreen.transform, 0, -124, 300, 20, "", "small", Paper);
        hud.seedText.gameObject.SetActive(hud.beRandomWorld);
        pauseScreen.SetActive(false);
        hud.pausScreen = pauseScreen;
    }
}
