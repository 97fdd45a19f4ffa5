using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>A switch for sound effects (<see cref="isSound"/>) or for music (<see cref="isMusic"/>): a press flips the
/// setting and stores it; every frame the switch is tinted by its state.</summary>
public sealed class SoundButtons : Component
{
    public bool isSound, isMusic;
    public Color enableCol = Color.White, disableCol = new(0.45f, 0.45f, 0.45f, 1f);
    public Image? sprite;
    /// <summary>The caption showing "On"/"Off" (optional).</summary>
    public Text? state;

    private Button? _button;

    protected override void Start()
    {
        sprite ??= GetComponent<Image>();
        _button = GetComponent<Button>();
    }

    public void ButtonClicked()
    {
        if (isMusic)
        {
            GameMaster.isMusicOn = GameMaster.isMusicOn == 0 ? 1 : 0;
            engine.settings.SetInt(SettingsKeys.Music, GameMaster.isMusicOn);
        }
        else if (isSound)
        {
            GameMaster.isSoundOn = GameMaster.isSoundOn == 0 ? 1 : 0;
            engine.settings.SetInt(SettingsKeys.Sound, GameMaster.isSoundOn);
        }
    }

    protected override void Update()
    {
        bool on = isMusic ? GameMaster.isMusicOn == 0 : isSound && GameMaster.isSoundOn == 0;
        var tint = on ? enableCol : disableCol;
        if (sprite != null) sprite.color = tint;
        if (_button != null) _button.normalColor = tint; // the button repaints its face with this

        if (state != null) state.text = on ? GameTexts.Get("settings.on") : GameTexts.Get("settings.off");
    }
}
