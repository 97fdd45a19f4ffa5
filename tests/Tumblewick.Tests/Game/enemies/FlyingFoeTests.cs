/*
 * Builds bees and pipe plants from stage text and checks their hits, movement, deaths and the pipe
 * that a plant closes. Build puts the given object rows behind a small fixed stage, parses them
 * and activates the finished tree; Plant adds a pipe with a plant on top of that. Hits are handed
 * to the foe's weak point as tagged colliders, and the following engine tick works them out, so a
 * test has to tick before it looks at the result. The last test stays with the parser and checks
 * the line number and reason of refused rows.
 */
using System.Numerics;
using Tumblewick.Game;
using Tumblewick.Game.Stages;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Objects;

/// <summary>The bee and the pipe plant, built from their stage-file rows and run in the engine.</summary>
public class FlyingFoeTests
{
    private const string Floor = "stage Jungle 1\ngrid 0 0\n|S...........................G|\n|##############################|\nend\n";

    private static GameObject Build(StageObjectFixture f, string objects, out HUDScript hud)
    {
        // The damage values are static and outlive a test, so they are set again for each build: 5
        // for a jump, 20 for a stomp, 10 for fire and box hits.
        PlayerControl.jumpDm = 5; PlayerControl.stompDmg = 20; PlayerControl.fbDmg = 10;
        var s = StageFile.Parse(Floor + objects, "foes.stage");
        var root = new GameObject("StageRoot");
        // The root stays inactive while the content is added, so the foes come alive together,
        // with their fields filled in and the HUD already in place.
        root.SetActive(false);
        hud = new GameObject(ObjectNames.Hud).AddComponent<HUDScript>();
        // The HUD's own frame update is not wanted here; its counters can still be written and
        // read while it is disabled.
        hud.enabled = false;
        StageBuilder.BuildContent(s, root, f.engine.assets);
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// Early and late recovery are 0.03 s and 0.3 s after a first jump hit, on either side of the
    /// 0.1 s in which the weak point refuses contact hits.
    /// </summary>
    public enum BeeState { Flying, NoDying, EarlyRecovery, LateRecovery }

    public static IEnumerable<object[]> BeeHits() => new[]
    {
        // tag, state, damage taken (fire: the base or, when critical, twice it)
        new object[] { Tags.FireBall, BeeState.Flying, new[] { 10, 20 } },
        new object[] { Tags.EnemyFB, BeeState.Flying, new[] { 10, 20 } },
        new object[] { Tags.BoxKiller, BeeState.Flying, new[] { 10 } },
        new object[] { Tags.EnemyKill, BeeState.Flying, new[] { 5 } },
        new object[] { Tags.EnemyKillerer, BeeState.Flying, new[] { 20 } },
        new object[] { Tags.Player, BeeState.Flying, new[] { 0 } },
        // a bee that cannot die takes only fireballs
        new object[] { Tags.FireBall, BeeState.NoDying, new[] { 10, 20 } },
        new object[] { Tags.EnemyFB, BeeState.NoDying, new[] { 0 } },
        new object[] { Tags.BoxKiller, BeeState.NoDying, new[] { 0 } },
        new object[] { Tags.EnemyKill, BeeState.NoDying, new[] { 0 } },
        new object[] { Tags.EnemyKillerer, BeeState.NoDying, new[] { 0 } },
        // within 0.1 s of a hit the weak point refuses jumps, stomps and box hits; fire still hurts
        new object[] { Tags.EnemyKill, BeeState.EarlyRecovery, new[] { 0 } },
        new object[] { Tags.EnemyKillerer, BeeState.EarlyRecovery, new[] { 0 } },
        new object[] { Tags.BoxKiller, BeeState.EarlyRecovery, new[] { 0 } },
        new object[] { Tags.FireBall, BeeState.EarlyRecovery, new[] { 10, 20 } },
        new object[] { Tags.EnemyKill, BeeState.LateRecovery, new[] { 5 } },
        new object[] { Tags.EnemyKillerer, BeeState.LateRecovery, new[] { 20 } },
    };

    [Theory]
    [MemberData(nameof(BeeHits))]
    public void Bee_hit_kinds_by_state(string tag, BeeState state, int[] damage)
    {
        // The seed fixes the critical rolls, but the fire rows accept 10 as well as 20, so the
        // test does not depend on which one comes up.
        using var f = new StageObjectFixture(3);
        var root = Build(f, $"object bee 5 4 to=15,4 hp=100 candie={(state == BeeState.NoDying ? "false" : "true")}\n", out _);
        var bee = root.GetComponentInChildren<BeeScript>()!;
        f.engine.Tick(StageObjectFixture.Frame);
        if (state is BeeState.EarlyRecovery or BeeState.LateRecovery)
        {
            bee.wp!.CallTriggerEnter(StageObjectFixture.Tagged(Tags.EnemyKill));
            f.engine.Tick(StageObjectFixture.Frame);
            f.Run(state == BeeState.LateRecovery ? 0.3f : 0.03f);
        }
        // Health is read after the preparing hit, so the 5 points that hit took are not counted
        // against the tag under test.
        int before = bee.currentHP;
        bee.wp!.CallTriggerEnter(StageObjectFixture.Tagged(tag));
        f.engine.Tick(StageObjectFixture.Frame);
        Assert.Contains(before - bee.currentHP, damage);
        // Rows without damage are left out because a bee in early recovery may already be standing
        // still from its first hit.
        if (damage[0] > 0) Assert.Equal(0f, bee.speed);
        Assert.True(bee.boxo!.enabled); // only death turns the hurt box off
    }

    [Fact]
    public void A_bee_flies_its_path_flips_at_the_far_end_and_comes_back_at_its_speed()
    {
        using var f = new StageObjectFixture(1);
        var root = Build(f, "object bee 5 4 to=9,4 speed=2\n", out _);
        var bee = root.GetComponentInChildren<BeeScript>()!;
        var look = bee.flipTrans!;
        float t0 = f.engine.clock.time;
        float there = f.RunUntil(() => bee.transform.position.X >= 9f, 4f) - t0;
        Assert.InRange(there, 1.9f, 2.15f); // 4 units at 2 per second, landing on the point exactly
        Assert.Equal(9f, bee.transform.position.X);
        // Arriving and turning are separate steps: the bee stops on the point in one frame and is
        // turned round by the next.
        f.engine.Tick(StageObjectFixture.Frame);
        Assert.True(look.flipX);
        Assert.True(bee.p2 && !bee.p1);
        f.RunUntil(() => bee.transform.position.X <= 5f, 4f);
        f.engine.Tick(StageObjectFixture.Frame);
        Assert.False(look.flipX);
        Assert.True(bee.transform.position.X > 5f); // on its way out again
    }

    [Fact]
    public void A_killed_bee_falls_reports_once_and_is_gone_after_two_seconds()
    {
        using var f = new StageObjectFixture(2);
        var root = Build(f, "object bee 5 4 to=15,4 hp=5 score=25 slot=3\n", out var hud);
        var bee = root.GetComponentInChildren<BeeScript>()!;
        f.engine.Tick(StageObjectFixture.Frame);
        bee.wp!.CallTriggerEnter(StageObjectFixture.Tagged(Tags.EnemyKill));
        bee.wp.CallTriggerEnter(StageObjectFixture.Tagged(Tags.FireBall)); // both in one frame: one report
        f.engine.Tick(StageObjectFixture.Frame);
        // The jump alone brings 5 health to 0, and the fireball can take it to -5 or -15, hence no
        // exact value.
        Assert.True(bee.currentHP <= 0);
        Assert.Equal(RigidbodyType2D.Dynamic, bee.eRigi!.bodyType);
        Assert.False(bee.boxo!.enabled);
        Assert.False(bee.wp.gameObject.activeSelf);
        // thrown up, then falling under gravity
        float t0 = f.engine.clock.time;
        Assert.True(f.RunUntil(() => bee.eRigi.velocity.Y < -1f, 1.8f) > 0);
        Assert.True(bee.gameObject.activeSelf);
        // Runs whatever is left of 2.1 s since the death, however long the wait for the fall above
        // took.
        f.Run(2.1f - (f.engine.clock.time - t0));
        Assert.False(bee.gameObject.activeSelf);
        Assert.Equal(1, hud.enemyCounter[3]);
        Assert.Equal(25, HUDScript.enemyXpRecieved);
    }

    private static (PlantoScript plant, UGZone zone) Plant(StageObjectFixture f, string extra = "")
    {
        var root = Build(f, "object pipe 10 1 h=3 exit=25,1\nobject plant 11 4 speed=2\n" + extra, out _);
        return (root.GetComponentInChildren<PlantoScript>()!, root.GetComponentInChildren<UGZone>(true)!);
    }

    [Theory]
    [InlineData(Tags.FireBall, true)]
    [InlineData(Tags.EnemyFB, false)]
    [InlineData(Tags.EnemyKill, false)]
    [InlineData(Tags.EnemyKillerer, false)]
    [InlineData(Tags.BoxKiller, false)]
    public void Only_a_fireball_kills_a_plant(string tag, bool kills)
    {
        using var f = new StageObjectFixture(1);
        var (plant, _) = Plant(f);
        // The rise takes about 0.9 s, so the hit lands while the plant is on its way up.
        f.Run(0.5f);
        plant.wp!.CallTriggerEnter(StageObjectFixture.Tagged(tag));
        f.engine.Tick(StageObjectFixture.Frame);
        Assert.Equal(!kills, plant.alive);
        Assert.Equal(!kills, plant.boxi!.enabled);
        // Death swaps the whole plant for a separate head and stump; a plant that survives must
        // show neither of them.
        Assert.Equal(kills, plant.plantoHead!.activeSelf);
        Assert.Equal(kills, plant.plantoStump!.activeSelf);
        Assert.Equal(!kills, plant.plantcomplete!.activeSelf);
    }

    [Fact]
    public void A_plant_rises_waits_sinks_waits_and_faces_the_hero()
    {
        using var f = new StageObjectFixture(1);
        // The hero is made before the plant, so he can be found by his name from the plant's first
        // frame.
        var hero = new GameObject(ObjectNames.Player);
        hero.transform.position = new Vector3(20, 1, 0);
        var (plant, _) = Plant(f);
        float t0 = f.engine.clock.time;
        float top = 4f, bottom = 4f - ObjectTemplates.PlantDepth;
        Assert.Equal(bottom, plant.transform.position.Y, 3);
        float up = f.RunUntil(() => plant.transform.position.Y >= top, 3f) - t0;
        Assert.InRange(up, 0.85f, 0.98f); // 1.8 at 2 per second
        Assert.Equal(-1f, plant.transform.localScale.X); // the hero is to the right
        float downStarts = f.RunUntil(() => plant.transform.position.Y < top, 4f) - t0;
        // Both waits are measured from the frame that reached the end to the first frame that left
        // it, so the upper bound allows a few frames on top of the constant.
        Assert.InRange(downStarts - up, PlantoScript.RaisedWait, PlantoScript.RaisedWait + 0.06f);
        float down = f.RunUntil(() => plant.transform.position.Y <= bottom, 3f) - t0;
        float upAgain = f.RunUntil(() => plant.transform.position.Y > bottom, 4f) - t0;
        Assert.InRange(upAgain - down, PlantoScript.WithdrawnWait, PlantoScript.WithdrawnWait + 0.06f);
        hero.transform.position = new Vector3(2, 1, 0);
        f.engine.Tick(StageObjectFixture.Frame);
        Assert.Equal(1f, plant.transform.localScale.X);
    }

    [Fact]
    public void The_hero_on_the_pipe_keeps_the_plant_down()
    {
        using var f = new StageObjectFixture(1);
        var (plant, _) = Plant(f);
        plant.playerOn = true;
        f.Run(6f);
        Assert.Equal(4f - ObjectTemplates.PlantDepth, plant.transform.position.Y, 3);
        // Once the hero is off, the plant must climb more than 0.5 of its 1.8 within 3.5 s, which
        // shows that it was held back and not stopped for good.
        plant.playerOn = false;
        f.Run(3.5f);
        Assert.True(plant.transform.position.Y > 4f - ObjectTemplates.PlantDepth + 0.5f);
    }

    [Fact]
    public void A_pipe_with_a_live_plant_is_closed_and_opens_the_frame_after_it_dies()
    {
        using var f = new StageObjectFixture(1);
        var (plant, zone) = Plant(f);
        Assert.Same(plant, zone.planti);
        f.Run(1f);
        Assert.False(zone.boxi!.enabled);
        Assert.False(zone.hint!.activeSelf); // no arrow over a closed pipe
        // The head is fetched before the kill, because the plant may be gone by the time the head
        // is checked.
        var head = plant.plantoHead!;
        plant.wp!.CallTriggerEnter(StageObjectFixture.Tagged(Tags.FireBall));
        f.engine.Tick(StageObjectFixture.Frame);
        Assert.False(plant.alive);
        // The pipe gets one more frame to notice that its plant is dead; the tick before this one
        // is spent on the death itself.
        f.engine.Tick(StageObjectFixture.Frame);
        Assert.True(zone.boxi.enabled);
        Assert.True(zone.hint.activeSelf);
        // the head flies off spinning and outlives the plant, which sinks back and is gone after 2.4 s
        f.Run(0.5f);
        Assert.NotEqual(0f, head.GetComponent<Rigidbody2D>()!.angularVelocity);
        f.Run(2f);
        // Being destroyed, having lost its object and being inactive all count as gone, and the
        // null tests come first so that the last one has something to read.
        Assert.True(plant == null || plant.gameObject == null || !plant.gameObject.activeInHierarchy);
        Assert.True(head.activeSelf);
        Assert.True(zone.boxi.enabled);
    }

    [Fact]
    public void A_plant_written_before_its_pipe_still_closes_it()
    {
        using var f = new StageObjectFixture(1);
        // The rows stand in the reverse of the order in Plant, so the link between pipe and plant
        // must not depend on which is read first.
        var root = Build(f, "object plant 11 4\nobject pipe 10 1 h=3 exit=25,1\n", out _);
        var zone = root.GetComponentInChildren<UGZone>(true)!;
        f.Run(0.2f);
        Assert.NotNull(zone.planti);
        Assert.False(zone.boxi!.enabled);
    }

    [Theory]
    [InlineData("object plant 5 2", 6, "plant: stands on no pipe")]
    [InlineData("object pipe 10 1 h=1 exit=25,1\nobject plant 11 2", 7, "a plant needs 2 or more to hide in")]
    [InlineData("object pipe 10 1 h=3 exit=25,1\nobject plant 11 4\nobject plant 11 4", 8, "has a plant already (line 7)")]
    [InlineData("object bee 5 4 to=5,4", 6, "bee: a bee's path needs two points")]
    [InlineData("object bee 5 4", 6, "bee: 'to=X,Y' (the other end of its flight) is missing")]
    public void Flying_foe_and_plant_lines_that_cannot_work_are_refused(string line, int at, string reason)
    {
        var e = Assert.Throws<StageFormatException>(() => StageFile.Parse(Floor + line + "\n", "bad.stage"));
        Assert.Equal(("bad.stage", at), (e.file, e.line));
        Assert.Contains(reason, e.reason);
    }
}
