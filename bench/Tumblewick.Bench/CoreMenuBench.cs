using System.Diagnostics;
using System.Reflection;
using Tumblewick.Game;
using Tumblewick.Platform;

/// <summary>
/// Benchmarks of the game controller and the menu: "save" (SaveGame and LoadGame), "scenes" (a world
/// scene of 18 stages built and shown, the longest frame of a scene change), "menu" (menu scene load,
/// a menu frame's time and allocation once warm), "present" (opening a present screen in the menu).
/// Each runs the real game headless.
/// </summary>
internal static class CoreMenuBench
{
    public static readonly string[] Names = { "save", "scenes", "menu", "present" };

    public static int Run(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tw-bench-" + Guid.NewGuid().ToString("N"));
        var engine = new Engine(new EngineOptions { seed = 1, dataDirectory = dir });
        try
        {
            engine.services.Register<IAnalyticsService>(new LocalAnalytics(engine.storage, TumblewickGame.PrivacyUrl) { writeToFile = false });
            TumblewickGame.ConfigureServices(engine, new GameLaunchOptions());
            TumblewickGame.RegisterScenes(engine);
            if (name == "scenes")
            {
                // a hand-built world as the stage work lays it out: 18 stage roots of 60 objects, 3 backdrops
                engine.scenes.Register(new SceneDefinition { buildIndex = 20, name = "BenchWorld", build = _ => BenchWorld() });
            }
            engine.scenes.LoadSceneImmediate(0);
            var gm = GameObject.Find(ObjectNames.GameMaster)!.GetComponent<GameMaster>()!;
            for (int i = 0; i < 600 && engine.scenes.activeScene.name != "Menu"; i++) engine.Tick(1 / 60f);
            switch (name)
            {
                case "save": Save(gm); break;
                case "scenes": return Scenes(engine, gm);
                case "menu": Menu(engine); break;
                case "present": Present(engine); break;
            }
            return 0;
        }
        finally
        {
            engine.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static void Report(string what, List<double> ms, string budget)
    {
        ms.Sort();
        Console.WriteLine($"{what}: median {ms[ms.Count / 2]:0.000} ms, p95 {ms[(int)(ms.Count * 0.95)]:0.000} ms, max {ms[^1]:0.000} ms ({ms.Count} runs; budget {budget})");
    }

    private static void Save(GameMaster gm)
    {
        var load = typeof(GameMaster).GetMethod("LoadGame", BindingFlags.NonPublic | BindingFlags.Instance)!;
        for (int i = 0; i < 50; i++) { gm.SaveGame(); load.Invoke(gm, null); }
        var save = new List<double>();
        var read = new List<double>();
        for (int i = 0; i < 500; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            gm.SaveGame();
            long t1 = Stopwatch.GetTimestamp();
            load.Invoke(gm, null);
            long t2 = Stopwatch.GetTimestamp();
            save.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
            read.Add((t2 - t1) * 1000.0 / Stopwatch.Frequency);
        }
        Report("SaveGame", save, "2 ms");
        Report("LoadGame", read, "2 ms");
    }

    private static void BenchWorld()
    {
        var cam = new GameObject(ObjectNames.MainCamera);
        GameObject Backdrop(string n) { var g = new GameObject(n); g.transform.SetParent(cam.transform, false); g.SetActive(false); return g; }
        var loader = new StageLoader { backgroundOW = Backdrop("backgroundOW"), backgroundUW = Backdrop("backgroundUW"), backgroundDUN = Backdrop("backgroundDUN") };
        loader.lLava = new GameObject("Lava"); loader.lLava.SetActive(false);
        loader.lWater = new GameObject("Water");
        loader.stages = new GameObject?[19];
        for (int s = 1; s <= 18; s++)
        {
            var st = new GameObject("Stage" + s);
            for (int k = 0; k < 60; k++)
            {
                var c = new GameObject("part" + k);
                c.transform.SetParent(st.transform, false);
                c.transform.localPosition = new System.Numerics.Vector3(k, k % 7, 0);
                c.AddComponent<SpriteRenderer>();
            }
            st.AddComponent(new BGSet { normalStage = true, musicID = 1 });
            st.SetActive(false);
            loader.stages[s] = st;
        }
        new GameObject("StageLoader").AddComponent(loader);
    }

    private static int Scenes(Engine engine, GameMaster gm)
    {
        var build = new List<double>();
        var frames = new List<double>();
        for (int run = 0; run < 30; run++)
        {
            long t0 = Stopwatch.GetTimestamp();
            GameMaster.stageID = 1 + run % 18;
            engine.scenes.LoadSceneImmediate(20);
            engine.Tick(1 / 60f);
            build.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);

            // a full change: the loading screen, the asynchronous load polled each frame, and back to the menu
            gm.levelToLoad = 20;
            gm.ToStage(1 + run % 18, "Bench");
            for (int i = 0; i < 180; i++) frames.Add(TimedTick(engine));
            gm.ToMain();
            for (int i = 0; i < 90; i++) frames.Add(TimedTick(engine));
        }
        Report("world scene with 18 stages built and shown", build, "100 ms");
        Report("frames during scene changes", frames, "50 ms for the longest");
        var failed = build[^1] > 100 || frames[^1] > 50;

        // The game's own world scenes, each cold in a fresh process (nothing parsed, nothing compiled
        // before): once loaded at once (the way a launch with --stage does), once as a player gets
        // there, launch -> menu -> stage through the loading screen -> menu, every frame timed.
        foreach (var w in WorldCatalogue.All)
        {
            if (w.random)
            {
                // a random world has no preparation step: its stage is drawn and built at the load
                if (w.id != "RGrass" && w.id != "RCastle") continue;
                var rline = Child("scenes-cold", "round", w.id, w.number.ToString());
                Console.WriteLine($"  cold round {w.id}: {rline}");
                if (rline == null || rline.Contains("MISSED")) failed = true;
                continue;
            }
            for (int stage = 1; stage <= WorldScenes.StageCount; stage++)
            {
                if (!File.Exists(WorldScenes.StagePath(w.id, stage))) continue;
                if (stage != 1 && stage != WorldScenes.StageCount && stage != 10) continue;
                foreach (var mode in new[] { "immediate", "round" })
                {
                    var line = Child("scenes-cold", mode, w.id, stage.ToString());
                    Console.WriteLine($"  cold {mode} {w.id} {stage}: {line}");
                    if (line == null || line.Contains("MISSED")) failed = true;
                }
            }
        }
        if (failed) { Console.WriteLine("BUDGET MISSED"); return 1; }
        return 0;
    }

    /// <summary>Runs this benchmark program again in a fresh process and gives the line it reports (null on failure).</summary>
    private static string? Child(params string[] args)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(CoreMenuBench).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string? result = null;
        string? l;
        while ((l = p.StandardOutput.ReadLine()) != null) if (l.StartsWith("COLD ")) result = l[5..];
        p.WaitForExit();
        if (p.ExitCode != 0 && result == null) Console.WriteLine("  child failed: " + err.Result);
        return result;
    }

    /// <summary>One cold measurement in this fresh process ("scenes-cold immediate|round World stage").</summary>
    public static int Cold(string[] args)
    {
        string mode = args[1], world = args[2];
        int stage = int.Parse(args[3]);
        var dir = Path.Combine(Path.GetTempPath(), "tw-bench-" + Guid.NewGuid().ToString("N"));
        long launch = Stopwatch.GetTimestamp();
        using var jit = JitTrace.Start();
        var slowFrames = new List<(DateTime, DateTime, double)>();
        DateTime buildFrom = default, buildTo = default;
        bool why = Environment.GetEnvironmentVariable("TW_BENCH_WHY") != null, why2 = Environment.GetEnvironmentVariable("TW_BENCH_WHY") == "all",
            bare = Environment.GetEnvironmentVariable("TW_BENCH_WHY") == "bare";
        Log.toConsole = Environment.GetEnvironmentVariable("TW_BENCH_LOG") == "1";
        var engine = new Engine(new EngineOptions { seed = 1, dataDirectory = dir, loadsWaitForPreparation = false });
        try
        {
            var content = ContentLoader.FindContentDirectory();
            if (content != null) ContentLoader.LoadInto(engine.assets, content, TumblewickGame.FirstMusicClip);   // as the launch does: the menu's track renders ahead
            // as the window's launch does: the launch's short-lived memory given back once the content is
            // packed and once the menu's track is rendered (without it the collector's budgets are those of
            // the launch's peak and a full collection falls into the first big scene load)
            MemoryTidy.GiveBack("the content loaded");
            SoundBank.backgroundWork.ContinueWith(_ => MemoryTidy.GiveBack("the menu's track rendered"), TaskScheduler.Default);
            engine.services.Register<IAnalyticsService>(new LocalAnalytics(engine.storage, TumblewickGame.PrivacyUrl) { writeToFile = false });
            TumblewickGame.Configure(engine, new GameLaunchOptions());
            engine.scenes.LoadSceneImmediate(0);
            TumblewickGame.WarmUpCode(); // as the game's launch does
            var gm = GameObject.Find(ObjectNames.GameMaster)!.GetComponent<GameMaster>()!;
            double boot = (Stopwatch.GetTimestamp() - launch) * 1000.0 / Stopwatch.Frequency;
            // Frames paced in real time, as in a window, so background work (the code warm-up, music,
            // the loading screen's preparation) gets the time it gets in play. The launch's first frame
            // is reported apart: it is the one before any scene change.
            double first = -1, longest = 0, buildFrame = 0, arrived = -1, buildLongest = 0, buildLongestCpu = 0;
            bool building = false;
            int buildFrames = 0, buildOver = 0, buildOverCpu = 0, buildPreempted = 0, buildWaited = 0;
            string longestAt = "";
            long next = Stopwatch.GetTimestamp();
            void Frame(string phase)
            {
                next += Stopwatch.Frequency / 60;
                long wait = next - Stopwatch.GetTimestamp();
                if (wait > 0) Thread.Sleep((int)(wait * 1000 / Stopwatch.Frequency));
                else next = Stopwatch.GetTimestamp();
                var before = engine.scenes.activeScene;
                string state0 = building && why && !bare ? BuildState() : "";
                var wall0 = DateTime.UtcNow;
                int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1);
                long pause0 = GC.GetTotalPauseDuration().Ticks, alloc0 = GC.GetAllocatedBytesForCurrentThread();
                long switched0 = ThreadClock.Preempted(), waited0 = ThreadClock.Waited();
                double cpu0 = ThreadClock.CpuMs();
                long ts0 = Stopwatch.GetTimestamp();
                double ms = TimedTick(engine);
                long ts1 = Stopwatch.GetTimestamp();
                double cpu = ThreadClock.CpuMs() - cpu0;
                bool preempted = ThreadClock.Preempted() != switched0;
                long waited = ThreadClock.Waited() - waited0;
                long alloc1 = GC.GetAllocatedBytesForCurrentThread();
                if (building && ms > 2) slowFrames.Add((wall0, DateTime.UtcNow, ms));
                if (building && why && (ms > 2 || why2))
                    Console.WriteLine($"  {(ms > 2 ? "slow " : "")}build frame {engine.clock.frameCount} [{ts0} {ts1}] {ms:0.00} ms, own time {cpu:0.00} ms{(preempted ? ", taken off the processor" : "")}{(waited > 0 ? $", waited {waited} times" : "")}: " +
                                      $"gc {GC.CollectionCount(0) - gc0}/{GC.CollectionCount(1) - gc1} pausing {(GC.GetTotalPauseDuration().Ticks - pause0) / 1e4:0.00} ms, " +
                                      $"{alloc1 - alloc0} B" + (bare ? "" : $"; before {state0}, after {BuildState()}"));
                if (engine.scenes.activeScene != before && engine.scenes.activeScene.name == world) { buildFrame = ms; arrived = engine.clock.timeAsDouble; }
                else if (building)
                {
                    buildFrames++;
                    buildLongest = Math.Max(buildLongest, ms);
                    buildLongestCpu = Math.Max(buildLongestCpu, cpu);
                    if (ms > 2) buildOver++;
                    if (ms > 2 && preempted) buildPreempted++;
                    if (ms > 2 && waited > 0 && !preempted) buildWaited++;
                    // the budget is the game's work: a frame the machine took the thread off the processor in
                    // (or the runtime held it waiting: the just-in-time compiler's own work) counts by the thread's own time
                    if (preempted || waited > 0 ? cpu > 2 : ms > 2) buildOverCpu++;
                }
                if (first < 0) { first = ms; return; }
                if (ms > longest) { longest = ms; longestAt = phase; }
            }
            // active segments, variants, coins and blocks of the random stage (TW_BENCH_WHY)
            string BuildState()
            {
                if (RandomWorldScene.last is not { } r) return "";
                int segs = r.segments.Count(g => g.gameObject.activeSelf);
                int vars = r.segments.Append(r.first).Append(r.goal).Sum(g => g.geoOne.Concat(g.geoTwo).Concat(g.geoCheckPoint).Concat(g.geoStar).Concat(g.uwGeoOne).Concat(g.uwGeoTwo).Count(v => v.activeSelf));
                int coins = r.floor.conCoins.Count(c => c.activeSelf), blocks = r.floor.conBlocks.Count(c => c.activeSelf);
                return $"{segs} segments, {vars} variants, {coins} coins, {blocks} blocks";
            }
            // launch (the boot scene built above) -> menu, the first launch's consent answered
            for (int i = 0; i < 600 && engine.scenes.activeScene.name != "Menu"; i++) Frame("boot");
            for (int i = 0; i < 60; i++) Frame("menu");
            if (MenuScene.last?.menu is { } m && m.consentDialog?.activeSelf == true) m.ConsentGiven(false);
            for (int i = 0; i < 60; i++) Frame("menu");
            if (mode == "immediate")
            {
                // the scene loaded at once, its stage file read and parsed on this thread
                GameMaster.stageID = stage; gm.worldID = world;
                int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
                long bytes0 = GC.GetTotalAllocatedBytes(), paused0 = GC.GetTotalPauseDuration().Ticks;
                long t0 = Stopwatch.GetTimestamp();
                engine.scenes.LoadSceneImmediate(WorldCatalogue.BuildIndexOf(world)!.Value);
                engine.Tick(1 / 60f);
                double ms = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
                double pausedMs = (GC.GetTotalPauseDuration().Ticks - paused0) / (double)TimeSpan.TicksPerMillisecond;
                string load = $"{(GC.GetTotalAllocatedBytes() - bytes0) / 1e6:0.0} MB allocated, collections {GC.CollectionCount(0) - g0}/{GC.CollectionCount(1) - g1}/{GC.CollectionCount(2) - g2} pausing {pausedMs:0.0} ms";
                // the stage's next two seconds: a track rendered for it, and the collections its render causes, land here
                longest = 0;
                next = Stopwatch.GetTimestamp();
                for (int i = 0; i < 120; i++) Frame("stage");
                bool over = ms > 100 || longest > 50;
                Console.WriteLine($"COLD world scene loaded at once and its first frame {ms:0.0} ms (budget 100 ms); {load}; " +
                                  $"longest of the next 120 frames {longest:0.0} ms (budget 50 ms){(over ? " MISSED" : "")}");
                return 0;
            }
            // -> stage through the loading screen -> menu
            gm.ToStage(stage, world);
            for (int i = 0; i < 600 && (engine.scenes.activeScene.name != world || gm.loadCanvas?.gameObject.activeSelf == true); i++) Frame("loading");
            bool reached = engine.scenes.activeScene.name == world;
            string built = "";
            bool slow = false;
            if (reached && WorldCatalogue.IsRandom(world) && RandomWorldScene.last is { } rnd)
            {
                // a random stage builds itself after the load: every frame until the goal piece is filled is timed
                building = true;
                buildFrom = DateTime.UtcNow;
                while (!rnd.goal.gameObject.activeSelf && engine.clock.timeAsDouble - arrived < 20) Frame("random build");
                double goalAt = engine.clock.timeAsDouble;
                while (engine.clock.timeAsDouble - goalAt < 0.5) Frame("random build");
                building = false;
                buildTo = DateTime.UtcNow;
                int n = rnd.segments.Count(g => g.gameObject.activeSelf) + 2;
                double took = engine.clock.timeAsDouble - arrived;
                slow = took > 0.2 * n + 0.5 + 1 / 30.0 || buildOverCpu > 0 || !rnd.goal.gameObject.activeSelf;
                built = $"; random stage of {n} pieces built {took:0.00} s after the load (budget 0.2 x n + 0.5 s = {0.2 * n + 0.5:0.00} s), " +
                    $"frames while building: longest {buildLongest:0.00} ms, {buildOver} of {buildFrames} over 2 ms ({buildPreempted} of them taken off the processor by other work, {buildWaited} held waiting), " +
                    $"longest of the thread's own time {buildLongestCpu:0.00} ms, {buildOverCpu} over 2 ms of the game's work (budget 2 ms)";
            }
            for (int i = 0; i < 120; i++) Frame("stage");
            gm.ToMain();
            for (int i = 0; i < 600 && engine.scenes.activeScene.name != "Menu"; i++) Frame("to menu");
            for (int i = 0; i < 60; i++) Frame("menu");
            bool missed = longest > 50 || buildFrame > 100 || engine.scenes.activeScene.name != "Menu" || !reached || slow;
            if (jit != null)
            {
                Thread.Sleep(1500);
                foreach (var (f0, f1, fms) in slowFrames) jit.Print(f0, f1, $"build frame of {fms:0.00} ms");
                jit.Print(buildFrom, buildTo, "all the frames while the stage builds");
            }
            Console.WriteLine($"COLD longest frame {longest:0.0} ms ({longestAt}), the frame that builds the world scene {buildFrame:0.0} ms (budgets 50 ms); launch's first frame {first:0.0} ms, boot scene ready {boot:0} ms after start{built}{(missed ? " MISSED" : "")}");
            return 0;
        }
        finally
        {
            engine.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static double TimedTick(Engine engine)
    {
        long t0 = Stopwatch.GetTimestamp();
        engine.Tick(1 / 60f);
        return (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
    }

    private static void Menu(Engine engine)
    {
        var load = new List<double>();
        for (int i = 0; i < 30; i++)
        {
            GameMaster.menuPoint = i % 2 == 0 ? 1 : 3;
            long t0 = Stopwatch.GetTimestamp();
            engine.scenes.LoadSceneImmediate("Menu");
            engine.Tick(1 / 60f);
            load.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
        }
        Report("menu scene load and first frame", load, "100 ms");

        GameMaster.menuPoint = 3;
        engine.scenes.LoadSceneImmediate("Menu");
        for (int i = 0; i < 600; i++) engine.Tick(1 / 60f); // warm: transitions settled, fade cleared
        var frames = new List<double>();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3000; i++) frames.Add(TimedTick(engine));
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        // the list of timings itself allocates when it grows; measure allocation alone as well
        bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3000; i++) engine.Tick(1 / 60f);
        long quiet = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Report("menu frame (engine tick with the menu open)", frames, "0.3 ms of simulation");
        Console.WriteLine($"menu frames allocated {quiet} bytes over 3000 frames once warm ({quiet / 3000.0:0.0} per frame; budget 0); with timing {bytes}");
    }

    /// <summary>Opening a present: the button's work and the screen's first frame (it is built and draws its prize),
    /// for the daily present, the largest of the three.</summary>
    private static void Present(Engine engine)
    {
        GameMaster.menuPoint = 1;
        engine.scenes.LoadSceneImmediate("Menu");
        for (int i = 0; i < 120; i++) engine.Tick(1 / 60f);
        var menu = MenuScene.last!.menu;
        var open = new List<double>();
        for (int i = 0; i < 60; i++)
        {
            GameMaster.presentsOpened = 2 + i;
            GameMaster.presentsAvailable = 1;
            long t0 = Stopwatch.GetTimestamp();
            menu.GetPresent();
            engine.Tick(1 / 60f);
            open.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
            menu.openPresent!.ClosePresent();
            engine.Tick(1 / 60f);
        }
        open.RemoveRange(0, 10); // the first openings warm the code up
        Report("present screen opened (button and first frame)", open, "5 ms");
    }
}
