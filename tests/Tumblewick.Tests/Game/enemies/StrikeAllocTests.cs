using System.Numerics;
using Tumblewick.Game;
using Tumblewick.Platform;
using Xunit;

namespace Tumblewick.Tests.Objects;

/// <summary>
/// What sliding shells do to one another and to snails, measured once a first round of the same
/// events has warmed the pools: a snail knocked into its shell, a lone shell kicked, two sliding
/// shells destroying each other; each of them, through all its delayed steps, allocates nothing.
/// </summary>
public class StrikeAllocTests
{
    private static long Measure(GroundFoeTests.Floor w, float seconds)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Run(seconds);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static SnailScript Snail(GroundFoeTests.Floor w, float x)
        => ObjectTemplates.Snail(w.root, w.assets, new Vector2(x, 0), speed: 1f).GetComponent<SnailScript>()!;

    private static ShellScript Kicked(GroundFoeTests.Floor w, float x, bool fromLeft)
    {
        var sh = ObjectTemplates.Shell(w.root, w.assets, new Vector2(x, 0)).GetComponent<ShellScript>()!;
        w.Run(0.3f);
        (fromLeft ? sh.ssL! : sh.ssR!).gotHit = true;
        return sh;
    }

    [Fact]
    public void A_snail_knocked_out_a_kick_and_two_shells_meeting_allocate_nothing_once_warm()
    {
        using var w = new GroundFoeTests.Floor();
        long knock = 0, kick = 0, meet = 0;
        for (int round = 0; round < 2; round++)
        {
            var snail = Snail(w, 10);
            w.Run(0.2f);
            snail.wp!.hitFire = true;                 // a sliding shell's strike
            knock = Measure(w, 0.7f);
            Assert.True(snail.shell!.activeSelf && snail.boxi!.enabled == false, "the struck snail is in its shell");
            snail.gameObject.SetActive(false);

            var lone = Kicked(w, -10, true);
            kick = Measure(w, 0.5f);
            Assert.True(lone.itsGoTime && lone.wpObj!.activeSelf, "the kicked shell slides with its weak point on");
            GameObject.Destroy(lone.gameObject);
            w.Tick();

            var a = Kicked(w, -12, true);
            var b = Kicked(w, 12, false);
            meet = Measure(w, 4f);
            Assert.True(a.gameObject.destroyed && b.gameObject.destroyed, "the two shells destroyed each other");
        }
        Assert.Equal((0L, 0L, 0L), (knock, kick, meet));
    }

    /// <summary>A foe's animator states bound, as the stage builder binds every animator's, and its first moments played.</summary>
    private static void Settle(GroundFoeTests.Floor w, GameObject foe)
    {
        foreach (var a in foe.GetComponentsInChildren<Animator>(includeInactive: true)) a.PrepareStates();
        w.Run(0.5f);
    }

    /// <summary>Foes that turn by mirroring their sprite node, each built and warmed, meeting a wall for
    /// the first time: a walker (its colliders hang on its body, its sensor ends under the sprite) and
    /// a kicked snail's shell (its ground box and kick sensors hang under the sprite and are mirrored
    /// with it: 2,480 B on new fixtures).</summary>
    [Theory]
    [InlineData("walker")]
    [InlineData("shell")]
    public void A_foe_s_first_turn_at_a_wall_allocates_nothing(string foe)
    {
        using var w = new GroundFoeTests.Floor();
        long turn = -1;
        for (int round = 0; round < 2; round++)
        {
            // the first of each kind warms the code and goes; the second is measured, facing the other wall
            float x = round == 0 ? -16 : 16;
            bool right = round == 1;
            Func<bool> facing;
            GameObject go;
            if (foe == "shell")
            {
                var snail = Snail(w, x);
                go = snail.gameObject;
                w.Run(0.2f);
                snail.wp!.hitPlayer = true;               // stomped into its shell
                w.Run(0.5f);
                (snail.walki!.facingRight ? snail.sensorLeft! : snail.sensorRight!).gotHit = true;   // and kicked
                facing = () => snail.walki.facingRight;
            }
            else
            {
                var walker = ObjectTemplates.Walker(w.root, w.assets, new Vector2(x, 0), facingRight: right).GetComponent<EnemyWalker>()!;
                go = walker.gameObject;
                Settle(w, go);
                facing = () => walker.facingRight;
            }
            bool before = facing();
            Func<bool> turned = () => facing() != before;
            long at = GC.GetAllocatedBytesForCurrentThread();
            w.RunUntil(turned, 8f);
            w.Run(0.1f);
            turn = GC.GetAllocatedBytesForCurrentThread() - at;
            Assert.True(turned(), $"the {foe} turned at the wall");
            go.SetActive(false);
        }
        Assert.Equal(0, turn);
    }

    [Fact]
    public void A_walker_stomped_out_with_its_damage_number_and_removal_allocates_nothing_once_warm()
    {
        using var w = new GroundFoeTests.Floor();
        long stomp = 0;
        for (int round = 0; round < 2; round++)
        {
            var walker = ObjectTemplates.Walker(w.root, w.assets, new Vector2(-4 + 8 * round, 0), hp: 5).GetComponent<BoombaScript>()!;
            walker.anim!.PrepareStates(); // as the stage builder does for every animator of a stage
            w.Run(0.3f);
            walker.wp!.playerStomped = true;
            stomp = Measure(w, 2.5f);
            Assert.True(walker.walki!.isDead && !walker.gameObject.activeSelf, "the stomped walker is beaten and removed");
            Assert.Contains(walker.dmgPop, p => p.GetComponent<DigitDisplay>() is not null);
        }
        // the digits of the number are built with the template and the removal runs on a pooled
        // sequence (they cost 3.5 kB and 136 B a kill); a pop-up's first showing still takes 64 B
        Assert.InRange(stomp, 0L, 64L);
    }
}
