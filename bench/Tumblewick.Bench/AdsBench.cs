/*
 * Run boots the game to the menu with a fixed seed, answers the consent dialog if it is showing
 * and lets the scene settle, then hands the engine to one of two measuring methods. Both step the
 * engine by hand in ticks of 1/60 s, gather samples and print them through Report. Budgets are
 * only printed, so the result is 0 even when one is exceeded.
 */
using System.Diagnostics;
using Tumblewick.Game;
using Tumblewick.Platform;

/// <summary>
/// Benchmarks of the rewarded videos and the settings screen: "video" (frames of the offline
/// network's showcase over the menu: time and allocation once warm), "settings" (the settings
/// window shown: the switch on and the frame that draws it). Each runs the real game headless
/// with its content.
/// </summary>
internal static class AdsBench
{
    public static readonly string[] Names = { "video", "settings" };

    public static int Run(string name)
    {
        using var game = new BenchGame(seed: 1);
        var engine = game.engine;
        var content = game.content;
        TumblewickGame.Configure(engine, new GameLaunchOptions { contentDirectory = content ?? "" });
        engine.scenes.LoadSceneImmediate(0);
        // Capped at 600 ticks, ten seconds of game time, so a boot that stalls cannot loop
        // forever.
        for (int i = 0; i < 600 && engine.scenes.activeScene.name != "Menu"; i++) engine.Tick(1 / 60f);
        for (int i = 0; i < 120; i++) engine.Tick(1 / 60f);
        var menu = MenuScene.last!.menu;
        if (menu.consentDialog!.activeSelf) menu.ConsentGiven(true);
        for (int i = 0; i < 300; i++) engine.Tick(1 / 60f);
        if (name == "video") Video(engine); else Settings(engine);
        return 0;
    }

    private static void Report(string what, List<double> v, string unit, string budget)
        => Console.WriteLine($"{what}: {BenchGame.Stats(v, unit)} ({v.Count} frames; budget {budget})");

    private static void Video(Engine engine)
    {
        var show = (VideoShowcase)engine.services.Get<IVideoPresenter>()!;
        var ms = new List<double>(6000);
        var bytes = new List<double>(6000);
        for (int run = 0; run < 6; run++)
        {
            show.Present("bench", () => { }, () => { });
            for (int f = 0; f < 880; f++)
            {
                // The counter covers this thread alone, and it is read outside the two timestamps
                // so that its own cost stays out of the time.
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                engine.Tick(1 / 60f);
                long t1 = Stopwatch.GetTimestamp();
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                // Run 0 and the first six frames of each later run are warm-up, which leaves 5 x
                // 874 = 4370 samples; the lists' capacity of 6000 holds them without growing.
                if (run > 0 && f > 5) { ms.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency); bytes.Add(a1 - a0); }
            }
            show.Close();
            engine.Tick(1 / 60f);
        }
        Report("video showcase frame (engine tick over the menu)", ms, "ms", "0.3 ms median");
        Report("video showcase frame, bytes allocated", bytes, "B", "0 B");
    }

    private static void Settings(Engine engine)
    {
        var win = MenuScene.last!.settingsWindow;
        var ms = new List<double>();
        for (int i = 0; i < 60; i++)
        {
            // Timing starts before the switch so that activation counts along with the first
            // frame; hiding the window and its tick stay untimed.
            long t0 = Stopwatch.GetTimestamp();
            win.SetActive(true);
            engine.Tick(1 / 60f);
            ms.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
            win.SetActive(false);
            engine.Tick(1 / 60f);
        }
        Report("settings screen shown (switched on and its first frame)", ms, "ms", "5 ms");
    }
}
