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

        public static int Run(string[] args)
        {
            var clock = Stopwatch.StartNew();
            DesktopOptions options;
            try { options = DesktopOptions.Parse(args); }
            catch (UsageException e) { return Usage(e.Message); }
            if (options.help) { Console.WriteLine(DesktopOptions.Usage); return Ok; }

            GameSession? session = null;
            try
            {
                session = new GameSession(options, clock);
                int code = options.headless ? RunHeadless(session) : RunWindow(session);
                return code;
            }
            catch (UsageException e) { return Usage(e.Message); }
            catch (Exception e)
            {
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

        private static int RunWindow(GameSession s)
        {
            using var window = new GameWindow(s);
            window.Run();
            if (window.failure != null) throw new GameLoopException(window.failure);
            Log.Info(window.DrawStats());
            Log.Info($"window closed after {s.frame} frames");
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
