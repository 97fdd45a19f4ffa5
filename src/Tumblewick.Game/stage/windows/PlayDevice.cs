using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>Notes how the player plays: the last key, pad button or pointer press decides. Sits on the HUD.</summary>
public sealed class PlayDevice : Component
{
    public enum Kind { Keyboard, Gamepad, Touch }

    /// <summary>The way of playing last seen (keyboard until something else is used).</summary>
    public static Kind current = Kind.Keyboard;

    protected override void Update()
    {
        var input = engine.input;
        if (input.pointerPressed) { current = Kind.Touch; return; }
        for (var k = Key.PadA; k <= Key.PadDpadDown; k++)
            if (input.GetKeyDown(k)) { current = Kind.Gamepad; return; }
        for (var k = Key.Left; k <= Key.F12; k++)
            if (input.GetKeyDown(k)) { current = Kind.Keyboard; return; }
    }
}
