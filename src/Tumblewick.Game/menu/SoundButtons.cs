using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// A switch for sound effects (<see cref="isSound"/>) or for music (<see cref="isMusic"/>): a press
/// flips the game's switch (0 = on, 1 = muted) and stores it in the settings; every frame the
/// switch is tinted by its state, and its caption says "On" or "Off" in the player's language.
/// </summary>
public sealed class SoundButtons : Component
{
    public bool isSound, isMusic;
    public Color enableCol = Color.FromHex("#5cb85c"), disableCol = Color.FromHex("#d9534f");
    public Image? sprite;
    public Text? caption;

    private int _shown = -1;

    protected override void Start() => sprite ??= GetComponent<Image>();

    private int state => isMusic ? GameMaster.isMusicOn : GameMaster.isSoundOn;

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
        int s = state;
        if (s == _shown) return;
        _shown = s;
        if (sprite != null) sprite.color = s == 0 ? enableCol : disableCol;
        if (caption != null) caption.text = GameTexts.Get(s == 0 ? "settings.on" : "settings.off");
    }
}
