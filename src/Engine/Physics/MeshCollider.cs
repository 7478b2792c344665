using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// A collider shaped like a mesh's triangles (given in the object's local space), hit from either side. It reads
/// the mesh's positions at the moment of each query, so a mesh edited in place (a dent) is hit where it now is.
/// Without a mesh it is never hit.
/// </summary>
public sealed class MeshCollider : Collider3D
{
    public Mesh? Mesh { get; set; }

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (Mesh is not { } mesh || mesh.TriangleCount == 0) return false;
        var toWorld = Attached.TransformOf(this).LocalToWorld;
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) return false;
        var o = Vector3.Transform(ray.Origin, toLocal);
        // An affine map keeps the ray's parameter, so t measured in local space is the world distance.
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        var positions = mesh.Positions;
        var indices = mesh.Indices;
        var best = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;
        for (var i = 0; i < indices.Length; i += 3)
        {
            var a = positions[indices[i]];
            var e1 = positions[indices[i + 1]] - a;
            var e2 = positions[indices[i + 2]] - a;
            // Möller–Trumbore: solve o + t·d = a + u·e1 + v·e2.
            var p = Vector3.Cross(d, e2);
            var det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-12f) continue;
            var inv = 1f / det;
            var s = o - a;
            var u = Vector3.Dot(s, p) * inv;
            if (u < 0f || u > 1f) continue;
            var q = Vector3.Cross(s, e1);
            var v = Vector3.Dot(d, q) * inv;
            if (v < 0f || u + v > 1f) continue;
            var t = Vector3.Dot(e2, q) * inv;
            if (t < 0f || t > maxDistance || t >= best) continue;
            best = t;
            bestNormal = Vector3.Cross(e1, e2);
        }
        if (!float.IsFinite(best)) return false;
        // Normals go through the inverse transpose; the one reported faces the ray's origin.
        var normal = Vector3.Normalize(Vector3.TransformNormal(bestNormal, Matrix4x4.Transpose(toLocal)));
        if (Vector3.Dot(normal, ray.Direction) > 0f) normal = -normal;
        hit = new RaycastHit(this, ray.GetPoint(best), normal, best);
        return true;
    }
}
