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
