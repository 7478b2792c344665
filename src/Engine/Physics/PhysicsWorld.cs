using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// The colliders of one engine and the queries over them. Only enabled colliders on active objects are known.
/// Queries read the colliders' transforms as they are at the moment of the call and allocate nothing once their
/// scratch space has grown.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly WalkList<Collider3D> _colliders3D = new();
    private readonly WalkList<Collider2D> _colliders2D = new();
    private OverlapEntry[] _scratch = new OverlapEntry[16];

    private readonly EngineCore _engine;

    internal PhysicsWorld(EngineCore engine) => _engine = engine;

    /// <summary>Number of colliders taking part (3D and 2D).</summary>
    public int ColliderCount => _colliders3D.LiveCount + _colliders2D.LiveCount;

    internal void Add(Collider c)
    {
        if (c is Collider3D c3) _colliders3D.Join(c3);
        else if (c is Collider2D c2) _colliders2D.Join(c2);
    }

    internal void Remove(Collider c)
    {
        if (c is Collider3D c3) _colliders3D.Leave(c3);
        else if (c is Collider2D c2) _colliders2D.Leave(c2);
    }

    /// <summary>
    /// The nearest 3D collider on a layer of <paramref name="layerMask"/> that the ray enters within
    /// <paramref name="maxDistance"/>. Colliders hit at the same distance go by creation order, older first.
    /// A collider the ray starts inside is not hit.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0)
    {
        if (float.IsNaN(maxDistance) || maxDistance < 0)
            throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, $"Ray length {maxDistance} must be zero or more.");
        if (ray.Direction == Vector3.Zero)
            throw new ArgumentException("The ray was never made (it has no direction); build it with new Ray(origin, direction).", nameof(ray));
        _colliders3D.CompactMembers();
        hit = default;
        var found = false;
        for (var i = 0; i < _colliders3D.Count; i++)
        {
            var c = _colliders3D[i]!;
            if (!c.InMask(layerMask) || !c.Raycast(ray, out var h, maxDistance)) continue;
            if (!found || h.Distance < hit.Distance
                || (h.Distance == hit.Distance && c.CreationIndex < hit.Collider.CreationIndex))
            {
                hit = h;
                found = true;
            }
        }
        return found;
    }

    /// <summary>
    /// Clears <paramref name="results"/> and fills it with every 2D collider on a layer of <paramref name="layerMask"/>
    /// that the circle touches or overlaps (a shape touching the circle's edge counts). Order: by distance from the
    /// circle's centre to the collider's <see cref="Collider2D.WorldCenter"/>, nearest first; equal distances by
    /// creation order, older first. Returns the number found.
    /// </summary>
    public int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = ~0)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y))
            throw new ArgumentException($"Circle centre {center} is not finite.", nameof(center));
        if (!float.IsFinite(radius) || radius < 0)
            throw new ArgumentOutOfRangeException(nameof(radius), radius, $"Circle radius {radius} must be a finite number, zero or more.");
        results.Clear();
        _colliders2D.CompactMembers();
        var n = 0;
        for (var i = 0; i < _colliders2D.Count; i++)
        {
            var c = _colliders2D[i]!;
            if (!c.InMask(layerMask) || c.DistanceTo(center) > radius) continue;
            if (n == _scratch.Length) Array.Resize(ref _scratch, n * 2);
            _scratch[n++] = new OverlapEntry(Vector2.Distance(center, c.WorldCenter), c);
        }
        _scratch.AsSpan(0, n).Sort(s_overlapOrder);
        for (var i = 0; i < n; i++)
        {
            results.Add(_scratch[i].Collider);
            _scratch[i] = default;
        }
        return n;
    }

    /// <summary>The 2D collider on a layer of <paramref name="layerMask"/> that contains the point, or null. With
    /// several, the one whose centre is nearest the point wins (then the older one).</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = ~0)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y))
            throw new ArgumentException($"Point {point} is not finite.", nameof(point));
        _colliders2D.CompactMembers();
        Collider2D? best = null;
        var bestDistance = 0f;
        for (var i = 0; i < _colliders2D.Count; i++)
        {
            var c = _colliders2D[i]!;
            if (!c.InMask(layerMask) || !c.OverlapPoint(point)) continue;
            var d = Vector2.Distance(point, c.WorldCenter);
            if (best is null || d < bestDistance || (d == bestDistance && c.CreationIndex < best.CreationIndex))
            {
                best = c;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>
    /// The collider under a screen point as the cameras show it: cameras are asked from the highest depth down, each
    /// seeing only the layers of its culling mask; the first camera that sees a collider there decides. For that
    /// camera the nearest collider along its ray wins: a 3D collider where the ray enters it, a 2D collider where
    /// the ray crosses the plane z = its centre's z inside the shape. Nothing beyond the camera's far plane counts.
    /// </summary>
    public bool PickUnderPointer(Vector2 screen, out PointerPick pick)
    {
        pick = default;
        _colliders3D.CompactMembers();
        _colliders2D.CompactMembers();
        if (_colliders3D.Count == 0 && _colliders2D.Count == 0) return false;
        var cameras = _engine.Cameras;
        for (var ci = cameras.Count - 1; ci >= 0; ci--)
        {
            var cam = cameras[ci];
            var mask = cam.CullingMask;
            var ray = cam.ScreenPointToRay(screen);
            var camPos = cam.Transform.Position;
            var forward = cam.Transform.Forward;
            Collider? best = null;
            var bestDistance = 0f;
            var bestPoint = Vector3.Zero;
            for (var i = 0; i < _colliders3D.Count; i++)
            {
                var c = _colliders3D[i]!;
                if (!c.InMask(mask) || !c.Raycast(ray, out var h)) continue;
                Consider(c, h.Distance, h.Point);
            }
            for (var i = 0; i < _colliders2D.Count; i++)
            {
                var c = _colliders2D[i]!;
                if (!c.InMask(mask)) continue;
                if (!ray.Intersect(new Plane(Vector3.UnitZ, -c.WorldZ), out var t)) continue;
                var p = ray.GetPoint(t);
                if (c.OverlapPoint(new Vector2(p.X, p.Y))) Consider(c, t, p);
            }
            if (best is not null)
            {
                pick = new PointerPick(best, cam, bestPoint, bestDistance);
                return true;
            }

            void Consider(Collider c, float distance, Vector3 point)
            {
                if (Vector3.Dot(point - camPos, forward) > cam.FarClip) return;
                if (best is null || distance < bestDistance || (distance == bestDistance && c.CreationIndex < best.CreationIndex))
                {
                    best = c;
                    bestDistance = distance;
                    bestPoint = point;
                }
            }
        }
        return false;
    }

    private readonly record struct OverlapEntry(float Distance, Collider2D Collider);

    // A cached delegate: sorting through it allocates nothing.
    private static readonly Comparison<OverlapEntry> s_overlapOrder = static (a, b) =>
    {
        var byDistance = a.Distance.CompareTo(b.Distance);
        return byDistance != 0 ? byDistance : a.Collider.CreationIndex.CompareTo(b.Collider.CreationIndex);
    };
}

/// <summary>What the pointer found: the collider, the camera that showed it, the world point and its distance
/// along that camera's ray.</summary>
public readonly record struct PointerPick(Collider Collider, Camera Camera, Vector3 Point, float Distance);
