using System.Numerics;
using Kerbside.Engine;

/// <summary>Puts a model into an arrangement.</summary>
public static class GalleryPlacement
{
    /// <summary>Makes <paramref name="part"/> a child of <paramref name="parent"/> at a local position, turned about +Y.</summary>
    public static GameObject Place(GameObject part, GameObject parent, Vector3 position, float yawDegrees)
    {
        ArgumentNullException.ThrowIfNull(part);
        ArgumentNullException.ThrowIfNull(parent);
        part.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        part.Transform.LocalPosition = position;
        part.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        return part;
    }
}
