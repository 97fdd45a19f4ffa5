using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// Shows the stage's on-screen controls while the player plays by touch, and puts them away while
/// the keyboard or a pad is in use, so they do not cover the hero's start, coins and foes on the
/// desktop. A finger anywhere, or a mouse press where a control sits (shown or not), brings them back;
/// any key or pad press puts them away. The setting <see cref="SettingsKeys.TouchControls"/> forces
/// them on or off. This only hides the controls' picture: the pause, game-over and stage-clear
/// screens still switch the whole control layer (<see cref="HUDScript.controlButtons"/>) as before.
/// </summary>
public sealed class TouchControls : Component
{
    public const int Auto = 0, AlwaysOn = 1, AlwaysOff = 2;

    /// <summary>The controls' own layer inside the control layer.</summary>
    public GameObject? pad;
    /// <summary>The controls whose places count as "the mouse on them".</summary>
    public readonly List<GameObject> controls = new();
    /// <summary>The setting's value (read at stage start).</summary>
    public int mode;
    /// <summary>What the player's last use asks for (under <see cref="Auto"/>).</summary>
    public bool shownByUse { get; private set; } = true;

    protected override void Start()
    {
        mode = engine.settings.GetInt(SettingsKeys.TouchControls);
        // a stage entered from a menu played with keys starts without them
        shownByUse = engine.input.lastDevice is not (InputDevice.Keyboard or InputDevice.Gamepad);
        Apply();
    }

    protected override void Update()
    {
        var input = engine.input;
        shownByUse = Next(shownByUse, input.deviceThisFrame, input.deviceThisFrame == InputDevice.Pointer && OnControls(input.pointerPosition));
        Apply();
    }

    /// <summary>The rule: keys and pads put the controls away, a finger or the mouse on a control brings them back.</summary>
    public static bool Next(bool shown, InputDevice pressedBy, bool pointerOnControls) => pressedBy switch
    {
        InputDevice.Keyboard or InputDevice.Gamepad => false,
        InputDevice.Touch => true,
        InputDevice.Pointer => shown || pointerOnControls,
        _ => shown,
    };

    /// <summary>Whether the controls show, by the setting and the last use.</summary>
    public static bool Visible(int mode, bool shownByUse) => mode switch
    {
        AlwaysOn => true,
        AlwaysOff => false,
        _ => shownByUse,
    };

    private void Apply()
    {
        if (pad == null) return;
        bool v = Visible(mode, shownByUse);
        if (pad.activeSelf != v) pad.SetActive(v);
    }

    private bool OnControls(Vector2 point)
    {
        foreach (var c in controls)
            if (UILayout.ScreenRect(c).Contains(point)) return true;
        return false;
    }
}
