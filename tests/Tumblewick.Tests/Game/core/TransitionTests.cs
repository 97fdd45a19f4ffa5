/*
 * Runs the boot, the return to the menu, stage loads, a stage skip and the rate request on the
 * engine's clock, and checks when scenes, the cover and the loading screen change. Every test
 * builds its own CoreHarness, brings it up with Boot or BootToMenu, and then steps with RunUntil
 * until a condition holds. RunUntil gives back the clock time of that moment, so the difference of
 * two such times is the duration under test. The bounds leave a hair below for float rounding and
 * a few frames above, because a change is seen at a frame's end.
 */
using Tumblewick.Game;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Core;

public class TransitionTests
{
    private const float Dt = CoreHarness.Dt;

    [Fact]
    public void Boot_waits_2_3_s_fades_for_0_8_s_then_forwards_through_scene_1_to_the_menu()
    {
        using var h = new CoreHarness(realScenes: true);
        h.Boot();
        Assert.Equal("Boot", h.sceneName);
        Assert.Equal(1f, h.fader.alpha);

        // The 3.1 s are the 2.3 s wait plus the 0.8 s fade. The time is compared without
        // subtracting a start, so the clock must not have run before the boot.
        float forward = h.RunUntil(() => h.engine.scenes.activeScene.buildIndex == 1);
        Assert.InRange(forward, 3.1f - 1e-4f, 3.1f + 2 * Dt);
        Assert.InRange(h.fader.alpha, 0.64f - 0.02f, 0.64f + 0.02f); // cleared after 1.25 s, 0.8 s of covering since 2.3 s
        Assert.Equal(-1, h.fader.fadeDir); // each new scene fades in

        float menu = h.RunUntil(() => h.sceneName == "Menu");
        Assert.InRange(menu - forward, 0.8f - 1e-3f, 0.8f + 3 * Dt);
        Assert.True(h.gm.gameObject.isAlive);
        Assert.Single(h.engine.FindObjectsOfType<GameMaster>());
        Assert.Equal(-1, h.fader.fadeDir);
        h.Run(1.25f + Dt);
        // The first launch's consent question has stopped the game's time 0.4 s into the menu;
        // the cover still clears, so the question is not asked behind it.
        Assert.Equal(0f, h.engine.clock.timeScale);
        Assert.Equal(0f, h.fader.alpha);
    }

    [Fact]
    public void Returning_to_the_menu_fades_out_for_0_8_s_and_the_menu_clears_a_64_percent_cover()
    {
        using var h = new CoreHarness();
        var gm = h.BootToMenu();
        h.Run(1.5f);
        Assert.Equal(0f, h.fader.alpha);
        float t0 = h.time;
        var before = h.engine.scenes.activeScene;
        gm.ToMain();
        // The old and the new scene are both called "Menu", so the reload shows in the scene
        // object and not in its name.
        float loaded = h.RunUntil(() => !ReferenceEquals(h.engine.scenes.activeScene, before));
        Assert.Equal("Menu", h.sceneName);
        Assert.InRange(loaded - t0, 0.8f - 1e-3f, 0.8f + 2 * Dt);
        Assert.InRange(h.fader.alpha, 0.62f, 0.67f);
        // The cover clears at the rate that takes a full one away in 1.25 s, so 0.64 of a cover
        // needs 0.64 * 1.25 = 0.8 s.
        float cleared = h.RunUntil(() => h.fader.alpha == 0f);
        Assert.InRange(cleared - loaded, 0.78f, 0.85f);
    }

    [Fact]
    public void Loading_a_stage_shows_the_loading_screen_with_its_timings_and_switches_on_the_chosen_stage()
    {
        using var h = new CoreHarness();
        var gm = h.BootToMenu();
        gm.songToPlay = 1; gm.ChangeMusic();
        var screen = gm.loadingScreen!;
        // A value other than 0 makes the reset visible when the loading screen appears.
        gm.slider!.value = 0.5f;
        float t0 = h.time;
        gm.levelToLoad = 2;
        gm.ToStage(1, "Grass");
        Assert.Equal(1, GameMaster.stageID);
        Assert.Equal("Grass", gm.worldID);

        float shown = h.RunUntil(() => screen.activeSelf);
        Assert.InRange(shown - t0, 0.2f - 1e-3f, 0.2f + 2 * Dt);
        Assert.Equal(0f, gm.slider.value);
        Assert.Equal("Menu", h.sceneName);

        // The screen comes up at 0.2 s and the scene 0.6 s later, which together make the same 0.8
        // s that the return to the menu takes.
        float loaded = h.RunUntil(() => h.sceneName == "Grass");
        Assert.InRange(loaded - shown, 0.6f - 1e-3f, 0.6f + 3 * Dt);
        Assert.True(screen.activeSelf); // the world is built behind the loading screen
        var stage1 = GameObject.Find("Stage1")!;
        Assert.True(stage1.activeSelf);
        Assert.Null(GameObject.Find("Stage2"));
        Assert.True(GameObject.Find(ObjectNames.MainCamera)!.transform.Find("backgroundOW")!.gameObject.activeSelf);

        float hidden = h.RunUntil(() => !screen.activeSelf);
        Assert.InRange(hidden - loaded, 0.2f - 1e-3f, 0.2f + 3 * Dt);
        Assert.Equal(1f, gm.slider.value);
        Assert.Null(gm.operation);
        Assert.Equal(1, gm.musicStarts); // the menu's track goes on
    }

    [Theory]
    [InlineData(2, "underground", 3, false)]
    [InlineData(3, "dungeon", 4, true)]
    [InlineData(18, "outdoor", 1, false)]
    public void The_stage_loader_picks_backdrop_lava_and_music_from_the_stage(int stage, string backdrop, int music, bool lava)
    {
        using var h = new CoreHarness();
        var gm = h.BootToMenu();
        gm.ToStage(stage, "Winter");
        h.RunUntil(() => h.sceneName == "Winter");
        var cam = GameObject.Find(ObjectNames.MainCamera)!.transform;
        // Find on the camera's transform must return inactive children too, or the lookup would
        // fail on the two backdrops that are off. Comparing whole arrays demands exactly one
        // backdrop switched on.
        var shown = new[] { "backgroundOW", "backgroundUW", "backgroundDUN" }.Where(n => cam.Find(n)!.gameObject.activeSelf).ToArray();
        var expected = backdrop switch { "outdoor" => "backgroundOW", "underground" => "backgroundUW", _ => "backgroundDUN" };
        Assert.Equal(new[] { expected }, shown);
        Assert.Equal(lava, GameObject.Find("Lava") != null);
        Assert.Equal(!lava, GameObject.Find("Water") != null);
        Assert.Equal(music, gm.songToPlay);
        Assert.Equal(music, gm.lastSong);
        Assert.Same(gm.MusicClip(music), gm.audiGM!.clip);
        Assert.True(GameObject.Find($"Stage{stage}")!.activeSelf);
    }

    /// <summary>
    /// The stored counts are those from before this run: one stage start makes the call below the
    /// second, and two boots make this launch the third. Stored starts of 0 or 2 miss the single
    /// start that asks.
    /// </summary>
    [Theory]
    [InlineData(1, 2, true)]
    [InlineData(1, 5, true)]
    [InlineData(1, 1, false)]
    [InlineData(0, 5, false)]
    [InlineData(2, 5, false)]
    public void The_rate_request_shows_only_on_the_second_stage_start_ever_from_the_third_launch(int stageStarts, int boots, bool shown)
    {
        using var h = new CoreHarness();
        h.engine.settings.SetInt(SettingsKeys.StageStarts, stageStarts);
        h.engine.settings.SetInt(SettingsKeys.Boots, boots);
        var gm = h.Boot();
        h.Frame();
        // Starting from the opposite state makes both outcomes need a write: a request left
        // untouched would fail every row.
        gm.ratePlz!.SetActive(!shown);
        gm.ToStage(1, "Grass");
        h.RunUntil(() => gm.loadingScreen!.activeSelf);
        Assert.Equal(shown, gm.ratePlz.activeSelf);
    }

    /// <summary>
    /// A stage with stars keeps them (2 stays 2), while one with 0 is booked as 4. Stage 18 has no
    /// successor here and loads itself again.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 6, 2)]
    [InlineData(5, 0, 6, 4)]
    [InlineData(18, 0, 18, 4)]
    public void Skipping_a_stage_books_it_saves_and_loads_the_next_one(int stage, int storedStars, int nextStage, int booked)
    {
        using var h = new CoreHarness();
        var gm = h.BootToMenu();
        gm.ToStage(stage, "Jungle");
        h.RunUntil(() => h.sceneName == "Jungle" && !gm.loadingScreen!.activeSelf);
        gm.worldJungle[stage] = storedStars;
        gm.LoadStageScore();
        var jungleScene = h.engine.scenes.activeScene;
        int writes = gm.saveWrites;

        gm.ToNextStage();
        Assert.Equal(writes + 1, gm.saveWrites);
        // The expected text is built from the array after the skip, so the booked value must
        // already be in the file and not just in memory.
        Assert.Contains($"\"worldJungle\":[{string.Join(",", gm.worldJungle)}]", EncryptionHelper.Decrypt(File.ReadAllText(h.SavePath)));
        Assert.Equal(booked, gm.worldJungle[stage]);
        Assert.Equal(nextStage, GameMaster.stageID);
        h.RunUntil(() => !ReferenceEquals(h.engine.scenes.activeScene, jungleScene));
        Assert.Equal("Jungle", h.sceneName);
        Assert.True(GameObject.Find($"Stage{nextStage}")!.activeSelf);
    }

    [Fact]
    public void A_world_id_outside_the_catalogue_loads_the_scene_already_chosen()
    {
        using var h = new CoreHarness();
        var gm = h.BootToMenu();
        // Index 8 stands for the earlier choice. "Moon" leaves it alone, so the Castle scene
        // loads, although the unknown id is still kept in worldID.
        gm.levelToLoad = 8;
        gm.ToStage(2, "Moon");
        h.RunUntil(() => h.sceneName == "Castle");
        Assert.Equal(8, gm.levelToLoad);
        Assert.Equal("Moon", gm.worldID);
    }
}
