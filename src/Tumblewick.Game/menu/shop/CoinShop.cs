using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The one price list of the game and the purchase rules behind it. The menu's coin shop and
/// upgrade panel and the stage's coin-shop window all buy through here, so every window shows and
/// charges the same prices.
/// <para>A purchase stands only once it is in the save file: coins and goods change, the save is
/// written at once, and when that write fails both are put back as they were, so the file on disk
/// and the game never disagree about what was paid for.</para>
/// </summary>
public static class CoinShop
{
    /// <summary>The four coin goods of the shop (index = the good's slot in the shop).</summary>
    public enum Good { Shield = 0, Chilli = 1, Refill = 2, Multi = 3 }

    /// <summary>One coin good: its price, the items it adds and the key it reports under.</summary>
    public readonly record struct Offer(int price, int firstItem, int lastItem, int amount, string analyticsKey);

    public static readonly Offer[] Offers =
    {
        new(200, 0, 0, 5, "pShield+5"),
        new(200, 1, 1, 5, "pChilli+5"),
        new(200, 2, 2, 5, "pRefill+5"),
        new(1000, 0, 3, 10, "pMulti+10"),
    };

    /// <summary>Price of the next heart: capacity 3 → 4, 4 → 5, 5 → 6.</summary>
    public static readonly int[] HeartStepPrices = { 120, 250, 400 };
    public const int MinHearts = 3, MaxHearts = 6, MaxSkillLevel = 6;

    /// <summary>The most of one item a player can hold; a pack that would go past it is not sold.</summary>
    public const int MaxItemCount = 99999;

    /// <summary>Price of the next skill step from level 1..5 (100, 200, 300, 400, 500).</summary>
    public static int SkillStepPrice(int level) => 100 * level;

    /// <summary>Price of the next heart from a capacity of 3..5; 0 outside.</summary>
    public static int HeartStepPrice(int capacity) =>
        capacity >= MinHearts && capacity < MaxHearts ? HeartStepPrices[capacity - MinHearts] : 0;

    public enum Result { Bought, TooFewCoins, TopStep, NoRoom, NotSaved }

    /// <summary>Buys a coin good: coins off, items on, written to the save at once. Reports "Consumable Purchase"
    /// once the purchase is safe in the file.</summary>
    public static Result Buy(Good good, GameMaster? gm)
    {
        var offer = Offers[(int)good];
        if (GameMaster.totalCoins < offer.price) return Result.TooFewCoins;
        var inv = GameMaster.itemInventory;
        if (inv.Length <= offer.lastItem) return Result.NoRoom;
        for (int i = offer.firstItem; i <= offer.lastItem; i++)
            if (inv[i] > MaxItemCount - offer.amount) return Result.NoRoom;

        int coinsBefore = GameMaster.totalCoins;
        Span<int> before = stackalloc int[4];
        for (int i = offer.firstItem; i <= offer.lastItem; i++) before[i] = inv[i];

        GameMaster.totalCoins -= offer.price;
        for (int i = offer.firstItem; i <= offer.lastItem; i++) inv[i] += offer.amount;
        if (!Persist(gm))
        {
            GameMaster.totalCoins = coinsBefore;
            for (int i = offer.firstItem; i <= offer.lastItem; i++) inv[i] = before[i];
            return Result.NotSaved;
        }
        gm?.ReportConsumablePurchase(offer.analyticsKey);
        return Result.Bought;
    }

    /// <summary>The current value of skill 1..6: heart capacity or a skill level (0 for any other id).</summary>
    public static int SkillValue(int id) => id switch
    {
        1 => GameMaster.playerMaxHealth,
        2 => GameMaster.skillvlFireBall,
        3 => GameMaster.skillvlMagnet,
        4 => GameMaster.skillvlStomp,
        5 => GameMaster.skillvlManaPot,
        6 => GameMaster.skillvlJumpOn,
        _ => 0,
    };

    private static void SetSkillValue(int id, int value)
    {
        switch (id)
        {
            case 1: GameMaster.playerMaxHealth = value; break;
            case 2: GameMaster.skillvlFireBall = value; break;
            case 3: GameMaster.skillvlMagnet = value; break;
            case 4: GameMaster.skillvlStomp = value; break;
            case 5: GameMaster.skillvlManaPot = value; break;
            case 6: GameMaster.skillvlJumpOn = value; break;
        }
    }

    /// <summary>Buys the next step of skill <paramref name="id"/> at <paramref name="price"/> (the price the
    /// panel shows). A heart step also fills the hearts; a mana step fills the mana to the new capacity
    /// (<paramref name="manaCapacity"/> by level). Saved at once; a failed write puts everything back.</summary>
    public static Result Upgrade(int id, int price, int[] manaCapacity, GameMaster? gm)
    {
        if (id < 1 || id > 6) return Result.TopStep;
        int value = SkillValue(id);
        if (GameMaster.totalCoins < price) return Result.TooFewCoins;
        if (value > 5) return Result.TopStep;

        int coins = GameMaster.totalCoins, health = GameMaster.playerHealth, mana = GameMaster.playerMana;
        GameMaster.totalCoins -= price;
        SetSkillValue(id, value + 1);
        if (id == 1) GameMaster.playerHealth = GameMaster.playerMaxHealth;
        if (id == 5 && manaCapacity.Length > 0) GameMaster.playerMana = manaCapacity[Math.Clamp(value + 1, 0, manaCapacity.Length - 1)];
        if (!Persist(gm))
        {
            GameMaster.totalCoins = coins;
            SetSkillValue(id, value);
            GameMaster.playerHealth = health;
            GameMaster.playerMana = mana;
            return Result.NotSaved;
        }
        return Result.Bought;
    }

    /// <summary>Developer operation: 2000 coins, kept under the setting "Coins". No player control reaches it;
    /// the command line's --gibmedats (or "gibmedats = true" in game.cfg) runs it once at the menu.</summary>
    public static void Gibmedats(Engine engine)
    {
        GameMaster.totalCoins += 2000;
        engine.settings.SetInt(SettingsKeys.Coins, GameMaster.totalCoins);
    }

    /// <summary>Writes the save now; false when the write did not reach the disk.</summary>
    private static bool Persist(GameMaster? gm)
    {
        if (gm == null) return false;
        return gm.SaveGame();
    }
}
