namespace Tumblewick.Game;

/// <summary>Device languages the game tells apart; <see cref="GameMaster.sLang"/> holds one of these.</summary>
public enum SystemLanguage
{
    Unknown = 0,
    English = 1,
    German = 2,
    Portuguese = 3,
    Spanish = 4,
    Russian = 5,
    French = 6,
    Japanese = 7,
}

public static class SystemLanguages
{
    /// <summary>The device's language name ("German", "Japanese", ...) as a language; unknown names are <see cref="SystemLanguage.Unknown"/>.</summary>
    public static SystemLanguage FromName(string? name) => name?.Trim().ToLowerInvariant() switch
    {
        "english" => SystemLanguage.English,
        "german" => SystemLanguage.German,
        "portuguese" => SystemLanguage.Portuguese,
        "spanish" => SystemLanguage.Spanish,
        "russian" => SystemLanguage.Russian,
        "french" => SystemLanguage.French,
        "japanese" => SystemLanguage.Japanese,
        _ => SystemLanguage.Unknown,
    };

    /// <summary>Index of the prepared texts: 0 English and every language not listed, 1 German, 2 Portuguese,
    /// 3 Spanish, 4 Russian, 5 French, 6 Japanese.</summary>
    public static int LangIdOf(SystemLanguage lang) => lang switch
    {
        SystemLanguage.German => 1,
        SystemLanguage.Portuguese => 2,
        SystemLanguage.Spanish => 3,
        SystemLanguage.Russian => 4,
        SystemLanguage.French => 5,
        SystemLanguage.Japanese => 6,
        _ => 0,
    };
}
