/*
 * Boots the game at a chosen Hills stage and checks it through what play leaves behind: the hero,
 * the HUD, the camera and the save data. EnterStage has to come first, because the stage, the hero
 * and the HUD are read only after it. In the long runs a Pilot feeds the input step by step, while
 * the other tests only build a stage or send the hero down a pipe. Much of the checked state is
 * static (GoalScript, PlayerHealth, GameMaster, WorldScenes.last), so it is read only once the
 * test's own world is running.
 */
using Tumblewick.Game;
using Tumblewick.Platform;
using Xunit;

namespace Tumblewick.Tests.Stage;

/// <summary>The real game, booted with --stage Grass:1, played through the engine's input.</summary>
public class HillsRunTests
{
    [Fact]
    public void Hills_stage_one_can_be_run_to_the_goal_and_the_clear_is_booked_and_saved()
    {
        using var w = new StageWorld("Grass:1");
        w.EnterStage();
        Assert.Equal("Grass", w.sceneName);
        Assert.Equal("Hills - 1", w.hud.stageText!.text);
        Assert.True(w.engine.scenes.activeScene.buildIndex == 2);
        var stage = WorldScenes.last!.stage!;
        var pilot = new Pilot(w, stage);
        pilot.Start();
        // Taken before the run because the count is compared as a difference afterwards: one clear
        // must add exactly one.
        int levels = w.gm.levelsplayed;
        // The loop ends after 3600 steps, so a hero who gets stuck fails the goal check below
        // instead of running for ever.
        for (int i = 0; i < 60 * 60 && !GoalScript.goalReached; i++)
        {
            pilot.Step();
            Assert.True(PlayerHealth.isAlive, $"the hero died at x = {w.player!.transform.position.X}; input so far:\n{pilot.script}");
        }
        Assert.True(GoalScript.goalReached, $"the goal was not reached; the hero stands at {w.player!.transform.position}");
        // the hero passed the checkpoint on the way: the spawn point moved there
        Assert.InRange(w.health.currentSpawnPoint.X, stage.checkpoints[0].X - 1.5f, stage.checkpoints[0].X + 1.5f);
        Assert.True(WorldScenes.last.goal != null);

        // the tally runs to its end; the clear is in the save file
        Assert.True(w.RunUntil(() => w.hud.tallyLog.Exists(t => t.step == "done"), 15));
        Assert.True(w.hud.scScreen!.activeSelf);
        Assert.Equal(levels + 1, w.gm.levelsplayed);
        Assert.Equal(4, w.gm.worldGrass[1]); // cleared without stars: recorded as passed
        Assert.True(w.gm.saveWrites > 0);
        Assert.True(w.engine.storage.Exists(GameMaster.SaveFileName));

        // "Next" goes on to stage 2
        var built = WorldScenes.last;
        w.hud.BUT_Next();
        w.hud.BUT_Next(); // a second press loads only once
        Assert.Equal(2, GameMaster.stageID);
        // A changed WorldScenes.last is the sign that the next stage has been built. The stage
        // number is checked again after it, since a second press that took effect late would turn
        // the 2 into a 3.
        Assert.True(w.RunUntil(() => WorldScenes.last != built, 10));
        Assert.Equal(2, GameMaster.stageID);
    }

    [Fact]
    public void Running_into_the_first_pit_ends_in_the_game_over_and_respawn_or_retry_bring_the_hero_back()
    {
        using var w = new StageWorld("Grass:1");
        w.EnterStage();
        var pilot = new Pilot(w, WorldScenes.last!.stage!) { jumpsUntilX = 29 }; // over the steps, then into the first pit
        pilot.Start();
        var start = w.player!.transform.position;
        for (int i = 0; i < 60 * 10 && PlayerHealth.isAlive; i++) pilot.Step();
        Assert.False(PlayerHealth.isAlive);
        Assert.Equal(0, w.health.health);
        // The pilot stops stepping here, so the key is let go by hand. Left down, it would walk
        // the respawned hero away from the start position checked below.
        w.engine.input.SetKey(Key.Right, false);
        Assert.True(w.RunUntil(() => w.hud.goScreen!.activeSelf, 4));
        Assert.Single(w.Events("gameOver"));

        w.hud.BUT_Respawn();
        Assert.True(w.RunUntil(() => PlayerHealth.isAlive, 6));
        Assert.Equal(GameMaster.playerMaxHealth, w.health.health);
        w.Run(1);
        // back where the stage started (no checkpoint passed), standing on the ground again, the camera with him
        Assert.InRange(w.player!.transform.position.X, start.X - 0.5f, start.X + 0.5f);
        Assert.True(w.pc.grounded);
        // The view is 32 wide, so a camera at the left edge of the stage stands at 16, inside this
        // range.
        Assert.InRange(WorldScenes.last!.camera.transform.position.X, 15f, 20f);

        // a second fall, then "Retry" reloads the stage from its start
        pilot.Start();
        for (int i = 0; i < 60 * 10 && PlayerHealth.isAlive; i++) pilot.Step();
        Assert.False(PlayerHealth.isAlive);
        Assert.True(w.RunUntil(() => w.hud.goScreen!.activeSelf, 4));
        // Respawn kept the same HUD, so both falls are counted in it. Retry builds a new one,
        // which starts again at 0.
        Assert.Equal(2, w.hud.deathCounter);
        w.engine.input.SetKey(Key.Right, false);
        var oldHud = w.hud;
        w.hud.BUT_Retry();
        // The old HUD has finished its spawn sequence too, so spawnDoneAt alone would be met at
        // once. The comparison with oldHud makes the wait last until the reloaded stage has let
        // its hero go.
        Assert.True(w.RunUntil(() => GameObject.Find(ObjectNames.Hud)?.GetComponent<HUDScript>() is { } h && h != oldHud && h.spawnDoneAt >= 0, 10));
        Assert.Equal(0, w.hud.deathCounter);
        Assert.True(PlayerHealth.isAlive);
    }
}

public class HillsStagesTests
{
    public static TheoryData<int> Stages()
    {
        // The cases come from the stage files on disk: number 3 is looked up as 03.stage, and a
        // number without a file gives no case.
        var d = new TheoryData<int>();
        var dir = Path.Combine(RepoPaths.Content, "stages", "hills");
        for (int n = 1; n <= WorldScenes.StageCount; n++)
            if (File.Exists(Path.Combine(dir, n.ToString("00") + ".stage"))) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_hills_stage_builds_and_the_hero_lands_on_its_ground(int stage)
    {
        using var w = new StageWorld("Grass:" + stage);
        w.EnterStage();
        Assert.Equal(stage, WorldScenes.last!.stage!.number);
        Assert.DoesNotContain(w.log, l => l.level == LogLevel.Error);
        w.Run(1);
        Assert.True(w.pc.grounded, $"the hero stands at {w.player!.transform.position}");
        Assert.True(PlayerHealth.isAlive);
        Assert.NotNull(WorldScenes.last.goal);
    }
}

public class UndergroundBandTests
{
    [Fact]
    public void The_pipe_of_hills_eleven_takes_the_hero_into_the_underground_band_and_the_camera_follows()
    {
        using var w = new StageWorld("Grass:11");
        w.EnterStage();
        var stage = WorldScenes.last!.stage!;
        var band = stage.bands.Find(b => b.name == "underground")!;
        var pipe = stage.objects.Find(o => o.kind == "pipe" && o.Get("down") == "true")!;
        // stand on the pipe and dig down with the keyboard
        w.player!.transform.position = new System.Numerics.Vector3(pipe.position.X + 1, pipe.position.Y + 2.05f, 0);
        w.Run(0.3f);
        w.engine.input.SetKey(Key.S, true);
        w.Run(0.1f);
        w.engine.input.SetKey(Key.S, false);
        // The hero's X alone tells that the journey is over: he has to be past the left edge of
        // the band within 6 seconds.
        Assert.True(w.RunUntil(() => w.player!.transform.position.X > band.origin.X, 6), $"the hero is at {w.player!.transform.position}");
        w.Run(2);
        var cam = WorldScenes.last.camera.transform.position.X;
        Assert.InRange(w.player!.transform.position.X, band.origin.X, band.origin.X + band.width);
        // the view (32 wide) shows the burrow, not the void beside it
        Assert.InRange(cam, band.origin.X + 15.5f, band.origin.X + band.width - 15.5f);
        Assert.True(WorldScenes.last.camera.backgroundUW!.activeSelf);
        Assert.True(PlayerHealth.isAlive);
    }
}
