using Tumblewick.Platform;

namespace Tumblewick.Game;

// Placeholder so the game builds; the stage work replaces this file.
public static class WorldScenes
{
    public static void Build(Scene scene, string worldId) { }
}
