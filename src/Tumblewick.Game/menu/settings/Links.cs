using System.Text;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>The game's outside addresses (settings of game.cfg with defaults) and the one way a link leaves the game.</summary>
public static class Links
{
    public const string SupportMailName = "support_mail";
    public const string PrivacyPageName = "privacy_page";
    public const string DefaultSupportMail = "support@tumblewick.game";

    /// <summary>The support mail address: game.cfg's "support_mail", else the built-in one.</summary>
    public static string SupportMail => GameConfig.loaded.TryGetValue(SupportMailName, out var v) ? v : DefaultSupportMail;
    /// <summary>The privacy page: game.cfg's "privacy_page", else the game's own.</summary>
    public static string PrivacyPage => GameConfig.loaded.TryGetValue(PrivacyPageName, out var v) ? v : TumblewickGame.PrivacyUrl;

    /// <summary>Opens an address through the registered opener, which lets only http(s) and mailto addresses through.</summary>
    public static bool Open(string url)
    {
        var opener = Engine.Current.services.Get<IUrlOpener>();
        if (opener == null) { Log.Warning($"no link opener; '{url}' not opened"); return false; }
        return opener.Open(url);
    }

    /// <summary>Form encoding of UTF-8 bytes (letters, digits and -_.!*() kept, a space as "+", the rest %XX),
    /// then every "+" as "%20", so the text can stand in a mail link.</summary>
    public static string MyEscapeURL(string url)
    {
        var sb = new StringBuilder(url.Length * 3);
        foreach (byte b in Encoding.UTF8.GetBytes(url))
        {
            char c = (char)b;
            if (c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '-' or '_' or '.' or '!' or '*' or '(' or ')') sb.Append(c);
            else if (c == ' ') sb.Append('+');
            else sb.Append('%').Append(b.ToString("x2"));
        }
        return sb.ToString().Replace("+", "%20");
    }
}
