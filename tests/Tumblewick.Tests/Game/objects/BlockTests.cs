/*
 * Checks the coin block, the brick and the falling block, which all react through a BlockTrigger.
 * Apart from the coin table test, each test creates a StageObjectFixture first, builds its objects
 * by hand and calls CallTriggerEnter with a tagged object in place of a real collision. The
 * trigger only notes the touch; the block acts on it in a later engine tick, so a test must tick
 * before it checks. Times are read from the engine's clock, which moves only with those ticks.
 */
using System.Numerics;
using Tumblewick.Game;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Objects;

public class BlockTests
{
    /// <summary>
    /// Counts how many of the draws 1 to 9 yield each number of coins; index 0 of the table is not
    /// a draw. The result 0, 6, 2, 1 means 6 + 4 + 3 = 13 coins over nine draws. A draw worth more
    /// than three would run past the array and fail the test.
    /// </summary>
    [Fact]
    public void Plain_block_coin_table_gives_one_coin_six_times_in_nine_two_twice_three_once()
    {
        var counts = new int[4];
        for (int a = 1; a < 10; a++) counts[CoinBlock.CoinsByDraw[a]]++;
        Assert.Equal(new[] { 0, 6, 2, 1 }, counts);
    }

    /// <summary>
    /// Builds a block at height 2 with spawn points one unit above and below, so coins appear at
    /// height 3 or 1. The pool is not handed to the block: it is only reachable through its object
    /// name. The default of 12 gems is more than the six a super block holds.
    /// </summary>
    private static (CoinBlock block, BlockTrigger trig, GemBox pool) MakeCoinBlock(bool super, bool onGround, int poolSize = 12)
    {
        var poolGo = new GameObject(ObjectNames.CoinPool);
        var pool = poolGo.AddComponent<GemBox>();
        pool.gemsToSpawn = Enumerable.Range(0, poolSize).Select(i =>
        {
            var c = new GameObject("gem" + i);
            c.AddComponent<Rigidbody2D>();
            // An inactive gem is a free one, so the tests count active gems to learn how many were
            // released.
            c.SetActive(false);
            return c;
        }).ToArray();
        var go = new GameObject("CoinBlock") { tag = Tags.Block };
        go.transform.position = new Vector3(10, 2, 0);
        var trigGo = new GameObject("trigger");
        trigGo.transform.SetParent(go.transform, false);
        var trig = trigGo.AddComponent<BlockTrigger>();
        var up = new GameObject("spawnPoint"); up.transform.SetParent(go.transform, false); up.transform.localPosition = new Vector3(0, 1, 0);
        var down = new GameObject("spawnPointDown"); down.transform.SetParent(go.transform, false); down.transform.localPosition = new Vector3(0, -1, 0);
        var killer = new GameObject("enemykiller") { tag = Tags.BoxKiller }; killer.transform.SetParent(go.transform, false); killer.SetActive(false);
        var block = go.AddComponent<CoinBlock>();
        // The fields are filled before any tick, so the block's first frame already finds its
        // trigger, spawn points and enemy killer.
        block.isCoin = true; block.isSuperCoin = super; block.isOnGround = onGround;
        block.trigger = trig; block.spawnPoint = up.transform; block.spawnPointDown = down.transform; block.enemykiller = killer;
        return (block, trig, pool);
    }

    [Theory]
    [InlineData(false, 1, 3)]
    [InlineData(true, 6, 6)]
    public void A_bumped_block_releases_all_its_coins_at_once(bool super, int min, int max)
    {
        // An ordinary block draws its coins at random, so twelve seeds try different fillings; a
        // super block must hold six with each of them.
        for (int seed = 1; seed <= 12; seed++)
        {
            using var f = new StageObjectFixture(seed);
            var (block, trig, pool) = MakeCoinBlock(super, onGround: false);
            f.Run(1.1f); // filled one second after start
            // The content is noted before the hit, because releasing the coins brings nrofGems
            // down to 0.
            int inside = block.nrofGems;
            Assert.InRange(inside, min, max);
            trig.CallTriggerEnter(StageObjectFixture.Tagged(Tags.KillBox));
            f.engine.Tick(StageObjectFixture.Frame);
            Assert.Equal(inside, pool.gemsToSpawn.Count(g => g.activeSelf));
            Assert.True(SoundMaster.playCoinBox);
            Assert.True(block.enemykiller!.activeSelf);
            // a block reacts once in its life
            trig.CallTriggerEnter(StageObjectFixture.Tagged(Tags.KillBox));
            // The enemy killer works only briefly after the bump: on in the tick of the release,
            // off 0.2 s later. The coin count must not have grown through the second hit.
            f.Run(0.2f);
            Assert.Equal(inside, pool.gemsToSpawn.Count(g => g.activeSelf));
            Assert.False(block.enemykiller!.activeSelf);
        }
    }

    [Theory]
    [InlineData(false, -1f)]  // stomped in the air: coins leave from below
    [InlineData(true, 1f)]    // stomped on the ground: thrown up like a bump
    public void A_stomped_block_releases_below_in_the_air_and_above_on_the_ground(bool onGround, float side)
    {
        using var f = new StageObjectFixture(3);
        var (block, trig, pool) = MakeCoinBlock(super: true, onGround);
        f.Run(1.1f);
        // The tag tells a stomp from a bump: Killbox2 stands for the stomp, KillBox for the hit
        // from below.
        trig.CallTriggerEnter(StageObjectFixture.Tagged(Tags.Killbox2));
        f.engine.Tick(StageObjectFixture.Frame);
        var out_ = pool.gemsToSpawn.Where(g => g.activeSelf).ToList();
        Assert.Equal(6, out_.Count);
        // The block is at height 2, so side -1 expects the coins at 1 and side 1 expects them at
        // 3, compared to three decimals.
        foreach (var c in out_) Assert.Equal(2 + side, c.transform.position.Y, 3);
        Assert.False(trig.gameObject.activeSelf); // the zone goes after a stomp
    }

    /// <summary>
    /// Filling takes a second, but the hit comes after a single tick. The block must then fill
    /// itself on the spot, or it would spend its one reaction on nothing.
    /// </summary>
    [Fact]
    public void A_block_hit_before_it_was_filled_still_pays_out()
    {
        using var f = new StageObjectFixture(5);
        var (block, trig, pool) = MakeCoinBlock(super: true, onGround: false);
        f.engine.Tick(StageObjectFixture.Frame);
        trig.CallTriggerEnter(StageObjectFixture.Tagged(Tags.KillBox));
        f.engine.Tick(StageObjectFixture.Frame);
        Assert.Equal(6, pool.gemsToSpawn.Count(g => g.activeSelf));
    }

    [Fact]
    public void A_full_pool_skips_coins_instead_of_hanging()
    {
        using var f = new StageObjectFixture(5);
        var (block, trig, pool) = MakeCoinBlock(super: true, onGround: false, poolSize: 2);
        f.Run(1.1f);
        trig.CallTriggerEnter(StageObjectFixture.Tagged(Tags.KillBox));
        f.engine.Tick(StageObjectFixture.Frame);
        Assert.Equal(2, pool.gemsToSpawn.Count(g => g.activeSelf));
        // Only two of the six coins find a free gem. The other four are dropped, not kept for
        // later, so the block still ends empty.
        Assert.Equal(0, block.nrofGems);
    }

    /// <summary>
    /// The beFallblock flag swaps the roles: an ordinary block ignores the player's touch and
    /// answers hits and fireballs, while a falling block answers the player and ignores fireballs.
    /// </summary>
    [Theory]
    [InlineData(Tags.KillBox, false, true)]
    [InlineData(Tags.FireBall, false, true)]
    [InlineData(Tags.EnemyFB, false, true)]
    [InlineData(Tags.Player, false, false)]
    [InlineData(Tags.FireBall, true, false)]
    [InlineData(Tags.EnemyFB, true, false)]
    [InlineData(Tags.Player, true, true)]
    public void Block_trigger_reacts_by_tag_and_role(string tag, bool fallBlock, bool expectTriggered)
    {
        using var f = new StageObjectFixture();
        var t = new GameObject("t").AddComponent<BlockTrigger>();
        t.beFallblock = fallBlock;
        t.CallTriggerEnter(StageObjectFixture.Tagged(tag));
        Assert.Equal(expectTriggered, t.triggered);
    }

    [Fact]
    public void Brick_breaks_on_a_bump_and_is_gone_after_1_3_s()
    {
        using var f = new StageObjectFixture();
        var go = new GameObject("Brick") { tag = Tags.Block };
        var box = go.AddComponent<BoxCollider2D>();
        var trig = new GameObject("trigger").AddComponent<BlockTrigger>();
        var brick = go.AddComponent<BrickBlock>();
        brick.trigger = trig;
        f.engine.Tick(StageObjectFixture.Frame);
        trig.CallTriggerEnter(StageObjectFixture.Tagged(Tags.KillBox));
        float t0 = f.engine.clock.time;
        // RunUntil returns the clock time at which the condition came true, so t0 is subtracted.
        // The second call continues from where the first stopped, so the conditions must be
        // awaited in the order they happen. The windows leave about two frames of slack.
        float colliderOff = f.RunUntil(() => !box.enabled, 2f);
        float gone = f.RunUntil(() => !go.activeSelf, 3f);
        Assert.True(SoundMaster.playBrick);
        Assert.InRange(colliderOff - t0, 0.1f, 0.14f);
        Assert.InRange(gone - t0, 1.3f, 1.34f);
    }

    /// <summary>
    /// With fallTime 1 and spawnTime 3, and counted from the touch, the block drops at 1.0 s, loses
    /// its colliders at 1.4 s, is back at 4.5 s and can be triggered again at 4.8 s. Each window is
    /// measured from t0, so an early delay shows in the later ones too.
    /// </summary>
    [Fact]
    public void Falling_block_cycle_follows_its_timings()
    {
        using var f = new StageObjectFixture();
        var go = new GameObject("Falling");
        go.transform.position = new Vector3(4, 3, 0);
        var rigi = go.AddComponent<Rigidbody2D>();
        // The body starts kinematic so that it hangs in place; the change to dynamic is what marks
        // the start of the fall.
        rigi.bodyType = RigidbodyType2D.Kinematic;
        var boxi = go.AddComponent<BoxCollider2D>();
        var boxo = go.AddComponent<BoxCollider2D>();
        var sensor = new GameObject("sensor").AddComponent<BlockTrigger>();
        sensor.beFallblock = true;
        var block = go.AddComponent<InstableBlock>();
        block.triggi = sensor; block.boxi = boxi; block.boxo = boxo; block.fallTime = 1f; block.spawnTime = 3f;
        f.engine.Tick(StageObjectFixture.Frame);

        sensor.CallTriggerEnter(StageObjectFixture.Tagged(Tags.Player));
        float t0 = f.engine.clock.time;
        Assert.InRange(f.RunUntil(() => rigi.bodyType == RigidbodyType2D.Dynamic, 2f) - t0, 1.0f, 1.05f);
        Assert.True(SoundMaster.playRumble);
        Assert.InRange(f.RunUntil(() => !boxi.enabled && !boxo.enabled, 2f) - t0, 1.4f, 1.45f);
        // a touch while it is away is ignored
        sensor.CallTriggerEnter(StageObjectFixture.Tagged(Tags.Player));
        Assert.InRange(f.RunUntil(() => boxi.enabled && boxo.enabled, 4f) - t0, 4.5f, 4.55f);
        Assert.Equal(new Vector3(4, 3, 0), go.transform.position);
        // For about 0.3 s the block is solid again at its starting place but cannot yet be
        // triggered.
        Assert.False(block.canTrig);
        Assert.InRange(f.RunUntil(() => block.canTrig, 1f) - t0, 4.8f, 4.85f);
        // The touch made while the block was away must not linger, or it would fall again as soon
        // as it was ready.
        Assert.False(sensor.triggered);
    }

    [Fact]
    public void A_falling_block_falls_again_without_allocating()
    {
        using var f = new StageObjectFixture();
        var go = new GameObject("Falling");
        var rigi = go.AddComponent<Rigidbody2D>();
        rigi.bodyType = RigidbodyType2D.Kinematic;
        var sensor = new GameObject("sensor").AddComponent<BlockTrigger>();
        sensor.beFallblock = true;
        var block = go.AddComponent<InstableBlock>();
        block.triggi = sensor; block.boxi = go.AddComponent<BoxCollider2D>(); block.boxo = go.AddComponent<BoxCollider2D>();
        // The hero is created once, outside the measured part, so its own allocation is not
        // counted.
        var hero = StageObjectFixture.Tagged(Tags.Player);
        f.engine.Tick(StageObjectFixture.Frame);
        long allocated = 0;
        for (int fall = 0; fall < 2; fall++)
        {
            // The counter covers this thread only, so tests running on other threads do not
            // disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            sensor.CallTriggerEnter(hero);
            for (int i = 0; i < 60 * 6; i++) f.engine.Tick(StageObjectFixture.Frame);
            // The first fall may allocate for one-time work such as compiling methods; only the
            // second, which repeats the same path, has to come out at zero.
            if (fall == 1) allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // This also proves that the second touch met a block ready to fall, so zero bytes
            // cannot come from a touch that was ignored.
            Assert.True(block.canTrig); // the cycle ended: it can fall again
        }
        Assert.Equal(0, allocated);
    }
}
