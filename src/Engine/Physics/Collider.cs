using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// Base of the shapes that ray casts, 2D overlaps and the pointer find. A collider takes part only while it is
/// enabled and its object is active in the hierarchy. Its layer is its object's <see cref="GameObject.Layer"/>.
/// 3D colliders (<see cref="BoxCollider"/>, <see cref="SphereCollider"/>) are hit by rays; 2D colliders
/// (<see cref="CircleCollider2D"/>, <see cref="BoxCollider2D"/>) live in the XY plane of world space.
/// </summary>
public abstract class Collider : Component, IWalkListMember
{
    private static long s_created;

    private protected Collider() => CreationIndex = Interlocked.Increment(ref s_created);

    /// <summary>Grows with every collider made; ties in distance are broken by it (older first).</summary>
    internal long CreationIndex { get; }

    int IWalkListMember.WalkSlot { get; set; } = -1;

    protected internal sealed override void OnEnable()
    {
        Engine.PhysicsWorld.Add(this);
        Engine.PointerRouter.EnsureColliders();
    }

    protected internal sealed override void OnDisable() => Engine.PhysicsWorld.Remove(this);

    internal bool InMask(int layerMask) => (layerMask & (1 << GameObject.Layer)) != 0;

    private protected static Vector3 Finite(Vector3 v, string what)
    {
        if (!Ray.IsFinite(v)) throw new ArgumentException($"{what} {v} is not a finite vector.");
        return v;
    }

    private protected static Vector2 Finite(Vector2 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) throw new ArgumentException($"{what} {v} is not a finite vector.");
        return v;
    }

    private protected static Vector3 NonNegative(Vector3 v, string what)
    {
        Finite(v, what);
        if (v.X < 0 || v.Y < 0 || v.Z < 0) throw new ArgumentOutOfRangeException(what, v, $"{what} {v} has a negative side.");
        return v;
    }

    private protected static Vector2 NonNegative(Vector2 v, string what)
    {
        Finite(v, what);
        if (v.X < 0 || v.Y < 0) throw new ArgumentOutOfRangeException(what, v, $"{what} {v} has a negative side.");
        return v;
    }

    private protected static float NonNegative(float f, string what)
    {
        if (!float.IsFinite(f) || f < 0) throw new ArgumentOutOfRangeException(what, f, $"{what} {f} is not a non-negative number.");
        return f;
    }
}

/// <summary>A collider in 3D space, found by rays.</summary>
public abstract class Collider3D : Collider
{
    private protected Collider3D() { }

    /// <summary>Where <paramref name="ray"/> first enters this shape within <paramref name="maxDistance"/>.
    /// A ray that starts inside the shape does not hit it.</summary>
    public abstract bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity);
}

/// <summary>A collider in the XY plane of world space (z is ignored, except that the pointer meets it at the z of
/// its centre).</summary>
public abstract class Collider2D : Collider
{
    private protected Collider2D() { }

    /// <summary>The centre of the shape in world XY.</summary>
    public abstract Vector2 WorldCenter { get; }

    /// <summary>The world z at which the pointer's ray meets the shape: that of its centre.</summary>
    internal abstract float WorldZ { get; }

    /// <summary>Whether the world point lies inside the shape or on its edge.</summary>
    public abstract bool OverlapPoint(Vector2 point);

    /// <summary>Distance from the world point to the shape; 0 when the point is inside or on the edge.</summary>
    public abstract float DistanceTo(Vector2 point);
}

/// <summary>What a ray hit.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}
