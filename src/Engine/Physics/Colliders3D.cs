using System.Numerics;

namespace Kerbside.Engine;

/// <summary>A box given in the object's local space (centre and full size); it turns, scales and moves with the
/// object's transform and those of its parents.</summary>
public sealed class BoxCollider : Collider3D
{
    public Vector3 Center
    {
        get;
        set => field = Finite(value, nameof(Center));
    }

    /// <summary>Full edge lengths in local units.</summary>
    public Vector3 Size
    {
        get;
        set => field = NonNegative(value, nameof(Size));
    } = Vector3.One;

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!Matrix4x4.Invert(Attached.TransformOf(this).LocalToWorld, out var toLocal)) return false; // flattened to nothing
        var o = Vector3.Transform(ray.Origin, toLocal);
        // An affine map keeps the ray's parameter, so t measured in local space is the world distance.
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        var min = Center - Size * 0.5f;
        var max = Center + Size * 0.5f;
        var tNear = float.NegativeInfinity;
        var tFar = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = Axis(o, i);
            var di = Axis(d, i);
            var lo = Axis(min, i);
            var hi = Axis(max, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            var t1 = (lo - oi) / di;
            var t2 = (hi - oi) / di;
            var enterSign = -1f; // entering through the low face: its normal points down the axis
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                enterSign = 1f;
            }
            if (t1 > tNear)
            {
                tNear = t1;
                axis = i;
                sign = enterSign;
            }
            if (t2 < tFar) tFar = t2;
            if (tNear > tFar) return false;
        }
        if (axis < 0 || tNear < 0f || tNear > maxDistance) return false;
        var localNormal = axis switch
        {
            0 => new Vector3(sign, 0, 0),
            1 => new Vector3(0, sign, 0),
            _ => new Vector3(0, 0, sign),
        };
        // Normals go through the inverse transpose, so they stay perpendicular under non-uniform scale.
        var normal = Vector3.Normalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal)));
        hit = new RaycastHit(this, ray.GetPoint(tNear), normal, tNear);
        return true;
    }

    private static float Axis(Vector3 v, int i) => i switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}

/// <summary>A sphere given in the object's local space. It stays a sphere: its radius is scaled by the largest
/// of the object's world scale factors.</summary>
public sealed class SphereCollider : Collider3D
{
    public Vector3 Center
    {
        get;
        set => field = Finite(value, nameof(Center));
    }

    public float Radius
    {
        get;
        set => field = NonNegative(value, nameof(Radius));
    } = 0.5f;

    public Vector3 WorldCenter => Attached.TransformOf(this).TransformPoint(Center);

    public float WorldRadius
    {
        get
        {
            var s = Attached.TransformOf(this).LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var r = WorldRadius;
        if (r <= 0f) return false;
        var c = WorldCenter;
        var oc = ray.Origin - c;
        var b = Vector3.Dot(oc, ray.Direction);
        var k = oc.LengthSquared() - r * r;
        if (k < 0f) return false; // the ray starts inside
        if (b > 0f) return false; // pointing away
        var disc = b * b - k;
        if (disc < 0f) return false;
        var t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxDistance) return false;
        var point = ray.GetPoint(t);
        hit = new RaycastHit(this, point, Vector3.Normalize(point - c), t);
        return true;
    }
}
