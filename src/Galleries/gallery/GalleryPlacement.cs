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

    /// <summary>
    /// Moves the parts of an arrangement so the middle of what they draw stands over its root's origin (in x and z), so
    /// it turns about its own middle on a turntable instead of swinging out to one side.
    /// </summary>
    public static GameObject CentreOnAxis(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var toRoot = root.Transform.WorldToLocal;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is null) continue;
            var toRootSpace = r.Transform.LocalToWorld * toRoot;
            foreach (var p in r.Mesh.Positions)
            {
                var q = Vector3.Transform(p, toRootSpace);
                min = Vector3.Min(min, q);
                max = Vector3.Max(max, q);
            }
        }
        if (min.X > max.X) return root;
        var shift = new Vector3(-(min.X + max.X) * 0.5f, 0, -(min.Z + max.Z) * 0.5f);
        foreach (var child in root.Transform.Children.ToList()) child.LocalPosition += shift;
        return root;
    }
}
