using System.Globalization;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// One segment of a random stage. When it is switched on it dresses itself with one random
/// variant of each kind it offers, chains a free segment of the pool onto its attach point (or
/// the goal, from x = 400 on) and fills its active coin and block spawn points from the pools,
/// all through named delayed calls in game time:
/// 0.1 s "PopulateGeoOne", 0.15 s "PopulateGeoTwo", 0.2 s "SetUpUW" (underworld segments),
/// "SpawnNext" and "CollectSpawns", 0.5 s "PopCoins" and "PopBlocks".
/// </summary>
public class LevelGenerator : Component, ICheckpointProbe
{
    public bool isNormal;
    public bool isSmallSegment;
    public bool hasUnderWorld;
    public Transform? spawnHere;
    public FloorManager? floori;
    public bool beGoal;
    public bool lastPiece;
    public bool spawnCheckP { get; set; }
    public GameObject[] geoOne = Array.Empty<GameObject>(), geoTwo = Array.Empty<GameObject>();
    public GameObject[] geoCheckPoint = Array.Empty<GameObject>(), geoStar = Array.Empty<GameObject>();
    public Transform? uwPosition;
    public GameObject[] uwGeoOne = Array.Empty<GameObject>(), uwGeoTwo = Array.Empty<GameObject>();
    public Transform[] coinSpawns = Array.Empty<Transform>(), blockSpawns = Array.Empty<Transform>();
    public readonly List<Transform> possibleSpanws = new(), possibleBSpawns = new();
    public int cSpawnNr, bSpawnNr;

    /// <summary>The segment's place in the chain (0 for the first); with the stage seed it seeds the segment's draws.</summary>
    public int chainIndex;
    private SegmentRandom _rng;

    // The named calls, bound when the segment is made (behind the loading screen), so switching it
    // on while the stage builds makes nothing.
    private readonly Action _populateGeoOne, _populateGeoTwo, _setUpUW, _spawnNext, _collectSpawns, _popCoins, _popBlocks;

    public LevelGenerator()
    {
        _populateGeoOne = PopulateGeoOne;
        _populateGeoTwo = PopulateGeoTwo;
        _setUpUW = SetUpUW;
        _spawnNext = SpawnNext;
        _collectSpawns = CollectSpawns;
        _popCoins = PopCoins;
        _popBlocks = PopBlocks;
    }

    protected override void OnEnable()
    {
        floori = GameObject.Find(ObjectNames.Floor)?.GetComponent<FloorManager>();
        _rng = new SegmentRandom(floori?.stageSeed ?? 0, chainIndex);
        lastPiece = transform.position.X >= ChainRules.GoalX && !beGoal;
        if (hasUnderWorld)
        {
            FloorManager.uwPresent = true;
            Invoke(nameof(SetUpUW), _setUpUW, 0.2f);
        }
        Invoke(nameof(PopulateGeoOne), _populateGeoOne, 0.1f);
        Invoke(nameof(PopulateGeoTwo), _populateGeoTwo, 0.15f);
        // the spawn-point lists start empty every time (cleared, their room kept)
        possibleSpanws.Clear();
        possibleBSpawns.Clear();
        cSpawnNr = bSpawnNr = 0;
        Invoke(nameof(SpawnNext), _spawnNext, 0.2f);
        Invoke(nameof(CollectSpawns), _collectSpawns, 0.2f);
        Invoke(nameof(PopCoins), _popCoins, 0.5f);
        Invoke(nameof(PopBlocks), _popBlocks, 0.5f);
    }

    /// <summary>Gives the spawn-point lists room for every point of the segment, so collecting them grows nothing.</summary>
    public void SizeSpawnLists()
    {
        possibleSpanws.Capacity = Math.Max(possibleSpanws.Capacity, coinSpawns.Length);
        possibleBSpawns.Capacity = Math.Max(possibleBSpawns.Capacity, blockSpawns.Length);
    }

    private void ActivateRandom(GameObject[] variants)
    {
        int i = ChainRules.Variant(ref _rng, variants.Length);
        if (i >= 0) variants[i].SetActive(true);
    }

    private void PopulateGeoOne()
    {
        if (spawnCheckP) { ActivateRandom(geoCheckPoint); return; }
        if (geoOne.Length == 0) return;
        int i = ChainRules.Variant(ref _rng, geoOne.Length);
        if (hasUnderWorld) Log.Info("hurp " + spawnCheckP.ToString() + " " + i.ToString(CultureInfo.InvariantCulture));
        geoOne[i].SetActive(true);
    }

    private void PopulateGeoTwo() => ActivateRandom(spawnCheckP && !hasUnderWorld ? geoStar : geoTwo);

    private void SetUpUW()
    {
        if (uwPosition != null && floori?.ugPos != null) uwPosition.position = floori.ugPos.position;
        if (uwGeoOne.Length == 0) return;
        ActivateRandom(uwGeoOne);
        ActivateRandom(spawnCheckP ? geoStar : uwGeoTwo);
    }

    private void SpawnNext()
    {
        if (beGoal || floori == null) return;
        int c = ChainRules.Successor(ref _rng, new FloorManager.Segments(floori), isNormal, isSmallSegment, lastPiece, FloorManager.uwPresent);
        var next = c == ChainRules.Goal ? floori.goalBlock : floori.nextFloor[c];
        if (next == null) return;
        if (next.GetComponent<LevelGenerator>() is { } g) g.chainIndex = chainIndex + 1;
        if (spawnHere != null) next.transform.position = spawnHere.position;
        next.SetActive(true);
    }

    private void CollectSpawns()
    {
        foreach (var t in coinSpawns) if (t.gameObject.activeInHierarchy) possibleSpanws.Add(t);
        foreach (var t in blockSpawns) if (t.gameObject.activeInHierarchy) possibleBSpawns.Add(t);
    }

    private void PopCoins()
    {
        if (floori == null) return;
        cSpawnNr = Fill(floori.conCoins, floori.coinTaken, possibleSpanws, cSpawnNr);
    }

    private void PopBlocks()
    {
        if (floori == null) return;
        bSpawnNr = Fill(floori.conBlocks, floori.blockTaken, possibleBSpawns, bSpawnNr);
    }

    /// <summary>Fills the points from number <paramref name="filled"/> on in their order; stops when the pool has nothing free.</summary>
    private int Fill(GameObject[] pool, bool[] taken, List<Transform> points, int filled)
    {
        while (filled < points.Count)
        {
            int pick = ChainRules.Free(ref _rng, new FloorManager.Pickups(pool, taken));
            if (pick < 0) break;
            taken[pick] = true;
            pool[pick].transform.position = points[filled].position;
            pool[pick].SetActive(true);
            filled++;
        }
        return filled;
    }
}
