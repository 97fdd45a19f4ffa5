using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The game's named controls and their default keys: the one key table of the game, handed to the
/// engine's input in <see cref="TumblewickGame.ConfigureServices"/>. Game code reads the controls by
/// name (the stage's keys call the same operations as its on-screen buttons), an interface button
/// can name the control it stands for (<see cref="Button.inputButton"/>) so a key presses and holds
/// it like a finger, and a scripted input file may name a control for its first key.
/// docs/controls.md lists the same table.
/// </summary>
public static class GameControls
{
    public const string Left = "Left", Right = "Right", Jump = "Jump", Fire = "Fire", Stomp = "Stomp", Magnet = "Magnet",
        Dig = "Dig", Climb = "Climb", Item1 = "Item1", Item2 = "Item2", Item3 = "Item3", Item4 = "Item4", Back = "Back";

    /// <summary>Control name → keys (keyboard first, then gamepad; the left stick reads as the d-pad).</summary>
    public static readonly (string name, Key[] keys)[] Table =
    {
        (Left,   new[] { Key.Left, Key.A, Key.PadDpadLeft }),
        (Right,  new[] { Key.Right, Key.D, Key.PadDpadRight }),
        (Jump,   new[] { Key.Space, Key.W, Key.Up, Key.PadA }),
        (Fire,   new[] { Key.X, Key.PadX }),
        (Stomp,  new[] { Key.C, Key.PadB }),
        (Magnet, new[] { Key.V, Key.PadY }),
        (Dig,    new[] { Key.S, Key.Down, Key.PadDpadDown }),
        (Climb,  new[] { Key.W, Key.Up, Key.PadDpadUp }),
        (Item1,  new[] { Key.D1, Key.PadLeftShoulder }),
        (Item2,  new[] { Key.D2, Key.PadRightShoulder }),
        (Item3,  new[] { Key.D3, Key.PadLeftTrigger }),
        (Item4,  new[] { Key.D4, Key.PadRightTrigger }),
        (Back,   new[] { Key.Escape, Key.PadStart, Key.PadBack }),
    };

    public static void Apply(InputState input) => input.MapButtons(Table);
}
