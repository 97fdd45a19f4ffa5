namespace Tumblewick.Game;

/// <summary>
/// The eight worlds and everything the game knows about each: id, hand-built or random, world
/// number, scene build index, the title players read, the number of stages, the coin price and,
/// for a random world, whether the game has its generator. The menu, the game controller, the
/// stage buttons and the HUD all read the worlds here.
///
/// Whether a world can be played follows from what the game holds: a hand-built world has its
/// stages when their files lie in content/stages/FOLDER/ (01.stage ...), a random world when its
/// row says the generator builds it. A world without them is shown as coming soon and cannot be
/// bought or entered, so a world switches itself on when its content lands.
/// </summary>
public static class WorldCatalogue
{
    /// <param name="id">World id as the save and the stage files name it.</param>
    /// <param name="random">A random world: its single stage is assembled on every load.</param>
    /// <param name="number">World number 1..4 (a random world shares it with its hand-built twin).</param>
    /// <param name="buildIndex">Scene build index of the world's scene.</param>
    /// <param name="title">The name players read ("Hills" for the Grass world).</param>
    /// <param name="stages">Stages of a hand-built world; a random world has one.</param>
    /// <param name="price">Coins that open a hand-built world; 0 = open from the start.</param>
    /// <param name="generator">A random world whose stage the game's generator can build.</param>
    public readonly record struct World(string id, bool random, int number, int buildIndex, string title,
        int stages, int price, bool generator = false)
    {
        /// <summary>Folder of a hand-built world's stage files under content/stages.</summary>
        public string folder => id == "Grass" ? "hills" : id.ToLowerInvariant();

        /// <summary>The menu position of the world's list: 3..6 for the stage list of world 1..4, 9 for the random worlds.</summary>
        public int menuPosition => random ? RandomListPosition : number + 2;

        /// <summary>Stars a hand-built world holds: three per stage.</summary>
        public int maxStars => random ? 0 : 3 * stages;
    }

    public const int WorldCount = 4;
    /// <summary>Stages of a hand-built world, the most any world has (stage files 01..18).</summary>
    public const int StagesPerWorld = 18;
    /// <summary>Stars of its hand-built world that open a random world.</summary>
    public const int RandomUnlockStars = 40;
    public const int RandomListPosition = 9;

    public static readonly World[] All =
    {
        new("Grass", false, 1, 2, "Hills", StagesPerWorld, 0),
        new("Winter", false, 2, 3, "Winter", StagesPerWorld, 1500),
        new("Jungle", false, 3, 4, "Jungle", StagesPerWorld, 4000),
        new("Castle", false, 4, 8, "Castle", StagesPerWorld, 8000),
        new("RGrass", true, 1, 5, "Hills", 1, 0, generator: true),
        new("RWinter", true, 2, 6, "Winter", 1, 0, generator: true),
        new("RJungle", true, 3, 7, "Jungle", 1, 0, generator: true),
        new("RCastle", true, 4, 9, "Castle", 1, 0, generator: true),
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

    /// <summary>Random world of a number 1..4, or null.</summary>
    public static World? Random(int number)
    {
        foreach (var w in All) if (w.random && w.number == number) return w;
        return null;
    }

    /// <summary>The world has content to play: its first stage file, or its generator.</summary>
    public static bool Playable(World w) => HasStage(w, w.random ? w.number : 1);

    public static bool Playable(string? id) => Find(id) is { } w && Playable(w);

    /// <summary>
    /// Stage <paramref name="stage"/> of the world can be started: a hand-built stage whose file
    /// exists, or the random world's own number when the generator builds it.
    /// </summary>
    public static bool HasStage(World w, int stage)
    {
        if (w.random) return w.generator && stage == w.number;
        return stage >= 1 && stage <= w.stages && File.Exists(WorldScenes.StagePath(w.id, stage));
    }

    public static bool HasStage(string? id, int stage) => Find(id) is { } w && HasStage(w, stage);
}
