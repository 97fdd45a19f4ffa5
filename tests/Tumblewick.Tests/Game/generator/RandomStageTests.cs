using System.Numerics;
using Tumblewick.Game;
using Tumblewick.Platform;
using Tumblewick.Tests.Stage;
using Tumblewick.Tools;
using Xunit;

namespace Tumblewick.Tests.Generator;

/// <summary>Random stages built by the real game headless: the scene draws what the model draws, on the schedule.</summary>
public class RandomStageTests
{
    private static RandomWorldScene.Built WaitForBuild(StageWorld w, float seconds = 15f)
    {
        Assert.True(w.RunUntil(() => RandomWorldScene.last != null && w.sceneName.StartsWith('R') && GameObject.Find(ObjectNames.Floor) != null, seconds), $"no random stage (scene '{w.sceneName}')");
        return RandomWorldScene.last!;
    }

    /// <summary>Runs until the goal stands and its filling is done.</summary>
    private static void WaitForChain(StageWorld w, RandomWorldScene.Built b)
    {
        Assert.True(w.RunUntil(() => b.goal.gameObject.activeSelf, 10), "the chain never placed the goal");
        w.Run(0.6f);
    }

    /// <summary>Every segment, variant, coin and block of the scene is where the model put it.</summary>
    private static void AssertSceneIs(ChainPlan plan, RandomWorldScene.Built b)
    {
        var active = b.segments.Where(g => g.gameObject.activeSelf).Prepend(b.first).Append(b.goal).ToList();
        Assert.Equal(plan.chain.Select(p => p.segment.name), active.Select(g => g.name["Segment ".Length..]).OrderBy(n => plan.chain.FindIndex(p => p.segment.name == n)));
        foreach (var p in plan.chain)
        {
            var g = active.Single(a => a.name == "Segment " + p.segment.name);
            Assert.Equal(p.origin, new Vector2(g.transform.position.X, g.transform.position.Y));
            Assert.Equal(p.chainIndex, g.chainIndex);
            Assert.Equal(p.spawnCheckP, g.spawnCheckP);
            Assert.Equal(p.lastPiece, g.lastPiece);
            // the switched-on variants, by kind and index
            foreach (var (kind, arr) in new[] { (VariantKind.geoOne, g.geoOne), (VariantKind.geoTwo, g.geoTwo), (VariantKind.geoCheckPoint, g.geoCheckPoint),
                                                (VariantKind.geoStar, g.geoStar), (VariantKind.uwGeoOne, g.uwGeoOne), (VariantKind.uwGeoTwo, g.uwGeoTwo) })
            {
                var want = p.segment.Of(kind).Select((v, i) => (v, i)).Where(t => p.active.Contains(t.v)).Select(t => t.i);
                var have = arr.Select((o, i) => (o, i)).Where(t => t.o.activeSelf).Select(t => t.i);
                Assert.Equal(want, have);
            }
            var coins = p.coins.Where(c => c.pick >= 0).ToList();
            Assert.Equal(coins.Count, g.cSpawnNr);
            foreach (var (at, pick) in coins)
            {
                Assert.True(b.floor.conCoins[pick].activeSelf);
                Assert.Equal(at, new Vector2(b.floor.conCoins[pick].transform.position.X, b.floor.conCoins[pick].transform.position.Y));
            }
            foreach (var (at, pick) in p.blocks.Where(c => c.pick >= 0))
                Assert.Equal(at, new Vector2(b.floor.conBlocks[pick].transform.position.X, b.floor.conBlocks[pick].transform.position.Y));
        }
        Assert.Equal(plan.chain.Sum(p => p.coins.Count(c => c.pick >= 0)), b.floor.conCoins.Count(c => c.activeSelf));
    }

    [Theory]
    [InlineData(777)]
    [InlineData(31337)]
    public void A_seed_builds_the_stage_the_model_draws_from_objects_that_exist_from_the_load(int seed)
    {
        using var w = new StageWorld("RGrass:1:" + seed);
        var b = WaitForBuild(w);
        int objects = w.engine.objects.count;
        WaitForChain(w, b);
        var plan = ChainModel.Run(b.pool, seed);
        Assert.Equal(seed, b.floor.stageSeed);
        AssertSceneIs(plan, b);
        // nothing made while the stage was built; only the markers that were used are gone
        int used = plan.chain.Count(p => p.spawnCheckP);
        Assert.Equal(objects - used, w.engine.objects.count);
        Assert.Equal(b.pool.markers.Count - used, w.engine.FindObjectsOfType<CheckpointHere>().Count());
        Assert.Equal(plan.chain.Any(p => p.segment.hasUnderWorld), FloorManager.uwPresent);
        Assert.Equal("Random - Hills", w.hud.stageText!.text);
        Assert.Equal("Seed " + seed, w.hud.seedText!.text);
        Assert.Equal(1, w.gm.songToPlay);
    }

    [Fact]
    public void A_pipe_leads_underground_only_in_a_segment_with_an_underworld()
    {
        // Jungle seed 5: a pipe up to a terrace (pipe1), a cave (cave1) and plant pipes (pipe2)
        using var w = new StageWorld("RJungle:3:5");
        var b = WaitForBuild(w);
        WaitForChain(w, b);
        var zones = b.segments.Append(b.first).Where(g => g.gameObject.activeSelf)
            .SelectMany(g => g.GetComponentsInChildren<UGZone>(includeInactive: true).Select(z => (g, z))).ToList();
        Assert.Contains(zones, x => x.g.hasUnderWorld);
        Assert.Contains(zones, x => !x.g.hasUnderWorld);
        Assert.All(zones, x => Assert.Equal(!x.g.hasUnderWorld, x.z.exitAboveGround));
    }

    [Theory]
    [InlineData("RGrass:1:777")]
    [InlineData("RCastle:4:123456789")]
    public void The_pause_screen_shows_the_seed_on_the_screen_clear_of_its_buttons(string stage)
    {
        using var w = new StageWorld(stage);
        WaitForBuild(w);
        Assert.True(w.RunUntil(() => w.hud.spawnDoneAt >= 0, 10));
        w.hud.BUT_Pause();
        w.Run(0.1f);
        var seed = w.hud.seedText!.gameObject;
        Assert.True(seed.activeInHierarchy);
        Assert.Equal("Seed " + stage.Split(':')[2], w.hud.seedText.text);
        var at = UILayout.ScreenRect(seed);
        var screen = UILayout.ScreenRectangle;
        Assert.True(at.x >= screen.x && at.y >= screen.y && at.xMax <= screen.xMax && at.yMax <= screen.yMax, $"the seed at {at} is off the screen");
        var buttons = w.hud.pausScreen!.GetComponentsInChildren<Button>().Where(x => x.gameObject.activeInHierarchy).ToList();
        Assert.True(buttons.Count >= 6, "resume, retry, stages, home, shop and wardrobe");
        foreach (var button in buttons)
            Assert.False(at.Overlaps(UILayout.ScreenRect(button.gameObject)), $"the seed {at} lies under {button.gameObject.name} {UILayout.ScreenRect(button.gameObject)}");
    }

    /// <summary>The part (base or variant) an object of a segment was built into: the child of the segment or of its underworld root.</summary>
    private static Transform PartOf(Transform t)
    {
        while (t.parent is { } up && up.gameObject.GetComponent<LevelGenerator>() == null && up.name != "UW") t = up;
        return t;
    }

    [Theory]
    [InlineData("RJungle:3:14")] // plants in pipes that stand at the same place in two segments
    [InlineData("RCastle:4:1")]  // gunners and a cannon in several segments
    public void In_a_random_stage_a_plant_shuts_only_a_pipe_of_its_own_part_and_shots_may_fly_over_the_whole_stage(string stage)
    {
        using var w = new StageWorld(stage);
        var b = WaitForBuild(w);
        var bounds = Assert.Single(b.stage.GetComponentsInChildren<ShotBounds>(true));
        foreach (var x in new[] { 1f, 200f, 450f, b.pool.ugPos.X + 30 })
            Assert.True(bounds.Contains(new Vector2(x, -7)), $"no shot may fly at x = {x}");
        var seated = b.stage.GetComponentsInChildren<UGZone>(true).Where(z => z.planti != null).ToList();
        foreach (var zone in seated)
            Assert.Same(PartOf(zone.transform), PartOf(((Component)zone.planti!).transform));
        // every plant of the pool sits in exactly one pipe
        Assert.Equal(b.stage.GetComponentsInChildren<PlantoScript>(true).Count(), seated.Count);
    }

    [Fact]
    public void A_segment_schedules_its_work_in_game_time_and_at_0_2_s_lays_out_its_underworld_then_chains_then_collects()
    {
        // a seed whose chain holds an underworld segment
        var pool = SegmentPool.Load(SegmentPool.PathOf(Tumblewick.Platform.ContentLoader.FindContentDirectory()!, "RGrass"));
        int seed = Enumerable.Range(1, 200).First(s => ChainModel.Run(pool, s).chain.Any(p => p.segment.hasUnderWorld));
        using var w = new StageWorld("RGrass:1:" + seed);
        var b = WaitForBuild(w);
        var cave = b.segments.First(g => g.hasUnderWorld && ChainModel.Run(pool, seed).chain.Any(p => p.segment.name == g.name["Segment ".Length..]));
        Assert.True(w.RunUntil(() => cave.gameObject.activeSelf, 10));
        double t0 = w.engine.clock.timeD;
        var calls = w.engine.scheduler.PendingCalls(cave);
        Assert.Equal(new[] { "PopulateGeoOne", "PopulateGeoTwo", "SetUpUW", "SpawnNext", "CollectSpawns", "PopCoins", "PopBlocks" }, calls.Select(c => c.name));
        Assert.Equal(new[] { 0.1, 0.15, 0.2, 0.2, 0.2, 0.5, 0.5 }, calls.Select(c => Math.Round(c.due - t0, 3)));
        // at 0.2 s the underworld is laid out before the spawn points are collected: its coin spawn points count
        w.Run(0.3f);
        Assert.Equal(new Vector2(b.pool.ugPos.X, b.pool.ugPos.Y), new Vector2(cave.uwPosition!.position.X, cave.uwPosition.position.Y));
        Assert.Contains(cave.possibleSpanws, t => t.IsChildOf(cave.uwPosition));
        // an underworld segment reports its first variant in the debug log
        if (!cave.spawnCheckP)
        {
            int drawn = Array.FindIndex(cave.geoOne, v => v.activeSelf);
            Assert.Contains(w.log, l => l.text == "hurp False " + drawn);
        }
        // a pause holds the schedule: game time
        var next = b.goal.gameObject.activeSelf ? null : b.segments.FirstOrDefault(g => !g.gameObject.activeSelf);
        w.engine.clock.timeScale = 0;
        int before = b.segments.Count(g => g.gameObject.activeSelf);
        w.Run(1f);
        Assert.Equal(before, b.segments.Count(g => g.gameObject.activeSelf));
        w.engine.clock.timeScale = 1;
    }

    [Theory]
    [InlineData("RGrass:1:777")]
    [InlineData("RJungle:3:5")]
    public void Segments_switched_on_with_their_variants_coins_blocks_and_foes_make_nothing_once_the_pieces_are_made(string stage)
    {
        using var w = new StageWorld(stage);
        var b = WaitForBuild(w);
        WaitForChain(w, b);
        w.Run(3f); // the stage start (hero, HUD) is over
        // the chain switched off, and a spare segment switched on high above the stage, where nothing else
        // stands: it dresses itself, chains free segments after it, fills its spawn points and its foes
        // wake, as in a stage's build (with no more pieces on than the build had)
        var spare = b.segments.First(g => !g.gameObject.activeSelf && !g.hasUnderWorld);
        foreach (var g in b.segments) g.gameObject.SetActive(false);
        var dt = StageWorld.Dt;
        var e = w.engine;
        for (int f = 0; f < 30; f++) e.Tick(dt);
        spare.transform.position = new Vector3(100, 60, 0);
        int before = b.segments.Count(g => g.gameObject.activeSelf);
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        spare.gameObject.SetActive(true);
        for (int f = 0; f < 180; f++) e.Tick(dt);
        long made = GC.GetAllocatedBytesForCurrentThread() - a0;
        Assert.True(b.segments.Count(g => g.gameObject.activeSelf) > before + 1, "the spare chained nothing");
        Assert.True(spare.cSpawnNr + spare.bSpawnNr > 0 || spare.coinSpawns.Length + spare.blockSpawns.Length == 0, "the spare filled nothing");
        Assert.Equal(0, made);
    }

    [Fact]
    public void The_menus_random_world_button_starts_the_random_hills_the_hero_reaches_the_goal_and_the_stars_are_saved()
    {
        // the game's random source (seed 3) draws the stage's seed when the button is pressed
        using var w = new StageWorld(stage: null, seed: 3);
        Assert.True(w.RunUntil(() => w.sceneName == "Menu" && MenuScene.last != null, 10));
        w.gm.unlockedRandom[1] = true;
        var menu = MenuScene.last!;
        Assert.True(w.RunUntil(() => menu.menu.consentDialog!.activeSelf, 2), "the consent question of a first launch");
        menu.menu.ConsentGiven(true);
        menu.menu.But_WorldX();
        Assert.True(w.RunUntil(() => menu.randomButtons[1].isActiveAndEnabled && menu.randomButtons[1].isUnlocked, 5), "the random-world list");
        menu.randomButtons[1].ButtonPressed();
        var b = WaitForBuild(w);
        Assert.Equal("RGrass", w.gm.worldID);
        Assert.Equal(1, GameMaster.stageID);
        Assert.True(w.RunUntil(() => w.hud.spawnDoneAt >= 0, 10));
        WaitForChain(w, b);
        var plan = ChainModel.Run(b.pool, b.floor.stageSeed);
        AssertSceneIs(plan, b);

        // the scripted hero plays it from the start to the goal with the keys alone
        int before = w.gm.totalRndStars[1];
        var pilot = new ChainPilot(w.engine, w.runner, plan);
        var run = pilot.Run();
        Assert.True(run.reachedGoal, $"seed {b.floor.stageSeed}: {run}");
        Assert.Equal(run.stars, w.hud.totalStars);
        Assert.True(run.stars > 0, $"seed {b.floor.stageSeed}: no star on the way ({run})");
        Assert.True(w.RunUntil(() => w.hud.tallyLog.Exists(t => t.step == "done"), 15));
        Assert.Equal(before + run.stars, w.gm.totalRndStars[1]);
        // and in the save file, read back
        var saved = SaveJson.Parse(EncryptionHelper.Decrypt(File.ReadAllText(Path.Combine(w.dir, GameMaster.SaveFileName.TrimStart('/')))));
        Assert.Equal(before + run.stars, saved.totRndStars[1]);
    }

    [Fact]
    public void Through_the_loading_screen_of_a_window_the_pieces_are_made_over_its_frames_and_the_stage_is_the_models()
    {
        using var w = new StageWorld(stage: null, seed: 3);
        w.engine.options.loadsWaitForPreparation = false; // as in the window: frames go on under the loading screen
        Assert.True(w.RunUntil(() => w.sceneName == "Menu" && MenuScene.last != null, 10));
        w.gm.unlockedRandom[1] = true;
        var menu = MenuScene.last!;
        Assert.True(w.RunUntil(() => menu.menu.consentDialog!.activeSelf, 2), "the consent question of a first launch");
        menu.menu.ConsentGiven(true);
        menu.menu.But_WorldX();
        Assert.True(w.RunUntil(() => menu.randomButtons[1].isActiveAndEnabled && menu.randomButtons[1].isUnlocked, 5), "the random-world list");
        int atPress = w.engine.objects.count, framesWithPieces = 0;
        menu.randomButtons[1].ButtonPressed();
        // while the menu's loading screen still runs, the stage's pieces come (inactive) over several frames
        // the preparation runs on a worker in real time, so the frames give it time
        for (int i = 0; i < 3000 && w.sceneName != "RGrass"; i++)
        {
            w.Run(1 / 60f);
            if (w.sceneName == "Menu" && w.engine.objects.count > atPress + 500) framesWithPieces++;
            Thread.Sleep(1);
        }
        Assert.Equal("RGrass", w.sceneName);
        Assert.True(framesWithPieces >= 2, $"the pieces were made in {framesWithPieces} frames of the loading screen");
        var b = WaitForBuild(w);
        int objects = w.engine.objects.count;
        WaitForChain(w, b);
        var plan = ChainModel.Run(b.pool, b.floor.stageSeed);
        AssertSceneIs(plan, b);
        Assert.Equal(objects - plan.chain.Count(p => p.spawnCheckP), w.engine.objects.count);
    }

    /// <summary>A random stage of each world, played by the pilot from its start to its goal with the hero's own keys
    /// (the play-random tool plays twenty seeds per world; docs/segments.md).</summary>
    [Theory]
    [InlineData("RGrass", 2)]    // a crusher, a falling bridge, a ferry, a lift
    [InlineData("RGrass", 18)]   // both ferries, both crushers, both falling bridges, a lift
    [InlineData("RGrass", 13)]   // a crusher, both ferries, the wide falling bridge
    [InlineData("RWinter", 14)]  // hollows with hopping mummies, a snow drift, a falling stair, snails
    [InlineData("RJungle", 10)]  // quicksand pools, bees, pipes (one taken past a wide pool)
    [InlineData("RCastle", 1)]   // cannons, spikes, saws, a lord, crushers, the ambush
    public void The_pilot_plays_a_random_stage_from_its_start_to_its_goal(string world, int seed)
    {
        using var w = new StageWorld($"{world}:{WorldCatalogue.Find(world)!.Value.number}:{seed}");
        var plan = ChainPilot.WaitForStage(w.engine, w.runner);
        Assert.NotNull(plan);
        float startX = w.player!.transform.position.X;
        Assert.Equal(ChainCheck.Entry(plan!.chain[0]).X, startX, 1f);
        var pilot = new ChainPilot(w.engine, w.runner, plan);
        var run = pilot.Run();
        Assert.True(run.reachedGoal, $"{world} seed {seed}: {run}");
        Assert.True(w.player.transform.position.X > plan.chain[^1].origin.X, "the goal is on the last piece");
        // only keys moved him: the script holds presses of the hero's controls and nothing else
        Assert.All(pilot.script.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => Assert.Matches(@"^\d+ (press|release) (Right|Left|Space|X|S)$", l));
    }

    /// <summary>The pilot's keys, written as an input script, played by the real executable headless from the
    /// same launch: the hero reaches the goal there too, and the stars land in the executable's save.</summary>
    [Theory]
    [InlineData("RGrass", 2)]
    [InlineData("RCastle", 1)]   // past the traps by their timing: the executable's traps keep the same time
    public void The_executable_plays_the_pilots_keys_to_the_goal_and_saves_the_stars(string world, int seed)
    {
        int number = WorldCatalogue.Find(world)!.Value.number;
        string stage = $"{world}:{number}:{seed}";
        using var w = new StageWorld(stage, seed: PlayRandomTool.PilotSeed);
        var plan = ChainPilot.WaitForStage(w.engine, w.runner)!;
        var pilot = new ChainPilot(w.engine, w.runner, plan);
        var run = pilot.Run();
        Assert.True(run.reachedGoal, run.ToString());
        Assert.True(w.RunUntil(() => w.hud.tallyLog.Exists(t => t.step == "done"), 15));
        int frames = w.engine.clock.frameCount + 10;
        int stars = w.gm.totalRndStars[number];
        Assert.Equal(run.stars, stars);

        var dir = Path.Combine(Path.GetTempPath(), "tw-pilot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var script = Path.Combine(dir, "pilot.input");
            File.WriteAllText(script, $"# {stage}: {run}\n" + pilot.script);
            var data = Path.Combine(dir, "data");
            var (code, _, err) = Tumblewick.Tests.Desktop.ExecutableTests.Run(new[] { "--headless", "--stage", stage, "--seed", PlayRandomTool.PilotSeed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input", script, "--data-dir", data });
            Assert.True(code == 0, err);
            var log = File.ReadAllText(Path.Combine(data, "logs", "tumblewick.log"));
            Assert.DoesNotContain("ERROR", log);
            var saved = SaveJson.Parse(EncryptionHelper.Decrypt(File.ReadAllText(Path.Combine(data, GameMaster.SaveFileName.TrimStart('/')))));
            Assert.Equal(stars, saved.totRndStars[number]);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_broken_segment_file_keeps_its_world_shut_with_file_line_and_reason_in_the_log_and_the_game_returns_to_the_menu()
    {
        var content = Path.Combine(Path.GetTempPath(), "tw-seg-" + Guid.NewGuid().ToString("N"));
        var source = Tumblewick.Platform.ContentLoader.FindContentDirectory()!;
        var dest = Path.Combine(content, "segments", "hills");
        Directory.CreateDirectory(dest);
        foreach (var f in Directory.GetFiles(Path.Combine(source, "segments", "hills"))) File.Copy(f, Path.Combine(dest, Path.GetFileName(f)));
        File.WriteAllText(Path.Combine(dest, "meadow1.segment"), File.ReadAllText(Path.Combine(dest, "meadow1.segment")).Replace("attach 22 0", ""));
        try
        {
            using var w = new StageWorld("RGrass:1", contentDirectory: content);
            Assert.True(w.RunUntil(() => w.sceneName == "Menu", 20), $"scene '{w.sceneName}'");
            Assert.Contains(w.log, l => l.level == LogLevel.Error && l.text.Contains("meadow1.segment:1: the segment has no attach point"));
            // the launch options are the process's: later tests read the game's own content again
            TumblewickGame.ConfigureServices(w.engine, new GameLaunchOptions());
        }
        finally { Directory.Delete(content, true); }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_stage_start_clears_the_underworld_flag_but_a_first_segment_with_an_underworld_keeps_it(bool firstHasOne, bool expected)
    {
        using var t = new TestEngine();
        var first = new GameObject("Segment first");
        first.AddComponent(new LevelGenerator { isNormal = true, hasUnderWorld = firstHasOne });
        var other = new GameObject("Segment other");
        other.SetActive(false);
        other.AddComponent(new LevelGenerator { isNormal = true, hasUnderWorld = true });
        new GameObject(ObjectNames.Floor).AddComponent(new FloorManager { firstFloor = first, nextFloor = new[] { other }, stageSeed = 3 });
        t.Frame();
        FloorManager.uwPresent = true; // left over from the stage before
        RandomStageHooks.ClearUnderground!();
        Assert.Equal(expected, FloorManager.uwPresent);
    }
}
