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
                case "scenes": Scenes(engine, gm); break;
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

    private static void Scenes(Engine engine, GameMaster gm)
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

        // the game's own world scenes, each stage through the loading screen as a player gets there
        var real = new List<double>();
        var realFrames = new List<double>();
        foreach (var w in WorldCatalogue.All)
        {
            if (w.random) continue;
            for (int stage = 1; stage <= 3; stage++)
            {
                GameMaster.stageID = stage; gm.worldID = w.id;
                long t0 = Stopwatch.GetTimestamp();
                engine.scenes.LoadSceneImmediate(w.buildIndex);
                engine.Tick(1 / 60f);
                real.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
                gm.ToStage(stage, w.id);
                for (int i = 0; i < 120; i++) realFrames.Add(TimedTick(engine));
            }
        }
        Report("the game's hand-built world scenes built and shown (stages 1-3 of each)", real, "100 ms");
        Report("frames while loading them through the loading screen", realFrames, "50 ms for the longest");
        Report("frames during scene changes", frames, "50 ms for the longest");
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
