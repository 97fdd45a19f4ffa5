using System.Numerics;
using Tumblewick.Game.Stages;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>One segment of a drawn stage: where it stands and what it switched on.</summary>
public sealed class PlacedSegment
{
    public SegmentFile segment = null!;
    /// <summary>Index into the pool's segments; -1 for the first segment, -2 for the goal piece.</summary>
    public int poolIndex;
    public int chainIndex;
    public Vector2 origin, ugPos;
    public bool lastPiece, spawnCheckP, underworldLaidOut;
    public readonly List<SegmentPart> active = new();
    public readonly List<(Vector2 at, int pick)> coins = new();
    public readonly List<(Vector2 at, int pick)> blocks = new();
}

/// <summary>A stage drawn from a pool and a seed.</summary>
public sealed class ChainPlan
{
    public SegmentPool pool = null!;
    public int seed;
    public readonly List<PlacedSegment> chain = new();
    public bool hasGoal => chain.Count > 0 && chain[^1].segment.beGoal;
    public string name => $"{pool.world}:{seed}";
    public override string ToString() => name + " " + string.Join(" ", chain.Select(c => c.segment.name + (c.spawnCheckP ? "*" : "")));
}

/// <summary>
/// The stage a seed gives, worked out without a scene: the same draws in the same order as the
/// segments make them in the scene (<see cref="LevelGenerator"/>), with the same pool rules. The
/// stage checker and the generation tool run it by the thousand; a test proves it agrees with the
/// scene. <see cref="Compose"/> turns a plan into a stage file for the checker.
/// </summary>
public static class ChainModel
{
    private sealed class SegmentState : IChainPool
    {
        public SegmentPool pool = null!;
        public bool[] used = Array.Empty<bool>();
        public int count => pool.segments.Count;
        public bool InUse(int i) => used[i];
        public bool IsSmall(int i) => pool.segments[i].isSmallSegment;
        public bool HasUnderworld(int i) => pool.segments[i].hasUnderWorld;
    }

    private sealed class Taken : IChainPool
    {
        public bool[] used = Array.Empty<bool>();
        public int count => used.Length;
        public bool InUse(int i) => used[i];
        public bool IsSmall(int i) => false;
        public bool HasUnderworld(int i) => false;
    }

    /// <summary>Probe and marker boxes: the probe spans the segment's columns but for a sliver at each end.</summary>
    public static Rect Probe(SegmentFile s, Vector2 origin) => new(origin.X + ProbeInset, origin.Y + SegmentFile.Bottom, s.attach.X - 2 * ProbeInset, SegmentFile.Top - SegmentFile.Bottom);
    public const float ProbeInset = 0.05f, MarkerSize = 0.5f;
    public static Rect Marker(Vector2 at) => new(at.X - MarkerSize / 2, at.Y - MarkerSize / 2, MarkerSize, MarkerSize);

    public static ChainPlan Run(SegmentPool pool, int seed)
    {
        var plan = new ChainPlan { pool = pool, seed = seed };
        var segs = new SegmentState { pool = pool, used = new bool[pool.segments.Count] };
        var coins = new Taken { used = new bool[pool.coins] };
        var blocks = new Taken { used = new bool[pool.blockCount] };
        var markerLeft = pool.markers.Select(_ => true).ToArray();
        // The first segment's own flag survives the stage start.
        bool uwPresent = pool.first.hasUnderWorld;

        SegmentFile? next = pool.first;
        int poolIndex = -1;
        var origin = Vector2.Zero;
        for (int k = 0; next != null; k++)
        {
            var s = next;
            var p = new PlacedSegment { segment = s, poolIndex = poolIndex, chainIndex = k, origin = origin, ugPos = pool.ugPos };
            plan.chain.Add(p);
            var rng = new SegmentRandom(seed, k);
            p.lastPiece = origin.X >= ChainRules.GoalX && !s.beGoal;
            if (s.hasUnderWorld) uwPresent = true;
            var probe = Probe(s, origin);
            for (int m = 0; m < markerLeft.Length; m++)
                if (markerLeft[m] && probe.Overlaps(Marker(pool.markers[m]))) { markerLeft[m] = false; p.spawnCheckP = true; }

            p.active.Add(s.surface);
            // first variant, second variant, underworld
            Pick(ref rng, s, p, p.spawnCheckP ? VariantKind.geoCheckPoint : VariantKind.geoOne);
            Pick(ref rng, s, p, p.spawnCheckP && !s.hasUnderWorld ? VariantKind.geoStar : VariantKind.geoTwo);
            if (s.hasUnderWorld)
            {
                p.underworldLaidOut = true;
                if (s.Count(VariantKind.uwGeoOne) > 0)
                {
                    Pick(ref rng, s, p, VariantKind.uwGeoOne);
                    Pick(ref rng, s, p, p.spawnCheckP ? VariantKind.geoStar : VariantKind.uwGeoTwo);
                }
            }
            // chaining
            next = null;
            if (!s.beGoal)
            {
                int c = ChainRules.Successor(ref rng, segs, s.isNormal, s.isSmallSegment, p.lastPiece, uwPresent);
                next = c == ChainRules.Goal ? pool.goal : pool.segments[c];
                poolIndex = c == ChainRules.Goal ? -2 : c;
                if (c != ChainRules.Goal) segs.used[c] = true;
                origin += s.attach;
            }
            // spawn points of the switched-on parts, in the segment's order, then the fill
            foreach (var part in s.Parts)
            {
                if (!p.active.Contains(part)) continue;
                var off = FrameOf(p, part);
                foreach (var at in part.coinSpawns) p.coins.Add((at + off, -1));
                foreach (var at in part.blockSpawns) p.blocks.Add((at + off, -1));
            }
            Fill(ref rng, coins, p.coins);
            Fill(ref rng, blocks, p.blocks);
        }
        return plan;
    }

    private static void Fill(ref SegmentRandom rng, Taken pool, List<(Vector2 at, int pick)> points)
    {
        for (int i = 0; i < points.Count; i++)
        {
            int pick = ChainRules.Free(ref rng, pool);
            if (pick < 0) break;
            pool.used[pick] = true;
            points[i] = (points[i].at, pick);
        }
    }

    private static void Pick(ref SegmentRandom rng, SegmentFile s, PlacedSegment p, VariantKind kind)
    {
        int n = s.Count(kind);
        int i = ChainRules.Variant(ref rng, n);
        if (i >= 0) p.active.Add(s.Of(kind).ElementAt(i));
    }

    /// <summary>Where a part's own frame stands in the stage: the segment's origin, or the underground place.</summary>
    public static Vector2 FrameOf(PlacedSegment p, SegmentPart part) => part.underground ? p.ugPos : p.origin;
}
