using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// Look rotations in the engine's convention: an object faces +Z with +Y up, so a rotation that "looks" turns +Z onto
/// a direction. Cameras, labels that face the camera and followers that turn towards their target all use these.
/// </summary>
public static class Orientation
{
    /// <summary>
    /// The rotation that turns +Z to <paramref name="forward"/> with +Y as near <paramref name="up"/> as it can be.
    /// A zero (or not finite) forward gives no rotation; a forward along <paramref name="up"/> picks another up.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f || !float.IsFinite(forward.LengthSquared())) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        if (up.LengthSquared() < 1e-12f) up = Vector3.UnitY;
        var right = Vector3.Cross(up, f);
        if (right.LengthSquared() < 1e-10f)
        {
            // Looking straight along up: any right at a right angle to forward will do.
            right = Vector3.Cross(MathF.Abs(f.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, f);
        }
        right = Vector3.Normalize(right);
        var u = Vector3.Cross(f, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>The rotation that turns +Z to <paramref name="forward"/> keeping +Y up.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The rotation of something at <paramref name="eye"/> looking at <paramref name="target"/>, keeping +Y up.</summary>
    public static Quaternion LookAt(Vector3 eye, Vector3 target) => LookRotation(target - eye, Vector3.UnitY);
}
