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

    /// <summary>
    /// Triangle corner indices (counter-clockwise) of a simple counter-clockwise polygon; empty if it has no area or
    /// crosses itself. Ear clipping that always cuts the best-shaped ear, so points along a straight edge never end
    /// up as slivers; every point of the polygon stays a corner of some triangle (no point is dropped, which would
    /// leave a crack against the walls built on the same outline).
    /// </summary>
    public static List<int> Triangulate(Vector2[] p)
    {
        var result = new List<int>((Math.Max(p.Length, 3) - 2) * 3);
        if (p.Length < 3 || SignedArea2(p) <= 1e-9f) return result;
        var remaining = Enumerable.Range(0, p.Length).ToList();
        while (remaining.Count > 3)
        {
            var best = -1;
            var bestQuality = 0f;
            for (var k = 0; k < remaining.Count; k++)
            {
                var ia = remaining[(k + remaining.Count - 1) % remaining.Count];
                var ib = remaining[k];
                var ic = remaining[(k + 1) % remaining.Count];
                var q = EarQuality(p[ia], p[ib], p[ic]);
                if (q <= bestQuality) continue;
                var inside = false;
                foreach (var j in remaining)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (InTriangle(p[j], p[ia], p[ib], p[ic])) { inside = true; break; }
                }
                if (inside) continue;
                best = k;
                bestQuality = q;
            }
            if (best < 0) return new List<int>(); // no ear: the outline crosses itself
            result.Add(remaining[(best + remaining.Count - 1) % remaining.Count]);
            result.Add(remaining[best]);
            result.Add(remaining[(best + 1) % remaining.Count]);
            remaining.RemoveAt(best);
        }
        if (EarQuality(p[remaining[0]], p[remaining[1]], p[remaining[2]]) > 0) result.AddRange(remaining);
        return result;
    }

    /// <summary>Shape of the triangle a-b-c when it turns left: 1 for equilateral, towards 0 for slivers; 0 when it turns
    /// right or is straight.</summary>
    private static float EarQuality(Vector2 a, Vector2 b, Vector2 c)
    {
        var cross = Cross(b - a, c - b);
        var sumSq = Vector2.DistanceSquared(a, b) + Vector2.DistanceSquared(b, c) + Vector2.DistanceSquared(c, a);
        if (sumSq <= 0) return 0;
        var q = 2f * MathF.Sqrt(3f) * cross / sumSq;
        return q > 1e-4f ? q : 0;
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
