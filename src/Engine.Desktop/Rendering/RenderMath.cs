using System.Numerics;

namespace Kerbside.Engine.Desktop;

/// <summary>Small matrix helpers of the renderer.</summary>
public static class RenderMath
{
    /// <summary>
    /// The world-space box enclosing <paramref name="local"/> after <paramref name="localToWorld"/>
    /// (row-vector convention), computed from the centre and the absolute matrix instead of eight corners.
    /// </summary>
    public static BoundingBox TransformBounds(in BoundingBox local, in Matrix4x4 localToWorld)
    {
        var center = Vector3.Transform(local.Center, localToWorld);
        var half = local.Size * 0.5f;
        var m = localToWorld;
        var extent = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return new BoundingBox(center - extent, center + extent);
    }

    /// <summary>
    /// Turns a projection that maps depth to 0..1 (what System.Numerics builds) into the −1..1 depth range
    /// OpenGL clips against, so the near plane really clips and the whole depth buffer is used.
    /// </summary>
    public static Matrix4x4 ToGlDepthRange(in Matrix4x4 projection)
    {
        var remap = Matrix4x4.Identity;
        remap.M33 = 2f;
        remap.M43 = -1f;
        return projection * remap;
    }
}
