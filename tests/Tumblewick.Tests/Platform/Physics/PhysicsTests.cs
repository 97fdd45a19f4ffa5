/*
 * Checks the engine's 2D physics from the outside: a test builds a small scene inside a disposable
 * TestEngine, advances it with Tick, then compares positions, velocities, query results or
 * recorded callbacks with worked-out numbers. Most scenes in PhysicsTests come from Box, which
 * also attaches a ContactLog, so callbacks become strings whose order and count can be asserted.
 * The TestEngine is created before the scene's objects, and changes made between two Ticks show
 * what the next step must pick up. One test needs no scene and compares ShapeOverlap directly with
 * Aether's own overlap test.
 */
using System.Numerics;
using Tumblewick.Platform;
using Xunit;

namespace Tumblewick.Tests.Platform;

/// <summary>Writes every trigger and collision callback it gets, as "Kind:other".</summary>
public sealed class ContactLog : Component
{
    /// <summary>
    /// Kept in the order the callbacks arrive, which lets a test check that an Exit comes before
    /// the next Enter, not just how many of each there were.
    /// </summary>
    public readonly List<string> events = new();
    /// <summary>
    /// Filled by OnCollisionEnter2D alone, so index 0 is the first landing and the list length is
    /// the number of collision begins. Stays and exits leave no entry here.
    /// </summary>
    public readonly List<Collision2D> copies = new();
    protected override void OnTriggerEnter2D(Collider2D other) => events.Add("TriggerEnter:" + other.name);
    protected override void OnTriggerStay2D(Collider2D other) => events.Add("TriggerStay:" + other.name);
    protected override void OnTriggerExit2D(Collider2D other) => events.Add("TriggerExit:" + other.name);
    protected override void OnCollisionEnter2D(Collision2D c) { events.Add("CollisionEnter:" + c.collider.name); copies.Add(Copy(c)); }
    protected override void OnCollisionStay2D(Collision2D c) => events.Add("CollisionStay:" + c.collider.name);
    protected override void OnCollisionExit2D(Collision2D c) => events.Add("CollisionExit:" + c.collider.name);
    /// <summary>
    /// Takes the field values while the callback runs, so a test that looks many steps later reads
    /// the state at the moment of impact, whatever happens to the passed object afterwards.
    /// </summary>
    private static Collision2D Copy(Collision2D c) => new() { collider = c.collider, otherCollider = c.otherCollider, normal = c.normal, point = c.point, relativeVelocity = c.relativeVelocity, contactCount = c.contactCount };
    /// <summary>
    /// The colon is part of the prefix, so the kind has to match in full: Count("Trigger") is 0 for
    /// "TriggerEnter:coin", while Count("TriggerEnter") is 1. Names after the colon play no part.
    /// </summary>
    public int Count(string kind) => events.Count(e => e.StartsWith(kind + ":"));
}

public class PhysicsTests
{
    /// <summary>
    /// None adds no Rigidbody2D at all, while Static adds one whose type is static. The two are
    /// kept apart because the pairing tests treat an explicit static body as a body and a bare
    /// collider as having none.
    /// </summary>
    public enum Side { None, Static, Kinematic, Dynamic }

    /// <summary>
    /// Builds the standard test object: optional body, box collider, ContactLog. Without a size the
    /// box is 1 × 1, so it reaches 0.5 from its centre, a figure many expected positions rest on.
    /// </summary>
    private static GameObject Box(string name, Vector2 at, Side body, bool trigger, Vector2? size = null)
    {
        var go = new GameObject(name);
        go.transform.position = at.WithZ();
        if (body != Side.None)
        {
            var rb = go.AddComponent<Rigidbody2D>();
            rb.bodyType = body switch { Side.Static => RigidbodyType2D.Static, Side.Kinematic => RigidbodyType2D.Kinematic, _ => RigidbodyType2D.Dynamic };
            // Gravity is off unless a test turns it on again, so a dynamic box stays put or keeps
            // its given speed and the distances can be worked out as speed × time.
            rb.gravityScale = 0;
        }
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size ?? Vector2.One;
        box.isTrigger = trigger;
        go.AddComponent<ContactLog>();
        return go;
    }

    /// <summary>Asserts the pattern Enter, Stay every step, Exit: nothing before, between or after.</summary>
    private static void AssertBeginStayEnd(List<string> events, string other, int minStays)
    {
        // The 2 stands for the Enter and the Exit, so minStays = 15 asks for at least 17 events.
        // Checking the length first also keeps events[0] and events[^1] from failing on an empty
        // list, and the message prints the whole sequence.
        Assert.True(events.Count >= minStays + 2, string.Join(", ", events));
        Assert.Equal("TriggerEnter:" + other, events[0]);
        Assert.Equal("TriggerExit:" + other, events[^1]);
        // Runs from the second to the last but one entry. A second Enter, an early Exit or an
        // event from another object in that stretch fails, which is what proves the contact was
        // unbroken.
        for (int i = 1; i < events.Count - 1; i++) Assert.Equal("TriggerStay:" + other, events[i]);
    }

    /// <summary>
    /// Each row has at least one trigger and a mover with a body. The mover covers 5 × 0.02 = 0.1
    /// units a step and ends at x = 4, clear of the standing box on both sides, so a full Enter,
    /// Stay and Exit must fit in the run. The minimum of 15 stays leaves slack around the expected
    /// 20.
    /// </summary>
    [Theory]
    // mover body, mover trigger, standing body, standing trigger
    [InlineData(Side.Dynamic, false, Side.None, true)]       // hero through a coin
    [InlineData(Side.Dynamic, true, Side.None, false)]       // trigger on a dynamic body through a wall
    [InlineData(Side.Kinematic, true, Side.None, false)]     // kinematic sensor through the ground
    [InlineData(Side.Kinematic, false, Side.None, true)]     // kinematic platform through a zone
    [InlineData(Side.Kinematic, true, Side.Kinematic, false)]
    [InlineData(Side.Kinematic, false, Side.Kinematic, true)]
    [InlineData(Side.Kinematic, true, Side.Static, false)]   // an explicit static body counts as a body
    [InlineData(Side.Dynamic, true, Side.Dynamic, true)]     // trigger against trigger
    public void Triggers_begin_stay_every_step_and_end_for_every_pairing(Side mover, bool moverTrigger, Side standing, bool standingTrigger)
    {
        using var t = new TestEngine();
        var a = Box("mover", new Vector2(-3, 0), mover, moverTrigger);
        var b = Box("standing", Vector2.Zero, standing, standingTrigger);
        a.GetComponent<Rigidbody2D>()!.velocity = new Vector2(5, 0);
        t.Tick(0.02f, 70);   // 7 units: from x = -3 well past x = 0

        // Overlap lasts while |x| < 1: about 0.4 s = 20 steps.
        AssertBeginStayEnd(a.GetComponent<ContactLog>()!.events, "standing", 15);
        AssertBeginStayEnd(b.GetComponent<ContactLog>()!.events, "mover", 15);
        // Both logs already have the right pattern, so equal lengths mean that both sides heard
        // the same number of stays.
        Assert.Equal(a.GetComponent<ContactLog>()!.events.Count, b.GetComponent<ContactLog>()!.events.Count);
    }

    /// <summary>
    /// The boxes overlap by half a unit and one is a trigger, so the missing body on both sides is
    /// the only thing that keeps this pair silent.
    /// </summary>
    [Fact]
    public void Two_bodyless_colliders_never_report()
    {
        using var t = new TestEngine();
        var a = Box("a", Vector2.Zero, Side.None, true);
        var b = Box("b", new Vector2(0.5f, 0), Side.None, false);
        t.Tick(0.02f, 5);
        Assert.Empty(a.GetComponent<ContactLog>()!.events);
        Assert.Empty(b.GetComponent<ContactLog>()!.events);
    }

    /// <summary>
    /// The feet have a collider but no body of their own, so they attach to the walker's body. A
    /// contact is then delivered to two objects: the one holding the collider and the one holding
    /// the body. The feet travel at y = -1, level with the ground box, in the same -3 to 4 run as
    /// the pairing test.
    /// </summary>
    [Fact]
    public void A_child_collider_on_its_parents_body_reports_to_the_child_and_to_the_body()
    {
        using var t = new TestEngine();
        var parent = new GameObject("walker");
        parent.transform.position = new Vector3(-3, 0, 0);
        var rb = parent.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        var parentLog = parent.AddComponent<ContactLog>();
        var feet = new GameObject("feet");
        feet.transform.SetParent(parent.transform, false);
        feet.transform.localPosition = new Vector3(0, -1, 0);
        feet.AddComponent<BoxCollider2D>().isTrigger = true;
        var feetLog = feet.AddComponent<ContactLog>();
        var ground = Box("ground", new Vector2(0, -1), Side.None, false);

        rb.velocity = new Vector2(5, 0);
        t.Tick(0.02f, 70);

        Assert.Same(rb, feet.GetComponent<BoxCollider2D>()!.attachedRigidbody);
        AssertBeginStayEnd(feetLog.events, "ground", 15);
        // Compares content and order, so the body's object must hear the very same sequence as the
        // child, neither doubled nor thinned out.
        Assert.Equal(feetLog.events, parentLog.events);
        // The other side is told the name of the collider's own object, "feet", and not that of
        // the body's object, "walker".
        AssertBeginStayEnd(ground.GetComponent<ContactLog>()!.events, "feet", 15);
    }

    /// <summary>
    /// Runs once with a trigger and once with a solid ground. The ground's top is at -0.5 and the
    /// box's bottom at -0.48, so contact begins within a few steps. In the trigger case the box
    /// keeps falling, about 0.82 units in 20 steps, which still leaves it overlapping the ground
    /// when the collider is switched off.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Disabling_a_collider_ends_its_contacts(bool trigger)
    {
        using var t = new TestEngine();
        var ground = Box("ground", new Vector2(0, -1), Side.None, trigger, new Vector2(10, 1));
        var box = Box("box", new Vector2(0, 0.02f), Side.Dynamic, false);
        box.GetComponent<Rigidbody2D>()!.gravityScale = 1;
        t.Tick(0.02f, 20);
        var log = box.GetComponent<ContactLog>()!;
        string kind = trigger ? "Trigger" : "Collision";
        Assert.Equal(1, log.Count(kind + "Enter"));
        Assert.Equal(0, log.Count(kind + "Exit"));

        // Nothing moves apart here: the contact has to end because the collider is gone, at the
        // next step and for both objects.
        ground.GetComponent<BoxCollider2D>()!.enabled = false;
        t.Tick();
        Assert.Equal(1, log.Count(kind + "Exit"));
        Assert.Equal(1, ground.GetComponent<ContactLog>()!.Count(kind + "Exit"));
        // The count is taken after the Exit and compared three steps later, to show that no Stay
        // trails behind and that the Exit is not repeated.
        int stays = log.Count(kind + "Stay");
        t.Tick(0.02f, 3);
        Assert.Equal(stays, log.Count(kind + "Stay"));
        Assert.Equal(1, log.Count(kind + "Exit"));
    }

    /// <summary>
    /// The two boxes overlap throughout and nothing moves, so every Enter and Exit the hero hears
    /// comes from switching the coin. Each switch is followed by one step, since that is when the
    /// change is reported.
    /// </summary>
    [Fact]
    public void Deactivating_an_object_ends_its_trigger_contacts_for_the_other_side()
    {
        using var t = new TestEngine();
        var coin = Box("coin", Vector2.Zero, Side.None, true);
        var hero = Box("hero", new Vector2(0.3f, 0), Side.Dynamic, false);
        t.Tick(0.02f, 3);
        coin.SetActive(false);
        t.Tick();
        var heroLog = hero.GetComponent<ContactLog>()!;
        Assert.Equal(1, heroLog.Count("TriggerEnter"));
        Assert.Equal(1, heroLog.Count("TriggerExit"));
        coin.SetActive(true);
        t.Tick();
        Assert.Equal(2, heroLog.Count("TriggerEnter"));

        // Off and on again within one frame (a pooled coin): the old pair ends, a new one begins.
        coin.SetActive(false);
        coin.SetActive(true);
        // The coin is active both before and after this gap between steps, so comparing only the
        // active flag from step to step would miss the change. The hero must still get one more
        // Exit and one more Enter, in that order.
        t.Tick();
        Assert.Equal(2, heroLog.Count("TriggerExit"));
        Assert.Equal(3, heroLog.Count("TriggerEnter"));
        Assert.Equal(new[] { "TriggerExit:coin", "TriggerEnter:coin" }, heroLog.events.TakeLast(2));
        // The coin must have heard as many begins as the hero, three by now, even though it was
        // inactive in between.
        Assert.Equal(heroLog.events.Count(e => e.StartsWith("TriggerEnter")), coin.GetComponent<ContactLog>()!.Count("TriggerEnter"));
    }

    /// <summary>
    /// The box's bottom starts at 2.5 and the ground's top is at 0. A fall of 2.5 units ends at √(2
    /// · 9.81 · 2.5) ≈ 7 units per second after roughly 36 steps, which leaves over 100 of the 150
    /// steps for stays and for coming to rest.
    /// </summary>
    [Fact]
    public void A_box_landing_on_the_ground_reports_enter_with_an_upward_normal_and_comes_to_rest()
    {
        using var t = new TestEngine();
        var ground = Box("ground", new Vector2(0, -0.5f), Side.None, false, new Vector2(20, 1));
        var box = Box("box", new Vector2(0, 3), Side.Dynamic, false);
        var rb = box.GetComponent<Rigidbody2D>()!;
        rb.gravityScale = 1;
        t.Tick(0.02f, 150);

        var log = box.GetComponent<ContactLog>()!;
        Assert.Equal(1, log.Count("CollisionEnter"));
        Assert.Equal(0, log.Count("CollisionExit"));
        Assert.True(log.Count("CollisionStay") > 50);
        var hit = log.copies[0];
        // In the record a receiver gets, collider is the other party and otherCollider is the
        // receiver's own, which is easy to read the wrong way round.
        Assert.Same(ground.GetComponent<BoxCollider2D>(), hit.collider);
        Assert.Same(box.GetComponent<BoxCollider2D>(), hit.otherCollider);
        Assert.Equal(0f, hit.normal.X, 3);
        Assert.Equal(1f, hit.normal.Y, 3);
        // Fell about 2.5 units: hit at about 7 units per second, relative to the ground it is upward.
        Assert.InRange(hit.relativeVelocity.Y, 5f, 8f);
        // The ground hears it too, with the normal the other way.
        var groundHit = ground.GetComponent<ContactLog>()!.copies[0];
        Assert.Equal(-1f, groundHit.normal.Y, 3);

        Assert.InRange(rb.velocity.Length(), 0f, 0.05f);
        // A 1 × 1 box standing on y = 0 has its centre at 0.5. The range allows for the small gap
        // or overlap that a resting contact may keep.
        Assert.InRange(box.transform.position.Y, 0.48f, 0.53f);
        Assert.Equal(0f, box.transform.position.X, 3);
    }

    /// <summary>
    /// The wall reaches 0.5 from the origin and the small box 0.25 from its centre, so they meet
    /// when the centres are 0.75 apart. That is 2.25 units of travel at 0.1 a step, about 23 of the
    /// 40 steps.
    /// </summary>
    [Theory]
    // the box starts here and moves this way into a wall at the origin; its normal points back
    [InlineData(-3f, 0f, 1f, 0f, -1f, 0f)]
    [InlineData(3f, 0f, -1f, 0f, 1f, 0f)]
    [InlineData(0f, -3f, 0f, 1f, 0f, -1f)]
    public void Contact_normals_point_from_the_other_collider_to_the_receiver(float x, float y, float dx, float dy, float nx, float ny)
    {
        using var t = new TestEngine();
        Box("wall", Vector2.Zero, Side.None, false, new Vector2(1, 1));
        var box = Box("box", new Vector2(x, y), Side.Dynamic, false, new Vector2(0.5f, 0.5f));
        box.GetComponent<Rigidbody2D>()!.velocity = new Vector2(dx, dy) * 5;
        t.Tick(0.02f, 40);
        var hit = Assert.Single(box.GetComponent<ContactLog>()!.copies);
        Assert.Equal(nx, hit.normal.X, 3);
        Assert.Equal(ny, hit.normal.Y, 3);
        // The relative velocity is the other collider's minus the receiver's. In the first row the
        // box moves at (5, 0) into a wall at rest, giving (-5, 0), and its dot product with the
        // normal (-1, 0) is +5.
        Assert.InRange(Vector2.Dot(hit.relativeVelocity, new Vector2(nx, ny)), 4.5f, 5.5f);
        // Projects the position on the direction of travel, so one check serves all the rows: the
        // box must have stopped at 0.75 from the wall's centre, neither inside it nor thrown back.
        Assert.InRange(MathF.Abs(box.transform.position.X * dx + box.transform.position.Y * dy), 0.74f, 0.77f);
    }

    /// <summary>
    /// One step lasts 0.02 s, so the change is force × 0.02 / mass: 1300 × 0.02 / 2 = 13, and -100
    /// × 0.02 / 0.5 = -4.
    /// </summary>
    [Theory]
    [InlineData(1f, 1300f, 26f)]
    [InlineData(2f, 1300f, 13f)]
    [InlineData(0.5f, -100f, -4f)]
    public void A_force_adds_force_times_step_over_mass_at_the_next_step(float mass, float force, float expected)
    {
        using var t = new TestEngine();
        var go = new GameObject("body");
        var rb = go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>();
        rb.mass = mass;
        rb.gravityScale = 0;
        rb.AddForce(new Vector2(0, force));
        // The force is only stored at this point. The velocity may not change until a step runs.
        Assert.Equal(0f, rb.velocity.Y);
        t.Tick();
        Assert.Equal(expected, rb.velocity.Y, 3);
        t.Tick();
        Assert.Equal(expected, rb.velocity.Y, 3);   // a force lasts one step
        // An impulse works at once and without the step length, hence no Tick before the check:
        // 1300 / 2 = 650. It is given along x so that it doesn't mix with the y speed tested
        // above.
        rb.AddForce(new Vector2(force, 0), ForceMode2D.Impulse);
        Assert.Equal(force / mass, rb.velocity.X, 3);
    }

    /// <summary>
    /// Gravity is 9.81 downwards, so one step at scale 1 gives -9.81 × 0.02 = -0.1962, and scale 2
    /// doubles it. The drag row has no gravity, which isolates the division: 10 / 1.1 = 9.0909.
    /// </summary>
    [Theory]
    // gravity scale, drag, start velocity y, velocity y after one step
    [InlineData(1f, 0f, 0f, -0.1962f)]
    [InlineData(2f, 0f, 0f, -0.3924f)]
    [InlineData(0f, 5f, 10f, 9.0909f)]   // divided by 1 + 0.02 · 5
    public void Gravity_scale_and_drag_shape_the_velocity(float gravityScale, float drag, float v0, float expected)
    {
        using var t = new TestEngine();
        var go = new GameObject("body");
        var rb = go.AddComponent<Rigidbody2D>();
        go.AddComponent<BoxCollider2D>();
        rb.gravityScale = gravityScale;
        rb.drag = drag;
        rb.velocity = new Vector2(0, v0);
        t.Tick();
        Assert.Equal(expected, rb.velocity.Y, 3);
    }

    /// <summary>
    /// The boxes stand 5 units apart so they can't touch and turn each other. Both get the same
    /// torque, which leaves freezeRotation as the only difference, and the frozen one must stay at
    /// exactly 0, not merely close to it.
    /// </summary>
    [Fact]
    public void Torque_spins_a_dynamic_body_unless_rotation_is_frozen()
    {
        using var t = new TestEngine();
        var a = Box("free", Vector2.Zero, Side.Dynamic, false);
        var b = Box("frozen", new Vector2(5, 0), Side.Dynamic, false);
        b.GetComponent<Rigidbody2D>()!.freezeRotation = true;
        a.GetComponent<Rigidbody2D>()!.AddTorque(10);
        b.GetComponent<Rigidbody2D>()!.AddTorque(10);
        t.Tick(0.02f, 10);
        Assert.True(a.GetComponent<Rigidbody2D>()!.angularVelocity > 1f);
        Assert.True(a.transform.rotation > 0.5f);
        Assert.Equal(0f, b.transform.rotation);
    }

    /// <summary>
    /// 2 units per second over 50 steps of 0.02 s is 2 units up. Gravity and the sideways force are
    /// both applied on purpose: either one would show, the first in y and the second in x.
    /// </summary>
    [Fact]
    public void Kinematic_bodies_move_by_their_velocity_and_ignore_gravity_and_pushes()
    {
        using var t = new TestEngine();
        var k = Box("lift", Vector2.Zero, Side.Kinematic, false);
        var rb = k.GetComponent<Rigidbody2D>()!;
        rb.gravityScale = 1;
        rb.velocity = new Vector2(0, 2);
        rb.AddForce(new Vector2(1000, 0));
        t.Tick(0.02f, 50);
        Assert.Equal(2f, k.transform.position.Y, 2);
        Assert.Equal(0f, k.transform.position.X, 3);
    }

    /// <summary>
    /// Covering 1 unit in a single 0.02 s step amounts to 50 units per second. That speed must not
    /// be left in the velocity afterwards, or the body would fly on at the following step.
    /// </summary>
    [Fact]
    public void Kinematic_move_position_arrives_in_one_step_and_keeps_the_velocity()
    {
        using var t = new TestEngine();
        var k = Box("lift", Vector2.Zero, Side.Kinematic, false);
        var rb = k.GetComponent<Rigidbody2D>()!;
        rb.MovePosition(new Vector2(1, 0.5f));
        t.Tick();
        Assert.Equal(1f, k.transform.position.X, 3);
        Assert.Equal(0.5f, k.transform.position.Y, 3);
        Assert.Equal(Vector2.Zero, rb.velocity);
    }

    [Fact]
    public void A_transform_moved_by_code_moves_its_body_and_keeps_its_velocity()
    {
        using var t = new TestEngine();
        var box = Box("box", Vector2.Zero, Side.Dynamic, false);
        var rb = box.GetComponent<Rigidbody2D>()!;
        rb.velocity = new Vector2(1, 0);
        t.Tick();
        // Writes the transform, not the body. The next step has to take this over as its starting
        // point and then add its own motion, 1 × 0.02, which gives 10.02 and not 0.04.
        box.transform.position = new Vector3(10, 4, 0);
        t.Tick();
        Assert.Equal(10.02f, box.transform.position.X, 3);
        Assert.Equal(4f, box.transform.position.Y, 3);
        Assert.Equal(10.02f, rb.position.X, 3);
        Assert.Equal(1f, rb.velocity.X, 3);
        // Queries see the move at once, before any step.
        box.transform.position = new Vector3(-20, 0, 0);
        Assert.Same(box.GetComponent<BoxCollider2D>(), Physics2D.OverlapPoint(new Vector2(-20, 0)));
        // So does a body-less collider carried by a parent that has no physics of its own.
        var holder = new GameObject("holder");
        var sign = new GameObject("sign");
        sign.transform.SetParent(holder.transform, false);
        var signBox = sign.AddComponent<BoxCollider2D>();
        // The first box is at x = -20 by now, so the origin is free and the sign is the only thing
        // that can be found there.
        Assert.Same(signBox, Physics2D.OverlapPoint(Vector2.Zero));
        holder.transform.position = new Vector3(0, 30, 0);
        Assert.Same(signBox, Physics2D.OverlapPoint(new Vector2(0, 30)));
        // The old place must be empty as well. Without this check, a collider left behind as a
        // second copy would go unnoticed.
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
    }

    [Theory]
    // layer of the thing below, mask, expect a hit
    [InlineData(12, "Ground", true)]
    [InlineData(0, "Ground", false)]
    [InlineData(12, "Default", false)]
    [InlineData(0, "Default", true)]
    public void Queries_respect_layer_masks(int layer, string maskLayer, bool expectHit)
    {
        using var t = new TestEngine();
        // The name has to exist before GetMask looks it up to build the mask.
        LayerMask.SetName(12, "Ground");   // a game names its layers at start (the game's own name for 12 too)
        var below = Box("below", new Vector2(0, -2), Side.None, false, new Vector2(4, 1));
        // Set after the collider was added and with no step before the queries, so a layer change
        // must count for them at once.
        below.layer = layer;
        int mask = LayerMask.GetMask(maskLayer);

        var ray = Physics2D.Raycast(new Vector2(0, 0), new Vector2(0, -1), 10, mask);
        var line = Physics2D.Linecast(new Vector2(0, 0), new Vector2(0, -3), mask);
        var circle = Physics2D.OverlapCircle(new Vector2(0, -1.2f), 0.5f, mask);
        Assert.Equal(expectHit, (bool)ray);
        Assert.Equal(expectHit, (bool)line);
        Assert.Equal(expectHit, circle != null);
        if (expectHit)
        {
            Assert.Equal(1.5f, ray.distance, 1);
            Assert.Equal(-1.5f, ray.point.Y, 1);
            Assert.Equal(1f, ray.normal.Y, 3);
            Assert.Equal(0.5f, line.fraction, 1);
            Assert.Same(below.transform, ray.transform);
        }
        // Short of the ground, nothing.
        Assert.False(Physics2D.Linecast(new Vector2(0, 0), new Vector2(0, -1.3f), mask));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0, 0), 0.5f, mask));
    }

    /// <summary>
    /// The ray, 5 long, would meet the zone's top at 1.5, so the only thing that changes between
    /// the first two casts is queriesHitTriggers. The overlap query must obey the same switch.
    /// </summary>
    [Fact]
    public void Queries_see_triggers_unless_told_otherwise_and_report_a_start_inside()
    {
        using var t = new TestEngine();
        var zone = Box("zone", new Vector2(0, -2), Side.None, true);
        Assert.True(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitY, 5));
        Physics2D.queriesHitTriggers = false;
        Assert.False(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitY, 5));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0, -2), 0.2f));
        Physics2D.queriesHitTriggers = true;

        // Starts at the zone's centre. A cast that begins inside a collider reports that collider
        // at distance 0, and with queriesStartInColliders off it leaves it out altogether.
        var inside = Physics2D.Raycast(new Vector2(0, -2), Vector2.UnitX, 5);
        Assert.Same(zone.GetComponent<BoxCollider2D>(), inside.collider);
        Assert.Equal(0f, inside.distance);
        Physics2D.queriesStartInColliders = false;
        Assert.False(Physics2D.Raycast(new Vector2(0, -2), Vector2.UnitX, 5));
    }

    /// <summary>
    /// The ghost falls about 7 units in 60 steps, through a solid ground and then a trigger zone,
    /// both on the ignored layer. The empty log therefore covers collisions and triggers in one
    /// run.
    /// </summary>
    [Fact]
    public void Ignored_layer_pairs_neither_push_nor_trigger()
    {
        using var t = new TestEngine();
        Physics2D.IgnoreLayerCollision(8, 12);
        // Asked with the layers swapped: the setting belongs to the pair, whichever order it was
        // given in.
        Assert.True(t.engine.physics.GetIgnoreLayerCollision(12, 8));
        var ground = Box("ground", new Vector2(0, -1), Side.None, false, new Vector2(10, 1));
        ground.layer = 12;
        var zone = Box("zone", new Vector2(0, -3), Side.None, true, new Vector2(10, 1));
        zone.layer = 12;
        var ghost = Box("ghost", new Vector2(0, 0.5f), Side.Dynamic, false);
        ghost.layer = 8;
        ghost.GetComponent<Rigidbody2D>()!.gravityScale = 1;
        t.Tick(0.02f, 60);
        Assert.True(ghost.transform.position.Y < -3f);
        Assert.Empty(ghost.GetComponent<ContactLog>()!.events);

        // Back on: a second ghost lands.
        Physics2D.IgnoreLayerCollision(8, 12, false);
        var solid = Box("solid", new Vector2(3, 0.5f), Side.Dynamic, false);
        solid.layer = 8;
        solid.GetComponent<Rigidbody2D>()!.gravityScale = 1;
        t.Tick(0.02f, 60);
        // The ground's top is at -0.5 and the box is 1 high, so it rests with its centre at 0.
        // Landing there shows that the pair collides again after being switched back on.
        Assert.InRange(solid.transform.position.Y, -0.05f, 0.05f);
    }

    /// <summary>
    /// World positions come from adding up the offsets: the parent's own box at 5 + 1 = 6 and the
    /// claw at 5 + 2 + 0.5 = 7.5. With x scale -1 the same offsets count the other way, giving 5 -
    /// 1 = 4 and 5 - 2.5 = 2.5, while y stays as it was.
    /// </summary>
    [Fact]
    public void Mirroring_by_negative_x_scale_moves_child_colliders_and_offsets()
    {
        using var t = new TestEngine();
        var parent = new GameObject("foe");
        parent.transform.position = new Vector3(5, 0, 0);
        var rb = parent.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        var own = parent.AddComponent<BoxCollider2D>();
        own.size = new Vector2(0.5f, 0.5f);
        own.offset = new Vector2(1, 0);
        var child = new GameObject("claw");
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(2, 1, 0);
        var claw = child.AddComponent<CircleCollider2D>();
        claw.radius = 0.25f;
        claw.offset = new Vector2(0.5f, 0);
        t.Tick();

        Assert.Same(own, Physics2D.OverlapPoint(new Vector2(6, 0)));
        Assert.Same(claw, Physics2D.OverlapPoint(new Vector2(7.5f, 1)));
        // Ties the transform's arithmetic to the physics shape: both must place the claw's centre
        // at the same point, before the flip and after it.
        Assert.Equal(7.5f, child.transform.TransformPoint(claw.offset).X, 3);

        parent.transform.localScale = new Vector3(-1, 1, 1);
        t.Tick();
        Assert.Same(own, Physics2D.OverlapPoint(new Vector2(4, 0)));
        // The old spots must be free after the flip, so that no collider remains on the unmirrored
        // side.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(6, 0)));
        Assert.Same(claw, Physics2D.OverlapPoint(new Vector2(2.5f, 1)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(7.5f, 1)));
        Assert.Equal(2.5f, claw.bounds.center.X, 2);
        Assert.Equal(2.5f, child.transform.TransformPoint(claw.offset).X, 3);
    }

    /// <summary>
    /// A centred box mirrored in x covers the same area, so flipping it must not disturb the
    /// contact. If the flip ended the pair and began it anew, the log would show an Exit and a
    /// second Enter.
    /// </summary>
    [Fact]
    public void Mirroring_a_symmetric_body_keeps_its_contacts()
    {
        using var t = new TestEngine();
        Box("ground", new Vector2(0, -0.5f), Side.None, false, new Vector2(20, 1));
        var hero = Box("hero", new Vector2(0, 0.6f), Side.Dynamic, false);
        hero.GetComponent<Rigidbody2D>()!.gravityScale = 1;
        t.Tick(0.02f, 30);
        var log = hero.GetComponent<ContactLog>()!;
        // Alternates -1 and 1 with a step after each, so every pass is a real change of sign that
        // the physics has to take in.
        for (int i = 0; i < 10; i++) { hero.transform.localScale = new Vector3(i % 2 == 0 ? -1 : 1, 1, 1); t.Tick(); }
        Assert.Equal(1, log.Count("CollisionEnter"));
        Assert.Equal(0, log.Count("CollisionExit"));
    }

    [Fact]
    public void Children_ride_with_their_parent()
    {
        using var t = new TestEngine();
        // A kinematic platform carries a body-less child collider (it lives on the platform's body).
        var platform = Box("platform", Vector2.Zero, Side.Kinematic, false);
        var rail = new GameObject("rail");
        rail.transform.SetParent(platform.transform, false);
        rail.transform.localPosition = new Vector3(0, 1, 0);
        var railBox = rail.AddComponent<BoxCollider2D>();
        platform.GetComponent<Rigidbody2D>()!.velocity = new Vector2(2, 0);
        // A plain object moved by code carries a collider on an implicit static body and a dynamic rider.
        var mover = new GameObject("mover");
        mover.transform.position = new Vector3(0, 10, 0);
        var post = new GameObject("post");
        post.transform.SetParent(mover.transform, false);
        var postBox = post.AddComponent<BoxCollider2D>();
        var rider = Box("rider", new Vector2(0, 12), Side.Dynamic, false);
        // Keeps the world position, so the rider stays at y = 12 although it becomes a child of an
        // object at y = 10.
        rider.transform.SetParent(mover.transform, true);

        for (int i = 0; i < 25; i++)
        {
            // The move is made before the step, 0.1 a time, so after 25 rounds the mover is at
            // 2.5. The platform gets to 2 × 0.02 × 25 = 1 by its velocity alone.
            mover.transform.position += new Vector3(0.1f, 0, 0);
            t.Tick();
        }

        Assert.Equal(1f, platform.transform.position.X, 2);
        Assert.Equal(1f, rail.transform.position.X, 2);
        Assert.Equal(1f, railBox.bounds.center.X, 2);
        Assert.Same(railBox, Physics2D.OverlapPoint(new Vector2(1, 1)));
        Assert.Same(postBox, Physics2D.OverlapPoint(new Vector2(2.5f, 10)));
        Assert.Equal(2.5f, rider.transform.position.X, 2);
        // The body has to follow too, not only the transform. If they differed, the next step
        // would work from the wrong place.
        Assert.Equal(2.5f, rider.GetComponent<Rigidbody2D>()!.position.X, 2);
    }

    /// <summary>
    /// The rider has no speed or gravity of its own and sits 3 units above the lift without
    /// touching it, so only the parent link can carry it. Its position is compared to one decimal,
    /// more loosely than the lift's.
    /// </summary>
    [Fact]
    public void A_dynamic_body_parented_to_a_kinematic_body_rides_its_motion()
    {
        using var t = new TestEngine();
        var lift = Box("lift", Vector2.Zero, Side.Kinematic, false);
        var rider = Box("rider", new Vector2(0, 3), Side.Dynamic, false);
        rider.transform.SetParent(lift.transform, true);
        lift.GetComponent<Rigidbody2D>()!.velocity = new Vector2(1, 0);
        t.Tick(0.02f, 50);
        Assert.Equal(1f, lift.transform.position.X, 2);
        Assert.Equal(1f, rider.transform.position.X, 1);
    }

    /// <summary>
    /// Follows one collider through three states: no body, a dynamic body that falls, and no body
    /// again once the Rigidbody2D is disabled. The attachedRigidbody property must match each state
    /// after a step.
    /// </summary>
    [Fact]
    public void Colliders_move_to_a_new_body_when_one_is_added_and_back_when_it_goes()
    {
        using var t = new TestEngine();
        var go = Box("crate", new Vector2(0, 5), Side.None, false);
        var box = go.GetComponent<BoxCollider2D>()!;
        t.Tick();
        Assert.Null(box.attachedRigidbody);
        var rb = go.AddComponent<Rigidbody2D>();
        t.Tick(0.02f, 10);
        Assert.Same(rb, box.attachedRigidbody);
        Assert.True(go.transform.position.Y < 5f);
        rb.enabled = false;
        float y = go.transform.position.Y;
        t.Tick(0.02f, 10);
        Assert.Null(box.attachedRigidbody);
        // Compared exactly, as the crate has nothing left to move it. The query after it shows
        // that the collider is still in the world where the fall ended.
        Assert.Equal(y, go.transform.position.Y);
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(0, y)));
    }

    /// <summary>
    /// The zone ends at x = 0.5 and the hero begins at 1.5. Widening the zone to 4 takes its edge
    /// to x = 2, half a unit into the hero, and going back to 1 frees it again. No object moves, so
    /// the reshaping alone must begin and end the pair.
    /// </summary>
    [Fact]
    public void Changing_a_shape_or_the_trigger_flag_takes_effect_at_the_next_step()
    {
        using var t = new TestEngine();
        var zone = Box("zone", Vector2.Zero, Side.None, false);
        var hero = Box("hero", new Vector2(2, 0), Side.Kinematic, false);
        t.Tick();
        var box = zone.GetComponent<BoxCollider2D>()!;
        box.isTrigger = true;
        box.size = new Vector2(4, 1);
        t.Tick();
        Assert.Equal(1, hero.GetComponent<ContactLog>()!.Count("TriggerEnter"));
        box.size = Vector2.One;
        t.Tick();
        Assert.Equal(1, hero.GetComponent<ContactLog>()!.Count("TriggerExit"));
    }

    /// <summary>
    /// Sits beside the coin's ContactLog and fails at every trigger begin, to show that one broken
    /// handler doesn't silence the rest.
    /// </summary>
    private sealed class Thrower : Component
    {
        protected override void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("broken pickup");
    }

    [Fact]
    public void A_throwing_trigger_handler_is_logged_once_and_the_others_still_hear()
    {
        using var t = new TestEngine();
        var coin = Box("coin", Vector2.Zero, Side.None, true);
        coin.AddComponent<Thrower>();
        var hero = Box("hero", new Vector2(3, 0), Side.Kinematic, false);
        // Each round puts the hero on the coin for one step and away for one step, which makes a
        // fresh Enter every time and so three throws in all.
        for (int i = 0; i < 3; i++)
        {
            hero.transform.position = new Vector3(0, 0, 0);
            t.Tick();
            hero.transform.position = new Vector3(3, 0, 0);
            t.Tick();
        }
        Assert.Equal(3, coin.GetComponent<ContactLog>()!.Count("TriggerEnter"));
        Assert.Equal(3, hero.GetComponent<ContactLog>()!.Count("TriggerEnter"));
        // Three throws but a single error line: repeats of the same failure must not fill the log.
        Assert.Equal(1, t.Count(LogLevel.Error, "broken pickup"));
    }

    /// <summary>
    /// Rotation is frozen so that both shapes stay upright and the resting height can be foretold.
    /// The capsule is 2 high around its centre and rests at y = 1, while the L has its lowest
    /// points at local y = 0 and rests at 0.
    /// </summary>
    [Fact]
    public void Capsule_and_polygon_colliders_stand_on_the_ground()
    {
        using var t = new TestEngine();
        Box("ground", new Vector2(0, -0.5f), Side.None, false, new Vector2(40, 1));
        var cap = new GameObject("capsule");
        cap.transform.position = new Vector3(-3, 2, 0);
        cap.AddComponent<Rigidbody2D>().freezeRotation = true;
        var cc = cap.AddComponent<CapsuleCollider2D>();
        cc.size = new Vector2(0.5f, 2f);
        var poly = new GameObject("lshape");
        poly.transform.position = new Vector3(3, 2, 0);
        poly.AddComponent<Rigidbody2D>().freezeRotation = true;
        // An L: concave, so it is split into pieces.
        poly.AddComponent<PolygonCollider2D>().points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2) };
        t.Tick(0.02f, 150);
        Assert.InRange(cap.transform.position.Y, 0.97f, 1.03f);
        Assert.InRange(poly.transform.position.Y, -0.03f, 0.03f);
        // At rest this is local (0.5, 1.5), inside the upright arm, and must return the one
        // PolygonCollider2D whichever piece was hit. The next point is local (1.5, 1.5), in the
        // notch, where nothing may be found.
        Assert.Same(poly.GetComponent<PolygonCollider2D>(), Physics2D.OverlapPoint(new Vector2(3.5f, 1.5f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(4.5f, 1.5f)));
    }

    /// <summary>
    /// The ledge's right side is at x = 0 and the capsule is 0.4 wide to each side, so starting at
    /// 0.4 + gap leaves just the gap between them, or none at all in one row.
    /// </summary>
    [Theory]
    // start height of the feet, gap between the capsule's side and the ledge's side
    [InlineData(2.0f, 0.005f)]
    [InlineData(2.3f, 0.005f)]
    [InlineData(2.0f, 0.0f)]
    [InlineData(3.1f, 0.01f)]
    public void A_capsule_falling_past_a_ledge_side_does_not_hang_on_its_corner(float startY, float gap)
    {
        // The hero's shape (0.8 × 1.4, feet at the object's origin) dropping fast just past the
        // right side of a ledge whose top is y = 0: the ledge's corner meets the capsule where its
        // round bottom ends, and must let him slide down the side, not hold him up there.
        using var t = new TestEngine();
        Box("ledge", new Vector2(-2, -0.5f), Side.None, false, new Vector2(4, 1));
        var hero = new GameObject("hero");
        hero.transform.position = new Vector3(0.4f + gap, startY, 0);
        var rb = hero.AddComponent<Rigidbody2D>();
        rb.freezeRotation = true;
        rb.gravityScale = 7;
        rb.velocity = new Vector2(0, -29);
        var cc = hero.AddComponent<CapsuleCollider2D>();
        cc.size = new Vector2(0.8f, 1.4f);
        cc.offset = new Vector2(0, 0.7f);
        // Even at the starting speed of 29 units per second, 40 steps of 1/60 s cover over 19
        // units. A hero who slides past is far below -3, and one who is caught stays near 0.
        t.Tick(1f / 60, 40);
        Assert.True(hero.transform.position.Y < -3f, $"held at y {hero.transform.position.Y}");
        Assert.InRange(hero.transform.position.X, 0.39f, 0.45f);   // slid down the side, not knocked off it
    }

    [Fact]
    public void No_steps_run_while_time_is_stopped()
    {
        using var t = new TestEngine();
        var box = Box("box", Vector2.Zero, Side.Dynamic, false);
        box.GetComponent<Rigidbody2D>()!.gravityScale = 1;
        // The time scale is static and would carry over into other tests, so it is put back in a
        // finally block, even when Tick throws.
        Time.timeScale = 0;
        try { t.Tick(0.02f, 10); }
        finally { Time.timeScale = 1; }
        Assert.Equal(0f, box.transform.position.Y);
    }
}

/// <summary>
/// These tests reach below the component API, to settings on the engine's physics object and to
/// Aether's shapes, for behaviour that a plain scene wouldn't pin down.
/// </summary>
public class PhysicsDetailTests
{
    /// <summary>
    /// At 1.8 units a step the bullet stands at 3.6 and then at 5.4, while the wall only covers
    /// 4.95 to 5.05. It never overlaps the wall at the end of a step, so only a sweep can stop it.
    /// The speed of 90 lies between the two thresholds, 10 and 1000.
    /// </summary>
    [Theory]
    // mode, sweep threshold (units per second), stops at the wall
    [InlineData(CollisionDetectionMode2D.Continuous, 1000f, true)]   // always swept
    [InlineData(CollisionDetectionMode2D.Discrete, 10f, true)]       // fast, so swept
    [InlineData(CollisionDetectionMode2D.Discrete, 1000f, false)]    // not swept: passes the thin wall
    public void Fast_bodies_are_swept_so_they_stop_at_a_thin_wall(CollisionDetectionMode2D mode, float continuousAbove, bool stops)
    {
        using var t = new TestEngine();
        t.engine.physics.continuousAbove = continuousAbove;
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(5, 0, 0);
        wall.AddComponent<BoxCollider2D>().size = new Vector2(0.1f, 4);
        var bullet = new GameObject("bullet");
        var rb = bullet.AddComponent<Rigidbody2D>();
        bullet.AddComponent<CircleCollider2D>().radius = 0.1f;
        rb.gravityScale = 0;
        rb.collisionDetectionMode = mode;
        rb.velocity = new Vector2(90, 0);   // 1.8 units per step
        t.Tick(0.02f, 10);
        Assert.Equal(stops, bullet.transform.position.X < 5f);
    }

    [Fact]
    public void Trigger_overlap_agrees_with_the_physics_engine_on_random_shapes()
    {
        // Our allocation-free test against Aether's own (which allocates), away from the skin where rounding differs.
        var rng = new Random(7);
        nkast.Aether.Physics2D.Collision.Shapes.Shape Make()
        {
            if (rng.Next(2) == 0) return new nkast.Aether.Physics2D.Collision.Shapes.CircleShape(0.2f + (float)rng.NextDouble(), 1f)
                { Position = new nkast.Aether.Physics2D.Common.Vector2((float)rng.NextDouble() - 0.5f, 0) };
            var v = new nkast.Aether.Physics2D.Common.Vertices();
            int n = 3 + rng.Next(4);
            float r = 0.3f + (float)rng.NextDouble();
            // Works out as (0.5 · i) % 2, so x is stretched by 1, 1.5, 2, 2.5, 1, 1.5 for corners
            // 0 to 5 while y keeps the plain radius. The polygons come out uneven, not regular.
            for (int i = 0; i < n; i++) { float a = i * MathF.Tau / n; v.Add(new(MathF.Cos(a) * r * (1 + 0.5f * i % 2), MathF.Sin(a) * r)); }
            return new nkast.Aether.Physics2D.Collision.Shapes.PolygonShape(v, 1f);
        }
        int agree = 0, checkedCases = 0;
        for (int k = 0; k < 4000; k++)
        {
            var a = Make(); var b = Make();
            // Origins fall in a 3 × 3 area and shapes reach about a unit or more, which yields a
            // mix of overlapping and separate pairs.
            var ta = new nkast.Aether.Physics2D.Common.Transform(new((float)rng.NextDouble() * 3, (float)rng.NextDouble() * 3), (float)rng.NextDouble() * 6);
            var tb = new nkast.Aether.Physics2D.Common.Transform(new((float)rng.NextDouble() * 3, (float)rng.NextDouble() * 3), (float)rng.NextDouble() * 6);
            bool theirs = nkast.Aether.Physics2D.Collision.Collision.TestOverlap(a, 0, b, 0, ref ta, ref tb);
            // Probe the margin: shrink both skins' worth by nudging b away along the centre line.
            var d = new nkast.Aether.Physics2D.Common.Vector2(tb.p.X - ta.p.X, tb.p.Y - ta.p.Y);
            // The lower bound avoids dividing by zero when both origins fall on the same point.
            float len = MathF.Max(d.Length(), 1e-4f);
            var tbFar = new nkast.Aether.Physics2D.Common.Transform(new(tb.p.X + d.X / len * 0.05f, tb.p.Y + d.Y / len * 0.05f), tb.q.Phase);
            var tbNear = new nkast.Aether.Physics2D.Common.Transform(new(tb.p.X - d.X / len * 0.05f, tb.p.Y - d.Y / len * 0.05f), tb.q.Phase);
            bool far = nkast.Aether.Physics2D.Collision.Collision.TestOverlap(a, 0, b, 0, ref ta, ref tbFar);
            bool near = nkast.Aether.Physics2D.Collision.Collision.TestOverlap(a, 0, b, 0, ref ta, ref tbNear);
            // A pair counts only if moving b by 0.05 outwards and inwards leaves Aether's answer
            // as it was. Near the border the two methods may rightly differ by rounding, so such
            // pairs prove nothing.
            if (far != theirs || near != theirs) continue;   // too close to call
            checkedCases++;
            if (ShapeOverlap.Test(a, ta, b, tb) == theirs) agree++;
        }
        // Guards the check below, which would also pass with 0 of 0 if nearly everything were
        // skipped.
        Assert.True(checkedCases > 3000, $"only {checkedCases} clear cases");
        Assert.Equal(checkedCases, agree);
    }

    /// <summary>
    /// Layers 9 and 10 are set to ignore each other, but the zone starts on the default layer 0, so
    /// the pair begins normally. Moving the zone to 10 must end it although both colliders still
    /// overlap.
    /// </summary>
    [Fact]
    public void Changing_an_objects_layer_applies_the_collision_matrix_to_it()
    {
        using var t = new TestEngine();
        Physics2D.IgnoreLayerCollision(9, 10);
        var zone = new GameObject("zone");
        zone.AddComponent<BoxCollider2D>().isTrigger = true;
        var log = zone.AddComponent<ContactLog>();
        var mover = new GameObject("mover") { layer = 9 };
        mover.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        mover.AddComponent<BoxCollider2D>();
        t.Tick();
        Assert.Equal(1, log.Count("TriggerEnter"));
        zone.layer = 10;
        t.Tick();
        Assert.Equal(1, log.Count("TriggerExit"));
        // Masks hold one bit per layer. The zone has left layer 0 and the mover is on 9, so bit 0
        // finds nothing at the origin and bit 10 finds the zone.
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero, 1 << 0));
        Assert.NotNull(Physics2D.OverlapPoint(Vector2.Zero, 1 << 10));
    }
}

public class PhysicsBodyStateTests
{
    /// <summary>
    /// Switching simulated off keeps the component and its velocity of 1, yet the body must end its
    /// pair, stand still and vanish from queries. Switching it on again starts a new pair, hence
    /// the second Enter.
    /// </summary>
    [Fact]
    public void A_body_taken_out_of_the_simulation_ends_its_pairs_and_stops()
    {
        using var t = new TestEngine();
        var zone = new GameObject("zone");
        zone.AddComponent<BoxCollider2D>().isTrigger = true;
        var log = zone.AddComponent<ContactLog>();
        var mover = new GameObject("mover");
        var rb = mover.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0;
        mover.AddComponent<BoxCollider2D>();
        rb.velocity = new Vector2(1, 0);
        t.Tick();
        Assert.Equal(1, log.Count("TriggerEnter"));
        rb.simulated = false;
        float x = mover.transform.position.X;
        t.Tick(0.02f, 5);
        Assert.Equal(1, log.Count("TriggerExit"));
        Assert.Equal(x, mover.transform.position.X);
        // The zone still covers this spot, so the result isn't empty. The test looks for the mover
        // in the list instead.
        Assert.DoesNotContain(mover.GetComponent<BoxCollider2D>(), Physics2D.OverlapCircleAll(new Vector2(x, 0), 0.1f));
        rb.simulated = true;
        t.Tick();
        Assert.Equal(2, log.Count("TriggerEnter"));
        Assert.Contains(mover.GetComponent<BoxCollider2D>(), Physics2D.OverlapCircleAll(mover.transform.position.XY(), 0.1f));
    }

    /// <summary>
    /// The object is inactive while its body is set up, so the values have to be held until it
    /// wakes. After one step the y speed is 4 + 100 × 0.02 / 2 = 5, and x has moved 3 × 0.02 =
    /// 0.06.
    /// </summary>
    [Fact]
    public void Values_set_before_a_body_wakes_are_kept()
    {
        using var t = new TestEngine();
        var go = new GameObject("coin");
        go.SetActive(false);
        var rb = go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>();
        rb.gravityScale = 0;
        rb.mass = 2;
        rb.velocity = new Vector2(3, 4);
        rb.AddForce(new Vector2(0, 100));   // F·step/mass = 1 at the first step after waking
        Assert.Equal(new Vector2(3, 4), rb.velocity);
        go.SetActive(true);
        t.Tick();
        Assert.Equal(3f, rb.velocity.X, 3);
        Assert.Equal(5f, rb.velocity.Y, 3);
        Assert.Equal(0.06f, go.transform.position.X, 3);
    }
}

public class PhysicsMaterialTests
{
    /// <summary>
    /// The box falls 1 unit in about 0.45 s, which leaves about 1.5 s of the 100 steps to slide,
    /// stop or bounce. Sliding freely it covers 8 units, well within the ground's 50 to each side.
    /// </summary>
    [Theory]
    // friction of the ground, bounciness of the ground, slides on (x speed stays), bounces up
    [InlineData(0f, 0f, true, false)]     // the default: frictionless and dead
    [InlineData(1f, 0f, false, false)]
    [InlineData(0f, 1f, true, true)]
    public void Materials_give_friction_and_bounce(float friction, float bounciness, bool slides, bool bounces)
    {
        using var t = new TestEngine();
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        var gc = ground.AddComponent<BoxCollider2D>();
        gc.size = new Vector2(100, 1);
        // In the first row the ground gets no material, so that row tests what a collider does
        // without one.
        if (friction > 0 || bounciness > 0) gc.sharedMaterial = new PhysicsMaterial2D("test", friction, bounciness);
        var box = new GameObject("box");
        box.transform.position = new Vector3(0, 1.5f, 0);
        var rb = box.AddComponent<Rigidbody2D>();
        rb.freezeRotation = true;
        var bc = box.AddComponent<BoxCollider2D>();
        bc.sharedMaterial = new PhysicsMaterial2D("box", friction, bounciness);
        rb.velocity = new Vector2(4, 0);
        // Stays at the minimum if the box never moves upwards, so the final comparison with 1.2 is
        // simply false for a dead landing.
        float highestAfterLanding = float.MinValue;
        bool landed = false;
        for (int i = 0; i < 100; i++)
        {
            t.Tick();
            // The first upward speed marks the bounce. Before that the starting height of 1.5 must
            // not be counted, since it would already pass the 1.2 limit.
            if (!landed && rb.velocity.Y > 0) landed = true;
            if (landed) highestAfterLanding = MathF.Max(highestAfterLanding, box.transform.position.Y);
        }
        Assert.Equal(slides, rb.velocity.X > 3.9f);
        if (!slides) Assert.InRange(rb.velocity.X, -0.01f, 0.01f);
        Assert.Equal(bounces, highestAfterLanding > 1.2f);
    }
}

public class PhysicsMovedStaticTests
{
    /// <summary>
    /// The row stands at x = 0 to 18 and the probe at 25, so nothing touches at first. The moved
    /// colliders have no body and go where their transforms are set, and the pairs must be found by
    /// the physics at each new place.
    /// </summary>
    [Theory]
    [InlineData(true, false)]    // a body-less trigger moved onto a kinematic body
    [InlineData(false, true)]    // a body-less solid moved onto a kinematic trigger
    public void Bodyless_colliders_moved_by_code_begin_and_end_pairs_where_they_go(bool movedIsTrigger, bool probeIsTrigger)
    {
        using var t = new TestEngine();
        var row = new List<GameObject>();
        for (int i = 0; i < 10; i++)
        {
            var s = new GameObject("s" + i);
            s.transform.position = new Vector3(i * 2, 0, 0);
            s.AddComponent<BoxCollider2D>().isTrigger = movedIsTrigger;
            s.AddComponent<ContactLog>();
            row.Add(s);
        }
        var probe = new GameObject("probe");
        probe.transform.position = new Vector3(25, 0, 0);
        probe.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        probe.AddComponent<BoxCollider2D>().isTrigger = probeIsTrigger;
        var log = probe.AddComponent<ContactLog>();
        t.Tick(0.02f, 2);
        Assert.Empty(log.events);

        // The first of the row jumps past all the others onto the probe, one step at a time.
        for (float x = 0; x <= 25; x += 0.5f) { row[0].transform.position = new Vector3(x, 0, 0); t.Tick(); }
        Assert.Equal(1, log.Count("TriggerEnter"));
        Assert.Equal("TriggerEnter:s0", log.events[0]);
        Assert.Equal(1, row[0].GetComponent<ContactLog>()!.Count("TriggerEnter"));
        // Another one is placed there at once, then both leave.
        row[5].transform.position = new Vector3(25.5f, 0, 0);
        t.Tick();
        Assert.Equal(2, log.Count("TriggerEnter"));
        row[0].transform.position = new Vector3(-10, 0, 0);
        row[5].transform.position = new Vector3(-20, 0, 0);
        // Both leave in the same step and in one jump, without passing through any place between,
        // and each pair must still end exactly once. The extra steps after it show that nothing is
        // reported again.
        t.Tick();
        Assert.Equal(2, log.Count("TriggerExit"));
        t.Tick(0.02f, 3);
        Assert.Equal(2, log.Count("TriggerExit"));
        Assert.Equal(2, log.Count("TriggerEnter"));
    }
}
