using System.Numerics;

namespace Kerbside.Engine;

/// <summary>A circle around <see cref="Offset"/> (object-local XY). It stays a circle: its radius is scaled by the
/// larger of the object's world scale factors in x and y.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public Vector2 Offset
    {
        get;
        set => field = Finite(value, nameof(Offset));
    }

    public float Radius
    {
        get;
        set => field = NonNegative(value, nameof(Radius));
    } = 0.5f;

    public override Vector2 WorldCenter
    {
        get
        {
            var p = Attached.TransformOf(this).TransformPoint(new Vector3(Offset, 0));
            return new Vector2(p.X, p.Y);
        }
    }

    internal override float WorldZ => Transform.TransformPoint(new Vector3(Offset, 0)).Z;

    public float WorldRadius
    {
        get
        {
            var s = Attached.TransformOf(this).LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override bool OverlapPoint(Vector2 point) => Vector2.Distance(point, WorldCenter) <= WorldRadius;

    public override float DistanceTo(Vector2 point) => MathF.Max(0f, Vector2.Distance(point, WorldCenter) - WorldRadius);
}

/// <summary>A rectangle of full size <see cref="Size"/> around <see cref="Offset"/> in the object's local XY plane,
/// mapped into world XY by the object's transform (so it turns with a rotation about z and shears into a
/// parallelogram under non-uniform scale of a turned parent).</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Offset
    {
        get;
        set => field = Finite(value, nameof(Offset));
    }

    public Vector2 Size
    {
        get;
        set => field = NonNegative(value, nameof(Size));
    } = Vector2.One;

    public override Vector2 WorldCenter => Map(Attached.TransformOf(this).LocalToWorld, Offset);

    internal override float WorldZ => Transform.TransformPoint(new Vector3(Offset, 0)).Z;

    public override bool OverlapPoint(Vector2 point)
    {
        var m = Attached.TransformOf(this).LocalToWorld;
        // Solve point = lx·X + ly·Y + T for the local (lx, ly), X and Y being the local axes as seen in world XY.
        var det = m.M11 * m.M22 - m.M21 * m.M12;
        if (MathF.Abs(det) < 1e-12f) return false;
        var px = point.X - m.M41;
        var py = point.Y - m.M42;
        var lx = (px * m.M22 - py * m.M21) / det;
        var ly = (py * m.M11 - px * m.M12) / det;
        const float slack = 1e-5f;
        return MathF.Abs(lx - Offset.X) <= Size.X * 0.5f + slack && MathF.Abs(ly - Offset.Y) <= Size.Y * 0.5f + slack;
    }

    public override float DistanceTo(Vector2 point)
    {
        if (OverlapPoint(point)) return 0f;
        Span<Vector2> q = stackalloc Vector2[4];
        GetWorldCorners(q);
        return MathF.Min(MathF.Min(ToSegment(point, q[0], q[1]), ToSegment(point, q[1], q[2])),
                         MathF.Min(ToSegment(point, q[2], q[3]), ToSegment(point, q[3], q[0])));
    }

    /// <summary>The four corners in world XY, counter-clockwise from the local bottom-left.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException($"A span of {corners.Length} cannot hold the 4 corners.", nameof(corners));
        var m = Attached.TransformOf(this).LocalToWorld;
        var h = Size * 0.5f;
        corners[0] = Map(m, Offset + new Vector2(-h.X, -h.Y));
        corners[1] = Map(m, Offset + new Vector2(h.X, -h.Y));
        corners[2] = Map(m, Offset + new Vector2(h.X, h.Y));
        corners[3] = Map(m, Offset + new Vector2(-h.X, h.Y));
    }

    private static Vector2 Map(in Matrix4x4 m, Vector2 local) =>
        new(local.X * m.M11 + local.Y * m.M21 + m.M41, local.X * m.M12 + local.Y * m.M22 + m.M42);

    private static float ToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
