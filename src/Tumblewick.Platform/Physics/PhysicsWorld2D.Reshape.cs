using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Tumblewick.Platform;

/// <summary>
/// Free fixtures for shapes a collider has not had yet. A foe's first turn mirrors the parts under
/// its sprite, and a new shape needs fixtures of its own (the old ones are kept for the turn back).
/// A collider that a mirror would change therefore gets a free set when its fixtures are first
/// built, and a set it no longer needs joins the free ones; a new shape with the same kinds of parts takes free fixtures and has
/// its numbers written into the shapes' own lists, worked out step for step as the physics library
/// works them out when it makes a shape (the hull's order, the edge normals, area, centroid and
/// inertia), so nothing is allocated and the world plays as with new fixtures.
/// </summary>
public sealed partial class PhysicsWorld2D
{
    /// <summary>Whether a collider changing to a new shape reuses free fixtures (default true); off, it
    /// builds new ones, as it always did. The two play alike to the bit.</summary>
    public bool reshapeInPlace = true;

    private readonly ShapeParts _mirrored = new();

    /// <summary>
    /// Gives a collider whose fixtures were just built a free set (copies of their shapes, in no
    /// body), unless its shape is its own mirror image across its body's upright axis: a turn of the
    /// body or of a sprite node at its middle then leaves the shape as it is and needs none. Such a
    /// collider gets free fixtures from its first change of shape on (the set it leaves).
    /// </summary>
    private void MakeFreeUnlessSymmetric(Collider2D c)
    {
        if (c.freeMade || MirrorOfItself(c)) return;
        MakeFree(c);
    }

    private bool MirrorOfItself(Collider2D c)
    {
        var m = _mirrored;
        m.Clear();
        m.tolerance = _parts.tolerance;
        var d = c.signature;
        int k = 0;
        Span<System.Numerics.Vector2> points = stackalloc System.Numerics.Vector2[Settings.MaxPolygonVertices];
        while (k < c.signatureLength)
        {
            if (d[k] == 1)
            {
                m.Circle(new System.Numerics.Vector2(-d[k + 2], d[k + 3]), d[k + 1]);
                k += 4;
                continue;
            }
            int n = (int)d[k + 1];
            if (n > points.Length) return false;
            for (int j = 0; j < n; j++) points[j] = new System.Numerics.Vector2(-d[k + 2 + 2 * j], d[k + 3 + 2 * j]);
            m.Polygon(points[..n]);
            k += 2 + 2 * n;
        }
        return m.SameAs(d, c.signatureLength);
    }

    /// <summary>A free set beside the fixtures just built: copies of their shapes, not in any body.</summary>
    private void MakeFree(Collider2D c)
    {
        c.freeMade = true;
        var fixtures = c.fixtures;
        // room for the free set and for the set it leaves at its first change of shape, which joins it
        if (c.freeFixtures.Capacity < 2 * fixtures.Count) c.freeFixtures.Capacity = 2 * fixtures.Count;
        if (c.spareFixtures.Capacity < fixtures.Count) c.spareFixtures.Capacity = fixtures.Count;
        if (_outgoing.Capacity < fixtures.Count) _outgoing.Capacity = fixtures.Count;
        // the kept shape's numbers are copied at the turn: room for them now
        if (c.spareSignature.Length < c.signature.Length) c.spareSignature = new float[c.signature.Length];
        if (_outgoingSignature.Length < c.signature.Length) _outgoingSignature = new float[c.signature.Length];
        for (int i = 0; i < fixtures.Count; i++)
        {
            var free = new Fixture(fixtures[i].Shape);
            if (free.Shape is PolygonShape p)
            {
                // any polygon the library allows fits in the shape's lists
                p.Vertices.Capacity = Math.Max(p.Vertices.Capacity, Settings.MaxPolygonVertices);
                p.Normals.Capacity = Math.Max(p.Normals.Capacity, Settings.MaxPolygonVertices);
            }
            c.freeFixtures.Add(free);
        }
    }

    /// <summary>The collider's kept fixtures (for a shape it has left) join its free ones, as new as
    /// the library makes them; kept ones still on a body of their own (a switched-off static's) are let go.</summary>
    private void FreeSpares(Collider2D c)
    {
        var spare = c.spareFixtures;
        for (int i = 0; i < spare.Count && reshapeInPlace; i++)
        {
            var f = spare[i];
            if (f.Body != null || c.destroyed) continue;
            AsNew(f);
            c.freeFixtures.Add(f);
        }
        spare.Clear();
    }

    /// <summary>A fixture out of any body set back to what the library's constructor gives it (its
    /// shape aside), so the world treats it as a new one when it is added.</summary>
    private static void AsNew(Fixture f)
    {
        SensorFlag(f) = false;
        Categories(f) = Category.Cat1;
        CollidesWith(f) = Category.All;
        Group(f) = 0;
        f.Friction = 0.2f;
        f.Restitution = 0f;
        f.Tag = null;
    }

    // The filter fields themselves: the library's setters also re-filter the body's contacts, and
    // a fixture out of a body has none.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_isSensor")]
    private static extern ref bool SensorFlag(Fixture f);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_collisionCategories")]
    private static extern ref Category Categories(Fixture f);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_collidesWith")]
    private static extern ref Category CollidesWith(Fixture f);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_collisionGroup")]
    private static extern ref short Group(Fixture f);

    /// <summary>A free circle fixture given radius and centre, or null when there is none.</summary>
    private static Fixture? FreeCircle(Collider2D c, float radius, AVec centre)
    {
        var free = c.freeFixtures;
        for (int i = 0; i < free.Count; i++)
        {
            if (free[i].Shape is not CircleShape s) continue;
            var f = free[i];
            free.RemoveAt(i);
            // as new CircleShape(radius, 1) { Position = centre } sets them
            s.Density = 1f;
            s.Radius = radius;
            s.Position = centre;
            return f;
        }
        return null;
    }

    /// <summary>A free polygon fixture given the n points at <paramref name="at"/> in the shape numbers, or null.</summary>
    private static Fixture? FreePolygon(Collider2D c, float[] d, int at, int n)
    {
        var free = c.freeFixtures;
        for (int i = 0; i < free.Count; i++)
        {
            // a polygon whose lists are too short for the outline is left for another shape
            if (free[i].Shape is not PolygonShape s || !PolygonOutline.Write(s, d, at, n)) continue;
            var f = free[i];
            free.RemoveAt(i);
            return f;
        }
        return null;
    }
}

/// <summary>
/// A polygon's points, edge normals and mass written into an existing shape exactly as the
/// physics library's polygon constructor works them out from a list of points: the same convex
/// hull walk (gift wrapping from the rightmost point, or counter-clockwise order for a triangle),
/// the same normals, and the library's own area, centroid and inertia.
/// </summary>
internal static class PolygonOutline
{
    /// <summary>Writes the n points at d[at..] into the shape's own lists; false (the shape untouched)
    /// when they would not fit there or are more than the library takes.</summary>
    public static bool Write(PolygonShape s, float[] d, int at, int n)
    {
        if (n < 3 || n > Settings.MaxPolygonVertices) return false;
        Span<AVec> points = stackalloc AVec[n];
        for (int j = 0; j < n; j++) points[j] = new AVec(d[at + 2 * j], d[at + 2 * j + 1]);
        Span<AVec> hull = stackalloc AVec[n];
        int count = n;
        if (!Settings.UseConvexHullPolygons) points.CopyTo(hull);
        else if (n <= 3)
        {
            points.CopyTo(hull);
            if (!(SignedArea(hull) > 0f)) hull.Reverse();
        }
        else count = GiftWrap(points, hull);
        if (count < 0) return false;

        var vertices = s.Vertices;
        var normals = s.Normals;
        if (vertices.Capacity < count || normals.Capacity < count) return false;
        vertices.Clear();
        for (int i = 0; i < count; i++) vertices.Add(hull[i]);
        normals.Clear();
        for (int i = 0; i < count; i++)
        {
            int next = i + 1 < count ? i + 1 : 0;
            AVec edge = vertices[next] - vertices[i];
            var normal = new AVec(edge.Y, -edge.X);
            normal.Normalize();
            normals.Add(normal);
        }
        // the library works out area, centroid and inertia again (every shape here has density 1)
        s.Density = 1f;
        return true;
    }

    private static float SignedArea(ReadOnlySpan<AVec> v)
    {
        float area = 0f;
        for (int i = 0; i < v.Length; i++)
        {
            int next = (i + 1) % v.Length;
            AVec a = v[i], b = v[next];
            area += a.X * b.Y;
            area -= a.Y * b.X;
        }
        return area / 2f;
    }

    /// <summary>The convex hull of the points into <paramref name="hull"/>, in the library's order; its
    /// length, or -1 for points the library's walk would not close on (it would fail on them itself).</summary>
    private static int GiftWrap(ReadOnlySpan<AVec> v, Span<AVec> hull)
    {
        int first = 0;
        float x0 = v[0].X;
        for (int i = 1; i < v.Length; i++)
        {
            float x = v[i].X;
            if (x > x0 || (x == x0 && v[i].Y < v[first].Y)) { first = i; x0 = x; }
        }
        Span<int> order = stackalloc int[v.Length];
        int count = 0;
        int current = first;
        int next;
        do
        {
            if (count == v.Length) return -1;
            order[count] = current;
            next = 0;
            for (int j = 1; j < v.Length; j++)
            {
                if (next == current) { next = j; continue; }
                AVec a = v[next] - v[order[count]];
                AVec b = v[j] - v[order[count]];
                float cross = MathUtils.Cross(ref a, ref b);
                if (cross < 0f) next = j;
                if (cross == 0f && b.LengthSquared() > a.LengthSquared()) next = j;
            }
            count++;
            current = next;
        }
        while (next != first);
        for (int k = 0; k < count; k++) hull[k] = v[order[k]];
        return count;
    }
}
