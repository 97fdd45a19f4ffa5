using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Tumblewick.Platform;
using Xunit;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using Vector2 = System.Numerics.Vector2;

namespace Tumblewick.Tests.Platform;

/// <summary>Walks its body along x and turns at a wall (a contact from the side): the sprite node is
/// mirrored, so what hangs under it (the nose) moves to the new front.</summary>
public sealed class Pacer : Component
{
    public Transform? sprite;
    public Rigidbody2D? body;
    public float speed = 2.5f;
    public int direction = 1;
    public int turns;

    protected override void FixedUpdate() => body!.velocity = new Vector2(direction * speed, body.velocity.Y);

    protected override void OnCollisionEnter2D(Collision2D c)
    {
        if (MathF.Abs(c.normal.X) < 0.5f) return;
        direction = -direction;
        var s = sprite!.localScale;
        sprite.localScale = new Vector3(-s.X, s.Y, s.Z);
        turns++;
    }
}

/// <summary>Mirrors its object every so many physics steps, and every third time also squashes or
/// stretches it (a body-less part that turns, and takes more than two shapes).</summary>
public sealed class Turner : Component
{
    public int every = 45;
    private int _steps;

    protected override void FixedUpdate()
    {
        if (++_steps % every != 0) return;
        var s = transform.localScale;
        float y = _steps % (3 * every) == 0 ? (s.Y == 1f ? 0.7f : 1f) : s.Y;
        transform.localScale = new Vector3(-s.X, y, s.Z);
    }
}

/// <summary>
/// Mirroring a part (a foe's turn, any object flipping its scale) once a stage is built: the part's
/// new shape goes into free fixtures made when it was built, written exactly as the physics library
/// writes a new shape, so the turn allocates nothing and the world plays as it did with new fixtures.
/// </summary>
public class PhysicsMirrorTests
{
    public enum Kind { Box, Circle, Capsule, Polygon }

    private static Collider2D AddPart(GameObject go, Kind kind)
    {
        switch (kind)
        {
            case Kind.Box:
                var box = go.AddComponent<BoxCollider2D>();
                box.size = new Vector2(0.3f, 0.5f);
                return box;
            case Kind.Circle:
                var circle = go.AddComponent<CircleCollider2D>();
                circle.radius = 0.2f;
                return circle;
            case Kind.Capsule:
                var capsule = go.AddComponent<CapsuleCollider2D>();
                capsule.size = new Vector2(0.3f, 0.8f);
                return capsule;
            default:
                // an L: concave, split into pieces by the engine
                var poly = go.AddComponent<PolygonCollider2D>();
                poly.points = new[] { new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.2f), new Vector2(0.2f, 0.2f), new Vector2(0.2f, 0.6f), new Vector2(0, 0.6f) };
                return poly;
        }
    }

    /// <summary>A foe (or, body-less, a standing thing) with a part off the middle under its sprite node.</summary>
    private static (GameObject root, Transform sprite, Collider2D part) Foe(float x, Kind kind, bool body)
    {
        var root = new GameObject("foe");
        root.transform.position = new Vector3(x, 0.3f, 0);
        if (body) root.AddComponent<Rigidbody2D>().gravityScale = 0;
        root.AddComponent<CircleCollider2D>().radius = 0.3f;
        var sprite = new GameObject("sprite");
        sprite.transform.SetParent(root.transform, false);
        var nose = new GameObject("nose");
        nose.transform.SetParent(sprite.transform, false);
        nose.transform.localPosition = new Vector3(0.35f, 0.1f, 0);
        var part = AddPart(nose, kind);
        // off its own middle too: mirrored in its own space (body-less), it changes as well
        part.offset = new Vector2(0.05f, 0);
        return (root, sprite.transform, part);
    }

    private static void Squash(Transform t)
    {
        var s = t.localScale;
        t.localScale = new Vector3(s.X, s.Y * 0.7f, s.Z);
    }

    private static void Mirror(Transform t)
    {
        var s = t.localScale;
        t.localScale = new Vector3(-s.X, s.Y, s.Z);
    }

    private static float[] Numbers(Fixture f)
    {
        var m = f.Shape.MassData;
        var list = new List<float> { f.Shape.Radius, f.Shape.Density, m.Area, m.Mass, m.Centroid.X, m.Centroid.Y, m.Inertia };
        if (f.Shape is CircleShape c) { list.Add(c.Position.X); list.Add(c.Position.Y); }
        if (f.Shape is PolygonShape p)
        {
            foreach (var v in p.Vertices) { list.Add(v.X); list.Add(v.Y); }
            foreach (var n in p.Normals) { list.Add(n.X); list.Add(n.Y); }
        }
        f.GetAABB(out AABB box, 0);
        list.AddRange(new[] { box.LowerBound.X, box.LowerBound.Y, box.UpperBound.X, box.UpperBound.Y });
        return list.ToArray();
    }

    /// <summary>The fixtures the physics library makes for the collider's shape numbers, boxed at the body's pose as adding them does.</summary>
    private static List<float[]> LibraryFixtures(Collider2D c)
    {
        var result = new List<float[]>();
        var d = c.signature;
        int k = 0;
        var body = c.fixtures[0].Body;
        body.GetTransform(out nkast.Aether.Physics2D.Common.Transform xf);
        while (k < c.signatureLength)
        {
            Shape shape;
            if (d[k] == 1) { shape = new CircleShape(d[k + 1], 1f) { Position = new AVec(d[k + 2], d[k + 3]) }; k += 4; }
            else
            {
                int n = (int)d[k + 1];
                var verts = new Vertices(n);
                for (int j = 0; j < n; j++) verts.Add(new AVec(d[k + 2 + 2 * j], d[k + 3 + 2 * j]));
                shape = new PolygonShape(verts, 1f);
                k += 2 + 2 * n;
            }
            var f = new Fixture(shape);
            var numbers = Numbers(f).ToList();
            f.Shape.ComputeAABB(out AABB box, ref xf, 0);
            numbers.RemoveRange(numbers.Count - 4, 4);
            numbers.AddRange(new[] { box.LowerBound.X, box.LowerBound.Y, box.UpperBound.X, box.UpperBound.Y });
            result.Add(numbers.ToArray());
        }
        return result;
    }

    /// <summary>The part's outline points and circle centres in its body's space, each with its side mirrored when asked.</summary>
    private static List<Vector2> Points(Collider2D c, bool mirrored)
    {
        var points = new List<Vector2>();
        foreach (var f in c.fixtures)
        {
            if (f.Shape is CircleShape circle) points.Add(new Vector2(circle.Position.X, circle.Position.Y));
            else foreach (var v in ((PolygonShape)f.Shape).Vertices) points.Add(new Vector2(v.X, v.Y));
        }
        return points.Select(p => mirrored ? new Vector2(-p.X, p.Y) : p).OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
    }

    [Theory]
    [InlineData(Kind.Box, true)]
    [InlineData(Kind.Circle, true)]
    [InlineData(Kind.Capsule, true)]
    [InlineData(Kind.Polygon, true)]
    [InlineData(Kind.Box, false)]
    [InlineData(Kind.Capsule, false)]
    [InlineData(Kind.Polygon, false)]
    public void A_built_part_mirrored_for_the_first_time_allocates_nothing_and_becomes_the_library_s_own_mirror_image(Kind kind, bool body)
    {
        using var t = new TestEngine();
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0, -1, 0);
        ground.AddComponent<BoxCollider2D>().size = new Vector2(60, 0.5f);
        // a first foe warms the code of all three ways (a new shape, the shape it had, a set reused)
        var (_, warm, _) = Foe(-10, kind, body);
        t.Tick(0.02f, 3);
        for (int i = 0; i < 3; i++) { Mirror(warm); t.Tick(0.02f); }
        Squash(warm);
        t.Tick(0.02f);

        var (root, sprite, part) = Foe(10.37f, kind, body);
        t.Tick(0.02f, 3);
        var before = part.fixtures.ToList();
        var outline = Points(part, mirrored: true);
        long at = GC.GetAllocatedBytesForCurrentThread();
        Mirror(sprite);
        t.Tick(0.02f);
        long turn = GC.GetAllocatedBytesForCurrentThread() - at;
        Assert.Equal(0, turn);

        // the part is the mirror image of what it was, on new fixtures (the old are kept for the way back)
        var after = Points(part, mirrored: false);
        Assert.Equal(outline.Count, after.Count);
        for (int i = 0; i < after.Count; i++)
            Assert.True(Vector2.Distance(outline[i], after[i]) < 1e-5f, $"point {i}: {after[i]}, the mirror of before {outline[i]}");
        Assert.DoesNotContain(part.fixtures, f => before.Contains(f));
        // and every number of every fixture is the one the library gives a new fixture of that shape
        var library = LibraryFixtures(part);
        Assert.Equal(library.Count, part.fixtures.Count);
        for (int i = 0; i < library.Count; i++)
            Assert.Equal(library[i].Select(BitConverter.SingleToInt32Bits), Numbers(part.fixtures[i]).Select(BitConverter.SingleToInt32Bits));
        Assert.True(part.OverlapPoint(root.transform.position.XY() + new Vector2(-0.5f, 0.15f)), "the part shows on the new front");

        // turned back, it has its first fixtures again, still without a byte
        at = GC.GetAllocatedBytesForCurrentThread();
        Mirror(sprite);
        t.Tick(0.02f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - at);
        Assert.Equal(before, part.fixtures);

        // squashed, a third shape: the mirrored set, left behind, is made over for it
        at = GC.GetAllocatedBytesForCurrentThread();
        Squash(sprite);
        t.Tick(0.02f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - at);
        library = LibraryFixtures(part);
        for (int i = 0; i < library.Count; i++)
            Assert.Equal(library[i].Select(BitConverter.SingleToInt32Bits), Numbers(part.fixtures[i]).Select(BitConverter.SingleToInt32Bits));
        Assert.Equal(before, part.spareFixtures);

        // built the old way, the same first turn makes new fixtures: the measure above would see a regression
        t.engine.physics.reshapeInPlace = false;
        var (_, plain, _) = Foe(20, kind, body);
        t.Tick(0.02f, 3);
        at = GC.GetAllocatedBytesForCurrentThread();
        Mirror(plain);
        t.Tick(0.02f);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - at > 200, "a first turn with new fixtures allocates");
    }

    /// <summary>Foes pacing between two walls and bumping into each other and into a body-less gate
    /// that turns; their noses (a box, a capsule, an L, a circle) under the sprite go to the front at every turn.</summary>
    private static (List<Rigidbody2D> bodies, List<Pacer> pacers) Yard()
    {
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0, -1, 0);
        ground.AddComponent<BoxCollider2D>().size = new Vector2(40, 0.5f);
        foreach (float x in new[] { -9f, 9f })
        {
            var wall = new GameObject("wall");
            wall.transform.position = new Vector3(x, 1, 0);
            wall.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 4);
        }
        var gate = new GameObject("gate");
        gate.transform.position = new Vector3(0.4f, 0.3f, 0);
        gate.AddComponent<Turner>();
        var leaf = new GameObject("leaf");
        leaf.transform.SetParent(gate.transform, false);
        leaf.transform.localPosition = new Vector3(0.6f, 0, 0);
        leaf.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 0.3f);

        var bodies = new List<Rigidbody2D>();
        var pacers = new List<Pacer>();
        var kinds = new[] { Kind.Box, Kind.Capsule, Kind.Polygon, Kind.Circle };
        for (int i = 0; i < 8; i++)
        {
            var (root, sprite, _) = Foe(-7 + i * 1.9f, kinds[i % 4], body: true);
            var rb = root.GetComponent<Rigidbody2D>()!;
            rb.gravityScale = 1;
            var pacer = root.AddComponent<Pacer>();
            pacer.sprite = sprite; pacer.body = rb;
            pacer.direction = i % 3 == 0 ? -1 : 1;
            pacer.speed = 1.5f + 0.25f * i;
            if (pacer.direction < 0) Mirror(sprite);
            bodies.Add(rb);
            pacers.Add(pacer);
        }
        return (bodies, pacers);
    }

    [Fact]
    public void Turning_parts_play_to_the_bit_as_they_did_with_new_fixtures()
    {
        (List<float> state, int turns) Play(bool inPlace)
        {
            using var t = new TestEngine();
            t.engine.physics.reshapeInPlace = inPlace;
            var (bodies, pacers) = Yard();
            t.Tick(0.02f, 900);
            var state = new List<float>();
            foreach (var rb in bodies)
                state.AddRange(new[] { rb.position.X, rb.position.Y, rb.velocity.X, rb.velocity.Y, rb.rotation, rb.angularVelocity });
            return (state, pacers.Sum(p => p.turns));
        }

        var (reused, turns) = Play(inPlace: true);
        var (built, builtTurns) = Play(inPlace: false);
        Assert.True(turns >= 40, $"only {turns} turns: the yard tests too little");
        Assert.Equal(builtTurns, turns);
        Assert.Equal(built.Select(BitConverter.SingleToInt32Bits), reused.Select(BitConverter.SingleToInt32Bits));
    }

    [Fact]
    public void Pooled_bodies_coming_on_together_in_play_grow_none_of_the_world_s_lists()
    {
        using var t = new TestEngine();
        for (int i = 0; i < 40; i++)
        {
            var tile = new GameObject("tile");
            tile.transform.position = new Vector3(-40 + i * 2, -3, 0);
            tile.AddComponent<BoxCollider2D>();
        }
        for (int i = 0; i < 60; i++)
        {
            var coin = new GameObject("coin");
            coin.transform.position = new Vector3(-60 + i * 2, 1, 0);
            coin.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
            coin.AddComponent<CircleCollider2D>().isTrigger = true;
        }
        t.Tick(0.02f);
        // a pool used one at a time while the stage warms up (pop-ups, a block's coins), some with a zone
        var pool = new List<GameObject>();
        for (int i = 0; i < 40; i++)
        {
            var part = new GameObject("pooled");
            part.transform.position = new Vector3(-60 + i * 3, 5, 0);
            part.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
            if (i % 4 == 0) part.AddComponent<BoxCollider2D>().isTrigger = true;
            t.Tick(0.02f);
            part.SetActive(false);
            t.Tick(0.02f);
            pool.Add(part);
        }
        t.Tick(0.02f, 5);
        // then all of them at once: the world holds more bodies (140 of the library's) than ever before
        long at = GC.GetAllocatedBytesForCurrentThread();
        foreach (var p in pool) p.SetActive(true);
        t.Tick(0.02f, 2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - at);
        Assert.True(t.engine.physics.world.BodyList.Count >= 140, $"{t.engine.physics.world.BodyList.Count} bodies");
        Assert.All(pool.Where(p => p.GetComponent<BoxCollider2D>() != null), p => Assert.True(p.GetComponent<BoxCollider2D>()!.OverlapPoint(p.transform.position.XY()), "each pooled zone is in the world"));
    }
}
