using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>The menu's animations: the controllers that answer the menu's, the sky's, the padlocks' and the windows' triggers.</summary>
internal static class MenuMotion
{
    public static void Attach(MenuScene.Built b) { }
}
