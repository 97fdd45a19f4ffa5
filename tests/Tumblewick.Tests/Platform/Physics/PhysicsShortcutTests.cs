using System.Numerics;
using Tumblewick.Platform;
using Xunit;

namespace Tumblewick.Tests.Platform;

/// <summary>
/// The physics world's short cuts answer as the plain way does. Ray and point queries go through the
/// world's layer index: the physics library's own tree must give the same answer to every query,
/// however bodies have moved, stepped, slept, come and gone, changed layer or been switched off since
/// the index was last read. The trigger pass keeps resting bodies' boxes and the answers for pairs of
/// resting colliders, and bodies moved by code take a lean teleport: with each of them off, the same
/// worlds report the same begins, stays and ends and end every step with every thing in the same place.
/// </summary>
public class PhysicsShortcutTests
{
    /// <summary>Asks the same questions with the index and with the tree; any difference is a failure.</summary>
    internal static int Compare(PhysicsWorld2D w, Random rng, int rays, float x0, float x1, float y0, float y1, List<string> problems, string when)
    {
        int hits = 0;
        for (int i = 0; i < rays; i++)
        {
            var from = new Vector2(x0 + (float)rng.NextDouble() * (x1 - x0), y0 + (float)rng.NextDouble() * (y1 - y0));
            float angle = (float)(rng.NextDouble() * Math.PI * 2);
            var dir = rng.Next(3) == 0 ? new Vector2(MathF.Cos(angle), MathF.Sin(angle)) : rng.Next(2) == 0 ? -Vector2.UnitY : Vector2.UnitX * (rng.Next(2) * 2 - 1);
            float length = rng.Next(4) == 0 ? 40f : 0.2f + (float)rng.NextDouble() * 3f;
            int mask = rng.Next(3) switch { 0 => LayerMask.Everything, 1 => 1 << rng.Next(4), _ => (1 << rng.Next(4)) | (1 << rng.Next(4)) };
            w.useQueryIndex = true;
            var a = w.Raycast(from, dir, length, mask);
            var pa = w.OverlapPoint(from, mask);
            w.useQueryIndex = false;
            var b = w.Raycast(from, dir, length, mask);
            var pb = w.OverlapPoint(from, mask);
            w.useQueryIndex = true;
            if (a.collider != null) hits++;
            bool same = a.collider == b.collider && a.fraction == b.fraction && a.point == b.point && a.normal == b.normal && a.distance == b.distance;
            // two shapes met at exactly the same distance: either is the nearest
            bool tie = !same && a.collider != null && b.collider != null && a.fraction == b.fraction && a.point == b.point;
            if (!same && !tie) problems.Add($"{when}: ray {from} {dir} {length} mask {mask}: index {a.collider?.name} {a.fraction} {a.point}, tree {b.collider?.name} {b.fraction} {b.point}");
            if (pa != pb) problems.Add($"{when}: point {from} mask {mask}: index {pa?.name}, tree {pb?.name}");
        }
        return hits;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_index_answers_every_ray_and_point_as_the_tree_does_while_the_world_changes(int seed)
    {
        using var t = new TestEngine(seed);
        var w = t.engine.physics;
        var rng = new Random(seed);
        var things = World(rng);
        var problems = new List<string>();
        int hits = 0;
        for (int round = 0; round < 120; round++)
        {
            // something changes, then the questions come (between steps, as a script asks them)
            Change(things, rng, t.engine, 9);
            hits += Compare(w, rng, 30, -24, 24, -10, 10, problems, $"round {round}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(10)));
        Assert.True(hits > 500, $"only {hits} rays hit anything: the questions test too little");
    }

    /// <summary>Sixty things of every kind (body-less, static, kinematic, dynamic; boxes and circles; some triggers) on four layers.</summary>
    private static List<GameObject> World(Random rng)
    {
        var things = new List<GameObject>();
        for (int i = 0; i < 60; i++)
        {
            var go = new GameObject("thing" + i) { layer = rng.Next(4) };
            go.transform.position = new Vector3(rng.Next(-20, 20) + (float)rng.NextDouble(), rng.Next(-8, 8), 0);
            int kind = rng.Next(4);   // body-less, static, kinematic, dynamic
            if (kind > 0)
            {
                var rb = go.AddComponent<Rigidbody2D>();
                rb.bodyType = kind == 1 ? RigidbodyType2D.Static : kind == 2 ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
                rb.gravityScale = rng.Next(2);
                if (kind >= 2) rb.velocity = new Vector2(rng.Next(-15, 16), rng.Next(-15, 16));   // fast enough to leave the tree's boxes in a step
            }
            if (rng.Next(3) == 0) go.AddComponent<CircleCollider2D>().radius = 0.3f + (float)rng.NextDouble();
            else go.AddComponent<BoxCollider2D>().size = new Vector2(0.3f + rng.Next(8) * (float)rng.NextDouble(), 0.3f + (float)rng.NextDouble() * 2);
            go.GetComponent<Collider2D>()!.isTrigger = rng.Next(4) == 0;
            go.AddComponent<ContactLog>();
            things.Add(go);
        }
        return things;
    }

    /// <summary>One change to one thing, or a step (one choice in <paramref name="of"/> and up is a step).</summary>
    private static void Change(List<GameObject> things, Random rng, Engine engine, int of)
    {
        var go = things[rng.Next(things.Count)];
        var rb = go.GetComponent<Rigidbody2D>();
        var col = go.GetComponent<Collider2D>()!;
        switch (rng.Next(of))
        {
            case 0: go.transform.position += new Vector3((float)rng.NextDouble() * 4 - 2, (float)rng.NextDouble() - 0.5f, 0); break;
            case 1: go.SetActive(!go.activeSelf); break;
            case 2: go.layer = rng.Next(4); break;
            case 3: if (rb != null) rb.simulated = !rb.simulated; break;
            case 4: col.enabled = !col.enabled; break;
            case 5: if (col is BoxCollider2D box) box.size = new Vector2(0.5f + (float)rng.NextDouble() * 6, box.size.Y); break;
            case 6: go.transform.rotation = rng.Next(90); break;
            case 7: if (rb != null) rb.bodyType = (RigidbodyType2D)rng.Next(3); break;
            case 8: col.isTrigger = !col.isTrigger; break;
            default: engine.Tick(0.02f); break;
        }
    }

    /// <summary>Switches one short cut off (or none).</summary>
    private static void Without(PhysicsWorld2D w, string shortcut)
    {
        if (shortcut == "resting boxes") w.reuseRestingProxies = false;
        else if (shortcut == "resting pairs") w.reuseRestingPairs = false;
        else if (shortcut == "lean teleports") w.leanTeleports = false;
        else if (shortcut != "none") throw new ArgumentException(shortcut);
    }

    /// <summary>Every contact and trigger report of a changing world, in the order they came, and where
    /// every thing is after each step, to the bit.</summary>
    private static (string reports, long kept, long skipped) Reports(int seed, string without)
    {
        using var t = new TestEngine(seed);
        Without(t.engine.physics, without);
        var rng = new Random(seed);
        var things = World(rng);
        var all = new System.Text.StringBuilder();
        for (int round = 0; round < 400; round++)
        {
            Change(things, rng, t.engine, 18);
            foreach (var go in things)
            {
                var log = go.GetComponent<ContactLog>()!;
                foreach (var e in log.events) all.Append(round).Append(' ').Append(go.name).Append(' ').Append(e).Append('\n');
                log.events.Clear();
                var p = go.transform.position;
                all.Append(BitConverter.SingleToInt32Bits(p.X)).Append(' ').Append(BitConverter.SingleToInt32Bits(p.Y)).Append(' ')
                   .Append(BitConverter.SingleToInt32Bits(go.transform.rotation)).Append('\n');
            }
        }
        return (all.ToString(), t.engine.physics.triggerPairsKept, t.engine.physics.contactSearchesSkipped);
    }

    [Theory]
    [InlineData(4, "resting boxes")]
    [InlineData(5, "resting boxes")]
    [InlineData(4, "resting pairs")]
    [InlineData(5, "resting pairs")]
    [InlineData(6, "resting pairs")]
    [InlineData(4, "lean teleports")]
    [InlineData(5, "lean teleports")]
    [InlineData(6, "lean teleports")]
    public void Each_short_cut_leaves_the_same_reports_and_the_same_world(int seed, string shortcut)
    {
        var with = Reports(seed, "none");
        var without = Reports(seed, shortcut);
        Assert.True(without.reports.Split('\n').Count(l => l.Contains("TriggerStay")) > 200, "the world should keep triggers overlapping");
        Assert.True(without.reports.Split('\n').Count(l => l.Contains("CollisionStay")) > 50, "the world should keep bodies touching");
        // the short cut did its work: resting pairs kept, teleports with no search for contacts
        if (shortcut == "resting pairs") Assert.True(with.kept > 100 && without.kept == 0, $"{with.kept} pairs kept with it, {without.kept} without");
        if (shortcut == "lean teleports") Assert.True(with.skipped >= 10 && without.skipped == 0, $"{with.skipped} searches skipped with it, {without.skipped} without");
        Assert.Equal(without.reports, with.reports);
    }

    /// <summary>
    /// A wall moved by code onto a body at rest: the contact is found by the teleport itself (nothing
    /// else moves to find it later), so the body is pushed out in the next step, with the lean teleport
    /// as without it; while a trigger moved the same way leaves nothing to search.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wall_moved_onto_a_resting_body_touches_it_at_the_next_step(bool lean)
    {
        using var t = new TestEngine();
        t.engine.physics.leanTeleports = lean;
        var ball = new GameObject("ball");
        var rb = ball.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0;
        ball.AddComponent<CircleCollider2D>().radius = 0.5f;
        var log = ball.AddComponent<ContactLog>();
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(5, 0, 0);
        wall.AddComponent<BoxCollider2D>().size = new Vector2(1, 4);
        var zone = new GameObject("zone");
        zone.transform.position = new Vector3(-5, 0, 0);
        var zoneBox = zone.AddComponent<BoxCollider2D>();
        zoneBox.isTrigger = true;
        for (int i = 0; i < 5; i++) t.engine.Tick(0.02f);
        Assert.Empty(log.events);

        long skipped = t.engine.physics.contactSearchesSkipped;
        zone.transform.position = new Vector3(-0.3f, 0, 0);
        wall.transform.position = new Vector3(0.9f, 0, 0);
        t.engine.Tick(0.02f);
        Assert.Contains("CollisionEnter:wall", log.events);
        Assert.Contains("TriggerEnter:zone", log.events);
        Assert.True(ball.transform.position.X < 0, $"the ball should be pushed away from the wall, it is at {ball.transform.position.X}");
        // the trigger's teleport had nothing to search; the wall's had its contact to find
        Assert.Equal(lean ? skipped + 1 : skipped, t.engine.physics.contactSearchesSkipped);
    }

    /// <summary>
    /// Reports skip objects with no component that takes them; an object gains and loses such
    /// components in play: one added while its trigger overlaps hears the stays from the next step,
    /// one destroyed hears nothing more, and the others on the object keep hearing.
    /// </summary>
    [Fact]
    public void Reports_reach_listeners_added_and_stop_for_listeners_taken_away()
    {
        using var t = new TestEngine();
        var zone = new GameObject("zone");
        var zoneBox = zone.AddComponent<BoxCollider2D>();
        zoneBox.size = new Vector2(4, 4);
        zoneBox.isTrigger = true;
        var mover = new GameObject("mover");
        mover.AddComponent<Rigidbody2D>().gravityScale = 0;
        mover.AddComponent<CircleCollider2D>().radius = 0.5f;
        t.engine.Tick(0.02f);
        var late = zone.AddComponent<ContactLog>();
        var other = zone.AddComponent<ContactLog>();
        t.engine.Tick(0.02f);
        Assert.Equal(1, late.Count("TriggerStay"));
        GameObject.Destroy(late);
        t.engine.Tick(0.02f);
        Assert.Equal(1, late.Count("TriggerStay"));
        Assert.Equal(2, other.Count("TriggerStay"));
    }

    /// <summary>
    /// The index keeps static bodies' boxes while only moving bodies move, and a layer's boxes while
    /// no body on it was teleported; a static body or a body-less collider moved by code, a body turned
    /// static, or a moving body teleported and asked about before any step is then found at its new
    /// place, as the tree finds it.
    /// </summary>
    [Theory]
    [InlineData("static body")]
    [InlineData("body-less")]
    [InlineData("turned static")]
    [InlineData("kinematic")]
    public void The_index_finds_a_static_thing_moved_by_code_where_it_went(string kind)
    {
        using var t = new TestEngine();
        var w = t.engine.physics;
        var go = new GameObject("block");
        go.AddComponent<BoxCollider2D>().size = new Vector2(1, 1);
        if (kind != "body-less") go.AddComponent<Rigidbody2D>().bodyType = kind == "static body" ? RigidbodyType2D.Static : RigidbodyType2D.Kinematic;
        var mover = new GameObject("mover");
        mover.transform.position = new Vector3(-20, 0, 0);
        mover.AddComponent<Rigidbody2D>().gravityScale = 0;
        mover.AddComponent<CircleCollider2D>().radius = 0.5f;
        mover.GetComponent<Rigidbody2D>()!.velocity = new Vector2(1, 0);
        t.engine.Tick(0.02f);
        Assert.Equal(go.GetComponent<Collider2D>(), w.Raycast(new Vector2(0, 5), -Vector2.UnitY, 10).collider);
        if (kind == "turned static") { go.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Static; t.engine.Tick(0.02f); }
        go.transform.position = new Vector3(10, 0, 0);
        if (kind != "kinematic") t.engine.Tick(0.02f);
        foreach (bool index in new[] { true, false })
        {
            w.useQueryIndex = index;
            Assert.Equal(go.GetComponent<Collider2D>(), w.Raycast(new Vector2(10, 5), -Vector2.UnitY, 10).collider);
            Assert.Null(w.Raycast(new Vector2(0, 5), -Vector2.UnitY, 10).collider);
        }
    }
}
