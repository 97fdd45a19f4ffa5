using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>Notes how the player plays: the last key, pad button or pointer press decides (the engine's
/// input keeps which device gave it). Sits on the HUD.</summary>
public sealed class PlayDevice : Component
{
    public enum Kind { Keyboard, Gamepad, Touch }

    /// <summary>The way of playing last seen (keyboard until something else is used).</summary>
    public static Kind current = Kind.Keyboard;

    protected override void Update()
    {
        current = engine.input.lastDevice switch
        {
            InputDevice.Keyboard => Kind.Keyboard,
            InputDevice.Gamepad => Kind.Gamepad,
            InputDevice.Pointer or InputDevice.Touch => Kind.Touch,
            _ => current,
        };
    }
}
