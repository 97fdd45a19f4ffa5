/*
 * Starts the built game as a child process and judges it from outside, by exit code, console text,
 * log, saved files and screenshot pixels. Each test case works in its own temporary folder, made
 * in the constructor and deleted in Dispose, with the game's data under DataDir. Run launches the
 * dll directly or through xvfb-run, while InXvfb runs a bash script that starts the game beside
 * window tools; both kill the whole process tree on a timeout. ReadPng decodes screenshots for
 * checks of size and colour. Window tests whose tools are not on PATH print a line and return,
 * which counts as a pass.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;

namespace Tumblewick.Tests.Desktop;

/// <summary>Runs the real executable: headless, with bad arguments, crashing, and in a window under Xvfb.</summary>
public sealed class ExecutableTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives every case, theory rows
    /// included, a folder of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tw-exe-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The constructor makes only the parent folder. The game creates this one itself, unless a
    /// test has to put a file there before the launch.
    /// </summary>
    private string DataDir => Path.Combine(_dir, "data");

    public ExecutableTests() { Directory.CreateDirectory(_dir); }
    /// <summary>
    /// Only IOException is swallowed, so folders that a test made read-only must be made writable
    /// again before this runs; the tests that lock folders do so in their finally blocks.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>The desktop build next to these tests: src/Tumblewick.Desktop/bin/CONFIG/net10.0/Tumblewick.dll.</summary>
    internal static string Executable()
    {
        var here = AppContext.BaseDirectory;
        // The configuration is read from the tests' own output path, so a Release test run starts
        // the Release game; any other path counts as Debug.
        var config = here.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        for (var d = new DirectoryInfo(here); d != null; d = d.Parent)
        {
            // Climbs until a folder holds the solution file. If the game is not built there, the
            // climb goes on to the root and the method falls back to a dll beside the tests.
            if (!File.Exists(Path.Combine(d.FullName, "Tumblewick.sln"))) continue;
            var dll = Path.Combine(d.FullName, "src", "Tumblewick.Desktop", "bin", config, "net10.0", "Tumblewick.dll");
            if (File.Exists(dll)) return dll;
        }
        return Path.Combine(here, "Tumblewick.dll");
    }

    /// <summary>
    /// Returns the exit code and both outputs once the process has ended. With a wrapper, the
    /// wrapper is the process started and "dotnet" becomes the first word of the command it runs.
    /// </summary>
    internal static (int code, string stdout, string stderr) Run(IEnumerable<string> args, string? wrapper = null, int timeoutSeconds = 120, (string name, string value)? env = null)
    {
        var psi = new ProcessStartInfo(wrapper ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (wrapper != null) { foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a); }
        psi.ArgumentList.Add(Executable());
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Replaces whatever value the test run inherited, so a developer's own setting does not
        // steer the game. The caller's env pair is applied afterwards and wins if it has the same
        // name.
        psi.Environment["TUMBLEWICK_DATA_DIR"] = "";
        if (env is { } e) psi.Environment[e.name] = e.value;
        using var p = Process.Start(psi)!;
        // Both pipes are read while the game runs. If they were read only after the wait, a full
        // pipe would block the game and the wait would end in a timeout.
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000)) { p.Kill(true); throw new TimeoutException($"the game did not end within {timeoutSeconds} s"); }
        return (p.ExitCode, so.Result, se.Result);
    }

    /// <summary>Runs a shell script on a bare X server of this size (no window manager), as a player's desktop would
    /// run the game beside tools that drive and look at its window.</summary>
    private static (int code, string stdout, string stderr) InXvfb(string size, string script, int timeoutSeconds = 180)
    {
        // The script travels as one argument to bash -c, so the exit code is that of its last
        // command. Scripts therefore end with "wait $game" to hand back the game's own code.
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {size}x24", "bash", "-c", script }) psi.ArgumentList.Add(a);
        psi.Environment["TUMBLEWICK_DATA_DIR"] = "";
        using var p = Process.Start(psi)!;
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000)) { p.Kill(true); throw new TimeoutException($"the window run did not end within {timeoutSeconds} s"); }
        return (p.ExitCode, so.Result, se.Result);
    }

    private string LogText() => File.ReadAllText(Path.Combine(DataDir, "logs", "tumblewick.log"));

    [Fact]
    public void Headless_runs_the_real_boot_for_the_frames_asked_and_exits_0()
    {
        var (code, _, err) = Run(new[] { "--headless", "--frames", "120", "--data-dir", DataDir });
        Assert.True(code == 0, err);
        var log = LogText();
        Assert.Contains("scene 0 'Boot' loaded", log);
        Assert.Contains("headless run: 120 frames", log);
        Assert.Contains("done", log);
        Assert.DoesNotContain("ERROR", log);
        Assert.True(File.Exists(Path.Combine(DataDir, "kelbor.json")));   // the boot made a save
    }

    [Fact]
    public void Headless_with_scripted_input_reaches_the_menu_and_saves_a_picture_that_is_not_blank()
    {
        var script = Path.Combine(_dir, "tap.input");
        // Frames 300 and 302 both lie inside the 400 frames of the run, and 320 180 is the middle
        // of the 640 × 360 virtual screen.
        File.WriteAllText(script, "# tap the middle of the screen once the menu is up\n300 press pointer 320 180\n302 release pointer 320 180\n");
        var shot = Path.Combine(_dir, "menu.png");
        var (code, _, err) = Run(new[] { "--headless", "--frames", "400", "--seed", "3", "--input", script, "--screenshot", shot, "--data-dir", DataDir });
        Assert.True(code == 0, err);
        Assert.Contains("scene 10 'Menu' loaded", LogText());
        var (w, h, px) = ReadPng(shot);
        // A headless picture has the size of the virtual screen; the window tests below get the
        // size of their window instead.
        Assert.Equal((640, 360), (w, h));
        Assert.True(px.Distinct().Count() >= 3, "the picture is blank");
    }

    [Theory]
    [InlineData("unknown option '--fly'", "--fly")]
    [InlineData("--frames 'x': expected a whole number", "--headless", "--frames", "x")]
    public void Bad_arguments_exit_2_with_a_clear_message(string message, params string[] args)
    {
        var (code, _, err) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(message, err);
    }

    [Theory]
    [InlineData("a file", "is a file, not a folder")]
    [InlineData("/dev/null", "is a file, not a folder")]
    [InlineData("under a file", "is a file, so no folder can be made under it")]
    [InlineData("an empty folder that cannot be written", "cannot be written")]
    public void A_data_dir_that_cannot_hold_the_game_data_exits_2_naming_it(string what, string message)
    {
        // Serves two cases: as the data folder itself, and as the parent of a folder that cannot
        // exist. Its text is compared after the run to show that the game did not overwrite it.
        var file = Path.Combine(_dir, "plain.txt");
        File.WriteAllText(file, "not a folder");
        var empty = Path.Combine(_dir, "locked");
        Directory.CreateDirectory(empty);
        string dir = what switch
        {
            "a file" => file,
            "under a file" => Path.Combine(file, "data"),
            "an empty folder that cannot be written" => empty,
            _ => what,
        };
        // Make returning false means the folder could still be written, so the case proves nothing
        // and is left. The finally block below runs for the other cases too, so Undo must accept a
        // folder that was never locked.
        if (dir == empty && !ReadOnlyFolder.Make(empty)) { Console.WriteLine("not run: this system lets the test process write every folder"); return; }
        try
        {
            var (code, _, err) = Run(new[] { "--headless", "--frames", "10", "--data-dir", dir });
            Assert.Equal(2, code);
            Assert.Contains($"--data-dir '{dir}'", err);
            Assert.Contains(message, err);
            Assert.Equal("not a folder", File.ReadAllText(file));
        }
        finally { ReadOnlyFolder.Undo(empty); }
    }

    [Fact]
    public void A_read_only_data_folder_holding_a_save_plays_to_the_menu_and_a_stage_and_exits_0()
    {
        Assert.Equal(0, Run(new[] { "--headless", "--frames", "400", "--data-dir", DataDir }).code);   // a save and settings to play from
        var before = Directory.GetFiles(DataDir, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);
        // Holds files as well as folders, with DataDir itself first. If Make fails part of the
        // way, the finally block still undoes the whole list, including entries not reached.
        var folders = Directory.GetFileSystemEntries(DataDir, "*", SearchOption.AllDirectories).Prepend(DataDir).ToArray();
        try
        {
            if (!folders.All(ReadOnlyFolder.Make)) { Console.WriteLine("not run: this system lets the test process write every folder"); return; }
            foreach (var args in new[] { new[] { "--frames", "400" }, new[] { "--frames", "400", "--stage", "Grass:1" } })
            {
                // The log is sent to the console because its file lies in the locked folder; the
                // checks below therefore read the error output and not LogText.
                var (code, _, err) = Run(args.Concat(new[] { "--headless", "--data-dir", DataDir }), env: ("TUMBLEWICK_LOG_CONSOLE", "1"));
                Assert.True(code == 0, err);
                // The length of args tells the two runs apart: two words is the plain run that
                // ends in the menu, four is the run that names a stage.
                Assert.Contains(args.Length == 2 ? "scene 10 'Menu' loaded" : "scene 2 'Grass' loaded", err);
                Assert.Contains($"data folder {DataDir} cannot be written", err);
                Assert.DoesNotContain(" failed: ", err);
                if (args.Length == 2) Assert.Contains("title screen: the player is told that progress cannot be saved", err);
            }
        }
        finally { foreach (var f in folders) ReadOnlyFolder.Undo(f); }
        // The bytes are compared, so a save rewritten with different content fails here even
        // though the game exited with 0.
        foreach (var (f, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(f)), f);
    }

    [Fact]
    public void A_script_that_does_not_parse_exits_2_naming_its_line()
    {
        var script = Path.Combine(_dir, "bad.input");
        File.WriteAllText(script, "10 press Space\n20 hold Space\n");
        var (code, _, err) = Run(new[] { "--headless", "--frames", "10", "--input", script, "--data-dir", DataDir });
        Assert.Equal(2, code);
        Assert.Contains("bad.input:2: action 'hold'", err);
    }

    [Fact]
    public void A_crash_exits_1_with_a_crash_report_and_leaves_the_save_alone()
    {
        // A good run first, so that there is a save for the crash to leave alone. It must leave no
        // crash report, since Single below accepts exactly one.
        Assert.Equal(0, Run(new[] { "--headless", "--frames", "30", "--data-dir", DataDir }).code);
        var save = Path.Combine(DataDir, "kelbor.json");
        var before = File.ReadAllBytes(save);

        var broken = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(broken, "sprites"));
        // The sprite names a palette that this content folder does not define. The arguments
        // themselves are valid, so the failure comes while content loads and ends in exit code 1,
        // not the 2 of a usage error.
        File.WriteAllText(Path.Combine(broken, "sprites", "bad.sprite"), "sprite hero/idle_0 palette nowhere\n  kk\nend\n");
        var (code, _, err) = Run(new[] { "--headless", "--frames", "30", "--content-dir", broken, "--data-dir", DataDir });
        Assert.Equal(1, code);
        Assert.Contains("crash report:", err);
        var report = Directory.GetFiles(Path.Combine(DataDir, "logs"), "crash-*.txt").Single();
        var text = File.ReadAllText(report);
        Assert.Contains("exception: ", text);
        Assert.Contains("bad.sprite", text);
        Assert.Contains("last log lines:", text);
        Assert.Contains("Tumblewick starting", text);
        Assert.Equal(before, File.ReadAllBytes(save));
    }

    [Fact]
    public void In_a_window_under_Xvfb_it_draws_frames_and_saves_a_screenshot()
    {
        if (!OnPath("xvfb-run"))
        {
            // .ci/run installs Xvfb; a machine without it cannot open a window here
            Console.WriteLine("xvfb-run is not installed: the window run is not checked on this machine");
            return;
        }
        var shot = Path.Combine(_dir, "window.png");
        var (code, _, err) = Run(new[] { "--frames", "300", "--windowed", "--screenshot", shot, "--data-dir", DataDir }, wrapper: "xvfb-run", timeoutSeconds: 180);
        Assert.True(code == 0, err);
        var log = LogText();
        Assert.Contains("first frame drawn", log);
        Assert.Contains("window closed after 300 frames", log);
        var (w, h, px) = ReadPng(shot);
        // The window's screenshot is taken at window size, 1280 × 720, which is the virtual screen
        // at scale 2.
        Assert.Equal((1280, 720), (w, h));
        Assert.True(px.Distinct().Count() >= 3, "the picture is blank");
        Assert.True(File.Exists(Path.Combine(DataDir, "display.json")));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_boot_s_first_frames_fill_the_whole_window(int frames)
    {
        if (!OnPath("xvfb-run"))
        {
            Console.WriteLine("xvfb-run is not installed: the window run is not checked on this machine");
            return;
        }
        var shot = Path.Combine(_dir, "first.png");
        var (code, _, err) = Run(new[] { "--frames", frames.ToString(), "--windowed", "--screenshot", shot, "--data-dir", DataDir }, wrapper: "xvfb-run", timeoutSeconds: 180);
        Assert.True(code == 0, err);
        var (w, h, px) = ReadPng(shot);
        Assert.Equal((1280, 720), (w, h));
        // the boot fades in from black: its first frames are the sky under an almost opaque cover, dark
        // but not black, in every corner (the window is made at a smaller default size and then sized;
        // a frame drawn before the driver took the new size would fill only that corner)
        foreach (var (x, y) in new[] { (40, 40), (1240, 40), (40, 680), (1240, 680) })
            Assert.True((px[y * w + x] & 0xFFFFFFu) != 0, $"frame {frames} is black at ({x}, {y})");
        Assert.Contains("first frame drawn", LogText());
    }

    [Fact]
    public void A_1000_by_700_window_is_filled_sharply_across_its_width_and_the_console_stays_quiet()
    {
        if (!OnPath("xvfb-run"))
        {
            Console.WriteLine("xvfb-run is not installed: the window run is not checked on this machine");
            return;
        }
        Directory.CreateDirectory(DataDir);
        // Written before the launch, because the window takes its size from the remembered display
        // settings.
        File.WriteAllText(Path.Combine(DataDir, "display.json"), """{"width":1000,"height":700,"fullscreen":false}""");
        var shot = Path.Combine(_dir, "fit.png");
        var (code, output, err) = Run(new[] { "--frames", "420", "--windowed", "--screenshot", shot, "--data-dir", DataDir }, wrapper: "xvfb-run", timeoutSeconds: 180);
        Assert.True(code == 0, err);
        var (w, h, px) = ReadPng(shot);
        Assert.Equal((1000, 700), (w, h));
        // ReadPng puts red in the lowest byte and alpha in the highest, so the mask drops alpha:
        // opaque black, 0xFF000000, becomes 0.
        bool Black(int x, int y) => (px[y * w + x] & 0xFFFFFFu) == 0;
        // 1000 / 640 = 1.5625: the picture is 1000 × 562 with bars of 69 above and below
        Assert.True(Black(500, 30) && Black(500, 670), "no bars above and below");
        // The picture covers rows 69 to 630, so row 350 is well inside it. A whole-scale fit would
        // cover only columns 180 to 819 and leave columns 2 and 997 black.
        Assert.False(Black(2, 350), "the picture does not reach the left edge");
        Assert.False(Black(997, 350), "the picture does not reach the right edge");
        // no sound card here: one line in the log, nothing from the sound library on the console
        Assert.DoesNotContain("ALSA", err + output);
        // At most one, not exactly one: a machine with a working sound card may log no such line.
        Assert.True(LogText().Split('\n').Count(l => l.Contains("audio device")) <= 1, LogText());
    }

    [Fact]
    public void In_a_window_a_click_shorter_than_a_frame_presses_the_button()
    {
        if (!OnPath("xvfb-run") || !OnPath("xdotool"))
        {
            // .ci/run installs both; without them no window can be clicked here
            Console.WriteLine("xvfb-run or xdotool is not installed: the window click is not checked on this machine");
            return;
        }
        // first launch: the data-use question is up over the menu. The click on "No, thanks" goes down
        // and up within a millisecond, between two of the window's frames.
        var shot = Path.Combine(_dir, "clicked.png");
        var log = Path.Combine(DataDir, "logs", "tumblewick.log");
        // The loop looks for the menu in the log every 0.1 s, up to 600 times, and then goes on
        // either way. The display is as large as the window, so 780 480 is meant as window pixels,
        // or 390 240 on the virtual screen.
        var script = $"""
            dotnet '{Executable()}' --windowed --frames 900 --screenshot '{shot}' --data-dir '{DataDir}' &
            game=$!
            for i in $(seq 600); do grep -q "'Menu' loaded" '{log}' 2>/dev/null && break; sleep 0.1; done
            sleep 1.5
            xdotool mousemove 780 480 click 1
            wait $game
            """;
        var (code, _, err) = InXvfb("1280x720", script);
        Assert.True(code == 0, err);
        var (w, h, px) = ReadPng(shot);
        Assert.Equal((1280, 720), (w, h));
        // the question's dark panel is gone: the menu's sky shows where it was
        uint c = px[300 * w + 300];
        // Red is the low byte and blue is bits 16 to 23. A sky-like pixel 0xFFE0A060 gives r = 96
        // and b = 224 and passes; a dark panel fails on b.
        int r = (int)(c & 0xFF), b = (int)((c >> 16) & 0xFF);
        Assert.True(b > 150 && r < 150, $"the question is still up (pixel {c:X8})");
    }

    [Fact]
    public void Fullscreen_covers_the_whole_display_even_with_no_window_manager()
    {
        if (!OnPath("xvfb-run") || !OnPath("xdotool") || !OnPath("xwininfo"))
        {
            // .ci/run installs them; without them the window's place on the display cannot be seen here
            Console.WriteLine("xvfb-run, xdotool or xwininfo is not installed: fullscreen is not checked on this machine");
            return;
        }
        // a bare X server: nothing answers a fullscreen request, the game must lay the window over the display itself;
        // started fullscreen, then F11 to a window and F11 back (each a tap shorter than a frame)
        var log = Path.Combine(DataDir, "logs", "tumblewick.log");
        // Two dollar signs make {{ }} the interpolation marks, so the single braces of the shell
        // function stay as they are. geo waits for the window to settle, then prints the first
        // size and position on the line with the window's title, so three calls give three lines
        // of output.
        var script = $$"""
            dotnet '{{Executable()}}' --fullscreen --frames 600 --data-dir '{{DataDir}}' &
            game=$!
            for i in $(seq 600); do grep -q "first frame drawn" '{{log}}' 2>/dev/null && break; sleep 0.1; done
            geo() { sleep 1.5; xwininfo -root -tree | tr -cd '[:print:]\n' | grep '"Tumblewick"' | grep -o '[0-9]*x[0-9]*[+-][0-9]*[+-][0-9]*' | head -1; }
            geo; xdotool keydown F11 keyup F11; geo; xdotool keydown F11 keyup F11; geo
            wait $game
            """;
        var (code, output, err) = InXvfb("1600x900", script);
        Assert.True(code == 0, err);
        var places = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The middle entry is the window centred on the display: (1600 - 1280) / 2 = 160 and (900
        // - 720) / 2 = 90.
        Assert.Equal(new[] { "1600x900+0+0", "1280x720+160+90", "1600x900+0+0" }, places);
    }

    /// <summary>
    /// Looks for a file of exactly this name in the PATH folders, adding no extension.
    /// </summary>
    private static bool OnPath(string exe) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, exe)));

    /// <summary>Reads the game's own PNGs (8-bit RGBA) back into pixels.</summary>
    internal static (int w, int h, uint[] px) ReadPng(string path)
    {
        var b = File.ReadAllBytes(path);
        // Starts at 8 to step over the PNG signature.
        int pos = 8, w = 0, h = 0;
        using var idat = new MemoryStream();
        while (pos < b.Length)
        {
            // A chunk is a 4-byte big-endian length, a 4-byte type, the data and a 4-byte
            // checksum, hence the step of 12 + len. The 13 data bytes of IHDR, for example, move
            // pos from 8 to 33.
            int len = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(b, pos + 4, 4);
            if (type == "IHDR") { w = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(pos + 8)); h = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(pos + 12)); }
            // The image data is one zlib stream that may be split over several IDAT chunks, so the
            // pieces are joined before anything is decompressed.
            if (type == "IDAT") idat.Write(b, pos + 8, len);
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var r = raw.ToArray();
        // undo the rows' filters (the game's writer uses "Sub"; "None" and "Up" are read too)
        int stride = w * 4 + 1;
        // Rows go from top to bottom and bytes from left to right, in place, because a filter adds
        // neighbours that must already be decoded.
        for (int y = 0; y < h; y++)
        {
            int row = y * stride;
            byte filter = r[row];
            for (int i = 1; i < stride; i++)
            {
                // Bytes 1 to 4 are the row's first pixel and have no left neighbour, so 0 stands
                // in, as it does above the top row. The sums below wrap at 256: 250 + 10 gives 4.
                int left = i > 4 ? r[row + i - 4] : 0, up = y > 0 ? r[row - stride + i] : 0;
                r[row + i] = filter switch
                {
                    0 => r[row + i],
                    1 => (byte)(r[row + i] + left),
                    2 => (byte)(r[row + i] + up),
                    _ => throw new InvalidDataException($"row filter {filter} is not read here"),
                };
            }
        }
        var px = new uint[w * h];
        // The + 1 skips the filter byte. Reading R, G, B, A as little-endian makes opaque red
        // 0xFF0000FF, the layout that the masks and shifts in the tests rely on.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                px[y * w + x] = BinaryPrimitives.ReadUInt32LittleEndian(r.AsSpan(y * stride + 1 + x * 4));
        return (w, h, px);
    }
}
