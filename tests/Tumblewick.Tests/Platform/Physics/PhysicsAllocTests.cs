using System.Numerics;
using Tumblewick.Platform;
using Xunit;

namespace Tumblewick.Tests.Platform;

/// <summary>Counts trigger entries without allocating (the allocation tests must not measure their own probe).</summary>
public sealed class EnterCounter : Component
{
    public int enters;
    protected override void OnTriggerEnter2D(Collider2D other) => enters++;
}

public class PhysicsAllocTests
{
    [Fact]
    public void A_fast_body_sweeping_onto_thin_ground_allocates_nothing_once_warm()
    {
        using var t = new TestEngine();
        // Ground thinner than a step's fall: only the sweep keeps the ball on it.
        var ground = new GameObject("ground");
        ground.AddComponent<BoxCollider2D>().size = new Vector2(20, 0.1f);
        var ball = new GameObject("ball");
        var rb = ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>().radius = 0.25f;
        var crate = new GameObject("crate");
        crate.transform.position = new Vector3(3, 0.6f, 0);
        crate.AddComponent<Rigidbody2D>();
        crate.AddComponent<BoxCollider2D>().size = new Vector2(1, 1);

        void Drops(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                if (f % 25 == 0)
                {
                    // 40 units per second down: 0.8 units per step, well above the sweep threshold
                    ball.transform.position = new Vector3((f / 25 % 3) * 1.5f, 6, 0);
                    rb.velocity = new Vector2(0, -40);
                }
                t.Tick(0.02f);
            }
        }

        Drops(250);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Drops(500);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(ball.transform.position.Y > 0, $"the ball fell through the ground to {ball.transform.position.Y}");
    }

    [Fact]
    public void Colliders_switched_off_and_on_again_allocate_nothing_once_warm_and_still_report()
    {
        using var t = new TestEngine();
        var zone = new GameObject("zone");
        zone.AddComponent<BoxCollider2D>().isTrigger = true;
        var coin = new GameObject("coin");
        var rb = coin.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0;
        var trigger = coin.AddComponent<CircleCollider2D>();
        trigger.radius = 0.3f;
        trigger.isTrigger = true;
        var counter = coin.AddComponent<EnterCounter>();
        // a child with a solid collider, switched as a whole object (a pooled coin's bounce shape)
        var solid = new GameObject("solid");
        solid.transform.SetParent(coin.transform, false);
        solid.AddComponent<BoxCollider2D>().size = new Vector2(0.2f, 0.2f);

        void Rounds(int n)
        {
            for (int i = 0; i < n; i++)
            {
                trigger.enabled = false;
                solid.SetActive(false);
                t.Tick(0.02f, 2);
                trigger.enabled = true;
                solid.SetActive(true);
                t.Tick(0.02f, 2);
            }
        }

        Rounds(20);
        int entersBefore = counter.enters;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Rounds(50);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // each time they come back on, the trigger and the child's solid both enter the zone again
        Assert.Equal(2 * 50, counter.enters - entersBefore);
    }
}
