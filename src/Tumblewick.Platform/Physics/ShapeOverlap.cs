using nkast.Aether.Physics2D.Collision.Shapes;

namespace Tumblewick.Platform;

/// <summary>
/// Allocation-free overlap tests for the shapes colliders are made of (circles and convex
/// polygons), for the trigger pass and the overlap queries. Polygons count with their skin
/// (<see cref="Shape.Radius"/>, 0.01), like the solver's contacts, so a sensor flush with the
/// ground a body stands on still touches it.
/// </summary>
internal static class ShapeOverlap
{
    public static bool Test(Shape a, in ATransform ta, Shape b, in ATransform tb)
    {
        if (a is CircleShape ca)
        {
            if (b is CircleShape cb) return CircleCircle(ca, ta, cb, tb);
            return PolygonCircle((PolygonShape)b, tb, ca, ta);
        }
        if (b is CircleShape cb2) return PolygonCircle((PolygonShape)a, ta, cb2, tb);
        return PolygonPolygon((PolygonShape)a, ta, (PolygonShape)b, tb);
    }

    private static AVec Mul(in ATransform t, AVec v)
        => new(t.q.R * v.X - t.q.i * v.Y + t.p.X, t.q.i * v.X + t.q.R * v.Y + t.p.Y);

    private static AVec Rot(in ATransform t, AVec v) => new(t.q.R * v.X - t.q.i * v.Y, t.q.i * v.X + t.q.R * v.Y);

    /// <summary>World point into the transform's local space.</summary>
    private static AVec MulT(in ATransform t, AVec v)
    {
        float px = v.X - t.p.X, py = v.Y - t.p.Y;
        return new(t.q.R * px + t.q.i * py, -t.q.i * px + t.q.R * py);
    }

    private static bool CircleCircle(CircleShape a, in ATransform ta, CircleShape b, in ATransform tb)
    {
        var pa = Mul(ta, a.Position);
        var pb = Mul(tb, b.Position);
        float dx = pb.X - pa.X, dy = pb.Y - pa.Y, r = a.Radius + b.Radius;
        return dx * dx + dy * dy <= r * r;
    }

    private static bool PolygonCircle(PolygonShape poly, in ATransform tp, CircleShape circle, in ATransform tc)
    {
        var c = MulT(tp, Mul(tc, circle.Position));
        float radius = poly.Radius + circle.Radius;
        var v = poly.Vertices;
        var n = poly.Normals;
        int count = v.Count, best = 0;
        float separation = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            float s = n[i].X * (c.X - v[i].X) + n[i].Y * (c.Y - v[i].Y);
            if (s > radius) return false;
            if (s > separation) { separation = s; best = i; }
        }
        if (separation <= 0) return true;   // centre inside the polygon
        var v1 = v[best];
        var v2 = v[best + 1 < count ? best + 1 : 0];
        float u1 = (c.X - v1.X) * (v2.X - v1.X) + (c.Y - v1.Y) * (v2.Y - v1.Y);
        float u2 = (c.X - v2.X) * (v1.X - v2.X) + (c.Y - v2.Y) * (v1.Y - v2.Y);
        if (u1 <= 0) return Dist2(c, v1) <= radius * radius;
        if (u2 <= 0) return Dist2(c, v2) <= radius * radius;
        return true;
    }

    private static float Dist2(AVec a, AVec b) { float dx = a.X - b.X, dy = a.Y - b.Y; return dx * dx + dy * dy; }

    private static bool PolygonPolygon(PolygonShape a, in ATransform ta, PolygonShape b, in ATransform tb)
    {
        float radius = a.Radius + b.Radius;
        return !Separated(a, ta, b, tb, radius) && !Separated(b, tb, a, ta, radius);
    }

    /// <summary>True when one of a's edge normals separates the two by more than the skins.</summary>
    private static bool Separated(PolygonShape a, in ATransform ta, PolygonShape b, in ATransform tb, float radius)
    {
        var va = a.Vertices; var na = a.Normals; var vb = b.Vertices;
        for (int i = 0; i < va.Count; i++)
        {
            var nw = Rot(ta, na[i]);
            var pw = Mul(ta, va[i]);
            float min = float.MaxValue;
            for (int j = 0; j < vb.Count; j++)
            {
                var q = Mul(tb, vb[j]);
                float d = nw.X * (q.X - pw.X) + nw.Y * (q.Y - pw.Y);
                if (d < min) min = d;
            }
            if (min > radius) return true;
        }
        return false;
    }
}
