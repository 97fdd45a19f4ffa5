using System.Numerics;
using Tumblewick.Platform;
using Xunit;

namespace Tumblewick.Tests.Platform;

/// <summary>
/// The physics world's short cuts answer as the plain way does. Ray and point queries go through the
/// world's layer index: the physics library's own tree must give the same answer to every query,
/// however bodies have moved, stepped, slept, come and gone, changed layer or been switched off since
/// the index was last read. The trigger pass keeps resting bodies' boxes: the same worlds report
/// the same begins, stays and ends as when every box is made anew each step.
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

    /// <summary>Every contact and trigger report of a changing world, in the order they came.</summary>
    private static string Reports(int seed, bool reuse)
    {
        using var t = new TestEngine(seed);
        t.engine.physics.reuseRestingProxies = reuse;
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
            }
        }
        return all.ToString();
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void Resting_bodies_keeping_their_boxes_report_the_same_triggers_and_contacts(int seed)
    {
        var kept = Reports(seed, reuse: true);
        var fresh = Reports(seed, reuse: false);
        Assert.True(fresh.Split('\n').Count(l => l.Contains("TriggerStay")) > 200, "the world should keep triggers overlapping");
        Assert.Equal(fresh, kept);
    }
}
