using System.Collections;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>The title screen's buttons: play, the information panel, leave; and the developer operations.</summary>
public sealed partial class MainMenu
{
    public void But_Play()
    {
        ClickSound();
        bool pressed = gmObject != null && gmObject.pressedPlay;
        int firstScore = gmObject != null ? gmObject.worldGrass[1] : 0;
        Log.Info("Starting Level 1-1 " + GameMaster.nrBootUps + " " + (pressed ? "True" : "False") + " " + firstScore);
        if (gmObject == null) return;
        if (GameMaster.nrBootUps == 1 && !gmObject.pressedPlay && gmObject.worldGrass[1] == 0)
        {
            gmObject.pressedPlay = true;
            But_Stage(2, 1, "Grass");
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
        SceneManager.LoadScene(0);
    }

    /// <summary>Developer operation: forgets every stored setting.</summary>
    public void DeleteAll() => PlayerPrefs.DeleteAll();
}
