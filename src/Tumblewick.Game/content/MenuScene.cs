using Tumblewick.Platform;

namespace Tumblewick.Game;

// Placeholder so the game builds; the menu work replaces this file.
public static class MenuScene
{
    public static void Build(Scene scene) { }
}
