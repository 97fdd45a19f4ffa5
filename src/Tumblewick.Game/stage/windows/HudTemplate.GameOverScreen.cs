/*
 * Builds the game-over window under the HUD's root and leaves it switched off. Presses go from the
 * buttons to methods of the HUDScript, while references to the window and its widgets go back into
 * the HUDScript and into Built for later use. The two video buttons are also switched off one by
 * one, so showing the window does not show them.
 */
using Tumblewick.Platform;
using static Tumblewick.Game.MenuUi;

namespace Tumblewick.Game;

public static partial class HudTemplate
{
    /// <summary>The game-over window: respawn at the last checkpoint, retry, the stage list, home and the video offers. Shown by HUDScript.GameOver.</summary>
    private static void BuildGameOverScreen(Transform root, HUDScript hud, Built b, Func<string, Sprite?> S)
    {
        var gameOver = Fill("GameOverScreen", root);
        // Made before the labels and buttons, so it lies behind them and catches the presses that
        // miss a button.
        Image(gameOver, Shade, null, raycast: true);
        Label("Heading", gameOver.transform, 0, 80, 300, 30, "Oh no!", "large", HeartRed);
        b.respawn = Button("Respawn", gameOver.transform, 0, 26, 180, 38, ButtonGreen, "Respawn", hud.BUT_Respawn, S("ui/button"), null, "large");
        Label("RespawnHint", gameOver.transform, 0, 0, 300, 14, "back to the last checkpoint", "small", Paper);
        b.retry = Button("Retry", gameOver.transform, -110, -44, 100, 30, ButtonBlue, "Retry", hud.BUT_Retry, S("ui/button"));
        b.overStageSel = Button("StageSelect", gameOver.transform, 0, -44, 100, 30, ButtonBlue, "Stages", hud.BUT_StageSel, S("ui/button"));
        b.overHome = Button("Home", gameOver.transform, 110, -44, 100, 30, ButtonRed, "Home", hud.BUT_Home, S("ui/button"));
        var skip = Button("SkipStage", gameOver.transform, 0, -96, 160, 28, ButtonFace, "Skip stage (video)", hud.StageSkipVideo, S("ui/button"));
        hud.stageSkipButton = skip.gameObject;
        // The cast gives null when the button's graphic is not an Image.
        hud.skipButtonImage = skip.targetGraphic as Image;
        hud.enCol = ButtonFace; // the skip button's face while a skip is offered
        skip.gameObject.SetActive(false);
        var coinsVid = Button("RewardCoins", gameOver.transform, 200, -96, 120, 28, ButtonFace, "Coins (video)", hud.RewardCoinsVideo, S("ui/button"));
        hud.rewardCoinButton = coinsVid.gameObject;
        coinsVid.gameObject.SetActive(false);
        gameOver.SetActive(false);
        hud.goScreen = gameOver;
    }
}
