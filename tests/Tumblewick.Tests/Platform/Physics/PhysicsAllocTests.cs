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
    /// <summary>A piece of stage built ahead and switched off, as a random stage's segment is: ground
    /// without bodies, blocks on kinematic bodies with parts under them, a walking foe's body.</summary>
    private static GameObject Piece(float x)
    {
        var root = new GameObject("piece");
        root.SetActive(false);
        root.transform.position = new Vector3(x, 0, 0);
        for (int i = 0; i < 12; i++)
        {
            var g = new GameObject("ground" + i) { layer = 12 };
            g.transform.SetParent(root.transform, false);
            g.transform.localPosition = new Vector3(i * 2, -3 - i % 3, 0);
            g.AddComponent<BoxCollider2D>().size = new Vector2(2, 1 + i % 2);
        }
        for (int i = 0; i < 4; i++)
        {
            var block = new GameObject("block" + i) { layer = 12 };
            block.transform.SetParent(root.transform, false);
            block.transform.localPosition = new Vector3(i * 3, 1, 0);
            block.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
            block.AddComponent<BoxCollider2D>();
            var top = new GameObject("top");
            top.transform.SetParent(block.transform, false);
            top.transform.localPosition = new Vector3(0, 0.6f, 0);
            var sensor = top.AddComponent<BoxCollider2D>();
            sensor.size = new Vector2(0.8f, 0.2f);
            sensor.isTrigger = true;
        }
        var foe = new GameObject("foe");
        foe.transform.SetParent(root.transform, false);
        foe.transform.localPosition = new Vector3(5, -1, 0);
        foe.AddComponent<Rigidbody2D>();
        foe.AddComponent<CircleCollider2D>().radius = 0.4f;
        return root;
    }

    private static void Prepare(GameObject root)
    {
        foreach (var rb in root.GetComponentsInChildren<Rigidbody2D>(includeInactive: true)) rb.Prepare();
        foreach (var c in root.GetComponentsInChildren<Collider2D>(includeInactive: true)) c.PrepareFixtures();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_piece_built_ahead_and_made_ready_comes_on_without_allocating(bool prepared)
    {
        using var t = new TestEngine();
        var ground = new GameObject("floor") { layer = 12 };
        ground.AddComponent<BoxCollider2D>().size = new Vector2(400, 1);
        ground.transform.position = new Vector3(150, -8, 0);
        var pieces = Enumerable.Range(0, 6).Select(i => Piece(i * 40)).ToList();
        if (prepared) foreach (var p in pieces) Prepare(p);
        t.Tick(0.02f);
        // the first two come on to warm the code and the engine's lists up
        for (int i = 0; i < 2; i++)
        {
            pieces[i].SetActive(true);
            Physics2D.Raycast(new Vector2(i * 40 + 3, 5), -Vector2.UnitY, 40, 1 << 12);
            for (int f = 0; f < 20; f++) t.Tick(0.02f);
        }
        long most = 0;
        for (int i = 2; i < pieces.Count; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            pieces[i].SetActive(true);
            // the drop shadow's ray that first meets the new ground, then the step that takes it in
            var hit = Physics2D.Raycast(new Vector2(i * 40 + 3, 5), -Vector2.UnitY, 40, 1 << 12);
            t.Tick(0.02f);
            most = Math.Max(most, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(hit && hit.collider.name == "block1", $"the ray met {hit.collider?.name ?? "nothing"} instead of the new piece's block");
            for (int f = 0; f < 20; f++) t.Tick(0.02f);
        }
        if (prepared) Assert.Equal(0, most);
        else Assert.True(most > 1000, $"switching on unprepared pieces should build their bodies ({most} B): the test would not see a regression");
        // made ready or not, the pieces stand and fall alike: the foes land on the blocks' row
        Assert.All(pieces, p => Assert.InRange(p.transform.Find("foe")!.position.Y, -4.5f, 0f));
    }

    [Fact]
    public void A_piece_made_aside_in_play_after_a_stage_made_ready_and_switched_on_grows_no_layer_index()
    {
        // a random stage: its pieces made ready at the load and switched on as it builds; then a foe copied
        // in play has its switched-off parts made aside. Sizing the layers' index only then made the
        // index of the whole stage's layer anew in that frame.
        using var t = new TestEngine();
        var pieces = Enumerable.Range(0, 40).Select(i => Piece(i * 40)).ToList();
        foreach (var p in pieces) Prepare(p);
        t.Tick(0.02f);
        foreach (var p in pieces)
        {
            p.SetActive(true);
            t.Tick(0.02f);
        }
        Physics2D.Raycast(new Vector2(3, 5), -Vector2.UnitY, 40, 1 << 12);
        var copy = new GameObject("copy");
        var shot = new GameObject("shot") { layer = 12 };
        shot.transform.SetParent(copy.transform, false);
        shot.SetActive(false);
        shot.AddComponent<Rigidbody2D>();
        shot.AddComponent<CircleCollider2D>().radius = 0.2f;
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.engine.physics.PrepareSwitchedOff(copy);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // the shot's own body and fixture, not an index of the 640 fixtures of the stage's layer
        Assert.InRange(bytes, 1, 4000);
    }

    [Theory]
    [InlineData(false)] // made ready in the world and taken out again (a random stage's pieces)
    [InlineData(true)]  // made aside, out of the world (a hand-built stage's hidden parts)
    public void Room_made_for_pieces_made_ready_does_not_pile_up_over_stage_after_stage(bool aside)
    {
        // a session of random stages: each load makes its pieces ready, switches them on, and the
        // scene change destroys them all. The room kept for them must follow the stage, not the
        // session, or every load grows the world's lists and the layers' index for good.
        using var t = new TestEngine();
        var sizes = new List<int>();
        for (int round = 0; round < 6; round++)
        {
            var pieces = Enumerable.Range(0, 20).Select(i => Piece(i * 40)).ToList();
            foreach (var p in pieces)
                if (aside) t.engine.physics.PrepareSwitchedOff(p); else Prepare(p);
            foreach (var p in pieces) p.SetActive(true);
            t.Tick(0.02f);
            Physics2D.Raycast(new Vector2(3, 5), -Vector2.UnitY, 40, 1 << 12);
            foreach (var p in pieces) GameObject.Destroy(p);
            t.Tick(0.02f);
            sizes.Add(LayerRoom(t.engine.physics, 12) + ArrayRoom(t.engine.physics, "_staticSolids"));
        }
        Assert.True(sizes[5] <= sizes[1], "room for layer 12 and the ground list by round: " + string.Join(", ", sizes));
    }

    private static int ArrayRoom(PhysicsWorld2D world, string field) =>
        ((Array)typeof(PhysicsWorld2D).GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(world)!).Length;

    private static int LayerRoom(PhysicsWorld2D world, int layer)
    {
        var index = (Array)typeof(PhysicsWorld2D).GetField("_layerIndex", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(world)!;
        var li = index.GetValue(layer)!;
        return ((Array)li.GetType().GetField("entries")!.GetValue(li)!).Length;
    }

    /// <summary>A world that plays (boxes stacked and knocked about) while pieces wait switched off, then come
    /// on one by one: made aside at once (`PrepareSwitchedOff`) or not at all. Returns every body's place at
    /// the end and the most bytes one switch-on frame allocated (the first two warm the code up).</summary>
    private static (List<Vector2> places, long most) PlayWithPieces(bool aside)
    {
        using var t = new TestEngine();
        var ground = new GameObject("floor") { layer = 12 };
        ground.AddComponent<BoxCollider2D>().size = new Vector2(400, 1);
        ground.transform.position = new Vector3(150, -8, 0);
        var bodies = new List<Rigidbody2D>();
        for (int i = 0; i < 24; i++)
        {
            var box = new GameObject("box" + i);
            box.transform.position = new Vector3(i % 6 * 1.05f + (i / 6) * 0.3f, -7 + i / 6 * 1.05f, 0);
            bodies.Add(box.AddComponent<Rigidbody2D>());
            box.AddComponent<BoxCollider2D>();
        }
        var pieces = Enumerable.Range(0, 6).Select(i => Piece(i * 6 - 4)).ToList();
        for (int f = 0; f < 5; f++) t.Tick(0.02f);
        if (aside) foreach (var p in pieces) t.engine.physics.PrepareSwitchedOff(p);
        long most = 0;
        for (int i = 0; i < pieces.Count; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            pieces[i].SetActive(true);
            t.Tick(0.02f);
            if (i >= 2) most = Math.Max(most, GC.GetAllocatedBytesForCurrentThread() - before);
            bodies[i].AddForce(new Vector2(300, 200));
            for (int f = 0; f < 15; f++) t.Tick(0.02f);
        }
        for (int f = 0; f < 100; f++) t.Tick(0.02f);
        var places = bodies.Select(b => b.position).ToList();
        places.AddRange(pieces.SelectMany(p => p.GetComponentsInChildren<Rigidbody2D>()).Select(b => b.position));
        return (places, most);
    }

    [Fact]
    public void Pieces_made_aside_come_on_without_allocating_and_play_goes_on_exactly_as_without()
    {
        var (without, mostWithout) = PlayWithPieces(aside: false);
        var (aside, mostAside) = PlayWithPieces(aside: true);
        Assert.Equal(0, mostAside);
        Assert.True(mostWithout > 1000, $"switching on pieces not made ready should build their bodies ({mostWithout} B): the test would not see a regression");
        // nothing went into the library's tree and out again: every body ends where it ended without, to the bit
        Assert.Equal(without, aside);
    }

    /// <summary>A saw on a turning arm under a body, as a rotor is, at distances from the origin where a
    /// float's step exceeds 1e-5: the rounding of the world position must not pass for a new shape.</summary>
    [Theory]
    [InlineData(5f, false)]
    [InlineData(150f, false)]
    [InlineData(150f, true)]
    [InlineData(3000f, true)]
    public void A_part_turning_with_its_body_far_from_the_origin_keeps_its_fixtures(float x, bool box)
    {
        using var t = new TestEngine();
        var rotor = new GameObject("rotor");
        rotor.transform.position = new Vector3(x, -x * 0.3f, 0);
        var arm = new GameObject("arm");
        arm.transform.SetParent(rotor.transform, worldPositionStays: false);
        var saw = new GameObject("saw");
        saw.transform.SetParent(arm.transform, worldPositionStays: false);
        saw.transform.localPosition = new Vector3(0, -2, 0);
        saw.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        Collider2D part = box ? saw.AddComponent<BoxCollider2D>() : saw.AddComponent<CircleCollider2D>();
        part.isTrigger = true;
        t.Tick(0.02f);
        for (int f = 0; f < 400; f++)
        {
            arm.transform.localRotation = Mathf.Repeat(arm.transform.localRotation + 7.3f, 360f);
            t.Tick(0.02f);
        }
        // the arm turns the saw's body round the hub; in the body's own space the saw keeps its shape
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 400; f++)
        {
            arm.transform.localRotation = Mathf.Repeat(arm.transform.localRotation + 7.3f, 360f);
            t.Tick(0.02f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(part.bounds.center.Y < rotor.transform.position.Y + 2.5f && part.bounds.center.Y > rotor.transform.position.Y - 2.5f, "the saw's box follows its arm");
    }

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

    [Fact]
    public void A_part_mirrored_back_and_forth_with_its_turning_sprite_allocates_nothing_once_warm_and_stays_where_it_shows()
    {
        using var t = new TestEngine();
        var foe = new GameObject("foe");
        foe.AddComponent<Rigidbody2D>().gravityScale = 0;
        var sprite = new GameObject("sprite");
        sprite.transform.SetParent(foe.transform, false);
        // off the middle, so a turn moves it to the other side of the body
        var front = new GameObject("front");
        front.transform.SetParent(sprite.transform, false);
        front.transform.localPosition = new Vector3(0.5f, 0, 0);
        var box = front.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.4f, 0.8f);
        box.isTrigger = true;

        void Turns(int n)
        {
            for (int i = 0; i < n; i++)
            {
                var s = sprite.transform.localScale;
                sprite.transform.localScale = new Vector3(-s.X, s.Y, s.Z);
                t.Tick(0.02f);
            }
        }

        Turns(4);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Turns(40);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Turns(1); // 45 turns: facing left, the part is on the left
        Assert.True(box.OverlapPoint(new Vector2(-0.5f, 0)) && !box.OverlapPoint(new Vector2(0.5f, 0)), "the part is on the side it was turned to");
        Turns(1);
        Assert.True(box.OverlapPoint(new Vector2(0.5f, 0)) && !box.OverlapPoint(new Vector2(-0.5f, 0)), "and back on the right after the next turn");
    }

    [Fact]
    public void A_pooled_object_with_its_own_body_switched_off_and_on_allocates_nothing_and_comes_back_where_it_is_put()
    {
        using var t = new TestEngine();
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(2, 0, 0);
        wall.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 4);
        // a pooled shot: a kinematic body with a trigger, moved by code and switched off after each flight
        var shot = new GameObject("shot");
        var rb = shot.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        var box = shot.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.4f, 0.4f);
        box.isTrigger = true;
        var counter = shot.AddComponent<EnterCounter>();

        void Flights(int n)
        {
            for (int i = 0; i < n; i++)
            {
                shot.transform.position = new Vector3(-2, 0, 0);
                shot.SetActive(true);
                for (int s = 0; s < 12; s++) { shot.transform.Translate(0.4f, 0); t.Tick(0.02f); }
                shot.SetActive(false);
                t.Tick(0.02f);
            }
        }

        Flights(5);
        int entersBefore = counter.enters;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Flights(20);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(20, counter.enters - entersBefore); // it meets the wall on every flight
        // and a dynamic body switched on again comes back where it was put, not where it was switched off
        var ball = new GameObject("ball");
        var brb = ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>().radius = 0.2f;
        brb.velocity = new Vector2(5, 0);
        t.Tick(0.02f);
        ball.SetActive(false);
        ball.transform.position = new Vector3(-10, 10, 0);
        ball.SetActive(true);
        t.Tick(0.02f);
        Assert.InRange(ball.transform.position.X, -10.2f, -9.8f);
        Assert.InRange(ball.transform.position.Y, 9.5f, 10.01f);
    }

    [Theory]
    // parts on the body beside its own collider: a kicked shell's four (kick sensors, striker, weak
    // point), a snail's eight (with its shell's ground box and look), ten; and forty, past the 32
    // fixtures the physics library's own list of a body's fixtures starts with
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(10)]
    [InlineData(40)]
    public void Parts_made_ready_while_off_come_on_together_without_growing_their_body_s_lists(int parts)
    {
        using var t = new TestEngine();
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0, -1, 0);
        ground.AddComponent<BoxCollider2D>().size = new Vector2(40, 0.5f);

        // a foe's body with its own box and parts that show later, made ready as it starts
        (GameObject foe, GameObject[] hidden) Foe(float x)
        {
            var go = new GameObject("foe");
            go.transform.position = new Vector3(x, 0, 0);
            go.AddComponent<Rigidbody2D>();
            go.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 0.8f);
            var hidden = new GameObject[parts];
            for (int k = 0; k < parts; k++)
            {
                var part = new GameObject("part" + k);
                part.transform.SetParent(go.transform, false);
                part.transform.localPosition = new Vector3(0.02f * k - 0.4f, 0.2f, 0);
                var box = part.AddComponent<BoxCollider2D>();
                box.size = new Vector2(0.3f, 0.3f);
                box.isTrigger = k % 2 == 0;
                part.SetActive(false);
                hidden[k] = part;
            }
            t.Tick(0.02f);
            foreach (var c in go.GetComponentsInChildren<Collider2D>(includeInactive: true)) c.PrepareFixtures();
            t.Tick(0.02f);
            return (go, hidden);
        }

        long SwitchOn(GameObject[] hidden)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var p in hidden) p.SetActive(true);
            t.Tick(0.02f);
            t.Tick(0.02f);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // a first foe warms what every foe shares (the world's buffers) and goes; the next, a body of its own, is measured
        var (first, firstParts) = Foe(-5);
        SwitchOn(firstParts);
        first.SetActive(false);
        t.Tick(0.02f);
        var (foe, hidden) = Foe(5);
        Assert.Equal(0, SwitchOn(hidden));
        Assert.All(foe.GetComponentsInChildren<Collider2D>(), c => Assert.True(c.OverlapPoint(c.transform.position.XY()), $"{c.gameObject.name} is in the world where it shows"));
    }
}
