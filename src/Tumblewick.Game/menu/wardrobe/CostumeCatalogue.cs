namespace Tumblewick.Game;

/// <summary>
/// The one costume catalogue: 21 hats and 21 jackets (ids 0..20), what they cost, what they are
/// called and where their pictures are. Id 0 of each is the hero's own and owned from a new save.
/// </summary>
public static class CostumeCatalogue
{
    /// <summary>Ids 0..20: the owned-flag arrays of the save are as long.</summary>
    public const int Count = GameMaster.CostumeSlots;

    /// <summary>Coins for a hat or jacket: 200 for ids 0..2, 400 from 3 on (the same for both kinds).</summary>
    public static int Price(int id) => id <= 2 ? 200 : 400;

    public static bool IsValid(int id) => id >= 0 && id < Count;

    /// <summary>A worn id read from outside: kept when it is a catalogue id, else the hero's own (0).</summary>
    public static int Sound(int id) => IsValid(id) ? id : 0;

    public static readonly string[] HatNames =
    {
        "red cap", "blue cap", "green beanie", "top hat", "gold crown", "cowboy hat", "wizard hat",
        "viking helmet", "party hat", "chef hat", "pirate hat", "knight helmet", "propeller cap", "bunny ears",
        "flower crown", "winter hat", "beret", "orange beanie", "white top hat", "silver crown", "bucket hat",
    };

    public static readonly string[] JacketNames =
    {
        "red jacket", "blue jacket", "green jacket", "yellow raincoat", "purple robe", "orange vest", "pink hoodie",
        "black suit", "white coat", "teal jumper", "brown leather", "navy sailor", "lime tracksuit", "knight armour",
        "royal cape", "winter parka", "jungle camo", "golden suit", "ghost sheet", "lava jacket", "night ninja",
    };

    public static string HatSprite(int id) => "hat/" + id;
    /// <summary>A hero frame ("idle_0", "run_3", "body/idle_0", "arm") in jacket <paramref name="id"/>.</summary>
    public static string JacketSprite(int id, string frame) => "jacket/" + id + "/" + frame;
}
