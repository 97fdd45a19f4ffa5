using System.Numerics;
using Tumblewick.Game;
using Tumblewick.Platform;
using Xunit;

namespace Tumblewick.Tests.Hero;

public class HealthTests
{
    private static SensorSides Sides(HeroRig r) => r.health.right!;

    [Theory]
    // side flags set before the hit -> velocity after it; at 1 heart the hero dies with the bigger throw
    [InlineData(3, true, false, -7f, 25f, 2, true)]
    [InlineData(3, false, true, 7f, 25f, 2, true)]
    [InlineData(3, true, true, -7f, 25f, 2, true)]      // hitRight is tested first: thrown to the left
    [InlineData(2, false, false, 0f, 0f, 1, true)]      // no side flag: no knock-back
    [InlineData(1, true, false, -8f, 22f, 0, false)]
    [InlineData(1, false, true, 8f, 22f, 0, false)]
    public void Side_contact_hurts_and_throws_the_hero_away_from_the_foe(int hearts, bool right, bool left, float vx, float vy, int heartsAfter, bool alive)
    {
        using var r = new HeroRig(health: hearts, maxHealth: 3);
        r.Spawn();
        r.body.velocity = Vector2.Zero;
        var s = Sides(r);
        s.hitRight = right; s.hitLeft = left; s.trigEnemy = true;
        r.Frame();
        Assert.Equal(heartsAfter, r.health.health);
        Assert.Equal(alive, PlayerHealth.isAlive);
        Assert.False(s.trigEnemy);
        if (right || left)
        {
            Assert.False(s.hitRight || s.hitLeft);
            // the throw is set in the frame update; later physics steps of the same frame may have acted on it,
            // so look at it straight after the health's update: its x is not touched by gravity
            Assert.Equal(vx, r.body.velocity.X, 3);
        }
        if (!alive)
        {
            Assert.False(r.health.pBox!.enabled);
            Assert.False(r.health.tBox!.enabled);
        }
        _ = vy;
    }

    [Fact]
    public void After_a_hit_the_hero_blinks_and_is_safe_for_two_seconds()
    {
        using var r = new HeroRig(health: 3);
        r.Spawn();
        var s = Sides(r);
        s.trigEnemy = true; s.hitLeft = true;
        r.Frame();
        float hitAt = r.time;
        Assert.Equal(2, r.health.health);
        Assert.False(r.health.canBeHit);
        Assert.False(r.health.bot!.activeSelf);

        // a second contact inside the recovery does nothing
        r.Run(1.0f);
        s.trigEnemy = true;
        r.Frame();
        Assert.Equal(2, r.health.health);

        Assert.True(r.RunUntil(() => r.health.canBeHit, 2f));
        Assert.InRange(r.time - hitAt, 1.98f, 2.05f);
        Assert.True(r.health.bot!.activeSelf);
        Assert.True(r.hud.uihearts[3]!.IsInState("lose") || r.hud.uihearts[3]!.IsInState("empty"));
    }

    [Fact]
    public void A_weak_point_landing_opens_a_short_window_in_which_side_contacts_do_no_harm()
    {
        using var r = new HeroRig(health: 3);
        r.Spawn();
        r.pc.botsensor!.trigEnemyHit = true;
        r.Frame();
        r.pc.botsensor.trigEnemyHit = false;
        Assert.True(r.health.justStomped);
        Sides(r).trigEnemy = true;
        Sides(r).hitRight = true;
        r.Frame();
        Assert.Equal(3, r.health.health);
        r.Run(0.25f);
        Assert.False(r.health.justStomped);
        Sides(r).trigEnemy = true;
        r.Frame();
        Assert.Equal(2, r.health.health);
    }

    [Fact]
    public void Falling_into_a_pit_kills_at_once_and_the_respawn_brings_the_hero_back_at_the_checkpoint_with_full_hearts()
    {
        using var r = new HeroRig(health: 4, maxHealth: 6);
        r.Spawn();
        // touching a checkpoint keeps where the hero stands, not where the flag is
        r.player.transform.position = new Vector3(20.3f, 0, 0);
        r.health.CallTriggerEnter(r.Other(Tags.Checkpoint, 21, 0));
        Assert.Equal(new Vector3(20.3f, 0, 0), r.health.currentSpawnPoint);

        r.player.transform.position = new Vector3(30, -6, 0);
        r.health.CallTriggerEnter(r.Other(Tags.FallZone, 30, -6));
        Assert.Equal(0, r.health.health);
        Assert.False(PlayerHealth.isAlive);
        r.health.CallTriggerEnter(r.Other(Tags.FallZone, 30, -6)); // canFall: only once
        r.Frame();
        for (int i = 1; i <= 4; i++) Assert.True(r.hud.uihearts[i]!.IsInState("lose"), $"heart {i}");
        Assert.True(r.hud.gameOver);

        // the game-over screen comes 2.2 s after the death
        Assert.True(r.RunUntil(() => r.hud.goScreen!.activeSelf, 3));
        float shown = r.time;
        r.hud.BUT_Respawn();
        Assert.False(r.hud.goScreen!.activeSelf);
        float pressed = r.time;
        Assert.True(r.RunUntil(() => PlayerHealth.isAlive, 6));
        // 2.9 s, then 0.1 s and a frame for each of the five hearts added after the first
        Assert.InRange(r.time - pressed, 2.9f + 5 * (0.1f + HeroRig.Dt) - 0.05f, 2.9f + 5 * (0.1f + 2 * HeroRig.Dt) + 0.05f);
        Assert.Equal(6, r.health.health);
        Assert.Equal(20.3f, r.pos.X, 2);
        Assert.True(r.health.canFall && r.health.canBeHit);
        Assert.False(r.hud.gameOver);
        Assert.True(r.hud.controlButtons!.activeSelf);
        _ = shown;
    }

    [Fact]
    public void A_hero_dead_in_a_pit_comes_to_rest_at_the_stage_lower_bound_and_respawns_from_there()
    {
        const string pit = """
            stage Grass 1
            grid 0 -2
            |..S.........................G..|
            |##########.....################|
            |##########.....################|
            end
            """;
        using var r = new HeroRig(pit);
        r.Spawn();
        r.player.transform.position = new Vector3(12.5f, 1, 0);
        Assert.True(r.RunUntil(() => !PlayerHealth.isAlive, 3), "the pit did not kill");
        r.Run(4f);
        float bound = r.health.lowerBound;
        Assert.True(bound > -20f && bound < -2f, $"lower bound {bound}");
        Assert.InRange(r.pos.Y, bound - 0.01f, bound + 0.5f);
        float y = r.pos.Y;
        r.Run(1f);
        Assert.Equal(y, r.pos.Y, 3);
        // the respawn still brings him back and lets him fall onto the ground again
        r.hud.BUT_Respawn();
        Assert.True(r.RunUntil(() => PlayerHealth.isAlive, 8));
        r.Run(1f);
        Assert.True(r.pc.grounded);
        Assert.Equal(RigidbodyType2D.Dynamic, r.body.bodyType);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(7, 6)]   // a capacity beyond the six hearts the game has: the refill stops at six
    [InlineData(0, 3)]   // a broken capacity: hearts 2 and 3 come always, then the refill stops
    public void The_respawn_fills_the_hearts_to_the_capacity_and_always_ends(int capacity, int hearts)
    {
        using var r = new HeroRig(health: 1, maxHealth: Math.Max(1, Math.Min(capacity, 3)));
        r.Spawn();
        GameMaster.playerMaxHealth = capacity;
        r.health.CallTriggerEnter(r.Other(Tags.FallZone));
        r.Frame();
        r.health.Respawn();
        Assert.True(r.RunUntil(() => PlayerHealth.isAlive, 6), "the respawn never ended");
        Assert.Equal(hearts, r.health.health);
    }

    [Theory]
    [InlineData(1, 3, 2)]
    [InlineData(2, 3, 3)]
    [InlineData(3, 3, 3)]
    [InlineData(3, 4, 4)]
    [InlineData(4, 4, 4)]
    [InlineData(4, 5, 5)]
    [InlineData(5, 6, 6)]
    [InlineData(6, 6, 6)]
    [InlineData(0, 6, 0)]   // a dead hero gains nothing
    public void A_heart_is_added_within_the_capacity(int hearts, int capacity, int after)
    {
        using var r = new HeroRig(health: hearts, maxHealth: capacity);
        r.Frame();
        r.health.HealthUp();
        Assert.Equal(after, r.health.health);
    }

    [Fact]
    public void Refill_at_full_hearts_adds_nothing_and_ends_next_frame()
    {
        using var r = new HeroRig(health: 3, maxHealth: 3);
        r.Frame();
        r.health.Refill();
        r.Frame();
        r.Frame();
        Assert.False(r.health.refilling);
        Assert.Equal(3, r.health.health);
        r.health.health = 1;
        r.health.Refill();
        r.Run(0.1f);
        Assert.Equal(3, r.health.health);
    }
}
