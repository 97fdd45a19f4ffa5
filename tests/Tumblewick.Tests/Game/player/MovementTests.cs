using System.Numerics;
using Tumblewick.Game;
using Tumblewick.Game.Stages;
using Tumblewick.Platform;
using Xunit;

namespace Tumblewick.Tests.Hero;

/// <summary>The hero's movement on the real physics: the walking ramp, walls, jump heights, landing puffs.</summary>
public class MovementTests
{
    /// <summary>Runs physics steps one at a time (a frame of exactly one step) and records the hero's x after each.</summary>
    private static List<float> StepXs(HeroRig r, int steps)
    {
        var xs = new List<float>();
        for (int i = 0; i < steps; i++) { r.engine.Tick(GameClock.StepTime); xs.Add(r.pos.X); }
        return xs;
    }

    [Fact]
    public void Every_tuning_value_has_one_home_that_the_hero_and_the_checker_both_read()
    {
        var tuning = typeof(PlayerTuning).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.FieldType == typeof(float)).ToList();
        // the control declares no second copy of a tuning value under its own name
        var own = typeof(PlayerControl).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.IsLiteral || f.IsInitOnly).Select(f => f.Name.ToLowerInvariant()).ToHashSet();
        Assert.Empty(tuning.Where(f => own.Contains(f.Name.ToLowerInvariant())).Select(f => f.Name));
        // the hero as built carries the tuned values wherever he has a field of that name
        using var r = new HeroRig();
        int matched = 0;
        foreach (var t in tuning)
        {
            var field = typeof(PlayerControl).GetField(t.Name);
            if (field == null || field.FieldType != typeof(float) || field.IsStatic) continue;
            Assert.True((float)t.GetValue(null)! == (float)field.GetValue(r.pc)!, t.Name);
            matched++;
        }
        Assert.True(matched >= 8, $"only {matched} tuning values found on the hero");
        Assert.Equal(PlayerTuning.gravityScale, r.body.gravityScale);
        Assert.Equal(PlayerTuning.worldGravity, Physics2D.gravity.Y);
    }

    [Fact]
    public void Holding_right_ramps_the_walking_step_up_to_a_quarter_tile_per_physics_step()
    {
        using var r = new HeroRig();
        r.Spawn();
        r.Run(0.3f);
        Assert.True(r.pc.grounded);
        float x0 = r.pos.X;
        r.pc.StartMoving(1);
        var xs = StepXs(r, 34);
        float prev = x0;
        for (int k = 1; k <= 34; k++)
        {
            float expected = k <= 28 ? 0.035f * k * 0.25f : k == 29 ? 1.015f * 0.25f : 0.25f;
            Assert.InRange(xs[k - 1] - prev, expected - 1e-3f, expected + 1e-3f);
            prev = xs[k - 1];
        }
        Assert.True(r.pc.facingRight);
        // letting go stops at once and drops the ramp
        r.pc.StartMoving(0);
        var stop = StepXs(r, 2);
        Assert.InRange(stop[1], prev - 1e-3f, prev + 1e-3f);
        Assert.Equal(0f, r.pc.moveMulti);
    }

    [Fact]
    public void Walking_left_mirrors_the_hero_and_a_wall_in_front_stops_the_step()
    {
        const string walled = """
            stage Grass 1
            grid 0 -2
            |.....................#..G.|
            |..........S..........#....|
            |##########################|
            |##########################|
            end
            """;
        using var r = new HeroRig(walled);
        r.Spawn();
        r.pc.StartMoving(-1);
        StepXs(r, 3);
        Assert.False(r.pc.facingRight);
        Assert.True(r.player.transform.localScale.X < 0);
        r.pc.StartMoving(1);
        StepXs(r, 3);
        Assert.True(r.pc.facingRight);
        // run into the wall at x 21: the wall test zeroes the step, so the hero stands flush
        Assert.True(r.RunUntil(() => r.pc.rayHitGround || r.pc.rayHitGround2, 3));
        Assert.Equal(0f, r.pc.moveForce);
        float x = r.pos.X;
        r.Run(0.5f);
        Assert.InRange(r.pos.X, x - 0.05f, x + 0.05f);
        Assert.True(r.pos.X < 21f - 0.35f);
    }

    private static (float height, float rise, float fall) Jump(HeroRig r, int holdFrames)
    {
        float y0 = r.pos.Y, top = y0, topAt = 0, t0 = r.time;
        r.pc.JumpButton(true);
        for (int f = 0; f < 200; f++)
        {
            if (f == holdFrames) r.pc.JumpButton(false);
            r.Frame();
            if (r.pos.Y > top) { top = r.pos.Y; topAt = r.time; }
            if (f > 3 && r.pos.Y <= y0 + 0.01f) break;
        }
        return (top - y0, topAt - t0, r.time - topAt);
    }

    [Fact]
    public void A_full_jump_clears_four_to_five_tiles_a_tap_about_one_and_a_half_and_the_fall_is_quicker_than_the_rise()
    {
        using var r = new HeroRig();
        r.Spawn();
        r.Run(0.3f);
        var full = Jump(r, 1000);
        r.Run(0.3f);
        var tap = Jump(r, 1);
        r.Run(0.3f);
        var tap2 = Jump(r, 2);
        Assert.InRange(full.height, 4f, 5f);
        // a tap of one or two frames: about one and a half tiles, whatever the frame's place between physics steps
        Assert.InRange(tap.height, 1.0f, 1.7f);
        Assert.InRange(tap2.height, 1.0f, 1.7f);
        Assert.True(full.fall < full.rise * 0.9f, $"fall {full.fall} s, rise {full.rise} s");
        // the checker flies the same full arc
        Assert.Equal(StageReach.JumpProfile(int.MaxValue).height, full.height, 1);
    }

    /// <summary>Jumps, starts a stomp near the top, and lets the dive run; <paramref name="cutAfter"/> ends it by a hit.</summary>
    private static void Stomp(HeroRig r, float? cutAfter)
    {
        r.pc.JumpButton(true);
        r.Run(0.3f);
        r.pc.StompAttack();
        Assert.True(r.pc.stomping);
        if (cutAfter is { } t) { r.Run(t); r.pc.CancelStomp(); }
        Assert.True(r.RunUntil(() => r.pc.canStomp && r.pc.grounded, 5), "the stomp did not come back");
        r.Run(0.3f);
    }

    [Theory]
    [InlineData(null)]   // the dive lands with its impact
    [InlineData(0.3f)]   // a hit while hanging in the air
    [InlineData(0.62f)]  // a hit during the dive itself
    public void A_full_jump_measures_the_same_after_a_stomp_however_the_dive_ends(float? cutAfter)
    {
        using var r = new HeroRig(state: () => GameMaster.playerMana = 100);
        r.Spawn();
        r.Run(0.3f);
        var before = Jump(r, 1000).height;
        r.Run(0.3f);
        Stomp(r, cutAfter);
        Assert.Equal(r.pc.tunedGravity, r.body.gravityScale);
        var after = Jump(r, 1000).height;
        Assert.Equal(before, after, 2);
    }

    [Fact]
    public void A_jump_requested_in_the_air_does_nothing_and_the_landing_puff_plays_once_after_a_jump_only()
    {
        const string ledge = """
            stage Grass 1
            grid 0 -4
            |..S.......................G.|
            |########....................|
            |############################|
            |############################|
            end
            """;
        using var r = new HeroRig(ledge);
        r.Spawn();
        r.Run(0.3f);
        // walk off the ledge: no puff
        r.pc.StartMoving(1);
        Assert.True(r.RunUntil(() => !r.pc.grounded, 2));
        r.pc.StartMoving(0);
        float vy = r.body.velocity.Y;
        r.pc.JumpButton(true); // airborne: no jump
        Assert.False(r.pc.jump);
        r.pc.jump = true;      // a request made some other way only plays the sound
        r.Frame();
        Assert.True(r.body.velocity.Y <= vy);
        Assert.True(r.RunUntil(() => r.pc.grounded, 2));
        r.Run(0.2f);
        Assert.False(r.pc.partiFx!.isPlaying);
        Assert.False(r.pc.canParti);
        // a jump from the ground arms the puff, the landing plays it and disarms it
        r.pc.JumpButton(true);
        r.Frame(); r.Frame();
        Assert.True(r.pc.canParti);
        r.pc.JumpButton(false);
        Assert.True(r.RunUntil(() => !r.pc.canParti, 2));
        Assert.True(r.pc.partiFx.isPlaying);
    }

    [Theory]
    [InlineData(true)]  // the on-screen control
    [InlineData(false)] // the keyboard's jump key
    public void A_jump_pressed_while_the_stage_entry_holds_the_hero_moves_nothing(bool onScreen)
    {
        using var r = new HeroRig();
        r.Run(0.5f);
        float y0 = r.pos.Y, x0 = r.pos.X;
        if (onScreen) r.pc.JumpButton(true);
        else r.engine.input.SetKey(Key.Space, true);
        r.Run(0.5f);
        if (onScreen) r.pc.JumpButton(false);
        else r.engine.input.SetKey(Key.Space, false);
        float lo = y0, hi = y0;
        Assert.True(r.RunUntil(() => { lo = MathF.Min(lo, r.pos.Y); hi = MathF.Max(hi, r.pos.Y); return r.hud.spawnDoneAt >= 0; }, 5));
        Assert.InRange(hi - y0, 0f, 0.01f);
        Assert.InRange(y0 - lo, 0f, 0.01f);
        Assert.Equal(x0, r.pos.X, 3);
        r.Run(0.5f);
        Assert.InRange(r.pos.Y, y0 - 0.05f, y0 + 0.05f);
    }

    [Fact]
    public void Releasing_the_jump_control_on_the_ground_changes_nothing()
    {
        using var r = new HeroRig();
        r.Spawn();
        r.Run(0.3f);
        r.pc.JumpButton(false);
        Assert.True(r.pc.jumpCancel);
        r.Run(0.1f);
        Assert.False(r.pc.jumpCancel);
        Assert.True(r.pc.grounded);
        Assert.InRange(r.body.velocity.Y, -0.5f, 0.5f);
    }

    /// <summary>A sideways speed (what bumping a ledge's corner in a jump or a knock-back leaves on the
    /// frictionless body) carries the hero only while he is in the air: standing, he stays put.</summary>
    [Theory]
    [InlineData(-6.7f, 0f, 0f, 0f)]    // left by a corner bump, standing: no slide
    [InlineData(6.7f, 0f, 0f, 0f)]
    [InlineData(-7f, 25f, -2f, -12f)]  // a knock-back: thrown sideways through the air, then he stops where he lands
    public void A_sideways_speed_carries_the_hero_through_the_air_but_not_along_the_ground(float vx, float vy, float minMove, float maxMove)
    {
        using var r = new HeroRig();
        r.Spawn();
        r.Run(0.3f);
        float x = r.pos.X;
        r.body.velocity = new Vector2(vx, vy);
        r.Run(1.5f);
        Assert.True(r.pc.grounded);
        float moved = r.pos.X - x;
        Assert.InRange(moved, Math.Min(minMove, maxMove) - 0.05f, Math.Max(minMove, maxMove) + 0.05f);
        // and once down, nothing moves him on
        float at = r.pos.X;
        r.Run(1f);
        Assert.InRange(r.pos.X - at, -0.01f, 0.01f);
    }

    [Fact]
    public void After_the_goal_the_hero_runs_right_by_himself_and_cannot_jump()
    {
        using var r = new HeroRig();
        r.Spawn();
        r.Run(0.3f);
        GoalScript.goalReached = true;
        float x = r.pos.X;
        r.pc.JumpButton(true);
        r.Run(1f);
        Assert.True(r.pos.X > x + 5f);
        Assert.True(r.pc.grounded);
        Assert.InRange(r.pos.Y, -0.05f, 0.1f); // the request stays pending and no jump happens
    }
}
