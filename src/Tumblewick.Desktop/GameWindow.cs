using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Tumblewick.Platform;

namespace Tumblewick.Desktop;

/// <summary>
/// The game's window: "Tumblewick", 1280 × 720 at first start, resizable, fullscreen on F11 and
/// Alt+Enter, size and mode remembered. Every update feeds the devices into the engine and runs
/// one engine frame (60 per second, vsync on); every draw submits the frame's draw list.
/// </summary>
public sealed class GameWindow : Microsoft.Xna.Framework.Game
{
    private readonly GameSession _session;
    private readonly GraphicsDeviceManager _gdm;
    private readonly DisplaySettings _display;
    private readonly bool _modeFromCommandLine;
    private bool _modeToggled;
    private GpuRenderer? _renderer;
    private DesktopAudio? _audio;
    private VirtualScreen _vs;
    private bool _toggleWasDown;
    private bool _firstFrameLogged, _screenshotSaved;
    private readonly Stopwatch _drawClock = new();
    private double _drawMsSum;
    private int _drawSamples;

    public Exception? failure { get; private set; }

    public GameWindow(GameSession session)
    {
        _session = session;
        _display = DisplaySettings.Load(session.engine.storage);
        _modeFromCommandLine = session.options.windowed.HasValue;
        bool fullscreen = session.options.windowed.HasValue ? !session.options.windowed.Value : _display.fullscreen;
        _gdm = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = _display.width,
            PreferredBackBufferHeight = _display.height,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
            IsFullScreen = fullscreen,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Tumblewick";
        Window.ClientSizeChanged += (_, _) => OnResized();
    }

    protected override void Initialize()
    {
        base.Initialize();
        Window.Title = "Tumblewick";
        _renderer = new GpuRenderer(GraphicsDevice);
        _audio = new DesktopAudio(_session.engine.audio);
        _session.engine.onDraw = e => e.rendering.BuildFrame();
        OnResized();
    }

    private void OnResized()
    {
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        if (!_gdm.IsFullScreen && (b.Width != _gdm.PreferredBackBufferWidth || b.Height != _gdm.PreferredBackBufferHeight))
        {
            _gdm.PreferredBackBufferWidth = b.Width;
            _gdm.PreferredBackBufferHeight = b.Height;
            _gdm.ApplyChanges();
        }
        if (!_gdm.IsFullScreen) { _display.width = b.Width; _display.height = b.Height; }
        var pp = GraphicsDevice?.PresentationParameters;
        _vs = VirtualScreen.Fit(pp?.BackBufferWidth ?? b.Width, pp?.BackBufferHeight ?? b.Height);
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
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _gdm.PreferredBackBufferWidth = mode.Width;
            _gdm.PreferredBackBufferHeight = mode.Height;
        }
        _gdm.ApplyChanges();
        _modeToggled = true;
        _display.fullscreen = _gdm.IsFullScreen;
        _display.Save(_session.engine.storage);
        OnResized();
        Log.Info(_gdm.IsFullScreen ? "fullscreen" : "windowed");
    }

    protected override void Update(GameTime gameTime)
    {
        try
        {
            var kb = Keyboard.GetState();
            bool toggle = kb.IsKeyDown(Keys.F11) || ((kb.IsKeyDown(Keys.LeftAlt) || kb.IsKeyDown(Keys.RightAlt)) && kb.IsKeyDown(Keys.Enter));
            if (toggle && !_toggleWasDown) ToggleFullscreen();
            _toggleWasDown = toggle;

            var engine = _session.engine;
            if (IsActive && !_session.scripted)
            {
                KeyMap.Apply(engine.input, kb, GamePad.GetState(PlayerIndex.One));
                var mouse = Mouse.GetState();
                engine.input.SetPointer(_vs.ToVirtual(mouse.X, mouse.Y), mouse.LeftButton == ButtonState.Pressed);
                foreach (var t in TouchPanel.GetState())
                    engine.ui.SetTouch(t.Id, _vs.ToVirtual(t.Position.X, t.Position.Y), t.State != TouchLocationState.Released && t.State != TouchLocationState.Invalid);
            }
            else if (!IsActive && !_session.scripted) engine.input.ReleaseAll();

            if (!_session.finished)
            {
                float dt = _session.options.frameTime ?? (float)gameTime.ElapsedGameTime.TotalSeconds;
                _session.Step(dt);
            }
            _audio?.Pump();
            // with a screenshot to take, the last frame is drawn first and the window closes after it
            if (_session.finished && (_session.options.screenshot == null || _screenshotSaved)) Exit();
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
            _drawClock.Restart();
            _renderer.Render(_session.engine.rendering.frame, _vs);
            _drawClock.Stop();
            _drawMsSum += _drawClock.Elapsed.TotalMilliseconds;
            _drawSamples++;
            if (!_firstFrameLogged)
            {
                _firstFrameLogged = true;
                Log.Info($"first frame drawn {_session.sinceLaunch.Elapsed.TotalMilliseconds:0} ms after launch");
            }
            if (_session.options.screenshot != null && _session.finished && !_screenshotSaved)
            {
                SaveScreenshot(_session.options.screenshot);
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

    private void SaveScreenshot(string path)
    {
        var (w, h, px) = _renderer!.ReadBackBuffer();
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
            _display.Save(_session.engine.storage);
        }
        else
        {
            // keep the remembered mode; only the window size of this run is kept
            var saved = DisplaySettings.Load(_session.engine.storage);
            saved.width = _display.width; saved.height = _display.height;
            saved.Save(_session.engine.storage);
        }
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        _audio?.Dispose();
        _renderer?.Dispose();
        base.UnloadContent();
    }
}
