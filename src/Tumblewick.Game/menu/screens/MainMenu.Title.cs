using System.Collections;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>The title screen's buttons: play, the information panel, leave; and the developer operations.</summary>
public sealed partial class MainMenu
{
    /// <summary>The title screen's notice that progress cannot be saved.</summary>
    public Text? saveNotice;

    /// <summary>Tells the player once per launch, on the title screen, that progress cannot be saved and where
    /// (a read-only data folder, a save file that cannot be written over). It stays until the title screen is left.</summary>
    public void ShowSaveNotice()
    {
        if (saveNotice == null || currentPosition != 1) return;
        var where = GameMaster.saveProblem;
        if (where == null || GameMaster.saveProblemShown) return;
        GameMaster.saveProblemShown = true;
        saveNotice.text = SaveNoticeText(where);
        saveNotice.gameObject.SetActive(true);
        Log.Info($"title screen: the player is told that progress cannot be saved ({where})");
    }

    /// <summary>The notice's text, naming the folder or file that cannot be written.</summary>
    public static string SaveNoticeText(string where) => GameTexts.Get("title.nosave").Replace("{where}", where, StringComparison.Ordinal);

    private void HideSaveNotice() => saveNotice?.gameObject.SetActive(false);

    public void But_Play()
    {
        ClickSound();
        HideSaveNotice();
        bool pressed = gmObject != null && gmObject.pressedPlay;
        int firstScore = gmObject != null ? gmObject.worldGrass[1] : 0;
        Log.Info("Starting Level 1-1 " + GameMaster.nrBootUps + " " + (pressed ? "True" : "False") + " " + firstScore);
        if (gmObject == null) return;
        var hills = WorldCatalogue.HandBuilt(1)!.Value;
        if (GameMaster.nrBootUps == 1 && !gmObject.pressedPlay && gmObject.worldGrass[1] == 0 && WorldCatalogue.HasStage(hills, 1))
        {
            gmObject.pressedPlay = true;
            // "Stages" on the way back opens the hills' list, as if the player had come through it
            GameMaster.menuPoint = hills.menuPosition;
            But_Stage(hills.buildIndex, 1, hills.id);
            return;
        }
        gmObject.pressedPlay = true;
        StartCoroutine(PlaySequence());
    }

    private IEnumerator PlaySequence()
    {
        Fire(anim, "MainO");
        yield return Wait.Seconds(waitDelay);
        currentPosition = 2;
        Fire(padlocks[2], "dangle");
        yield return Wait.Seconds(0.4f);
        Fire(padlocks[3], "dangle");
        Fire(anim, "WSelI");
    }

    public void But_info(bool open)
    {
        infoDialog?.SetActive(open);
        ClickSound();
    }

    public void Exit()
    {
        gmObject?.ExitAnalytics();
        engine.Quit();
    }

    /// <summary>Developer operation: back to the boot scene. The running game controller goes first, so the
    /// boot makes the only one (two would each save, play music and run the boot sequence).</summary>
    public void GimmeDat()
    {
        if (gmObject != null) GameObject.Destroy(gmObject.gameObject);
        // the new game controller's boot puts every class-wide field back (GameMaster.ResetGameState)
        SceneManager.LoadScene(0);
    }

    /// <summary>Developer operation: forgets every stored setting.</summary>
    public void DeleteAll() => PlayerPrefs.DeleteAll();
}
