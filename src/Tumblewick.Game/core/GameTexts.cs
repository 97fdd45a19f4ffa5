namespace Tumblewick.Game;

/// <summary>
/// The game's texts shown to the player, by id. Every text has its English form here; a language
/// (by <see cref="GameMaster.langID"/>) may give its own form of any text with <see cref="Set"/>, and a
/// text without one reads in English. Code asks for <see cref="Get"/> and never writes a player-facing
/// text inline, so a translation only adds rows.
/// </summary>
public static class GameTexts
{
    public const int LanguageCount = 7;

    private static readonly Dictionary<string, string[]> Table = new(StringComparer.Ordinal);

    static GameTexts()
    {
        foreach (var (id, english) in English) Table[id] = new string[LanguageCount] { english, null!, null!, null!, null!, null!, null! };
        foreach (var (id, forms) in AllLanguages) Table[id] = forms;
    }

    /// <summary>The text in the current language, else in English; an unknown id reads as the id itself (and is easy to spot).</summary>
    public static string Get(string id)
    {
        if (!Table.TryGetValue(id, out var forms)) return id;
        int lang = GameMaster.langID;
        if ((uint)lang < (uint)forms.Length && forms[lang] != null) return forms[lang];
        return forms[0];
    }

    /// <summary>All seven forms of a text (English where a language has none).</summary>
    public static string[] AllForms(string id)
    {
        var forms = new string[LanguageCount];
        Table.TryGetValue(id, out var t);
        for (int i = 0; i < LanguageCount; i++) forms[i] = t?[i] ?? t?[0] ?? id;
        return forms;
    }

    /// <summary>Whether a text with this id exists.</summary>
    public static bool Has(string id) => Table.ContainsKey(id);

    /// <summary>Gives a text its form in one language (0 English .. 6 Japanese).</summary>
    public static void Set(string id, int lang, string text)
    {
        if ((uint)lang >= LanguageCount) throw new ArgumentOutOfRangeException(nameof(lang));
        if (!Table.TryGetValue(id, out var forms)) Table[id] = forms = new string[LanguageCount];
        forms[lang] = text;
        forms[0] ??= text;
    }

    /// <summary>Every id with its English text.</summary>
    public static IEnumerable<string> Ids => Table.Keys;

    /// <summary>Texts given in all seven languages: English, German, Portuguese, Spanish, Russian, French, Japanese.</summary>
    private static readonly (string id, string[] forms)[] AllLanguages =
    {
        ("rate.please", new[]
        {
            "Enjoying Tumblewick? A rating helps a lot!",
            "Gefällt dir Tumblewick? Eine Bewertung hilft sehr!",
            "Curtindo Tumblewick? Uma avaliação ajuda muito!",
            "¿Te gusta Tumblewick? ¡Una valoración ayuda mucho!",
            "Нравится Tumblewick? Оценка очень поможет!",
            "Tu aimes Tumblewick ? Une note nous aide beaucoup !",
            "Tumblewickを楽しんでいますか？星で評価してください！",
        }),
        ("settings.title", new[] { "Settings", "Einstellungen", "Opções", "Ajustes", "Настройки", "Réglages", "オプション" }),
        ("settings.sound", new[] { "Sound", "Ton", "Som", "Sonido", "Звук", "Son", "サウンド" }),
        ("settings.music", new[] { "Music", "Musik", "Música", "Música", "Музыка", "Musique", "ミュージック" }),
        ("settings.on", new[] { "On", "An", "Sim", "Sí", "Вкл", "Oui", "オン" }),
        ("settings.off", new[] { "Off", "Aus", "Não", "No", "Выкл", "Non", "オフ" }),
        ("settings.rate", new[] { "Rate us", "Bewerten", "Avaliar", "Valorar", "Оценить", "Noter", "評価する" }),
        ("settings.mail", new[] { "Support", "Hilfe", "Suporte", "Soporte", "Помощь", "Aide", "サポート" }),
        ("settings.privacy", new[] { "Privacy", "Datenschutz", "Privacidade", "Privacidad", "Конфиденциальность", "Confidentialité", "プライバシー" }),
        ("settings.records", new[] { "Records", "Rekorde", "Recordes", "Récords", "Рекорды", "Records", "きろく" }),
        ("rate.later", new[] { "Later", "Später", "Depois", "Luego", "Позже", "Plus tard", "あとで" }),
        ("rate.now", new[] { "Rate", "Bewerten", "Avaliar", "Valorar", "Оценить", "Noter", "評価する" }),
    };

    private static readonly (string id, string text)[] English =
    {
        // ----- title screen -----
        ("title.nosave", "Progress cannot be saved: {where} cannot be written. You can play, but nothing is kept after you quit."),

        // ----- coin shop -----
        ("shop.title", "Coin shop"),
        ("shop.tab.coins", "Items"),
        ("shop.tab.upgrades", "Upgrades"),
        ("shop.owned", "owned"),
        ("shop.buy", "Buy"),
        ("shop.shield", "5 Shields"),
        ("shop.chilli", "5 Chillis"),
        ("shop.refill", "5 Refills"),
        ("shop.multi", "Multi pack"),
        ("shop.shield.about", "No harm while it lasts"),
        ("shop.chilli.about", "Free fireballs, double damage"),
        ("shop.refill.about", "Hearts and mana full"),
        ("shop.multi.about", "10 of every item, double coins too"),
        ("shop.notsaved", "Could not save: nothing was bought"),
        ("shop.nocoins", "Not enough coins"),

        // ----- upgrades -----
        ("up.title", "Upgrades"),
        ("up.hearts", "Hearts"),
        ("up.fireball", "Fireball"),
        ("up.magnet", "Magnet"),
        ("up.stomp", "Stomp"),
        ("up.mana", "Mana"),
        ("up.jumpon", "Jump-on"),
        ("up.damage", "Damage"),
        ("up.cost", "Mana cost"),
        ("up.duration", "Time"),
        ("up.restore", "Bottle"),
        ("up.capacity", "Capacity"),
        ("up.now", "now"),
        ("up.next", "next"),
        ("up.confirm", "Upgrade?"),
        ("up.yes", "Upgrade"),
        ("up.no", "Not now"),
        ("up.max", "MAX"),
        ("up.open", "Upgrades"),

        // ----- in-stage windows -----
        ("hud.shop", "Shop"),
        ("hud.wardrobe", "Wardrobe"),
        ("hud.close", "Close"),

        // ----- hint zones: one text per way of playing -----
        ("hint.jump.keyboard", "Hold Space for a high jump, tap it for a hop"),
        ("hint.jump.gamepad", "Hold A for a high jump, tap it for a hop"),
        ("hint.jump.touch", "Hold Jump for a high jump, tap it for a hop"),
        ("hint.stomp.keyboard", "In the air press C: a stomp dive (costs mana)"),
        ("hint.stomp.gamepad", "In the air press B: a stomp dive (costs mana)"),
        ("hint.stomp.touch", "In the air press Stomp: a dive (costs mana)"),
        ("hint.fire.keyboard", "Press X to throw a fireball"),
        ("hint.fire.gamepad", "Press X to throw a fireball"),
        ("hint.fire.touch", "Press Fireball to throw a fireball"),
        ("hint.magnet.keyboard", "Press V: the magnet pulls coins to you"),
        ("hint.magnet.gamepad", "Press Y: the magnet pulls coins to you"),
        ("hint.magnet.touch", "Press Magnet: it pulls coins to you"),
        ("hint.dig.keyboard", "Press S or Down to dig into the ground"),
        ("hint.dig.gamepad", "Press down to dig into the ground"),
        ("hint.dig.touch", "Press Dig to dig into the ground"),
        ("hint.items.keyboard", "Keys 1-4 use items: shield, chilli, refill, double coins"),
        ("hint.items.gamepad", "LB, RB, LT, RT use items: shield, chilli, refill, double coins"),
        ("hint.items.touch", "Tap an item on the left: shield, chilli, refill, double coins"),
    };
}
