/*
 * Times the building of a draw list on its own: each scene calls engine.rendering.Build on one
 * reused DrawList for 3,000 frames, with sprite movement and engine ticks kept outside the
 * measured window. Run goes through the scenes in turn; Synthetic assembles its scene by hand,
 * Game boots the real one, and both hand their samples to Report. Warp stands apart: it needs no
 * engine, times the software raster and prints its own line.
 */
using System.Diagnostics;
using System.Numerics;
using Tumblewick.Game;
using Tumblewick.Platform;

/// <summary>
/// Building the frame's draw list ("draw"): a synthetic frame of 2,000 world sprites on four atlas
/// pages (three sorting layers, five orders, three depths, every seventh mirrored, a tenth of them
/// moving) and 200 interface elements (texts, nine-slice panels, solid rectangles), then the real
/// menu's frame and the frame of Hills stage 1 with its HUD. Median time and bytes allocated per frame once warm.
/// </summary>
internal static class DrawBench
{
    public const string Name = "draw";

    public static int Run()
    {
        // The GUID keeps runs apart, and the suffix added per scene keeps two engines from sharing
        // a data directory.
        var dir = Path.Combine(Path.GetTempPath(), "tw-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            Synthetic(dir + "-a");
            Game(dir + "-b", null, "Menu");
            Game(dir + "-c", "Grass:1", "Grass");
            Game(dir + "-d", "Grass:1", "Grass", running: true);
            Game(dir + "-e", "Grass:1", "Grass", running: true, ripples: RippleEffect.MaxDroplets);
            Warp();
            // Budgets are only printed, so the result is 0 unless a scene throws.
            return 0;
        }
        finally
        {
            // A directory that was never created, because an earlier scene threw, raises
            // DirectoryNotFoundException. That is an IOException, so the cleanup carries on and
            // the first error stays visible.
            foreach (var d in new[] { dir + "-a", dir + "-b", dir + "-c", dir + "-d", dir + "-e" }) try { Directory.Delete(d, true); } catch (IOException) { }
        }
    }

    private static void Synthetic(string dir)
    {
        using var engine = new Engine(new EngineOptions { seed = 1, dataDirectory = dir });
        // 65,536 is 256 x 256, one colour value per pixel of a page.
        var pages = Enumerable.Range(0, 4).Select(i => new Texture("page" + i, 256, 256, Enumerable.Repeat(0xFF8080FFu, 65536).ToArray())).ToArray();
        // The fixed seed gives the same layout on each run. Sprites and interface elements draw
        // from this one sequence, so an extra draw anywhere shifts whatever is placed after it.
        var rnd = new Random(1);
        new GameObject("Main Camera").AddComponent<Camera>();
        var movers = new List<Transform>();
        for (int i = 0; i < 2000; i++)
        {
            var g = new GameObject("s" + i);
            g.transform.position = new Vector3(rnd.Next(-16, 16) + 0.3f, rnd.Next(-9, 9) + 0.5f, rnd.Next(0, 3));
            var r = g.AddComponent<SpriteRenderer>();
            // The cells form a 12 x 12 grid of 20 pixels: i = 13 gives x = 20, y = 20, and the
            // furthest cell ends at 240, inside the 256 pixel page. Neighbouring sprites are on
            // different pages.
            r.sprite = new Sprite("s", pages[i % 4], new RectInt(i % 12 * 20, i / 12 % 12 * 20, 20, 20), new Vector2(10, 0));
            // 3 layers, 5 orders and the 4 pages share no common factor, so all 60 combinations
            // occur and sprites are created far from their drawing order.
            r.sortingLayer = i % 3; r.sortingOrder = i % 5;
            if (i % 7 == 0) g.transform.localScale = new Vector3(-1, 1, 1);
            if (i % 10 == 0) movers.Add(g.transform);
        }
        var font = new BitmapFont("small", pages[0], 8, 6);
        for (int ch = 32; ch < 127; ch++) font.Add(ch, new Glyph(new RectInt(ch % 16 * 4, 0, 3, 5), 0, 1, 4));
        engine.assets.AddFont(font);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = new Sprite("ui/panel", pages[1], new RectInt(0, 0, 12, 12), new Vector2(6, 6)) { border = (4, 4, 4, 4) };
        for (int i = 0; i < 200; i++)
        {
            var g = new GameObject("u" + i);
            g.transform.SetParent(canvas.transform, false);
            var rr = g.AddComponent<UIRect>();
            rr.sizeDelta = new Vector2(40, 16);
            rr.anchoredPosition = new Vector2(rnd.Next(-300, 300), rnd.Next(-170, 170));
            // Of every four elements one is a text, one a sliced panel and two are images without
            // a sprite: 50, 50 and 100 in all.
            if (i % 4 == 0) g.AddComponent<Text>().text = "Coins 123";
            else
            {
                var im = g.AddComponent<Image>();
                if (i % 4 == 1) { im.sprite = panel; im.type = ImageType.Sliced; }
            }
        }
        // The only tick of this scene. From here on nothing but the 200 movers changes between
        // builds.
        engine.Tick(1 / 60f);
        var list = new DrawList();
        var ms = new List<double>();
        long bytes = 0;
        for (int f = 0; f < 3000; f++)
        {
            foreach (var t in movers) t.position += new Vector3(0.01f, 0, 0);
            // The byte counter is read first here and last below, so the time window sits inside
            // the allocation window and holds Build alone.
            long a0 = GC.GetAllocatedBytesForCurrentThread(), t0 = Stopwatch.GetTimestamp();
            engine.rendering.Build(list);
            long t1 = Stopwatch.GetTimestamp(), a1 = GC.GetAllocatedBytesForCurrentThread();
            // The first 500 frames are warm-up, for code compiled on first use and buffers still
            // growing; 2,500 samples remain. The bench's own list grows only after both counters
            // are read.
            if (f < 500) continue;
            ms.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
            bytes += a1 - a0;
        }
        Report($"synthetic frame ({list.worldCount} world + {list.interfaceCount} interface items, {list.TextureRuns()} texture runs)", ms, bytes);
    }

    /// <summary>The real game booted into a scene (the menu, or a stage through --stage), its frame measured.</summary>
    private static void Game(string dir, string? stage, string scene, bool running = false, int ripples = 0)
    {
        using var engine = new Engine(new EngineOptions { seed = 1, dataDirectory = dir });
        var content = ContentLoader.FindContentDirectory();
        if (content != null) ContentLoader.LoadInto(engine.assets, content);
        engine.services.Register<IAnalyticsService>(new LocalAnalytics(engine.storage, TumblewickGame.PrivacyUrl) { writeToFile = false });
        TumblewickGame.Configure(engine, new GameLaunchOptions { contentDirectory = content ?? "", startStage = stage });
        engine.scenes.LoadSceneImmediate(0);
        // Waits at most 900 ticks, 15 s of game time, for the wanted scene to become active.
        for (int i = 0; i < 900 && engine.scenes.activeScene.name != scene; i++) engine.Tick(1 / 60f);
        // Two more seconds of game time let the scene settle before anything is measured.
        for (int i = 0; i < 120; i++) engine.Tick(1 / 60f);
        var list = new DrawList();
        var ms = new List<double>();
        long bytes = 0;
        var fx = engine.rendering.ripple;
        var cam = engine.rendering.mainCamera?.transform.position.XY() ?? Vector2.Zero;
        // With ripples on, a droplet is emitted every fifth frame. For 16 droplets the positions
        // repeat after 80 frames, running from 14.4 left of the camera's starting point to 12.6
        // right of it, in rows at -3, 0 and 3.
        for (int f = 0; f < 3000; f++)
        {
            // keep every droplet alive, at ages spread over their life, all on screen
            if (ripples > 0 && f % 5 == 0)
                fx.Emit(cam + new Vector2((f / 5 % ripples - ripples / 2f) * 1.8f, (f / 5 % 3 - 1) * 3f), engine.clock.time + f / 60f);
            // The simulation step stays outside the window: a running stage changes what Build has
            // to gather, but its own cost is not counted.
            if (running) engine.Tick(1 / 60f);
            long a0 = GC.GetAllocatedBytesForCurrentThread(), t0 = Stopwatch.GetTimestamp();
            engine.rendering.Build(list);
            long t1 = Stopwatch.GetTimestamp(), a1 = GC.GetAllocatedBytesForCurrentThread();
            if (f < 500) continue;
            // Guards the meaning of the figure: a frame without the full ripple load stops the
            // bench instead of being reported. One droplet may be missing, as an old one can end
            // just before the next is emitted.
            if (ripples > 0 && (list.ripple == null || fx.count < ripples - 1)) throw new InvalidOperationException($"only {fx.count} droplets ripple");
            ms.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
            bytes += a1 - a0;
        }
        Report($"{scene} frame{(running ? ", running," : "")}{(ripples > 0 ? $" with {fx.count} ripple droplets (the grid of {RippleGrid.Cols + 1} x {RippleGrid.Rows + 1} offsets filled)" : "")} ({list.count} items, {list.TextureRuns()} texture runs)", ms, bytes);
    }

    /// <summary>The software raster's warp of a 1280 x 720 picture through a full grid of 16 droplets (screenshots
    /// and picture tests; the desktop draws the same grid as a mesh on the GPU).</summary>
    private static void Warp()
    {
        var fx = new RippleEffect();
        // Start times run from 0 back to -0.75 s, so at the fill time of 0.1 s the ages spread
        // from 0.1 to 0.85 s.
        for (int i = 0; i < RippleEffect.MaxDroplets; i++) fx.Emit(new Vector2(i * 2f - 16f, (i % 3 - 1) * 4f), i * -0.05f);
        // Filled once, before the loop, so that only the raster's pass over the pixels is timed.
        fx.Fill(0.1f, Vector2.Zero);
        var px = new uint[1280 * 720];
        var ms = new List<double>();
        for (int f = 0; f < 60; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            SoftwareRaster.Warp(px, 1280, 720, 2f, fx.grid);
            if (f >= 10) ms.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
        }
        ms.Sort();
        Console.WriteLine($"ripple warp in software, 1280 x 720, {fx.count} droplets: median {ms[ms.Count / 2]:0.00} ms (screenshots only; not a frame cost)");
    }

    /// <summary>
    /// Sorts the caller's list in place and needs at least one sample. With 2,500 samples the
    /// median is index 1250 and p95 index 2375. The byte figure is a mean, not a median: a single
    /// frame allocating 2,500 bytes shows as 1 byte per frame.
    /// </summary>
    private static void Report(string what, List<double> ms, long bytes)
    {
        ms.Sort();
        Console.WriteLine($"draw list, {what}: median {ms[ms.Count / 2]:0.000} ms, p95 {ms[(int)(ms.Count * 0.95)]:0.000} ms, max {ms[^1]:0.000} ms, " +
                          $"{bytes / (double)ms.Count:0} bytes per frame ({ms.Count} frames; budget 2 ms with submission, 0 bytes)");
    }
}
