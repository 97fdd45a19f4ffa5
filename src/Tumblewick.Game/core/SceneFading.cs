using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The full-screen fade on the persistent "GameMaster" object. Every frame the opacity moves by
/// fadeSpeed × fadeDir × frame time (clamped to 0..1) and the overlay is drawn with it in front of
/// everything. After every scene load it fades in again. While the game's time is stopped the fade
/// still moves (in real time), so a question asked with the time stopped is never left under the cover.
/// </summary>
public class SceneFading : Component
{
    public Texture? fadeOutTexture;
    /// <summary>Change of opacity per second.</summary>
    public float fadeSpeed = 0.8f;
    public int drawDepth = -1000;
    /// <summary>Current opacity; the game starts fully covered.</summary>
    public float alpha = 1f;
    /// <summary>-1 fading in (clearing), 1 fading out (covering).</summary>
    public int fadeDir = -1;

    private ScreenOverlay? _overlay;
    private Action<Scene>? _onLoaded;

    protected override void Awake()
    {
        _overlay = GetComponent<ScreenOverlay>() ?? gameObject.AddComponent<ScreenOverlay>();
        fadeOutTexture ??= new Texture("fade", 1, 1, new[] { 0xFF000000u });
        Draw();
    }

    protected override void OnEnable()
    {
        _onLoaded = _ => fadeDir = -1;
        engine.scenes.sceneLoaded += _onLoaded;
    }

    protected override void OnDisable()
    {
        if (_onLoaded != null) engine.scenes.sceneLoaded -= _onLoaded;
    }

    /// <summary>Sets the direction (1 covers, -1 clears) and returns the fade speed, which callers wait in seconds.</summary>
    public float BeginFade(int direction)
    {
        fadeDir = direction;
        return fadeSpeed;
    }

    protected override void LateUpdate()
    {
        alpha = Mathf.Clamp01(alpha + fadeSpeed * fadeDir * FrameTime(engine.clock));
        Draw();
    }

    /// <summary>
    /// The frame time the fade moves by. While the game runs this is the frame time; while the game's
    /// time stands still (the first launch's consent question stops it 0.4 s after the menu opens)
    /// the fade goes on in real time, so the question is not left behind a two-thirds cover.
    /// </summary>
    public static float FrameTime(GameClock clock) =>
        clock.timeScale > 0f ? clock.deltaTime : MathF.Min(clock.unscaledDeltaTime, clock.maximumDeltaTime);

    private void Draw()
    {
        if (_overlay == null) return;
        _overlay.texture = fadeOutTexture;
        _overlay.depth = drawDepth;
        _overlay.color = new Color(1f, 1f, 1f, alpha);
        _overlay.enabled = alpha > 0f;
    }
}
