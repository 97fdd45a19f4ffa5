using Microsoft.Xna.Framework.Input;
using Tumblewick.Desktop;
using Tumblewick.Game;
using Tumblewick.Platform;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Tumblewick.Tests.Desktop;

/// <summary>The executable's own logic: letterboxing, the command line, the key map, remembered display settings.</summary>
public sealed class DesktopTests
{
    [Theory]
    // window w, h, whole scales only | expected x, y, w, h of the picture, scale, scale it is drawn at
    [InlineData(1280, 720, false, 0, 0, 1280, 720, 2f, 2)]
    [InlineData(1920, 1080, false, 0, 0, 1920, 1080, 3f, 3)]
    [InlineData(1000, 700, false, 0, 69, 1000, 562, 1.5625f, 2)]   // sharp fit: drawn at 2, scaled down to fill the width
    [InlineData(1000, 700, true, 180, 170, 640, 360, 1f, 1)]       // whole scales only: 1 inside black
    [InlineData(1366, 768, false, 0, 0, 1365, 768, 768f / 360f, 3)]
    [InlineData(1366, 768, true, 43, 24, 1280, 720, 2f, 2)]        // whole scale with bars all round
    [InlineData(1280, 1024, false, 0, 152, 1280, 720, 2f, 2)]      // letterbox (bars top and bottom)
    [InlineData(2560, 1080, true, 320, 0, 1920, 1080, 3f, 3)]      // pillarbox (bars left and right)
    [InlineData(641, 361, false, 0, 0, 641, 361, 641f / 640f, 2)]  // a hair above 1: drawn at 2, not at 1 and stretched
    [InlineData(640, 360, true, 0, 0, 640, 360, 1f, 1)]
    [InlineData(639, 360, true, 0, 0, 639, 359, 639f / 640f, 1)]   // smaller than the virtual screen: the fractional scale that fits
    [InlineData(320, 360, false, 0, 90, 320, 180, 0.5f, 1)]
    public void The_virtual_screen_fits_the_window_sharply_or_by_whole_scales_and_is_centred(int ww, int wh, bool integerOnly,
        int x, int y, int w, int h, float scale, int drawScale)
    {
        var vs = VirtualScreen.Fit(ww, wh, integerOnly);
        Assert.Equal((x, y, w, h), (vs.x, vs.y, vs.width, vs.height));
        Assert.Equal(scale, vs.scale, 4);
        Assert.Equal(drawScale, vs.drawScale);
        Assert.Equal(w != 640 * drawScale, vs.resampled);
        var centre = vs.ToVirtual(vs.x + vs.width / 2f, vs.y + vs.height / 2f);
        Assert.Equal(320, centre.X, 0);
        Assert.Equal(180, centre.Y, 0);
        var corner = vs.ToVirtual(vs.x + vs.width, vs.y + vs.height);
        Assert.Equal(640, corner.X, 0);
        Assert.Equal(360, corner.Y, 0);
    }

    [Fact]
    public void A_key_tapped_between_two_polls_reaches_the_game_as_one_press()
    {
        var input = new InputState();
        GameControls.Apply(input);
        var feed = new KeyFeed();
        // the window's events: Space down and up before the next frame; the poll then sees nothing held
        feed.Down(input, XKeys.Space, altHeld: false);
        feed.Up(input, XKeys.Space);
        KeyMap.Apply(input, new KeyboardState(), default);
        input.BeginFrame();
        Assert.True(input.GetButtonDown("Jump"));
        Assert.Equal(InputDevice.Keyboard, input.lastDevice);
        input.BeginFrame();
        Assert.True(input.GetButtonUp("Jump"));
        Assert.False(input.GetButton("Jump"));

        // two device keys feed one engine key: letting go of one keeps it held
        feed.Down(input, XKeys.D4, false);
        feed.Down(input, XKeys.NumPad4, false);
        feed.Up(input, XKeys.NumPad4);
        input.BeginFrame();
        Assert.True(input.GetKeyDown(Key.D4));
        input.BeginFrame();
        Assert.True(input.GetKey(Key.D4));
        Assert.False(input.GetKeyDown(Key.D4));

        // Enter with Alt held is the window's fullscreen key
        feed.Down(input, XKeys.Enter, altHeld: true);
        input.BeginFrame();
        Assert.False(input.GetKey(Key.Enter));
    }

    /// <summary>One SDL2 event as the library hands it over (only the fields the window reads).</summary>
    private static byte[] SdlEvent(uint type, int which = 0, int code = 0, int value = 0, int x = 0, int y = 0, uint mouse = 0)
    {
        var e = new byte[DeviceEvents.EventSize];
        BitConverter.TryWriteBytes(e.AsSpan(0), type);
        if (type is 0x401 or 0x402)
        {
            BitConverter.TryWriteBytes(e.AsSpan(12), mouse);
            e[16] = (byte)code;
            e[17] = (byte)(type == 0x401 ? 1 : 0);
            BitConverter.TryWriteBytes(e.AsSpan(20), x);
            BitConverter.TryWriteBytes(e.AsSpan(24), y);
        }
        else
        {
            BitConverter.TryWriteBytes(e.AsSpan(8), which);
            e[12] = (byte)code;
            BitConverter.TryWriteBytes(e.AsSpan(16), (short)value);
        }
        return e;
    }

    [Theory]
    // the window's device events before each frame (m/M left mouse button down/up, t/T the same made from a touch,
    // r right button down, a/A pad 1's A button down/up, b/B pad 2's A, l/c pad 1's stick pushed left/centred, g pad 1 gone)
    // | what the frames read of the mouse pointer, of the pad's A and of its left: P pressed, R released, B both, H held, - nothing
    [InlineData("mM,", "pointer", "P,R")]          // a click shorter than a frame
    [InlineData("m,Mm,M", "pointer", "P,B,R")]     // let go and clicked again between two frames
    [InlineData("tT,r,", "pointer", "-,-,-")]      // a touch's own mouse events and the right button are not the pointer
    [InlineData("aA,", "padA", "P,R")]             // a pad tap shorter than a frame
    [InlineData("a,Aa,A,", "padA", "P,B,R,-")]
    [InlineData("a,b,A,B", "padA", "P,H,H,R")]     // two pads hold the same button: down until both let go
    [InlineData("a,g,", "padA", "P,R,-")]          // a pad unplugged lets go of what it held
    [InlineData("lc,", "padLeft", "P,R")]          // a flick of the stick shorter than a frame
    public void Mouse_and_pad_events_between_frames_reach_the_game_as_presses_and_releases(string events, string what, string expected)
    {
        var input = new InputState();
        var feed = new DeviceEvents();
        var screen = VirtualScreen.Fit(1280, 720, false);
        var frames = events.Split(',');
        var want = expected.Split(',');
        Assert.Equal(want.Length, frames.Length);
        for (int f = 0; f < frames.Length; f++)
        {
            foreach (char c in frames[f])
                feed.Receive(c switch
                {
                    'm' => SdlEvent(0x401, code: 1, x: 640, y: 360),
                    'M' => SdlEvent(0x402, code: 1, x: 640, y: 360),
                    't' => SdlEvent(0x401, code: 1, mouse: DeviceEvents.TouchMouseId),
                    'T' => SdlEvent(0x402, code: 1, mouse: DeviceEvents.TouchMouseId),
                    'r' => SdlEvent(0x401, code: 3),
                    'a' => SdlEvent(0x651, which: 4, code: 0),
                    'A' => SdlEvent(0x652, which: 4, code: 0),
                    'b' => SdlEvent(0x651, which: 9, code: 0),
                    'B' => SdlEvent(0x652, which: 9, code: 0),
                    'l' => SdlEvent(0x650, which: 4, code: 0, value: -30000),
                    'c' => SdlEvent(0x650, which: 4, code: 0, value: 0),
                    'g' => SdlEvent(0x654, which: 4),
                    _ => throw new ArgumentException(c.ToString()),
                });
            feed.Drain(input, screen);
            input.BeginFrame();
            var (p, r, h) = what switch
            {
                "pointer" => (input.pointerPressed, input.pointerReleased, input.pointerDown),
                "padA" => (input.GetKeyDown(Key.PadA), input.GetKeyUp(Key.PadA), input.GetKey(Key.PadA)),
                _ => (input.GetKeyDown(Key.PadDpadLeft), input.GetKeyUp(Key.PadDpadLeft), input.GetKey(Key.PadDpadLeft)),
            };
            string got = p && r ? "B" : p ? "P" : r ? "R" : h ? "H" : "-";
            Assert.True(want[f] == got, $"frame {f}: expected {want[f]}, got {got}");
            if (what == "pointer" && p) Assert.Equal(new System.Numerics.Vector2(320, 180), input.pointerPosition);
        }
        Assert.Equal(0, feed.dropped);
    }

    [Fact]
    public void Command_line_options_parse_into_their_settings()
    {
        var o = DesktopOptions.Parse(new[] { "--data-dir", "/tmp/x", "--headless", "--frames", "120", "--screenshot", "shot.png",
            "--input", "run.input", "--seed", "-7", "--stage", "Grass:3", "--frame-time=0.02", "--fullscreen" });
        Assert.Equal("/tmp/x", o.dataDir);
        Assert.True(o.headless);
        Assert.Equal(120, o.frames);
        Assert.Equal("shot.png", o.screenshot);
        Assert.Equal("run.input", o.inputScript);
        Assert.Equal(-7, o.seed);
        Assert.Equal("Grass:3", o.stage);
        Assert.Equal(0.02f, o.frameTime);
        Assert.False(o.windowed);
        Assert.True(DesktopOptions.Parse(new[] { "--windowed" }).windowed);
        Assert.True(DesktopOptions.Parse(new[] { "--help" }).help);
        var none = DesktopOptions.Parse(Array.Empty<string>());
        Assert.False(none.headless);
        Assert.Null(none.windowed);
        Assert.Null(none.frames);
    }

    [Theory]
    [InlineData("unknown option '--fly'", "--fly")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--data-dir needs a value", "--data-dir", "--headless")]
    [InlineData("--frames 'ten': expected a whole number", "--frames", "ten")]
    [InlineData("--frames 0: expected at least 1", "--frames", "0")]
    [InlineData("--seed '1.5': expected a whole number", "--seed", "1.5")]
    [InlineData("--screenshot 'shot.jpg': the file must end in .png", "--screenshot", "shot.jpg")]
    [InlineData("give --windowed or --fullscreen, not both", "--windowed", "--fullscreen")]
    [InlineData("--frames is given twice", "--frames", "1", "--frames", "2")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--frame-time '0': expected seconds above 0 and at most 0.1", "--frame-time", "0")]
    [InlineData("--frame-time 'NaN': expected seconds above 0 and at most 0.1", "--frame-time", "NaN")]
    [InlineData("unknown world 'Moon'", "--stage", "Moon:1")]
    [InlineData("stage 40 is outside", "--stage", "Grass:40")]
    [InlineData("needs --frames N", "--headless", "--screenshot", "a.png")]
    public void Bad_command_lines_say_what_is_wrong(string message, params string[] args)
    {
        var e = Assert.Throws<UsageException>(() => DesktopOptions.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Theory]
    // device keys held | controls that read as held
    [InlineData(new[] { XKeys.Left }, new[] { "Left" })]
    [InlineData(new[] { XKeys.A }, new[] { "Left" })]
    [InlineData(new[] { XKeys.D }, new[] { "Right" })]
    [InlineData(new[] { XKeys.Space }, new[] { "Jump" })]
    [InlineData(new[] { XKeys.W }, new[] { "Jump", "Climb" })]
    [InlineData(new[] { XKeys.Up }, new[] { "Jump", "Climb" })]
    [InlineData(new[] { XKeys.X }, new[] { "Fire" })]
    [InlineData(new[] { XKeys.C }, new[] { "Stomp" })]
    [InlineData(new[] { XKeys.V }, new[] { "Magnet" })]
    [InlineData(new[] { XKeys.S }, new[] { "Dig" })]
    [InlineData(new[] { XKeys.Down }, new[] { "Dig" })]
    [InlineData(new[] { XKeys.D1 }, new[] { "Item1" })]
    [InlineData(new[] { XKeys.NumPad4 }, new[] { "Item4" })]
    [InlineData(new[] { XKeys.Escape }, new[] { "Back" })]
    [InlineData(new[] { XKeys.Q, XKeys.E }, new string[0])]
    [InlineData(new[] { XKeys.LeftAlt, XKeys.Enter, XKeys.Space }, new[] { "Jump" })]   // Alt+Enter is the window's fullscreen key
    public void Default_keys_drive_the_named_controls(XKeys[] held, string[] controls)
    {
        var input = new InputState();
        GameControls.Apply(input);
        KeyMap.Apply(input, new KeyboardState(held), default);
        input.BeginFrame();
        var on = GameControls.Table.Select(t => t.name).Where(input.GetButton).ToArray();
        Assert.Equal(controls.OrderBy(c => c), on.OrderBy(c => c));
        Assert.Equal(held.Contains(XKeys.Enter) && !held.Contains(XKeys.LeftAlt), input.GetKey(Key.Enter));
    }

    [Fact]
    public void Gamepad_buttons_sticks_and_triggers_drive_the_same_controls()
    {
        var input = new InputState();
        GameControls.Apply(input);
        var pad = new GamePadState(new Microsoft.Xna.Framework.Vector2(-0.9f, 0), Microsoft.Xna.Framework.Vector2.Zero, 0f, 0.8f, new[] { Buttons.A, Buttons.Y });
        KeyMap.Apply(input, default, pad);
        input.BeginFrame();
        var on = GameControls.Table.Select(t => t.name).Where(input.GetButton).OrderBy(c => c).ToArray();
        Assert.Equal(new[] { "Item4", "Jump", "Left", "Magnet" }, on);
        // letting go reads as released in the next frame
        KeyMap.Apply(input, default, default);
        input.BeginFrame();
        Assert.True(input.GetButtonUp("Jump"));
        Assert.False(input.GetButton("Left"));
    }

    [Theory]
    [InlineData("Jump", Key.Space)]
    [InlineData("fire", Key.X)]
    [InlineData("Item3", Key.D3)]
    [InlineData("Back", Key.Escape)]
    [InlineData("Left", Key.Left)]
    [InlineData("PadA", Key.PadA)]
    public void Scripted_input_takes_key_names_and_control_names(string control, Key key)
    {
        var script = InputScript.Parse($"12 press {control}\n14 release {control}\n", "run.input", GameControls.Table);
        Assert.Equal(new[] { (12, true, key), (14, false, key) }, script.events.Select(e => (e.frame, e.press, e.key)));
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("3 press Fly", "run.input", GameControls.Table));
        Assert.Contains("run.input:1: unknown key 'Fly'", e.Message);
    }

    [Fact]
    public void Display_settings_are_remembered_and_a_damaged_file_gives_the_defaults()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tw-display-" + Guid.NewGuid().ToString("N"));
        try
        {
            var storage = new DataStorage(dir);
            var first = DisplaySettings.Load(storage);
            Assert.Equal((1280, 720, false), (first.width, first.height, first.fullscreen));
            new DisplaySettings { width = 1600, height = 900, fullscreen = true }.Save(storage);
            var again = DisplaySettings.Load(storage);
            Assert.Equal((1600, 900, true), (again.width, again.height, again.fullscreen));
            storage.WriteAllText(DisplaySettings.FileName, "{ not json");
            var damaged = DisplaySettings.Load(storage);
            Assert.Equal((1280, 720, false), (damaged.width, damaged.height, damaged.fullscreen));
            storage.WriteAllText(DisplaySettings.FileName, "{\"width\":5,\"height\":-3,\"fullscreen\":false}");
            Assert.Equal(1280, DisplaySettings.Load(storage).width);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Theory]
    // --data-dir, the variable, the expected directory (null: the per-user folder)
    [InlineData("/tmp/tw-arg", "/tmp/tw-env", "/tmp/tw-arg")]
    [InlineData(null, "/tmp/tw-env", "/tmp/tw-env")]
    [InlineData(null, "", null)]
    public void The_launcher_names_the_data_directory_and_its_variable(string? arg, string env, string? expected)
    {
        var old = Environment.GetEnvironmentVariable(Launcher.DataDirVariable);
        try
        {
            Environment.SetEnvironmentVariable(Launcher.DataDirVariable, env);
            var dir = Launcher.DataDirectory(arg);
            if (expected != null) Assert.Equal(Path.GetFullPath(expected), dir);
            else Assert.Equal(Launcher.DataFolder, Path.GetFileName(dir), ignoreCase: true);
            // the engine's storage reads no variable unless the host names one
            Environment.SetEnvironmentVariable(Launcher.DataDirVariable, "/tmp/tw-env");
            Assert.NotEqual("/tmp/tw-env", DataStorage.DefaultDirectory(Launcher.DataFolder));
        }
        finally { Environment.SetEnvironmentVariable(Launcher.DataDirVariable, old); }
    }
}
