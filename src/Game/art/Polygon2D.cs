using System.Numerics;

namespace Kerbside.Art;

/// <summary>
/// Plane polygon helpers for extrusions: orientation, a mitred inset for bevels and ear-clipping
/// triangulation of simple (possibly concave) polygons.
/// </summary>
internal static class Polygon2D
{
    /// <summary>Twice the signed area: positive for counter-clockwise points.</summary>
    public static float SignedArea2(ReadOnlySpan<Vector2> p)
    {
        var a = 0f;
        for (var i = 0; i < p.Length; i++)
        {
            var q0 = p[i];
            var q1 = p[(i + 1) % p.Length];
            a += q0.X * q1.Y - q1.X * q0.Y;
        }
        return a;
    }

    /// <summary>The points in counter-clockwise order, with repeated neighbours (and a repeated closing point) removed.</summary>
    public static Vector2[] CounterClockwise(ReadOnlySpan<Vector2> profile)
    {
        var list = new List<Vector2>(profile.Length);
        foreach (var q in profile)
            if (list.Count == 0 || Vector2.DistanceSquared(list[^1], q) > 1e-12f) list.Add(q);
        while (list.Count > 1 && Vector2.DistanceSquared(list[0], list[^1]) <= 1e-12f) list.RemoveAt(list.Count - 1);
        var pts = list.ToArray();
        if (SignedArea2(pts) < 0) Array.Reverse(pts);
        return pts;
    }

    /// <summary>Moves every corner of a counter-clockwise polygon inwards so each edge lies <paramref name="distance"/>
    /// inside its original line (mitres of sharp corners are limited to three times the distance).</summary>
    public static Vector2[] Inset(Vector2[] p, float distance)
    {
        var n = p.Length;
        var result = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var prev = p[(i + n - 1) % n];
            var next = p[(i + 1) % n];
            var inPrev = LeftNormal(p[i] - prev);
            var inNext = LeftNormal(next - p[i]);
            var miter = inPrev + inNext;
            if (miter.LengthSquared() < 1e-8f) miter = inPrev;
            miter = Vector2.Normalize(miter);
            var cos = Vector2.Dot(miter, inPrev);
            var len = cos > 1e-3f ? MathF.Min(distance / cos, distance * 3f) : distance;
            result[i] = p[i] + miter * len;
        }
        return result;
    }

    /// <summary>Triangle corner indices (counter-clockwise) of a simple counter-clockwise polygon; empty if it has no area.</summary>
    public static List<int> Triangulate(Vector2[] p)
    {
        var result = new List<int>((p.Length - 2) * 3);
        if (p.Length < 3 || SignedArea2(p) <= 1e-9f) return result;
        var remaining = Enumerable.Range(0, p.Length).ToList();
        var guard = p.Length * p.Length + 8;
        while (remaining.Count > 3 && guard-- > 0)
        {
            var clipped = false;
            for (var k = 0; k < remaining.Count; k++)
            {
                var ia = remaining[(k + remaining.Count - 1) % remaining.Count];
                var ib = remaining[k];
                var ic = remaining[(k + 1) % remaining.Count];
                var cross = Cross(p[ib] - p[ia], p[ic] - p[ib]);
                if (cross <= 1e-9f)
                {
                    // A straight corner adds nothing: drop it without a triangle.
                    if (MathF.Abs(cross) <= 1e-9f && Vector2.Dot(p[ib] - p[ia], p[ic] - p[ib]) > 0)
                    {
                        remaining.RemoveAt(k);
                        clipped = true;
                        break;
                    }
                    continue;
                }
                var inside = false;
                foreach (var j in remaining)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (InTriangle(p[j], p[ia], p[ib], p[ic])) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia);
                result.Add(ib);
                result.Add(ic);
                remaining.RemoveAt(k);
                clipped = true;
                break;
            }
            if (!clipped) return new List<int>(); // crosses itself
        }
        if (remaining.Count == 3 && Cross(p[remaining[1]] - p[remaining[0]], p[remaining[2]] - p[remaining[1]]) > 1e-9f)
            result.AddRange(remaining);
        return result;
    }

    private static Vector2 LeftNormal(Vector2 d)
    {
        var l = new Vector2(-d.Y, d.X);
        return l.LengthSquared() > 0 ? Vector2.Normalize(l) : Vector2.Zero;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 q, Vector2 a, Vector2 b, Vector2 c)
    {
        var d1 = Cross(b - a, q - a);
        var d2 = Cross(c - b, q - b);
        var d3 = Cross(a - c, q - c);
        return d1 >= 0 && d2 >= 0 && d3 >= 0;
    }
}
