using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>A game-services button: tinted by whether the player is signed in to the game's records.</summary>
public sealed class GPSButtons : Component
{
    public Image? buttonimage;
    public Color loggedinColor = Color.White, loggedoutColor = new(0.5f, 0.5f, 0.5f, 1f);
    private Button? _button;

    protected override void Start()
    {
        buttonimage ??= GetComponent<Image>();
        _button = GetComponent<Button>();
    }

    protected override void Update()
    {
        var tint = GameMaster.gpsLoggedIn == 1 ? loggedinColor : loggedoutColor;
        if (buttonimage != null) buttonimage.color = tint;
        if (_button != null) _button.normalColor = tint;
    }
}
