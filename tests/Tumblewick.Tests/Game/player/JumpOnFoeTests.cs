using System.Numerics;
using Tumblewick.Game;
using Tumblewick.Platform;
using Xunit;

namespace Tumblewick.Tests.Hero;

/// <summary>The real hero landing on a walker: a landing on its head squashes it and costs no heart.</summary>
public class JumpOnFoeTests
{
    /// <summary>Flat ground with a walker at x 30 (hp 5: one jump squashes it).</summary>
    private const string Stage = HeroRig.Flat + "\nobject walker 30 0 edges=false\n";

    private static (HeroRig r, BoombaScript foe) Rig()
    {
        var r = new HeroRig(Stage);
        r.Spawn();
        r.Run(0.2f);
        return (r, r.engine.FindObjectsOfType<BoombaScript>().Single());
    }

    /// <summary>Horizontal offset behind the walker, height of the feet above its feet, fall speed, run ramp.</summary>
    public static TheoryData<float, float, float, float> Approaches()
    {
        var d = new TheoryData<float, float, float, float>();
        foreach (float dx in new[] { 0.2f, 0.5f, 0.8f })
            foreach (float h in new[] { 1.0f, 1.6f, 2.4f })
                foreach (float v in new[] { 0f, 12f, 28f })
                    foreach (float ramp in new[] { 0f, 1f })
                        d.Add(dx, h, v, ramp);
        return d;
    }

    [Theory]
    [MemberData(nameof(Approaches))]
    public void A_landing_that_squashes_a_walker_costs_no_heart_at_any_speed_or_height(float dx, float h, float v, float ramp)
    {
        var (r, foe) = Rig();
        using var _ = r;
        var fp = foe.transform.position;
        r.player.transform.position = new Vector3(fp.X - dx, fp.Y - ObjectTemplates.WalkerCentre + h, 0);
        r.body.velocity = new Vector2(0, -v);
        if (ramp > 0) { r.pc.StartMoving(1); r.pc.moveMulti = ramp; }
        int heartsAtSquash = -1;
        for (int f = 0; f < 90; f++)
        {
            r.Frame();
            if (heartsAtSquash < 0 && foe.walki!.isDead) heartsAtSquash = r.health.health;
        }
        // straight above the head (within the weak point's half width) every landing squashes
        if (dx <= 0.2f && ramp == 0) Assert.True(heartsAtSquash >= 0, $"a landing on the head did not squash the walker; hearts {r.health.health}");
        if (heartsAtSquash < 0) return;
        Assert.Equal(3, heartsAtSquash);
        Assert.Equal(3, r.health.health);
    }

    /// <summary>Every order in which the hero's colliders can report one step's contacts with a walker.</summary>
    public static TheoryData<string> ContactOrders() => new() { "sides,feet,killer", "killer,sides,feet", "sides,killer", "killer,sides" };

    [Theory]
    [MemberData(nameof(ContactOrders))]
    public void A_jump_hit_reported_in_one_step_with_a_side_contact_is_a_jump_hit(string order)
    {
        var (r, foe) = Rig();
        using var _ = r;
        var hurtBox = foe.boxo!;
        var sides = r.health.right!;
        foreach (var who in order.Split(','))
        {
            switch (who)
            {
                case "sides": sides.CallTriggerEnter(hurtBox); break;
                case "feet": r.pc.botsensor!.CallTriggerEnter(foe.wpObj!.GetComponent<Collider2D>()!); break;
                case "killer": foe.wp!.CallTriggerEnter(r.pc.botKiller!.GetComponent<Collider2D>()!); break;
            }
        }
        // from the step it was jumped on, the walker hurts nobody: its hurt box is off at once
        Assert.False(hurtBox.enabled);
        r.Frame();
        Assert.True(foe.walki!.isDead);
        Assert.Equal(3, r.health.health);
        r.Run(1f);
        Assert.Equal(3, r.health.health);
    }
}
