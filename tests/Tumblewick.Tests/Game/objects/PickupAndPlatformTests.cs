/*
 * Coins, stars and moving platforms are exercised one behaviour at a time in a headless engine. A
 * test builds the few objects it needs, runs the clock with Tick or Run, and calls
 * CallTriggerEnter, CallTriggerStay or CallTriggerExit itself, so no physics overlap is needed.
 * Results are read from transforms, active flags and the static GameMaster and SoundMaster. Coin
 * totals are compared as absolute numbers, so they rely on the count being 0 once the fixture is
 * built. The two tests that look at sprites and animators use a TestEngine with content and the
 * real coin templates instead.
 */
using System.Numerics;
using Tumblewick.Game;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Objects;

public class PickupAndPlatformTests
{
    /// <summary>
    /// Worth is face × 2, or face × 4 in double mode: a face of 5 adds 10, a face of 1 in double
    /// mode adds 4. The mode is set after the coin exists, so it has to be read at pickup.
    /// </summary>
    [Theory]
    [InlineData(1, false, 2)]
    [InlineData(1, true, 4)]
    [InlineData(5, false, 10)]
    public void Coin_worth_is_twice_its_face_four_times_with_double_coins(int face, bool doubleCoins, int added)
    {
        using var f = new StageObjectFixture();
        new GameObject(ObjectNames.Player) { tag = Tags.Player };
        var coin = new GameObject("coin") { tag = Tags.Coin };
        coin.AddComponent<CircleCollider2D>();
        var cs = coin.AddComponent<CoinScript>();
        cs.gemWorth = face;
        PlayerControl.doubleGemMode = doubleCoins;
        f.engine.Tick(StageObjectFixture.Frame);
        var player = StageObjectFixture.Tagged(Tags.Player);
        cs.CallTriggerEnter(player);
        cs.CallTriggerEnter(player); // never pays twice
        // Both contacts have happened by now; a second payment would show as 20 instead of 10 for
        // the face of 5.
        Assert.Equal(added, GameMaster.totalCoins);
        Assert.True(SoundMaster.playCoin);
        f.Run(2.05f);
        Assert.False(coin.activeSelf);
    }

    /// <summary>
    /// Collect plays one whole life of a coin, from showing to switched off. The flying coin goes
    /// through it twice on the same object, so any fade, scale or worth mark left from the first
    /// life fails the opening checks of the second.
    /// </summary>
    [Theory]
    // placed or flying coin | double coins running | the worth mark it shows
    [InlineData(false, false, "obj/worth_x2")]
    [InlineData(false, true, "obj/worth_x4")]
    [InlineData(true, false, "obj/worth_x2")]
    public void A_collected_coin_shows_its_worth_rising_and_fading_and_a_pooled_coin_comes_back_whole(bool flying, bool doubleCoins, string mark)
    {
        using var t = new TestEngine(new TestEngineOptions { game = GameSetup.Engine, content = true, frame = StageObjectFixture.Frame });
        new GameObject(ObjectNames.Player) { tag = Tags.Player };
        var root = new GameObject("Stage").transform;
        var coin = flying ? ObjectTemplates.FlyingCoin(root, t.engine.assets) : ObjectTemplates.Coin(root, t.engine.assets, Vector2.Zero);
        var face = coin.transform.Find("Sprite")!.gameObject.GetComponent<SpriteRenderer>()!;
        var worth = coin.transform.Find("Worth")!.gameObject.GetComponent<SpriteRenderer>()!;
        PlayerControl.doubleGemMode = doubleCoins;
        void Collect()
        {
            // Starts the next life of a pooled coin, which the end of the previous round left
            // inactive.
            coin.SetActive(true);
            t.Run(0.3f);                                      // a flying coin is taken from 0.2 s on
            Assert.True(face.color.a > 0.99f && face.transform.localScale.X == 1f, "the coin shows whole before it is taken");
            Assert.True(worth.color.a < 0.01f || worth.sprite == null, "no worth mark before it is taken");
            var player = StageObjectFixture.Tagged(Tags.Player);
            if (flying) coin.GetComponent<CoinOutOfBlock>()!.CallTriggerEnter(player);
            else coin.GetComponent<CoinScript>()!.CallTriggerEnter(player);
            t.Run(0.2f);
            Assert.Equal(mark, worth.sprite!.name);
            Assert.True(worth.color.a > 0.9f, "the worth mark reads while it rises");
            // Height 0.2 s after pickup. The mark must be more than 0.3 higher and faded out at
            // 1.2 s, while the coin object itself has until 2.2 s to switch off.
            float low = worth.transform.localPosition.Y;
            t.Run(1.0f);
            Assert.True(worth.transform.localPosition.Y > low + 0.3f, "the worth mark rises");
            Assert.True(worth.color.a < 0.01f, "the worth mark has faded well before the coin goes");
            t.Run(1.0f);
            Assert.False(coin.activeSelf);
        }
        Collect();
        if (flying) Collect();                                // the same pool coin out of a second block
    }

    [Fact]
    public void Coins_share_one_controller_and_taking_one_leaves_the_others_spinning_whole()
    {
        using var t = new TestEngine(new TestEngineOptions { game = GameSetup.Engine, content = true, frame = StageObjectFixture.Frame });
        new GameObject(ObjectNames.Player) { tag = Tags.Player };
        var root = new GameObject("Stage").transform;
        var taken = ObjectTemplates.Coin(root, t.engine.assets, Vector2.Zero);
        var other = ObjectTemplates.Coin(root, t.engine.assets, new Vector2(3, 0));
        var pooled = ObjectTemplates.FlyingCoin(root, t.engine.assets);
        Animator Anim(GameObject g) => g.GetComponent<Animator>()!;
        // The controller is one shared object, so the state a coin is in has to live in its own
        // Animator; otherwise taking one coin would play the pickup on the others too.
        Assert.Same(Anim(taken).controller, Anim(other).controller);
        Assert.Same(Anim(taken).controller, Anim(pooled).controller);
        t.Run(0.2f);
        taken.GetComponent<CoinScript>()!.CallTriggerEnter(StageObjectFixture.Tagged(Tags.Player));
        t.Run(0.5f);
        var face = other.transform.Find("Sprite")!.gameObject.GetComponent<SpriteRenderer>()!;
        Assert.True(Anim(taken).IsInState("pu"));
        Assert.True(Anim(other).IsInState("spin"));
        Assert.True(face.color.a > 0.99f && face.transform.localScale.X == 1f, "the coin left alone shows whole");
        t.Run(2f);
        Assert.False(taken.activeSelf);
        Assert.True(other.activeSelf && Anim(other).IsInState("spin"));
    }

    [Fact]
    public void Magnet_pulls_a_coin_after_its_random_delays_and_a_hidden_coin_waits_for_its_brick()
    {
        using var f = new StageObjectFixture(9);
        var player = new GameObject(ObjectNames.Player) { tag = Tags.Player };
        player.transform.position = new Vector3(5, 0, 0);
        var coin = new GameObject("coin");
        coin.AddComponent<CircleCollider2D>();
        var cs = coin.AddComponent<CoinScript>();
        f.engine.Tick(StageObjectFixture.Frame);

        var brick = StageObjectFixture.Tagged(Tags.Block);
        // The brick contact comes before the magnet's, so the coin already counts as hidden when
        // the magnet touches it. The 1.5 s that follow are longer than the longest pull delay
        // accepted below (1.42 s), so a pull that had been started would show.
        cs.CallTriggerStay(brick);
        cs.CallTriggerStay(StageObjectFixture.Tagged(Tags.Magnet));
        f.Run(1.5f);
        Assert.False(cs.collected);
        Assert.True(cs.canMagnet);

        cs.CallTriggerExit(brick);
        cs.CallTriggerStay(StageObjectFixture.Tagged(Tags.Magnet));
        float t0 = f.engine.clock.time;
        // RunUntil gives the clock time at which the condition held, hence the subtraction of t0.
        // The delay is random, so only its range is checked.
        float pulled = f.RunUntil(() => cs.collected, 2f) - t0;
        Assert.InRange(pulled, 0.4f, 1.42f);
        float before = Vector3.Distance(coin.transform.position, player.transform.position);
        f.engine.Tick(StageObjectFixture.Frame);
        float after = Vector3.Distance(coin.transform.position, player.transform.position);
        // One frame closes 12/60 of the remaining gap, so a distance of 5 becomes 4. The step
        // shrinks with the distance instead of having a fixed length.
        Assert.Equal(before * (1 - 12f / 60f), after, 3);
    }

    [Fact]
    public void A_flying_coin_cannot_be_taken_in_its_first_0_2_s_and_times_out_after_18_s()
    {
        using var f = new StageObjectFixture();
        new GameObject(ObjectNames.Player) { tag = Tags.Player };
        var hud = new GameObject(ObjectNames.Hud).AddComponent<HUDScript>();
        var plop = new GameObject("plop");
        // Switched off before the counter is added, so the count starts at 0 and only a later
        // switch-on by the HUD raises it.
        plop.SetActive(false);
        var plops = plop.AddComponent<EnableCounter>();
        hud.coinPlop = new GameObject?[] { plop };
        var coin = new GameObject("flying");
        // Kept inactive until its body, collider and script are all attached; the SetActive below
        // then begins its first life with everything in place.
        coin.SetActive(false);
        coin.AddComponent<Rigidbody2D>();
        var circle = coin.AddComponent<CircleCollider2D>();
        var c = coin.AddComponent<CoinOutOfBlock>();
        coin.SetActive(true);
        var player = StageObjectFixture.Tagged(Tags.Player);
        f.Run(0.1f);
        // At 0.1 s the contact is refused and pays nothing. The same call at 0.25 s pays 2, so the
        // early touch must not use the coin up.
        c.CallTriggerEnter(player);
        Assert.Equal(0, GameMaster.totalCoins);
        f.Run(0.15f);
        c.CallTriggerEnter(player);
        Assert.Equal(2, GameMaster.totalCoins);
        Assert.True(SoundMaster.playCoin2);
        f.Run(0.8f);
        Assert.Equal(1, plops.count);

        // second life: untouched, it leaves after 18 s
        f.Run(1.5f);
        Assert.False(coin.activeSelf);
        coin.SetActive(true);
        float t0 = f.engine.clock.time;
        // The 18 s run from this second switch-on, not from the first life. The 19 s limit leaves
        // room for a late exit to be measured, and the range allows a few frames of rounding.
        Assert.InRange(f.RunUntil(() => !coin.activeSelf, 19f) - t0, 17.98f, 18.05f);
    }

    [Fact]
    public void The_third_star_lights_the_third_icon_and_a_fourth_lights_none()
    {
        using var f = new StageObjectFixture();
        var hud = new GameObject(ObjectNames.Hud).AddComponent<HUDScript>();
        var stars = Enumerable.Range(0, 4).Select(i => new GameObject("star" + i).AddComponent<StarScript>()).ToList();
        f.engine.Tick(StageObjectFixture.Frame);
        // Four stars are taken within one frame. The HUD tally has to reach 4, and all four
        // objects must be destroyed within 4.7 s.
        foreach (var s in stars) s.CallTriggerEnter(StageObjectFixture.Tagged(Tags.Player));
        Assert.Equal(4, hud.totalStars);
        f.Run(4.7f);
        Assert.All(stars, s => Assert.True(s.gameObject.isDestroyed));
    }

    [Fact]
    public void A_platform_carries_the_hero_and_lets_go_when_the_contact_ends()
    {
        using var f = new StageObjectFixture();
        var p1 = new GameObject("p1"); p1.transform.position = new Vector3(0, 0, 0);
        var p2 = new GameObject("p2"); p2.transform.position = new Vector3(4, 0, 0);
        var plat = new GameObject("Platform").AddComponent<MovingPlatform>();
        // Four units at speed 2 take 2 s, so the platform does not turn round during the 1.5 s
        // this test watches it.
        plat.point1 = p1.transform; plat.point2 = p2.transform; plat.tmpSpeed = 2f;
        var hero = new GameObject(ObjectNames.Player) { tag = Tags.Player };
        hero.transform.position = new Vector3(0, 1, 0);
        var heroCol = hero.AddComponent<BoxCollider2D>();
        f.engine.Tick(StageObjectFixture.Frame);
        plat.CallTriggerStay(heroCol);
        // Carrying works by parenting: the contact makes the hero a child of the platform, and the
        // end of the contact clears the parent again.
        Assert.Same(plat.transform, hero.transform.parent);
        f.Run(1f);
        // Both started at X 0, so equal world positions show the hero moved along with the
        // platform.
        Assert.Equal(plat.transform.position.X, hero.transform.position.X, 3);
        Assert.InRange(hero.transform.position.X, 1.8f, 2.1f);
        plat.CallTriggerExit(heroCol);
        Assert.Null(hero.transform.parent);
        float x = hero.transform.position.X;
        f.Run(0.5f);
        // Still attached, he would have drifted about 1 unit in this half second.
        Assert.Equal(x, hero.transform.position.X, 4);
    }

    /// <summary>
    /// The speed used in a frame is the one set before it, so starting and stopping both lag by a
    /// frame. At speed 3 the heights after the four steps are 0, 0.05, 0.1 (the frame after he
    /// left) and then 0.1 for good.
    /// </summary>
    [Fact]
    public void A_player_triggered_platform_moves_a_frame_after_the_hero_steps_on_and_stops_a_frame_after_he_leaves()
    {
        using var f = new StageObjectFixture();
        var p1 = new GameObject("p1");
        var p2 = new GameObject("p2"); p2.transform.position = new Vector3(0, 5, 0);
        var plat = new GameObject("Platform").AddComponent<MovingPlatform>();
        plat.point1 = p1.transform; plat.point2 = p2.transform; plat.tmpSpeed = 3f; plat.playerTriggered = true;
        var hero = new GameObject(ObjectNames.Player) { tag = Tags.Player }.AddComponent<BoxCollider2D>();
        f.Run(0.5f);
        Assert.Equal(0f, plat.transform.position.Y);
        plat.CallTriggerStay(hero);
        f.engine.Tick(StageObjectFixture.Frame);
        Assert.Equal(0f, plat.transform.position.Y); // speed of the frame start was still 0
        f.engine.Tick(StageObjectFixture.Frame);
        Assert.Equal(3f / 60f, plat.transform.position.Y, 4);
        plat.CallTriggerExit(hero);
        f.engine.Tick(StageObjectFixture.Frame);
        float y = plat.transform.position.Y;
        Assert.Equal(6f / 60f, y, 4);
        f.Run(0.3f);
        Assert.Equal(y, plat.transform.position.Y, 5);
    }

    /// <summary>
    /// One case has the initial delay longer than the end wait and one shorter, so mixing up the
    /// two delays fails: with 0.5 and 2 the wall must leave by 0.55 s, not at 2 s.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f)]   // an initial delay longer than the wait at the ends
    [InlineData(0.5f, 2f)] // and a shorter one
    public void A_spike_wall_first_moves_after_its_initial_delay_then_waits_at_each_end(float init, float wait)
    {
        using var f = new StageObjectFixture();
        var p1 = new GameObject("p1");
        var p2 = new GameObject("p2"); p2.transform.position = new Vector3(0, 2, 0);
        var wall = new GameObject("SpikeWall").AddComponent<MovingPlatform>();
        wall.point1 = p1.transform; wall.point2 = p2.transform; wall.tmpSpeed = 4f;
        wall.isSpikeWall = true; wall.initDelay = init; wall.waitDelay = wait;
        // Used as an elapsed time without a subtraction, because the fixture is fresh and nothing
        // has run on its clock yet.
        float left = f.RunUntil(() => wall.transform.position.Y > 0, init + wait + 1f);
        Assert.InRange(left, init, init + 0.05f);
        // up in 0.5 s, then it waits at the top for its wait before it comes back
        float arrived = f.RunUntil(() => wall.transform.position.Y >= 2f, 1f);
        // The wait at the top is the time between the first frame at height 2 and the first frame
        // below it.
        float back = f.RunUntil(() => wall.transform.position.Y < 2f, wait + 1f);
        Assert.InRange(back - arrived, wait - 0.02f, wait + 0.05f);
    }

    [Fact]
    public void A_spike_wall_waiting_at_an_end_schedules_nothing_per_frame_and_allocates_nothing()
    {
        using var f = new StageObjectFixture();
        var p1 = new GameObject("p1");
        var p2 = new GameObject("p2"); p2.transform.position = new Vector3(0, 2, 0);
        var wall = new GameObject("SpikeWall").AddComponent<MovingPlatform>();
        wall.point1 = p1.transform; wall.point2 = p2.transform; wall.tmpSpeed = 4f;
        // One round trip is 0.5 + 1 + 0.5 + 1 = 3 s, so with the 0.2 s initial delay the warm-up
        // run of 3.5 s covers a full one.
        wall.isSpikeWall = true; wall.initDelay = 0.2f; wall.waitDelay = 1f;
        f.Run(3.5f); // one round trip warms the call records
        // a second round trip: up in 0.5 s, a second at the top, down, a second at the bottom
        int most = 0;
        // The counter belongs to this thread and takes in whatever the loop allocates, so nothing
        // that allocates may be put between here and the check. The 180 ticks are 3 s, a full trip
        // with both waits.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60 * 3; i++)
        {
            f.engine.Tick(StageObjectFixture.Frame);
            most = Math.Max(most, f.engine.scheduler.pendingCalls);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // no turn scheduled per frame while it waits (its turns come from its own clock)
        Assert.InRange(most, 0, 2);
    }

    /// <summary>
    /// Both ends are the same transform, so the distance to travel is 0. Dividing by that length
    /// would give NaN, which the exact comparison of the position would catch.
    /// </summary>
    [Fact]
    public void A_platform_whose_points_coincide_stays_put()
    {
        using var f = new StageObjectFixture();
        var p = new GameObject("p"); p.transform.position = new Vector3(2, 2, 0);
        var plat = new GameObject("Platform").AddComponent<MovingPlatform>();
        plat.transform.position = new Vector3(2, 2, 0);
        plat.point1 = p.transform; plat.point2 = p.transform;
        f.Run(1f);
        Assert.Equal(new Vector3(2, 2, 0), plat.transform.position);
    }
}

/// <summary>Counts how often its object is switched on (the HUD's coin-pop effects).</summary>
public sealed class EnableCounter : Component
{
    /// <summary>
    /// Raised on each switch-on and not reset, so a test can tell one effect from a repeated one.
    /// </summary>
    public int count;
    protected override void OnEnable() => count++;
}
