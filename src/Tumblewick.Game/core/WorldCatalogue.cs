namespace Tumblewick.Game;

/// <summary>The eight worlds: id, hand-built or random, world number and scene build index.</summary>
public static class WorldCatalogue
{
    public readonly record struct World(string id, bool random, int number, int buildIndex);

    public static readonly World[] All =
    {
        new("Grass", false, 1, 2),
        new("Winter", false, 2, 3),
        new("Jungle", false, 3, 4),
        new("Castle", false, 4, 8),
        new("RGrass", true, 1, 5),
        new("RWinter", true, 2, 6),
        new("RJungle", true, 3, 7),
        new("RCastle", true, 4, 9),
    };

    public const int BootScene = 0;
    public const int ForwardScene = 1;
    public const string MenuScene = "Menu";

    public static World? Find(string? id)
    {
        foreach (var w in All) if (w.id == id) return w;
        return null;
    }

    public static int? BuildIndexOf(string? id) => Find(id)?.buildIndex;
    public static bool IsHandBuilt(string? id) => Find(id) is { random: false };
    public static bool IsRandom(string? id) => Find(id) is { random: true };

    /// <summary>Hand-built world of a number 1..4, or null.</summary>
    public static World? HandBuilt(int number)
    {
        foreach (var w in All) if (!w.random && w.number == number) return w;
        return null;
    }
}
