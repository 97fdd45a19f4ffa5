namespace Tumblewick.Game;

/// <summary>What the three presents hold: the first (a costume piece of the cheap row), the second
/// (items, and it starts the item tutorial), the daily one (every dear hat and jacket, items and coins);
/// each with the consolation prizes that replace a hat or jacket already owned. One entry, one chance.</summary>
public static class PresentPools
{
    public enum Kind { Hat, Jacket, Item, AllItems, Coins }

    /// <summary>One prize: a hat or jacket (<paramref name="id"/>), <paramref name="amount"/> of item <paramref name="id"/>, of every item, or coins.</summary>
    public readonly record struct Prize(Kind kind, int id, int amount);

    public static readonly string[] ItemNames = { "Shield", "Chilli", "Mana refill", "Double coins" };
    public static readonly string[] ItemIcons = { "ui/item_shield", "ui/item_chilli", "ui/item_refill", "ui/item_double" };

    public sealed record Present(string name, string heading, Prize[] prizes, Prize[] duplicates, bool tutorialBox);

    public static readonly Present First = new("FirstPresent", "Your first present!",
        new Prize[] { new(Kind.Hat, 1, 1), new(Kind.Hat, 2, 1), new(Kind.Jacket, 1, 1), new(Kind.Jacket, 2, 1) },
        new Prize[] { new(Kind.Coins, 0, 150) }, false);

    public static readonly Present Second = new("SecondPresent", "A present!",
        new Prize[] { new(Kind.Item, 0, 3), new(Kind.Item, 1, 3), new(Kind.Item, 2, 3), new(Kind.Item, 3, 3), new(Kind.AllItems, 0, 2) },
        new Prize[] { new(Kind.Coins, 0, 150) }, true);

    public static readonly Present Daily = new("DailyPresent", "Daily present", DailyPrizes(),
        new Prize[] { new(Kind.Coins, 0, 100), new(Kind.Coins, 0, 200), new(Kind.Item, 0, 1), new(Kind.Item, 2, 1), new(Kind.AllItems, 0, 1) }, false);

    private static Prize[] DailyPrizes()
    {
        var list = new List<Prize>();
        for (int id = 3; id < CostumeCatalogue.Count; id++) { list.Add(new(Kind.Hat, id, 1)); list.Add(new(Kind.Jacket, id, 1)); }
        for (int item = 0; item < 4; item++) list.Add(new(Kind.Item, item, 2));
        list.Add(new(Kind.AllItems, 0, 1));
        foreach (int coins in new[] { 100, 200, 300, 500 }) list.Add(new(Kind.Coins, 0, coins));
        return list.ToArray();
    }

    public static string Caption(Prize p) => p.kind switch
    {
        Kind.Hat => CostumeCatalogue.HatNames[p.id],
        Kind.Jacket => CostumeCatalogue.JacketNames[p.id],
        Kind.Item => p.amount + " x " + ItemNames[p.id],
        Kind.AllItems => p.amount + " x every item",
        _ => "+" + p.amount + " coins",
    };
}
