/*
 * Checks how a random stage is chained together from segments, first on tiny pools written as text
 * and then on the pools of the random worlds on disk. Seg, First and Many write segment texts,
 * Pool parses and resolves them, and ChainModel.Run turns a pool and a seed into a plan whose
 * chain the tests read. ChainCheck then composes or checks such a plan where positions of objects
 * or playability matter. Rules that involve a draw are mostly tried over many seeds, since one
 * seed may never meet the case. The tests share no mutable state, so their order does not matter.
 */
using System.Numerics;
using Tumblewick.Game;
using Tumblewick.Game.Stages;
using Xunit;

namespace Tumblewick.Tests.Generator;

/// <summary>The chain rules on small pools written for each case, drawn by the model the checker runs.</summary>
public class ChainRuleTests
{
    internal static string Seg(string name, int w, string flags, string extra = "", bool cp = true) =>
        $"segment {name}\nflags {flags}\nattach {w} 0\ngrid 0 -9\n|{new string('#', w)}|\n|{new string('#', w)}|\nend\n" +
        "variant geoOne\nspawn coin 1.5 -5\nvariant geoOne\nspawn coin 2.5 -5\nvariant geoTwo\nspawn block 3 -4\n" +
        (cp ? "variant geoCheckPoint\ncheckpoint 1 -7\nspawn coin 4.5 -5\nvariant geoStar\nobject star 2 -4\n" : "") + extra;

    /// <summary>
    /// Goes in as extra wherever the flags say underworld, because a segment with that flag and no
    /// uwGeoOne variant is refused when parsed.
    /// </summary>
    internal const string Underworld = "variant uwGeoOne\ngrid 0 -9\n|##########|\nend\nspawn coin 5.5 -8.5\nvariant uwGeoTwo\nspawn coin 6.5 -8.5\n";

    /// <summary>
    /// Builds a resolved pool from a header and segment texts, supplying the pieces a case does not
    /// care about. A goal segment is added here, so a caller must not pass one of its own:
    /// ToDictionary throws on a repeated name.
    /// </summary>
    internal static SegmentPool Pool(string header, params string[] segments)
    {
        var text = "pool RGrass\nfirst start\ngoal goal\nunderground 500 0\n" + header;
        var p = SegmentPool.ParseHeader(text, "test.pool");
        var all = segments.ToList();
        // The check looks at the opening line of each text, so a caller's own first segment must
        // begin with exactly "segment start". Otherwise a 20 wide normal one is added. Seg writes
        // no start point, so the line "start 1 -7" is slipped in behind the attach line.
        if (!all.Any(s => s.StartsWith("segment start\n"))) all.Add(Seg("start", 20, "normal", "", cp: true).Replace("attach 20 0\n", "attach 20 0\nstart 1 -7\n"));
        all.Add("segment goal\nflags goal\nattach 10 0\ngoal 5 -7\ngrid 0 -9\n|##########|\nend\n");
        // The header has to be parsed first, since each segment is read with the pool's legend and
        // twin.
        var byName = all.Select((t, i) => SegmentFile.Parse(t, $"seg{i}.segment", p.legend, p.twin)).ToDictionary(s => s.name);
        p.Resolve(byName);
        return p;
    }

    /// <summary>
    /// The attach line is matched with the same w that Seg wrote into it; were the two to differ,
    /// Replace would change nothing and the segment would have no start point.
    /// </summary>
    private static string First(int w, string flags, string extra = "") => Seg("start", w, flags, extra).Replace($"attach {w} 0\n", $"attach {w} 0\nstart 1 -7\n");
    private static string[] Many(string prefix, int n, int w, string flags, string extra = "") => Enumerable.Range(0, n).Select(i => Seg(prefix + i, w, flags, extra)).ToArray();

    [Theory]
    [InlineData(399f, false)]
    [InlineData(400f, true)]
    public void A_segment_enabled_short_of_x_400_chains_on_and_one_enabled_at_400_places_the_goal(float at, bool goalNext)
    {
        // The first segment is made as wide as the tested x, so the second one begins right there:
        // its origin is the first one's attach point, 399 or 400.
        var w = (int)at;
        var firstText = First(w, "normal").Replace($"attach {w} 0", FormattableString.Invariant($"attach {at} 0"));
        var pool = Pool("", new[] { firstText }.Concat(Many("n", 4, 30, "normal")).ToArray());
        var plan = ChainModel.Run(pool, 5);
        var second = plan.chain[1];
        Assert.Equal(at, second.origin.X);
        Assert.Equal(goalNext, second.lastPiece);
        // At 400 the chain is start, one segment, goal. At 399 the second segment is not the last,
        // so the third place goes to another 30 wide segment, which begins at 429.
        Assert.Equal(goalNext, plan.chain[2].segment.beGoal);
        // the goal chains nothing: it is the last piece, standing at its predecessor's attach point
        var goal = plan.chain[^1];
        Assert.True(goal.segment.beGoal);
        Assert.Equal(plan.chain[^2].origin + plan.chain[^2].segment.attach, goal.origin);
        Assert.Single(plan.chain, p => p.segment.beGoal);
    }

    [Fact]
    public void A_small_segment_that_is_not_normal_is_never_followed_by_a_small_one_but_a_normal_small_one_may_be()
    {
        // The first segment is small and not normal, so the rule applies from the very first link.
        // The 20 normal segments of width 25 cover 500 by themselves, so the chain can pass x =
        // 400 without leaning on small ones.
        var pool = Pool("", new[] { First(20, "small") }
            .Concat(Many("s", 6, 12, "small")).Concat(Many("ns", 3, 12, "normal small")).Concat(Many("n", 20, 25, "normal")).ToArray());
        bool normalSmallBeforeSmall = false;
        for (int seed = 1; seed <= 300; seed++)
        {
            var c = ChainModel.Run(pool, seed).chain;
            for (int i = 0; i + 1 < c.Count; i++)
            {
                var (a, b) = (c[i].segment, c[i + 1].segment);
                if (a.isSmallSegment && !a.isNormal) Assert.False(b.isSmallSegment, $"seed {seed}: small '{b.name}' after small '{a.name}'");
                if (a.isSmallSegment && a.isNormal && b.isSmallSegment) normalSmallBeforeSmall = true;
            }
        }
        // The loop forbids a pair but would also pass if small segments never followed one another
        // at all. This asks that at least one seed puts a small one behind a normal small one.
        Assert.True(normalSmallBeforeSmall);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stage_has_one_underworld_at_most_and_uses_no_segment_twice(bool firstHasOne)
    {
        // The 25 plain segments of width 20 add up to 500, enough to reach x = 400 with no
        // underworld drawn, so the limit of one cannot cut the chain short.
        var pool = Pool("", new[] { First(20, firstHasOne ? "normal underworld" : "normal", firstHasOne ? Underworld : "") }
            .Concat(Many("u", 6, 20, "normal underworld", Underworld)).Concat(Many("n", 25, 20, "normal")).ToArray());
        int seen = 0;
        for (int seed = 1; seed <= 300; seed++)
        {
            var c = ChainModel.Run(pool, seed).chain;
            int uw = c.Count(p => p.segment.hasUnderWorld);
            Assert.True(uw <= 1, $"seed {seed}: {uw} underworlds");
            if (firstHasOne) Assert.True(c[0].segment.hasUnderWorld);
            seen += uw;
            Assert.Equal(c.Count, c.Select(p => p.segment).Distinct().Count());
        }
        // Without this, the case whose first segment has no underworld would pass even if none
        // were ever drawn. In the other case each seed adds one already.
        Assert.True(seen > 0);
    }

    /// <summary>
    /// Each row holds a pool header, the segments and the expected names in order. In the first row
    /// start, a and b cover only 60 units, and either order of a and b is right.
    /// </summary>
    public static TheoryData<string, string[], string> TinyPools() => new()
    {
        // two segments cannot reach x = 400: the chain ends with the goal when the pool is used up
        { "", new[] { Seg("a", 20, "normal"), Seg("b", 20, "normal") }, "start a|b b|a goal" },
        // a small first segment with only small ones to follow
        { "", new[] { First(20, "small"), Seg("s1", 10, "small"), Seg("s2", 10, "small") }, "start goal" },
        // an underworld first segment and only underworld segments in the pool
        { "", new[] { First(20, "normal underworld", Underworld), Seg("u1", 20, "normal underworld", Underworld) }, "start goal" },
    };

    [Theory]
    [MemberData(nameof(TinyPools))]
    public void Where_no_segment_can_follow_the_chain_ends_with_the_goal(string header, string[] segments, string expected)
    {
        var pool = Pool(header, segments);
        for (int seed = 1; seed <= 20; seed++)
        {
            var names = string.Join(" ", ChainModel.Run(pool, seed).chain.Select(p => p.segment.name));
            // Turns the expected text into a pattern: "start a|b b|a goal" becomes "^start (a b|b
            // a) goal$". The other rows contain no such part and are matched as they stand.
            Assert.Matches("^" + expected.Replace("a|b b|a", "(a b|b a)") + "$", names);
        }
    }

    [Fact]
    public void Spawn_points_stay_empty_when_the_coin_and_block_pools_run_dry()
    {
        var pool = Pool("coins 2\nblocks brick 1\n", Many("n", 30, 20, "normal"));
        var plan = ChainModel.Run(pool, 3);
        var coins = plan.chain.SelectMany(p => p.coins).ToList();
        // There must be more spawn points than the two coins of the pool, or it would not run dry
        // and the counts below would prove nothing. A spawn point left empty stays in the list
        // with a negative pick.
        Assert.True(coins.Count > 2);
        Assert.Equal(2, coins.Count(c => c.pick >= 0));
        Assert.Equal(new[] { 0, 1 }, coins.Where(c => c.pick >= 0).Select(c => c.pick).OrderBy(i => i));
        Assert.Single(plan.chain.SelectMany(p => p.blocks), b => b.pick >= 0);
        // the filled ones are the first in the order they were collected
        Assert.True(coins.TakeWhile(c => c.pick >= 0).Count() == 2);
    }

    /// <summary>
    /// Every index is free, not small and without an underworld, so no candidate is ruled out by
    /// the pool and the outcome hangs on the flags passed to Successor.
    /// </summary>
    private sealed class FakePool : IChainPool
    {
        public int count => 3;
        public bool InUse(int i) => false;
        public bool IsSmall(int i) => false;
        public bool HasUnderworld(int i) => false;
    }

    [Fact]
    public void A_segment_that_is_neither_normal_nor_small_ends_the_chain_with_the_goal()
    {
        var rng = new SegmentRandom(1, 0);
        // The generator is passed by ref, so both calls draw from one sequence. The second call
        // differs only in isNormal, which shows that the goal came from that flag and not from a
        // lack of candidates.
        Assert.Equal(ChainRules.Goal, ChainRules.Successor(ref rng, new FakePool(), isNormal: false, isSmall: false, lastPiece: false, uwPresent: false));
        Assert.NotEqual(ChainRules.Goal, ChainRules.Successor(ref rng, new FakePool(), isNormal: true, isSmall: false, lastPiece: false, uwPresent: false));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_segment_over_a_marker_shows_its_checkpoint_and_star_variants_with_the_star_below_ground_in_an_underworld(bool underworld)
    {
        var flags = underworld ? "normal underworld" : "normal";
        // The first segment covers x from 0 to 20 and x covers 20 to 40, so the marker at 30 falls
        // in x. As the pool has nothing else, x is sure to be second in the chain whatever the
        // seed.
        var pool = Pool("marker 30 0\n", new[] { First(20, "normal"), Seg("x", 20, flags, underworld ? Underworld : "") });
        var plan = ChainModel.Run(pool, 9);
        var x = plan.chain[1];
        Assert.Equal("x", x.segment.name);
        Assert.True(x.spawnCheckP);
        Assert.False(plan.chain[0].spawnCheckP);
        var kinds = x.active.Select(p => p.kind).ToList();
        Assert.Contains(VariantKind.geoCheckPoint, kinds);
        Assert.Contains(VariantKind.geoStar, kinds);
        Assert.DoesNotContain(VariantKind.geoOne, kinds);
        // The star variant takes the place of the second variant of the level it stands on.
        // Without an underworld it replaces geoTwo; with one it replaces uwGeoTwo below ground,
        // and geoTwo stays on the surface.
        Assert.Equal(underworld, kinds.Contains(VariantKind.geoTwo));
        Assert.DoesNotContain(VariantKind.uwGeoTwo, kinds);
        var star = ChainCheck.Compose(plan).objects.Single(o => o.kind == "star");
        // The star is at x = 2 in the segment's own coordinates: 20 + 2 = 22 from the segment's
        // origin, or 500 + 2 = 502 from the underground place set in Pool's header.
        Assert.Equal(underworld ? 502f : 22f, star.position.X);
        Assert.Single(ChainCheck.Compose(plan).checkpoints);
    }

    [Theory]
    [InlineData("normal", 0)]
    [InlineData("normal underworld", 1)]
    public void A_pipe_of_a_segment_without_an_underworld_leads_to_a_place_of_the_segment_itself(string flags, int problems)
    {
        // the star stands on a shelf that only the pipe reaches; with an underworld the pipe leads below ground instead
        var shortcut = $"segment x\nflags {flags}\nattach 20 0\ngrid 0 -9\n|{new string('#', 20)}|\n|{new string('#', 20)}|\nend\n" +
            "grid 0 2\n|..........-----.....|\nend\nobject pipe 4 -7 h=2 exit=12,3\n" +
            "variant geoCheckPoint\ncheckpoint 1 -7\nvariant geoStar\nobject star 12.5 4\n" +
            (flags.Contains("underworld") ? "variant uwGeoOne\ngrid 0 -9\n|####################|\nend\n" : "");
        var plan = ChainModel.Run(Pool("marker 30 0\n", First(20, "normal"), shortcut), 4);
        Assert.True(plan.chain[1].spawnCheckP);
        var pipe = ChainCheck.Compose(plan).objects.Single(o => o.kind == "pipe");
        // The exit 12,3 is counted from the segment's origin at x = 20, giving 32, or from the
        // underground place at 500, giving 512. In the second case the star moves below ground as
        // well, while its shelf belongs to the surface grid, so the checker reports the star.
        Assert.Equal(problems == 0 ? new Vector2(32, 3) : new Vector2(512, 3), pipe.Point("exit"));
        Assert.Equal(problems, ChainCheck.Check(plan).Count(p => p.reason.Contains("the star at")));
    }

    [Fact]
    public void Each_marker_makes_one_segment_a_checkpoint_segment()
    {
        // The segments are 20 wide, the added first one too, so their origins are multiples of 20
        // for any seed: 50 falls in the one at 40, and both 150 and 151 in the one at 140.
        var pool = Pool("marker 50 0\nmarker 150 0\nmarker 151 0\n", Many("n", 30, 20, "normal"));
        for (int seed = 1; seed <= 30; seed++)
        {
            var c = ChainModel.Run(pool, seed).chain;
            // markers 150 and 151 lie in the same segment: two markers, one checkpoint segment there
            Assert.Equal(new[] { 40f, 140f }, c.Where(p => p.spawnCheckP).Select(p => p.origin.X));
        }
    }

    [Fact]
    public void Coins_and_blocks_land_only_on_spawn_points_of_the_variants_switched_on()
    {
        var pool = Pool("", Many("n", 30, 20, "normal"));
        for (int seed = 1; seed <= 30; seed++)
            foreach (var p in ChainModel.Run(pool, seed).chain)
            {
                // FrameOf gives the offset that turns a variant's own coordinates into stage
                // coordinates. The pool has no underworld, so the switched-off variants below can
                // simply use the segment's origin.
                var on = p.active.SelectMany(a => a.coinSpawns.Select(s => s + ChainModel.FrameOf(p, a))).ToHashSet();
                var off = p.segment.Parts.Except(p.active).SelectMany(a => a.coinSpawns.Select(s => s + p.origin)).ToHashSet();
                Assert.All(p.coins, c => { Assert.Contains(c.at, on); Assert.DoesNotContain(c.at, off); });
                // One entry for each spawn point switched on, whether or not a coin was left to
                // fill it; a missing entry would slip past the checks on position alone.
                Assert.Equal(on.Count, p.coins.Count);
            }
    }

    public static TheoryData<string, int, string> BadSegments() => new()
    {
        { "segment a\nflags normal\ngrid 0 -9\n|##|\nend\n", 1, "no attach point" },
        { Seg("a", 20, "normal", cp: false), 1, "no 'geoCheckPoint' variant" },
        { Seg("a", 20, "normal underworld"), 1, "needs at least one 'uwGeoOne'" },
        { Seg("a", 20, "normal") + "variant geoOne\nspawn coin 25 -5\n", 20, "spawn point (25, -5) lies outside the segment" },
        { Seg("a", 20, "normal") + "variant geoOne\nspawn block 3 12\n", 20, "lies outside the segment" },
        { Seg("a", 20, "normal") + "variant geoTwo\ngrid 18 -7\n|####|\nend\n", 21, "solid tile at x = 20 lies outside the segment" },
        { Seg("a", 20, "normal") + "variant uwGeoOne\n", 19, "belongs to underworld segments" },
        { Seg("a", 20, "normal") + "variant geoThree\n", 19, "variant 'geoThree'" },
        { Seg("a", 20, "") , 1, "normal, small or both" },
        { Seg("a", 20, "normal") + "object pipe 3 -7\n", 19, "'exit=X,Y'" },
        { Seg("a", 20, "normal") + "attach 10 0\n", 19, "belongs before the first variant" },
        { Seg("a", 20, "normal") + "variant geoOne\nobject pipe 3 -7 h=2 exit=10,-7\nvariant geoTwo\nobject plant 4 -5\n", 22, "plant: stands on no pipe" },
    };

    [Theory]
    [MemberData(nameof(BadSegments))]
    public void A_broken_segment_file_is_refused_with_its_line_and_the_reason(string text, int line, string reason)
    {
        // The text is parsed alone, without a pool, so the refusal has to come from
        // SegmentFile.Parse and not from resolving the names later.
        var legend = StageFile.DefaultLegend("Grass").ToDictionary(d => d.symbol);
        var e = Assert.Throws<StageFormatException>(() => SegmentFile.Parse(text, "bad.segment", legend, "Grass"));
        Assert.Equal("bad.segment", e.file);
        Assert.Equal(line, e.line);
        Assert.Contains(reason, e.reason);
    }

    [Fact]
    public void A_pool_whose_underground_place_lies_under_the_chain_is_refused()
    {
        // These segments could lay a chain of only 60 units before the goal, yet a place at x =
        // 420 is refused: the test does not depend on how far this small pool really gets.
        var e = Assert.Throws<StageFormatException>(() =>
            Pool("underground 420 0\n", Seg("u", 20, "normal underworld", Underworld), Seg("n", 20, "normal")));
        Assert.Equal(5, e.line); // the second underground line, which moves the place
        Assert.Contains("would lie under the chain", e.reason);
    }

    [Fact]
    public void Every_random_world_draws_stages_that_the_checker_proves_playable()
    {
        var dir = ContentLoaderDir();
        foreach (var w in WorldCatalogue.All.Where(w => w.random))
        {
            var pool = SegmentPool.Load(SegmentPool.PathOf(dir, w.id));
            var (done, problems) = ChainCheck.CheckMany(pool, 1, 300);
            // The count is checked before the problems, since a run that stopped early could also
            // come back with an empty list.
            Assert.Equal(300, done);
            Assert.True(problems.Count == 0, string.Join("\n", problems));
            // many ways to the goal: the chains differ
            var chains = Enumerable.Range(1, 50).Select(s => ChainModel.Run(pool, s).ToString().Split(' ', 2)[1]).Distinct().Count();
            // All 50 seeds must give different chains. The first word of each plan's text is cut
            // off before comparing, so a difference in that word alone does not count.
            Assert.Equal(50, chains);
        }
    }

    /// <summary>An underworld is a room in the rock, as the hand-built caves are: the rock reaches over the
    /// top of the view (its roof shows no grass or snow edge under the underground backdrop) and left past
    /// what the camera shows while the hero stands at the room's left wall (no room hanging in the backdrop).</summary>
    [Fact]
    public void Every_underworld_room_lies_in_rock_that_fills_the_view_above_and_beside_it()
    {
        foreach (var w in WorldCatalogue.All.Where(w => w.random))
        {
            var pool = SegmentPool.Load(SegmentPool.PathOf(ContentLoaderDir(), w.id));
            foreach (var seg in pool.segments.Append(pool.first).Where(s => s.hasUnderWorld))
                foreach (var part in seg.Of(VariantKind.uwGeoOne))
                {
                    // A character the legend does not know counts as open, not as rock.
                    bool Solid(char c) => pool.legend.TryGetValue(c, out var d) && d.kind == TileKind.Solid;
                    var room = Assert.Single(part.content.bands);
                    string where = $"{seg.file}:{room.line}";
                    // A band's origin is its bottom left, so the top row is at origin.Y + height -
                    // 1; two rows from -9, for instance, end with the row at -8. That row must
                    // reach half the view height.
                    Assert.True(room.origin.Y + room.height - 1 >= Tumblewick.Platform.Camera.ViewHeight / 2, $"{where}: the rock ends at y = {room.origin.Y + room.height}, inside the view (its top is {Tumblewick.Platform.Camera.ViewHeight / 2})");
                    Assert.True(room.rows[0].All(Solid), $"{where}: the top row is not rock all along");
                    // The x of the leftmost open cell, searched over all rows because the wall may
                    // be uneven. A room without any open cell makes Min throw, which fails the
                    // test too.
                    float left = Enumerable.Range(0, room.height).SelectMany(r => Enumerable.Range(0, room.width).Where(c => !Solid(room.At(c, r)))).Min() + room.origin.X;
                    // The hero is taken to stand in the middle of the leftmost open cell, with
                    // half the view's width to the left. If that cell is at x = 20, the rock has
                    // to begin at 20.5 less half the width or farther left.
                    Assert.True(room.origin.X <= left + 0.5f - Tumblewick.Platform.Camera.ViewWidth / 2, $"{where}: the rock begins at x = {room.origin.X}, in view of a hero at the room's left wall (x = {left})");
                }
        }
    }

    /// <summary>The stage ends in a wall beyond the flag that fills the view to its right edge and over its top
    /// while the hero stands against it (the camera also serves the underworld farther right, so it does not stop there).</summary>
    [Fact]
    public void Every_goal_piece_ends_in_a_wall_that_fills_the_rest_of_the_view()
    {
        foreach (var w in WorldCatalogue.All.Where(w => w.random))
        {
            var pool = SegmentPool.Load(SegmentPool.PathOf(ContentLoaderDir(), w.id));
            bool Solid(char c) => pool.legend.TryGetValue(c, out var d) && d.kind == TileKind.Solid;
            var band = Assert.Single(pool.goal.surface.content.bands);
            // Row indices grow downward, so the bottom row is height - 1. Taking away 3 skips two
            // rows of ground: in a band of 20 rows the ground is rows 18 and 19, and the row
            // looked at is 17.
            int road = band.height - 3; // the row just over the road (rows run from the top)
            // The first solid column past the goal; First throws when there is none, so a goal
            // piece without a wall fails here.
            int wall = Enumerable.Range(0, band.width).First(c => c > pool.goal.goal!.Value.X && Solid(band.At(c, road)));
            // The right edge of the view for a hero standing 0.4 short of the wall: a wall at x =
            // 20 puts the hero at 19.6, and half the view's width is added to that.
            float view = band.origin.X + wall - 0.4f + Tumblewick.Platform.Camera.ViewWidth / 2;
            string where = $"{pool.goal.file}:{band.line}";
            Assert.True(band.origin.X + band.width >= view, $"{where}: the stage ends at x = {band.origin.X + band.width}, in view of a hero at the wall (to x = {view})");
            // Covers every column from the wall to the band's end, from the top row down to the
            // one just over the road, so a hole inside the wall is found as well as one in its
            // face.
            for (int c = wall; c < band.width; c++)
                for (int r = 0; r <= road; r++)
                    Assert.True(Solid(band.At(c, r)), $"{where}: the wall has a gap at column {c}, row {r}");
            Assert.True(band.origin.Y + band.height - 1 >= Tumblewick.Platform.Camera.ViewHeight / 2, $"{where}: the wall's top is inside the view");
        }
    }

    /// <summary>A random world meets the foes of its hand-built twin and no others (no hopping mummy in the Winter).</summary>
    [Fact]
    public void Every_random_world_uses_only_the_foes_of_its_hand_built_world()
    {
        var dir = ContentLoaderDir();
        // The pattern is also false for null, so a kind without a row in the table counts as no
        // foe.
        static bool Foe(string kind) => StageObjectKinds.Row(kind) is { foe: true };
        foreach (var w in WorldCatalogue.All.Where(w => w.random))
        {
            var pool = SegmentPool.Load(SegmentPool.PathOf(dir, w.id));
            var twin = WorldCatalogue.Find(pool.twin)!.Value;
            // The foes allowed are read from the twin's stage files themselves, so adding a foe to
            // a hand-built stage also allows it in the random world.
            var own = Directory.GetFiles(Path.Combine(dir, "stages", twin.folder), "*.stage")
                .SelectMany(f => StageFile.Load(f).objects).Select(o => o.kind).Where(Foe).ToHashSet();
            foreach (var seg in pool.segments.Append(pool.first).Append(pool.goal))
                foreach (var o in seg.Parts.SelectMany(p => p.content.objects).Where(o => Foe(o.kind)))
                    Assert.True(own.Contains(o.kind), $"{o.file}:{o.line}: a {o.kind} in {w.id}, a foe that {twin.id}'s stages do not have ({string.Join(", ", own.Order())})");
        }
    }

    [Fact]
    public void Every_picture_a_segment_draws_is_in_the_art()
    {
        var assets = Tumblewick.Tests.Stage.StageWorld.SharedAssets();
        foreach (var w in WorldCatalogue.All.Where(w => w.random))
        {
            var pool = SegmentPool.Load(SegmentPool.PathOf(ContentLoaderDir(), w.id));
            foreach (var seg in pool.segments.Append(pool.first).Append(pool.goal))
                foreach (var part in seg.Parts)
                {
                    // Each character is looked up once per band, and those missing from the legend
                    // are passed over. A tile's picture may exist under its plain name or with
                    // "_top" added; only a decoration may be an animation instead.
                    foreach (var b in part.content.bands)
                        foreach (var ch in b.rows.SelectMany(r => r).Distinct())
                            if (pool.legend.TryGetValue(ch, out var d))
                                Assert.True(assets.TrySprite(d.sprite) != null || assets.TrySprite(d.sprite + "_top") != null || (d.kind == TileKind.Deco && assets.Animation(d.sprite) != null),
                                    $"{seg.file}: '{ch}' draws '{d.sprite}', which the art does not have");
                    // Decorations placed one by one need a sprite of exactly that name; neither
                    // "_top" nor an animation is accepted for them.
                    foreach (var d in part.content.decos) Assert.True(assets.TrySprite(d.sprite) != null, $"{seg.file}:{d.line}: no picture '{d.sprite}'");
                }
        }
    }

    private static string ContentLoaderDir() => Tumblewick.Platform.ContentLoader.FindContentDirectory()!;
}
