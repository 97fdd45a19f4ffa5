using System.Diagnostics;
using Tumblewick.Desktop;
using Tumblewick.Platform;

return Launcher.Run(args);

namespace Tumblewick.Desktop
{
    /// <summary>The executable's entry: parses the command line, runs a window or a headless loop, and turns the outcome into an exit code.</summary>
    public static class Launcher
    {
        public const int Ok = 0, Crashed = 1, BadArguments = 2;

        /// <summary>The data folder's name in the per-user data folder of the system ("tumblewick" on Linux).</summary>
        public const string DataFolder = "Tumblewick";
        /// <summary>Environment variable that moves the data directory (--data-dir wins over it).</summary>
        public const string DataDirVariable = "TUMBLEWICK_DATA_DIR";
        /// <summary>Environment variable that echoes the log to the console when "1" (development).</summary>
        public const string LogConsoleVariable = "TUMBLEWICK_LOG_CONSOLE";

        /// <summary>--data-dir, else $TUMBLEWICK_DATA_DIR, else the per-user folder.</summary>
        public static string DataDirectory(string? dataDir) =>
            Path.GetFullPath(dataDir ?? DataStorage.DefaultDirectory(DataFolder, DataDirVariable));

        public static int Run(string[] args)
        {
            var clock = Stopwatch.StartNew();
            Log.toConsole = Environment.GetEnvironmentVariable(LogConsoleVariable) == "1";
            DesktopOptions options;
            try { options = DesktopOptions.Parse(args); }
            catch (UsageException e) { return Usage(e.Message); }
            if (options.help) { Console.WriteLine(DesktopOptions.Usage); return Ok; }
            try { if (options.dataDir != null) DesktopOptions.CheckDataDir(options.dataDir); }
            catch (UsageException e) { return Usage(e.Message); }

            GameSession? session = null;
            Task<GameSession>? booting = null;
            try
            {
                if (options.headless)
                {
                    session = new GameSession(options, clock);
                    return RunHeadless(session);
                }
                // the game boots (content, save, boot scene) while the window and its GPU context come up
                var script = options.inputScript != null ? GameSession.LoadScript(options.inputScript) : null;
                var pages = new TaskCompletionSource<IReadOnlyList<Texture>>(TaskCreationOptions.RunContinuationsAsynchronously);
                // the launch's background work (the sound renders, the code warm-up) waits for the
                // window's first picture, so it takes no cores the picture waits for (see GameWindow)
                var firstPicture = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                SoundBank.rendersAfter = firstPicture.Task;
                booting = Task.Run(() =>
                {
                    try
                    {
                        var s = new GameSession(options, clock, script, p => pages.TrySetResult(p), firstPicture.Task);
                        // the first frame runs here too, so the window has a frame to draw the moment it is up
                        s.engine.onDraw = e => e.rendering.BuildFrame();
                        s.Step(options.frameTime ?? 1f / 60f);
                        return s;
                    }
                    finally { pages.TrySetResult(Array.Empty<Texture>()); }
                });
                return RunWindow(options, booting, pages.Task, clock, firstPicture, out session);
            }
            catch (UsageException e) { return Usage(e.Message); }
            catch (Exception e)
            {
                if (e is AggregateException { InnerException: { } inner }) e = inner;
                if (e is GameLoopException { InnerException: { } fromLoop }) e = fromLoop;
                if (e is UsageException) return Usage(e.Message);
                if (session == null && booting is { IsCompletedSuccessfully: true }) session = booting.Result;
                Log.Error($"crash: {e.GetType().Name}: {e.Message}");
                var report = CrashReport.Write(options.dataDir, e, session?.engine);
                Console.Error.WriteLine($"Tumblewick crashed: {e.GetType().Name}: {e.Message}");
                if (report != null) Console.Error.WriteLine($"crash report: {report}");
                return Crashed;
            }
            finally
            {
                try { session?.Dispose(); } catch (Exception e) { Log.Warning($"shutting down: {e.Message}"); }
                Log.CloseFile();
            }
        }

        /// <summary>Where the process's memory is at the end of a run: the managed heap against the whole process.</summary>
        public static string MemoryReport()
        {
            var gc = GC.GetGCMemoryInfo();
            using var me = Process.GetCurrentProcess();
            const double MiB = 1024 * 1024;
            return $"memory: managed heap {gc.HeapSizeBytes / MiB:0.0} MiB ({gc.TotalCommittedBytes / MiB:0.0} MiB committed, {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} collections), " +
                   $"process {me.WorkingSet64 / MiB:0} MiB now, {me.PeakWorkingSet64 / MiB:0} MiB at most, {me.Threads.Count} threads";
        }

        private static int Usage(string message)
        {
            Console.Error.WriteLine($"Tumblewick: {message}");
            Console.Error.WriteLine("Run with --help for the options.");
            return BadArguments;
        }

        /// <summary>The real game loop without a window: fixed frame time, scripted input, no audio.</summary>
        private static int RunHeadless(GameSession s)
        {
            float dt = s.options.frameTime ?? 1f / 60f;
            var sw = Stopwatch.StartNew();
            while (!s.finished) s.Step(dt);
            Log.Info($"headless run: {s.frame} frames in {sw.Elapsed.TotalMilliseconds:0} ms");
            Log.Info(MemoryReport());
            if (s.options.screenshot != null)
            {
                var list = s.engine.rendering.BuildFrame();
                var px = SoftwareRaster.Render(list);
                PngWriter.Write(s.options.screenshot, UISystem.VirtualWidth, UISystem.VirtualHeight, px);
                Log.Info($"screenshot (software, {list.count} items) saved to {s.options.screenshot}");
            }
            Log.Info("done");
            return Ok;
        }

        private static int RunWindow(DesktopOptions options, Task<GameSession> booting, Task<IReadOnlyList<Texture>> pages, Stopwatch clock, TaskCompletionSource firstPicture, out GameSession? session)
        {
            session = null;
            using var window = new GameWindow(options, GameSession.DataDirectory(options), booting, pages, clock, firstPicture);
            try { window.Run(); }
            finally
            {
                firstPicture.TrySetResult();
                if (booting.IsCompletedSuccessfully) session = booting.Result;
            }
            var s = session ?? booting.GetAwaiter().GetResult();
            if (window.failure != null) throw new GameLoopException(window.failure);
            Log.Info(window.DrawStats());
            Log.Info($"window closed after {s.frame} frames");
            Log.Info(MemoryReport());
            Log.Info("done");
            return Ok;
        }
    }

    /// <summary>An exception that escaped the window's frame, carried out of the window's loop.</summary>
    public sealed class GameLoopException : Exception
    {
        public GameLoopException(Exception inner) : base(inner.Message, inner) { }
    }
}
