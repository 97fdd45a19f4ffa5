using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The pools of a random stage, on the scene object "Blocks": the segments that may be chained,
/// the goal, the underground place and the coins and blocks the segments fill their spawn points
/// from. Everything in the pools exists, inactive, from the scene's load; the segments only move
/// and switch on what is there. The stage is drawn from <see cref="stageSeed"/>.
/// </summary>
public class FloorManager : Component
{
    /// <summary>An underworld segment is in this stage's chain; at most one per stage. Class-wide: the HUD clears it when a random stage starts.</summary>
    public static bool uwPresent;

    public GameObject[] nextFloor = Array.Empty<GameObject>();
    public GameObject? goalBlock;
    /// <summary>The segment the stage begins with (active from the load; not in the pool).</summary>
    public GameObject? firstFloor;
    public Transform? ugPos;
    public GameObject[] conCoins = Array.Empty<GameObject>();
    public GameObject[] conBlocks = Array.Empty<GameObject>();

    /// <summary>The seed the stage is drawn from; the pause screen shows it, <c>--stage RGrass:SEED</c> replays it.</summary>
    public int stageSeed;
    /// <summary>The seed the next random stage is drawn from (a replay); null draws a fresh one.</summary>
    public static int? nextSeed;
    /// <summary>The seed of the random stage loaded last.</summary>
    public static int lastSeed { get; private set; }

    internal LevelGenerator?[] generators = Array.Empty<LevelGenerator?>();
    /// <summary>Pool members placed once stay taken: a coin picked up and gone is not placed again elsewhere.</summary>
    internal bool[] coinTaken = Array.Empty<bool>(), blockTaken = Array.Empty<bool>();

    /// <summary>The class-wide fields as at process start (the game's one reset).</summary>
    public static void ResetClassWide()
    {
        uwPresent = false;
        nextSeed = null;
        lastSeed = 0;
    }

    /// <summary>The seed for a stage being built: the replay asked for, else a fresh one from the engine's random source.</summary>
    public static int TakeSeed(Engine engine)
    {
        int s = nextSeed ?? engine.random.Range(1, 1_000_000_000);
        nextSeed = null;
        return lastSeed = s;
    }

    protected override void Awake()
    {
        if (stageSeed == 0) stageSeed = TakeSeed(engine);
        generators = new LevelGenerator?[nextFloor.Length];
        for (int i = 0; i < nextFloor.Length; i++) generators[i] = nextFloor[i]?.GetComponent<LevelGenerator>();
        coinTaken = new bool[conCoins.Length];
        blockTaken = new bool[conBlocks.Length];
    }

    /// <summary>
    /// The HUD's stage start: clears the class-wide underworld flag. A segment already standing in
    /// the chain with an underworld (the first one can have one) keeps it set, so a second
    /// underworld can never be laid over the first.
    /// </summary>
    public static void ClearUnderground()
    {
        uwPresent = false;
        var f = GameObject.Find(ObjectNames.Floor)?.GetComponent<FloorManager>();
        if (f == null) return;
        if (f.firstFloor != null && f.firstFloor.activeSelf && f.firstFloor.GetComponent<LevelGenerator>() is { hasUnderWorld: true }) uwPresent = true;
        for (int i = 0; i < f.nextFloor.Length; i++)
            if (f.nextFloor[i] != null && f.nextFloor[i].activeSelf && f.generators[i] is { hasUnderWorld: true }) uwPresent = true;
    }

    /// <summary>The segment pool as the chaining draw sees it.</summary>
    internal readonly struct Segments : IChainPool
    {
        private readonly FloorManager _f;
        public Segments(FloorManager f) { _f = f; }
        public int count => _f.nextFloor.Length;
        public bool InUse(int i) => _f.nextFloor[i] == null || _f.nextFloor[i].activeSelf;
        public bool IsSmall(int i) => _f.generators[i]?.isSmallSegment ?? false;
        public bool HasUnderworld(int i) => _f.generators[i]?.hasUnderWorld ?? false;
    }

    /// <summary>A coin or block pool as the filling draw sees it.</summary>
    internal readonly struct Pickups : IChainPool
    {
        private readonly GameObject[] _objects;
        private readonly bool[] _taken;
        public Pickups(GameObject[] objects, bool[] taken) { _objects = objects; _taken = taken; }
        public int count => _objects.Length;
        public bool InUse(int i) => _taken[i] || _objects[i] == null || _objects[i].activeSelf;
        public bool IsSmall(int i) => false;
        public bool HasUnderworld(int i) => false;
    }
}
