using System.Numerics;

namespace RollRecall.Engine.Ui;

/// <summary>Shapes for <see cref="SpritePainter"/>, combined by union, cut and intersection.</summary>
public static class Shapes
{
    public static Shape Circle(Vector2 center, float radius) => p => Vector2.Distance(p, center) - radius;

    /// <summary>A circle's outline of the given stroke width.</summary>
    public static Shape Ring(Vector2 center, float radius, float width) =>
        p => MathF.Abs(Vector2.Distance(p, center) - radius) - width / 2f;

    /// <summary>A box by its centre and half size, with rounded corners.</summary>
    public static Shape Box(Vector2 center, Vector2 halfSize, float cornerRadius = 0f, float angleDegrees = 0f)
    {
        float a = -angleDegrees * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        var h = halfSize - new Vector2(cornerRadius);
        return p =>
        {
            var d0 = p - center;
            var d = new Vector2(c * d0.X - s * d0.Y, s * d0.X + c * d0.Y);
            var q = Vector2.Abs(d) - h;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - cornerRadius;
        };
    }

    /// <summary>A stroke between two points with round ends.</summary>
    public static Shape Segment(Vector2 a, Vector2 b, float width) => p => SegmentDistance(p, a, b) - width / 2f;

    /// <summary>A closed polygon (either winding), its corners rounded by the given radius.</summary>
    public static Shape Polygon(float cornerRadius, params Vector2[] points)
    {
        if (points.Length < 3) throw new ArgumentException("a polygon needs three points");
        var pts = points.ToArray();
        if (cornerRadius > 0f) pts = Inset(pts, cornerRadius);
        return p => PolygonDistance(p, pts) - cornerRadius;
    }

    public static Shape Polygon(params Vector2[] points) => Polygon(0f, points);

    public static Shape Union(params Shape[] shapes) => p =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    /// <summary>The first shape with the second cut out of it.</summary>
    public static Shape Cut(Shape shape, Shape hole) => p => MathF.Max(shape(p), -hole(p));

    public static Shape Intersect(Shape a, Shape b) => p => MathF.Max(a(p), b(p));

    /// <summary>A regular star of n points.</summary>
    public static Shape Star(Vector2 center, float outer, float inner, int points = 5, float cornerRadius = 0f)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float ang = -MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = center + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r;
        }
        return Polygon(cornerRadius, pts);
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a; var ba = b - a;
        float len2 = Vector2.Dot(ba, ba);
        float h = len2 > 0f ? Math.Clamp(Vector2.Dot(pa, ba) / len2, 0f, 1f) : 0f;
        return (pa - ba * h).Length();
    }

    private static float PolygonDistance(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            float h = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            var b = w - e * h;
            d = MathF.Min(d, Vector2.Dot(b, b));
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return (inside ? -1f : 1f) * MathF.Sqrt(d);
    }

    // Moves each edge inwards so that rounding the corners by r keeps the outline where it was drawn.
    private static Vector2[] Inset(Vector2[] v, float r)
    {
        int n = v.Length;
        float area = 0f;
        for (int i = 0; i < n; i++) { var a = v[i]; var b = v[(i + 1) % n]; area += a.X * b.Y - b.X * a.Y; }
        float sign = area > 0f ? 1f : -1f;
        var result = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var prev = v[(i - 1 + n) % n]; var cur = v[i]; var next = v[(i + 1) % n];
            var n1 = Normal(cur - prev, sign); var n2 = Normal(next - cur, sign);
            var bis = n1 + n2;
            float len = bis.Length();
            if (len < 1e-5f) { result[i] = cur + n1 * r; continue; }
            bis /= len;
            float cos = Vector2.Dot(bis, n1);
            result[i] = cur + bis * (r / MathF.Max(cos, 0.2f));
        }
        return result;
    }

    // Inward normal of an edge (y is down, so a positive shoelace area turns clockwise on screen).
    private static Vector2 Normal(Vector2 e, float sign)
    {
        var n = Vector2.Normalize(new Vector2(-e.Y, e.X)) * sign;
        return n;
    }
}
