using System.Numerics;
using Tumblewick.Game;
using Tumblewick.Game.Stages;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Objects;

/// <summary>
/// The traps on a small floor whose top is y = 0, built from a stage file as the game builds them.
/// "Deadly" means a harmful part of the trap is on and touches a hero standing on the floor at the
/// trap (his 0.8 × 1.4 body).
/// </summary>
public class TrapTests
{
    private static GameObject Build(StageObjectFixture f, string objectLine)
    {
        var s = StageFile.Parse($"stage Castle 1\ngrid 0 -2\n|S..............G|\n|################|\n|################|\nend\n{objectLine}\n", "trap.stage");
        var root = new GameObject("StageRoot");
        StageBuilder.BuildContent(s, root, f.engine.assets);
        return root;
    }

    private static Rect Hero(float x) => new(x - 0.4f, 0, 0.8f, 1.4f);

    /// <summary>A harmful part (active, tagged "Enemy") whose collider meets the hero's body at x.</summary>
    private static bool Deadly(GameObject root, float x)
    {
        var hero = Hero(x);
        foreach (var c in root.GetComponentsInChildren<Collider2D>())
        {
            if (!c.gameObject.activeInHierarchy || !c.enabled || !c.CompareTag(Tags.Enemy)) continue;
            var p = c.transform.position.XY() + c.offset;
            Rect r = c switch
            {
                CircleCollider2D k => new Rect(p.X - k.radius, p.Y - k.radius, 2 * k.radius, 2 * k.radius),
                BoxCollider2D b => new Rect(p.X - b.size.X / 2, p.Y - b.size.Y / 2, b.size.X, b.size.Y),
                _ => default,
            };
            if (c is CircleCollider2D circle)
            {
                // the nearest point of the hero's body to the circle's middle
                float nx = Math.Clamp(p.X, hero.x, hero.xMax), ny = Math.Clamp(p.Y, hero.y, hero.yMax);
                if (Vector2.Distance(new Vector2(nx, ny), p) < circle.radius) return true;
            }
            else if (r.Overlaps(hero)) return true;
        }
        return false;
    }

    // Crusher: top at 5, its bottom 2.8 over the floor; waits 0.4 s, drops at 12 (0.23 s), rests 1.6 s,
    // rises harmless at 8 (0.35 s), pauses 0.6 s: armed again 3.18 s after the hero stepped in.
    [Theory]
    [InlineData(0.2f, false)]   // waiting: harmful, but still overhead
    [InlineData(0.48f, false)]  // dropping, not yet down to the hero's head
    [InlineData(0.7f, true)]    // on the ground
    [InlineData(2.1f, true)]    // resting
    [InlineData(2.45f, false)]  // rising: harmless
    [InlineData(3.0f, false)]   // pausing at the top
    public void The_crusher_is_deadly_only_from_its_drop_until_it_rises(float t, bool deadly)
    {
        using var f = new StageObjectFixture();
        var root = Build(f, "object crusher 4 5 delay=0.4 speed=12");
        f.Run(0.1f);
        var crusher = root.GetComponentInChildren<StomperScript>()!;
        crusher.triggerbox!.CallTriggerEnter(StageObjectFixture.Tagged(Tags.Player));
        f.Run(t);
        Assert.Equal(deadly, Deadly(root, 4f));
        // the model the stage checker times it with says the same
        Assert.Equal(deadly, StomperScript.At(t, 0.4f, 12f, 2.8f) is var (drop, harmful) && harmful && 5f - drop - 2.2f < 1.4f);
    }

    [Fact]
    public void The_crusher_lands_on_the_ground_shakes_once_and_drops_again_for_a_hero_who_stayed()
    {
        using var f = new StageObjectFixture();
        var root = Build(f, "object crusher 4 5");
        f.Run(0.1f);
        var crusher = root.GetComponentInChildren<StomperScript>()!;
        var player = StageObjectFixture.Tagged(Tags.Player);
        crusher.triggerbox!.CallTriggerEnter(player);
        Assert.True(f.RunUntil(() => crusher.hitGround, 2f) > 0);
        float bottom = crusher.transform.position.Y - ObjectTemplates.CrusherSize.Y;
        Assert.InRange(bottom, -0.25f, 0.05f);
        Assert.Equal(0.2f, CameraFollow.shakeAmount);
        Assert.False(crusher.canDust);
        CameraFollow.shakeAmount = 0;
        f.Run(1f);
        Assert.Equal(0f, CameraFollow.shakeAmount); // once per drop
        Assert.False(crusher.trigger!.activeSelf);
        // the hero steps in again while it rises: the flag waits for the crusher to be armed
        crusher.triggerbox.CallTriggerEnter(player);
        Assert.True(f.RunUntil(() => crusher.canTrig || !crusher.triggerbox.triggered, 4f) > 0);
        f.Run(0.1f);
        Assert.False(crusher.canTrig);
        Assert.True(crusher.killer!.activeSelf);
        Assert.Equal(5f, crusher.origin!.position.Y);
    }

    /// <summary>A crusher hung right under a stone ceiling drops like a free one, and makes no dust or shake before its first landing.</summary>
    [Fact]
    public void A_crusher_hung_under_a_ceiling_drops_to_the_floor()
    {
        using var f = new StageObjectFixture();
        var s = StageFile.Parse("stage Castle 1\ngrid 0 -2\n|................|\n|................|\n|..====....======|\n" + string.Concat(Enumerable.Repeat("|................|\n", 5))
            + "|S..............G|\n|################|\n|################|\nend\nobject crusher 5 5\n", "ceiling.stage");
        var root = new GameObject("StageRoot");
        StageBuilder.BuildContent(s, root, f.engine.assets);
        f.Run(0.5f);
        var crusher = root.GetComponentInChildren<StomperScript>()!;
        Assert.False(crusher.hitGround);
        Assert.True(crusher.canDust);
        Assert.Equal(0f, CameraFollow.shakeAmount);
        crusher.triggerbox!.CallTriggerEnter(StageObjectFixture.Tagged(Tags.Player));
        Assert.True(f.RunUntil(() => crusher.hitGround, 2f) > 0);
        Assert.InRange(crusher.transform.position.Y - ObjectTemplates.CrusherSize.Y, -0.25f, 0.05f);
    }

    // Swinging blade: pivot (4, 4), chain 3, 60° each way, once every 2 s; at the bottom its circle
    // (radius 0.8, centre 1 above the floor) reaches the hero, at the ends it is far to the side.
    [Theory]
    [InlineData(0f, 0.05f, false)]  // hanging at its left end, not yet started
    [InlineData(0f, 0.25f, false)]
    [InlineData(0f, 0.52f, true)]   // through the bottom
    [InlineData(0f, 1.02f, false)]  // right end
    [InlineData(0f, 1.52f, true)]   // back through the bottom
    [InlineData(1f, 0.52f, false)]  // with a delay of 1 s it still hangs at its end
    [InlineData(1f, 1.52f, true)]
    public void The_swinging_blade_sweeps_the_road_twice_a_swing(float delay, float t, bool deadly)
    {
        using var f = new StageObjectFixture();
        var root = Build(f, $"object swingblade 4 4 length=3 period=2 angle=60 delay={delay.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        f.Run(t);
        Assert.Equal(deadly, Deadly(root, 4f));
    }

    // Rotor: hub (4, 3), arm 2, 90° a second clockwise; the saw starts pointing down, at the hero.
    [Theory]
    [InlineData(0.02f, true)]
    [InlineData(1f, false)]     // a quarter turn: to the side
    [InlineData(2f, false)]     // overhead
    [InlineData(4f, true)]      // a whole turn
    public void The_rotor_turns_its_saw_round_at_its_speed(float t, bool deadly)
    {
        using var f = new StageObjectFixture();
        var root = Build(f, "object rotor 4 3 length=2 speed=90 cw=false");
        f.Run(t);
        Assert.Equal(deadly, Deadly(root, 4f));
        var saw = root.transform.Find("Rotor/Arm/Blade")!;
        if (t is 1f) Assert.True(saw.position.X < 2.2f, $"clockwise turns the saw to the left first, at {saw.position}");
    }

    // Spike trap on (3, 0), two tiles: first thrust at 0.5 s, then every 2 s, out for about a second.
    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.7f, true)]
    [InlineData(1.4f, true)]
    [InlineData(1.8f, false)]
    [InlineData(2.7f, true)]
    public void The_spike_trap_thrusts_out_on_its_clock(float t, bool deadly)
    {
        using var f = new StageObjectFixture();
        var root = Build(f, "object spikes 3 0 w=2 delay=0.5 every=2");
        f.Run(t);
        Assert.Equal(deadly, Deadly(root, 4f));
        Assert.Equal(deadly, AutoSpikeScript.Harmful(t, 0.5f, 2f));
        // sunk spikes sit inside the floor tile, drawn behind it
        var spikes = root.transform.Find("SpikeTrap/Spikes")!;
        Assert.Equal(deadly ? 0f : ObjectTemplates.SpikeSunk, spikes.localPosition.Y, 0.15f);
    }

    [Theory]
    [InlineData("object crusher 4 5 speed=0", "crusher: 'speed=0' must be above 0")]
    [InlineData("object crusher 4 5 delay=-1", "crusher: 'delay=-1' is outside 0..60")]
    [InlineData("object swingblade 4 4 period=0", "swingblade: 'period=0' must be above 0")]
    [InlineData("object swingblade 4 4 period=-2", "swingblade: 'period=-2' must be above 0")]
    [InlineData("object rotor 4 3 speed=0", "rotor: 'speed=0' must be above 0")]
    [InlineData("object spikes 3 0 every=0", "spikes: 'every=0' must be above 0")]
    [InlineData("object spikes 3 0 every=-0.5", "spikes: 'every=-0.5' must be above 0")]
    public void A_trap_without_a_cycle_is_refused_with_its_file_and_line(string line, string reason)
    {
        var e = Assert.Throws<StageFormatException>(() =>
            StageFile.Parse($"stage Castle 1\ngrid 0 -2\n|S....G|\n|######|\nend\n{line}\n", "bad.stage"));
        Assert.StartsWith($"bad.stage:6: {reason}", e.Message);
    }
}
