using System.Numerics;

namespace Kerbside.Engine.Desktop;

/// <summary>
/// The six planes of a camera's view volume, for skipping renderers the camera cannot see. Built from an
/// OpenGL-style view-projection matrix in the row-vector convention of System.Numerics (clip = v × M, clip z
/// in −w..w). Each plane keeps the inside where a·x + b·y + c·z + d ≥ 0.
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    private Frustum(Vector4 l, Vector4 r, Vector4 b, Vector4 t, Vector4 n, Vector4 f)
    {
        _left = l; _right = r; _bottom = b; _top = t; _near = n; _far = f;
    }

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // Columns of the row-vector matrix are the rows of the usual column-vector form.
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(c3 + c0, c3 - c0, c3 + c1, c3 - c1, c3 + c2, c3 - c2);
    }

    /// <summary>False only when the box lies wholly outside one plane (a cheap, conservative test).</summary>
    public bool Intersects(in BoundingBox box)
    {
        var center = box.Center;
        var half = box.Size * 0.5f;
        return Inside(_left, center, half) && Inside(_right, center, half) && Inside(_bottom, center, half)
            && Inside(_top, center, half) && Inside(_near, center, half) && Inside(_far, center, half);
    }

    private static bool Inside(Vector4 plane, Vector3 center, Vector3 half)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        var distance = Vector3.Dot(n, center) + plane.W;
        var reach = MathF.Abs(n.X) * half.X + MathF.Abs(n.Y) * half.Y + MathF.Abs(n.Z) * half.Z;
        return distance + reach >= 0;
    }
}
