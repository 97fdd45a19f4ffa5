using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Tumblewick.Platform;
using Texture = Tumblewick.Platform.Texture;

namespace Tumblewick.Desktop;

/// <summary>
/// The game's window: "Tumblewick", 1280 × 720 at first start, resizable, fullscreen on F11 and
/// Alt+Enter (at the display's own mode), size, mode and scaling choice remembered. Every update feeds the devices into the engine and runs
/// one engine frame (60 per second, vsync on); every draw submits the frame's draw list.
/// </summary>
public sealed class GameWindow : Microsoft.Xna.Framework.Game, IDisplayOptions
{
    private readonly KeyFeed _keyFeed = new();
    private readonly DeviceEvents _deviceEvents = new();
    private readonly GamePadState[] _pads = new GamePadState[4];
    private readonly Task<GameSession> _booting;
    private readonly Task<IReadOnlyList<Texture>>? _pages;
    private readonly Task<DesktopAudio> _audioOpening;
    private GameSession _session = null!;
    private readonly DesktopOptions _options;
    private readonly DataStorage _storage;
    private readonly GraphicsDeviceManager _gdm;
    private readonly DisplaySettings _display;
    private readonly bool _modeFromCommandLine;
    private bool _modeToggled;
    private readonly bool _startFullscreen;
    private GpuRenderer? _renderer;
    private DesktopAudio? _audio;
    private VirtualScreen _vs;
    private (int w, int h) _vsFor;
    // F11 or Alt+Enter seen as a key event since the last frame (a tap shorter than a frame counts too);
    // held keys repeat their events, so only the first of a hold asks
    private bool _toggleAsked, _toggleHeld;
    private bool _firstFrameLogged, _screenshotSaved, _pagesHanded, _shownLogged, _showWithDevice, _tidied, _justTaken;
    private readonly Stopwatch _drawClock = new();
    private readonly Stopwatch _bootClock;
    private readonly TaskCompletionSource? _firstPicture;
    private double _drawMsSum;
    private int _drawSamples;

    public Exception? failure { get; private set; }

    /// <summary>Opens the window while the game boots on another thread; the first update waits for the boot.</summary>
    public GameWindow(DesktopOptions options, string dataDirectory, Task<GameSession> booting, Task<IReadOnlyList<Texture>>? pages = null, Stopwatch? sinceLaunch = null, TaskCompletionSource? firstPicture = null)
    {
        _firstPicture = firstPicture;
        _bootClock = sinceLaunch ?? Stopwatch.StartNew();
        _options = options;
        _booting = booting;
        _pages = pages;
        // opening the sound device takes a while: it happens beside the window's start-up
        _audioOpening = Task.Run(() => new DesktopAudio());
        _storage = new DataStorage(dataDirectory);
        _display = DisplaySettings.Load(_storage);
        _modeFromCommandLine = options.windowed.HasValue;
        bool fullscreen = options.windowed.HasValue ? !options.windowed.Value : _display.fullscreen;
        // fullscreen covers the display at its own mode; the picture is fitted into that
        var (bw, bh) = fullscreen ? DisplayMode() : (_display.width, _display.height);
        _gdm = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = bw,
            PreferredBackBufferHeight = bh,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
            // a fullscreen start comes up as a plain window the display's size and goes fullscreen once
            // the device is up (Initialize): the window then covers the display with or without a window manager
            IsFullScreen = false,
        };
        _startFullscreen = fullscreen;
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Tumblewick";
        Window.ClientSizeChanged += (_, _) => OnResized();
        // keys as they happen, so a tap shorter than a frame is not lost between two polls
        Window.KeyDown += (_, e) =>
        {
            if (_session == null || !IsActive) return;
            var kb = Keyboard.GetState();
            bool alt = kb.IsKeyDown(Keys.LeftAlt) || kb.IsKeyDown(Keys.RightAlt);
            if (e.Key == Keys.F11 || (e.Key == Keys.Enter && alt))
            {
                if (!_toggleHeld) _toggleAsked = true;
                _toggleHeld = true;
            }
            if (_session.scripted) return;
            _keyFeed.Down(_session.engine.input, e.Key, alt);
        };
        Window.KeyUp += (_, e) =>
        {
            if (e.Key is Keys.F11 or Keys.Enter) _toggleHeld = false;
            if (_session == null || _session.scripted) return;
            _keyFeed.Up(_session.engine.input, e.Key);
        };
        // The window shows the moment its graphics device is up (see Initialize), not after the
        // framework's first update, which waits for the boot. Not before: the framework makes the
        // real window with the device and throws away the one it has until then, so showing that one
        // only flashes a stand-in (fullscreen at that) and costs SDL two 0.1 s waits for a window
        // manager's answer. Fullscreen is left to the framework, so the screen does not switch twice.
        _showWithDevice = !fullscreen;
    }

    private static (int w, int h) DisplayMode()
    {
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        return (mode.Width, mode.Height);
    }

    /// <summary>The player's choice of whole scales only; remembered with the window's size and mode.</summary>
    public bool integerScaling
    {
        get => _display.integerScaling;
        set
        {
            if (_display.integerScaling == value) return;
            _display.integerScaling = value;
            _display.Save(_storage);
            _vsFor = default;
            Log.Info(value ? "scaling: whole scales only" : "scaling: sharp fit");
        }
    }

    private VirtualScreen FitPicture(int w, int h) => VirtualScreen.Fit(w, h, _display.integerScaling);

    protected override void Initialize()
    {
        base.Initialize();
        if (_startFullscreen)
        {
            var (w, h) = DisplayMode();
            NativeWindow.CoverDisplay(Window.Handle, w, h);
            _gdm.IsFullScreen = true;
            _gdm.ApplyChanges();
        }
        Window.Title = "Tumblewick";
        OnResized();
        if (_showWithDevice) NativeWindow.Show(Window.Handle);
        // Compile the batch's shaders with an empty frame, while the game still boots on its thread:
        // the frames until then are black and only wait for it.
        _renderer = new GpuRenderer(GraphicsDevice);
        _renderer.Render(new DrawList(), _vs);
        _deviceEvents.Watch();
        // presented, so the driver takes the window's real size now (the framework made it at its
        // default size and then sized it): otherwise the boot's first frame would fill only that corner
        GraphicsDevice.Present();
        // A boot that is done by now is drawn at once: the framework's first update and draw come a
        // frame later.
        if (Booted(inLoop: false) && BeginDraw())
        {
            Draw(new GameTime());
            EndDraw();
        }
    }

    /// <summary>
    /// True once the boot is done and the window has taken it over: the atlas and font pages handed
    /// to the graphics card as soon as the content is in, then the sound device opened meanwhile and
    /// the booted game. Until then every frame is black (the boot's own first frame comes next).
    /// </summary>
    private bool Booted(bool inLoop = true)
    {
        if (_session != null) return true;
        if (!_pagesHanded)
        {
            if (_pages != null && !_pages.IsCompleted && !_booting.IsCompleted) return false;
            if (_pages != null) _renderer!.Hand(_pages.GetAwaiter().GetResult());
            _pagesHanded = true;
        }
        // the boot's last steps (the boot scene, its first frame) are the wait's end: take it within
        // this frame rather than a whole frame later
        if (!_booting.IsCompleted) ((IAsyncResult)_booting).AsyncWaitHandle.WaitOne(BootWaitMs);
        if (!_booting.IsCompleted) return false;
        var session = _booting.GetAwaiter().GetResult();
        _audio = _audioOpening.GetAwaiter().GetResult();
        session.engine.MakeCurrent();
        session.engine.services.Register<IDisplayOptions>(this);
        _audio.Attach(session.engine.audio);
        session.engine.onDraw = e => e.rendering.BuildFrame();
        _session = session;
        Log.Info($"window took the booted game {session.sinceLaunch.Elapsed.TotalMilliseconds:0} ms after launch");
        // the wait is not game time: start the frame clock now (the framework starts it after Initialize)
        if (inLoop) ResetElapsedTime();
        _justTaken = inLoop;
        return true;
    }

    /// <summary>How long one frame of the window waits for the boot before it draws black.</summary>
    private const int BootWaitMs = 10;

    /// <summary>
    /// After the first picture: the atlas and font pages' pixels are garbage now (the graphics card
    /// holds them), and so is the menu's track's float render once it is done. Their memory is given
    /// back during the boot's wait, not before its first picture. Only now the launch's background
    /// work starts (the sound renders and the code warm-up): it takes no cores from the first picture,
    /// and the track's buffers do not add to the content's and the driver's.
    /// </summary>
    private void TidyAfterFirstPicture()
    {
        if (_tidied) return;
        _tidied = true;
        MemoryTidy.GiveBack("the atlas went to the graphics card");
        _firstPicture?.TrySetResult();
        SoundBank.backgroundWork.ContinueWith(_ => MemoryTidy.GiveBack("the menu's track rendered"), TaskScheduler.Default);
    }

    /// <summary>
    /// The back buffer follows the window's real size: after a resize, and after a fullscreen
    /// switch (whatever size the window system then gave the window).
    /// </summary>
    private void OnResized()
    {
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        var bb = GraphicsDevice?.PresentationParameters;
        if (bb != null && (b.Width != bb.BackBufferWidth || b.Height != bb.BackBufferHeight))
        {
            _gdm.PreferredBackBufferWidth = b.Width;
            _gdm.PreferredBackBufferHeight = b.Height;
            _gdm.ApplyChanges();
        }
        if (!_gdm.IsFullScreen) { _display.width = b.Width; _display.height = b.Height; }
        var pp = GraphicsDevice?.PresentationParameters;
        _vs = FitPicture(pp?.BackBufferWidth ?? b.Width, pp?.BackBufferHeight ?? b.Height);
    }

    private void ToggleFullscreen()
    {
        _gdm.IsFullScreen = !_gdm.IsFullScreen;
        if (!_gdm.IsFullScreen)
        {
            _gdm.PreferredBackBufferWidth = _display.width;
            _gdm.PreferredBackBufferHeight = _display.height;
        }
        else
        {
            var (w, h) = DisplayMode();
            _gdm.PreferredBackBufferWidth = w;
            _gdm.PreferredBackBufferHeight = h;
            // still a plain window: laid over the display first, so it covers it even where no window manager answers
            NativeWindow.CoverDisplay(Window.Handle, w, h);
        }
        _gdm.ApplyChanges();
        _modeToggled = true;
        _display.fullscreen = _gdm.IsFullScreen;
        _display.Save(_storage);
        OnResized();
        Log.Info(_gdm.IsFullScreen ? "fullscreen" : "windowed");
    }

    protected override void Update(GameTime gameTime)
    {
        try
        {
            if (!Booted()) { base.Update(gameTime); return; }
            // the tick that takes the booted game draws the boot's first frame (run on the boot
            // thread) as it is; the game steps on from the next tick
            if (_justTaken) { _justTaken = false; base.Update(gameTime); return; }
            if (_firstFrameLogged) TidyAfterFirstPicture();
            var kb = Keyboard.GetState();
            if (_toggleAsked) { _toggleAsked = false; ToggleFullscreen(); }
            var cb = Window.ClientBounds;
            var bbuf = GraphicsDevice.PresentationParameters;
            if (cb.Width > 0 && cb.Height > 0 && (cb.Width != bbuf.BackBufferWidth || cb.Height != bbuf.BackBufferHeight)) OnResized();

            var engine = _session.engine;
            if (IsActive && !_session.scripted)
            {
                // the clicks and pad presses since the last frame first, then what is held now
                _deviceEvents.Drain(engine.input, _vs);
                for (int i = 0; i < _pads.Length; i++) _pads[i] = GamePad.GetState(i);
                KeyMap.Apply(engine.input, kb, _pads);
                var mouse = Mouse.GetState();
                engine.input.SetPointer(_vs.ToVirtual(mouse.X, mouse.Y), mouse.LeftButton == ButtonState.Pressed);
                foreach (var t in TouchPanel.GetState())
                    engine.ui.SetTouch(t.Id, _vs.ToVirtual(t.Position.X, t.Position.Y), t.State != TouchLocationState.Released && t.State != TouchLocationState.Invalid);
            }
            else if (!IsActive && !_session.scripted) { engine.input.ReleaseAll(); _keyFeed.Clear(); _deviceEvents.Clear(); }
            else _deviceEvents.Clear(); // a scripted run reads its script alone

            if (!_session.finished)
            {
                float dt = _options.frameTime ?? (float)gameTime.ElapsedGameTime.TotalSeconds;
                _session.Step(dt);
            }
            _audio?.Pump();
            // with a screenshot to take, the last frame is drawn first and the window closes after it
            if (_session.finished && (_options.screenshot == null || _screenshotSaved)) Exit();
        }
        catch (Exception e)
        {
            failure = e;
            Exit();
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (failure != null || _renderer == null) return;
        try
        {
            if (_session == null)
            {
                GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
                if (!_shownLogged) { _shownLogged = true; Log.Info($"black frames while the game boots, the first {_bootClock.Elapsed.TotalMilliseconds:0} ms after launch"); }
                base.Draw(gameTime);
                return;
            }
            _drawClock.Restart();
            var size = PictureSize();
            if (size != _vsFor)
            {
                _vs = FitPicture(size.w, size.h);
                _vsFor = size;
            }
            _renderer.Render(_session.engine.rendering.frame, _vs);
            _drawClock.Stop();
            _drawMsSum += _drawClock.Elapsed.TotalMilliseconds;
            _drawSamples++;
            if (!_firstFrameLogged)
            {
                _firstFrameLogged = true;
                Log.Info($"first frame drawn {_session.sinceLaunch.Elapsed.TotalMilliseconds:0} ms after launch");
            }
            if (_options.screenshot != null && _session.finished && !_screenshotSaved)
            {
                SaveScreenshot(_options.screenshot);
                _screenshotSaved = true;
                Exit();
            }
        }
        catch (Exception e)
        {
            failure = e;
            Exit();
        }
        base.Draw(gameTime);
    }

    /// <summary>The back buffer's size.</summary>
    private (int w, int h) PictureSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        return (pp.BackBufferWidth, pp.BackBufferHeight);
    }

    private void SaveScreenshot(string path)
    {
        var (w, h, px) = _renderer!.ReadBackBuffer(_vsFor.w, _vsFor.h);
        PngWriter.Write(path, w, h, px);
        Log.Info($"screenshot {w}x{h} saved to {path}");
    }

    /// <summary>Draw-side numbers of the run for the log.</summary>
    public string DrawStats() => _drawSamples == 0 ? "no frames drawn" :
        $"{_drawSamples} frames drawn, submit {_drawMsSum / _drawSamples:0.000} ms/frame, last frame {_renderer?.lastItems} items in {_renderer?.lastTextureRuns} texture runs";

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (!_modeFromCommandLine || _modeToggled)
        {
            _display.fullscreen = _gdm.IsFullScreen;
            _display.Save(_storage);
        }
        else
        {
            // keep the remembered mode; only the window size of this run is kept
            var saved = DisplaySettings.Load(_storage);
            saved.width = _display.width; saved.height = _display.height;
            saved.Save(_storage);
        }
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        // a window closed before the boot finished still closes the sound device it opened
        if (_audio == null && _audioOpening.IsCompletedSuccessfully) _audio = _audioOpening.Result;
        _audio?.Dispose();
        _renderer?.Dispose();
        _deviceEvents.Dispose();
        base.UnloadContent();
    }
}
