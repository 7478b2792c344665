using System.Numerics;

namespace Kerbside.Engine;

/// <summary>A half-line in world space: an origin and a unit direction.</summary>
public readonly struct Ray
{
    /// <summary>Makes a ray; the direction is normalised and must be finite and not zero.</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        if (!IsFinite(origin))
            throw new ArgumentException($"Ray origin {origin} is not a finite point.", nameof(origin));
        var length = direction.Length();
        if (!IsFinite(direction) || !float.IsFinite(length) || length < 1e-12f)
            throw new ArgumentException($"Ray direction {direction} is not a usable direction.", nameof(direction));
        Origin = origin;
        Direction = direction / length;
    }

    public Vector3 Origin { get; }

    /// <summary>Unit length.</summary>
    public Vector3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> world units along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Where the ray meets <paramref name="plane"/> at or in front of its origin. False when the ray runs
    /// parallel to the plane or the plane lies behind it.</summary>
    public bool Intersect(Plane plane, out float distance)
    {
        var along = Vector3.Dot(plane.Normal, Direction);
        distance = 0f;
        if (MathF.Abs(along) < 1e-9f) return false;
        var t = -(Vector3.Dot(plane.Normal, Origin) + plane.D) / along;
        if (t < 0f || !float.IsFinite(t)) return false;
        distance = t;
        return true;
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public override string ToString() => $"Ray(origin {Origin}, direction {Direction})";
}
