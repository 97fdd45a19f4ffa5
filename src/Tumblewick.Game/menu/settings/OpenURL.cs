using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>A link button. A link marked <see cref="beRate"/> counts as rating the game once it is opened.</summary>
public sealed class OpenURL : Component
{
    public string urlString = "";
    public bool beRate;

    public void OpenString()
    {
        Links.Open(urlString);
        if (GameMaster.rated == 0 && beRate)
        {
            GameMaster.rated = 1;
            engine.settings.SetInt(SettingsKeys.Rated, 1);
        }
    }
}
