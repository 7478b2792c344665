using System.Numerics;

/// <summary>Small placement helpers of the dealership's builders.</summary>
internal static class SceneMath
{
    /// <summary>The rotation that turns +Z to look from <paramref name="eye"/> at <paramref name="target"/>, keeping +Y up.</summary>
    public static Quaternion LookAt(Vector3 eye, Vector3 target)
    {
        Vector3 forward = Vector3.Normalize(target - eye);
        Vector3 right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        Vector3 up = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up.X, up.Y, up.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
