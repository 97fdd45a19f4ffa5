using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>A label in the player's language: before its first frame it shows <see cref="lang"/>[langID].</summary>
public sealed class LangDisplay : Component
{
    public string[] lang = Array.Empty<string>();
    public Text? texti;

    protected override void Start()
    {
        texti ??= GetComponent<Text>();
        if (texti == null || lang.Length == 0) return;
        int id = GameMaster.langID;
        texti.text = (uint)id < (uint)lang.Length && lang[id] != null ? lang[id] : lang[0];
        // the large font draws plain Latin letters only; other scripts are drawn in the small font
        if (texti.font == "large" && NeedsSmallFont(texti.text)) texti.font = "small";
    }

    private static bool NeedsSmallFont(string text)
    {
        foreach (char c in text) if (c > '~') return true;
        return false;
    }

    /// <summary>A label for one of the game's texts given in every language.</summary>
    public static LangDisplay For(Text text, string id)
    {
        var d = text.gameObject.AddComponent<LangDisplay>();
        d.lang = GameTexts.AllForms(id);
        d.texti = text;
        text.text = d.lang[0];
        return d;
    }
}
