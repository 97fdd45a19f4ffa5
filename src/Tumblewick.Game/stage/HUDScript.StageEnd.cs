using System.Collections;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>The end of a stage: the game-over offer, the stage-end buttons (next, stage list, home, retry, respawn) and their analytics; the clear's tally is in HUDScript.Tally.cs.</summary>
public partial class HUDScript
{
    public IEnumerator GameOver()
    {
        deathCounter++;
        yield return Wait.Seconds(0.6f);
        Send("gameOver", KV("deathCount", deathCounter), KV("stage name", engine.scenes.activeScene.name));
        yield return Wait.Seconds(1.6f);
        goScreen?.SetActive(true);
        controlButtons?.SetActive(false);
    }

    private static KeyValuePair<string, AnalyticsValue> KV(string k, AnalyticsValue v) => new(k, v);

    private void Send(string name, params KeyValuePair<string, AnalyticsValue>[] p) =>
        engine.services.Get<IAnalyticsService>()?.CustomEvent(name, p);

    /// <summary>The stage-progress event at the goal, sent only for a stage already cleared before (the hills' scores are read).</summary>
    public void LevelProgFunnel(string lvlID)
    {
        var grass = gmObject?.worldGrass;
        int id = GameMaster.stageID;
        if (grass != null && id >= 0 && id < grass.Length && grass[id] != 0)
            Send(lvlID, KV("Level Completed", 1));
    }

    /// <summary>Death statistics of the early stages (2 to 5) where this stage asks for them.</summary>
    public void ReportDeath(float deathPosX, string causeofdeath)
    {
        if (!reportDeath) return;
        int id = GameMaster.stageID;
        if (id < 2 || id > 5) return;
        Send("1-" + id + " DeathStatistic", KV("xPosition", deathPosX), KV(causeofdeath, 1));
    }

    /// <summary>The next stage, or the stage list after a world's last stage or where the stage says so.</summary>
    public void BUT_Next()
    {
        Time.timeScale = 1;
        Click();
        if (!canNext) return;
        canNext = false;
        string world = gmObject?.worldID ?? "";
        if (noLevelSkip || NextStage(world, GameMaster.stageID) is not { } next) { StageSelect(); return; }
        GameMaster.stageID = next;
        gmObject?.ToStage(GameMaster.stageID, world);
        Log.Info("passed " + GameMaster.stageID);
    }

    /// <summary>The hills end at 18, and stage 15 is the last that goes on in any world.</summary>
    public static bool NextLeadsToList(string world, int stage) => (world == "Grass" && stage == 18) || stage == 15;

    /// <summary>The stage the next button starts after <paramref name="stage"/>, or null for the stage list:
    /// after a world's last stage, and where the next stage has no content yet (a world still being made).</summary>
    public static int? NextStage(string world, int stage) =>
        NextLeadsToList(world, stage) || !WorldCatalogue.HasStage(world, stage + 1) ? null : stage + 1;

    public void BUT_StageSel() => StageSelect();

    private void StageSelect()
    {
        GameMaster.cameOutofStage = true;
        Time.timeScale = 1;
        Click();
        gmObject?.ToMain();
    }

    public void BUT_Home()
    {
        Time.timeScale = 1;
        GameMaster.cameOutofStage = true;
        Click();
        GameMaster.menuPoint = 1;
        gmObject?.ToMain();
    }

    public void BUT_Retry()
    {
        Time.timeScale = 1;
        Click();
        gmObject?.ToStage(GameMaster.stageID, gmObject.worldID);
    }

    public void BUT_Respawn()
    {
        Time.timeScale = 1;
        Click();
        playerhealth?.Respawn();
        goScreen?.SetActive(false);
    }
}
