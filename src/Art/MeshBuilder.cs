using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Art;

/// <summary>
/// Accumulates a vertex-coloured triangle mesh from low-poly primitives and turns it into one
/// <see cref="Mesh"/> (one draw). Every primitive takes an optional placement matrix
/// (row-vector System.Numerics convention: scale · rotate · translate) and is centred on its own origin
/// unless its notes say otherwise.
/// <code>
/// var b = new MeshBuilder();
/// b.RoundedBox(new Vector3(1.8f, 0.6f, 4.2f), 0.08f, Palette.Paint(CarCategory.SEDAN), ArtKit.At(0, 0.6f, 0));
/// b.Wheel(0.34f, 0.24f, 12, Palette.Tyre, Palette.Chrome, Palette.Hub, ArtKit.At(-0.9f, 0.34f, 1.3f));
/// Mesh body = b.ToMesh("Body");
/// </code>
/// Conventions: right-handed, +Y up, +Z forward. Triangles wind counter-clockwise seen from the side their
/// normal points to (the front face). Flat shading is the default: each triangle owns its three vertices and
/// carries its face normal, which is what gives the faceted look; <c>smooth</c> variants share vertices with
/// averaged normals. A triangle of (near) zero area is skipped, so no primitive emits a degenerate one.
/// Sizes must be finite and positive and segment counts at least 3; anything else throws an
/// <see cref="ArgumentException"/> naming the value.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>The most vertices one mesh may hold: the desktop backend draws with 16-bit indices.</summary>
    public const int MaxVertices = 65535;

    private const float DegenerateCross = 1e-10f;

    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();
    private readonly List<bool> _flat = new();
    private Matrix4x4 _at = Matrix4x4.Identity;
    private Matrix4x4 _normalAt = Matrix4x4.Identity;

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;
    public BoundingBox Bounds => BoundingBox.FromPoints(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_positions));

    public MeshBuilder Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _indices.Clear();
        _flat.Clear();
        return this;
    }

    /// <summary>One mesh of everything added so far. The builder keeps its contents and can go on.</summary>
    public Mesh ToMesh(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (_positions.Count > MaxVertices)
            throw new InvalidOperationException(
                $"Mesh '{name}' has {_positions.Count} vertices; one mesh holds at most {MaxVertices}.");
        return new Mesh(name, _positions.ToArray(), _normals.ToArray(), _colors.ToArray(), _indices.ToArray());
    }

    // ---- low level ------------------------------------------------------------------------------

    /// <summary>A flat triangle. Its winding is chosen so that its normal points along <paramref name="outward"/>
    /// (any vector on the front side; zero keeps the given order).</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 outward = default)
    {
        a = Vector3.Transform(a, _at);
        b = Vector3.Transform(b, _at);
        c = Vector3.Transform(c, _at);
        var hint = outward == Vector3.Zero ? Vector3.Zero : Vector3.TransformNormal(outward, _normalAt);
        EmitFlat(a, b, c, color, hint, mirrored: outward == Vector3.Zero && IsMirrored());
        return this;
    }

    /// <summary>A flat quad a-b-c-d (two triangles, each facing <paramref name="outward"/>).</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 outward = default)
    {
        Triangle(a, b, c, color, outward);
        Triangle(a, c, d, color, outward);
        return this;
    }

    /// <summary>Adds one shared (smooth) vertex in the current placement and returns its index.</summary>
    private int SmoothVertex(Vector3 position, Vector3 normal, Color color)
    {
        _positions.Add(Vector3.Transform(position, _at));
        var n = Vector3.TransformNormal(normal, _normalAt);
        _normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
        _colors.Add(color);
        _flat.Add(false);
        return _positions.Count - 1;
    }

    private void SmoothTriangle(int a, int b, int c)
    {
        var pa = _positions[a];
        var cross = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        if (cross.LengthSquared() <= DegenerateCross * DegenerateCross) return;
        var hint = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(cross, hint) < 0) (b, c) = (c, b);
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    private void EmitFlat(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 hint, bool mirrored)
    {
        var cross = Vector3.Cross(b - a, c - a);
        if (cross.LengthSquared() <= DegenerateCross * DegenerateCross) return;
        if (hint != Vector3.Zero ? Vector3.Dot(cross, hint) < 0 : mirrored)
        {
            (b, c) = (c, b);
            cross = -cross;
        }
        var n = Vector3.Normalize(cross);
        var i = _positions.Count;
        _positions.Add(a);
        _positions.Add(b);
        _positions.Add(c);
        for (var k = 0; k < 3; k++)
        {
            _normals.Add(n);
            _colors.Add(color);
            _flat.Add(true);
            _indices.Add(i + k);
        }
    }

    private bool IsMirrored() => _at.GetDeterminant() < 0;

    /// <summary>Runs <paramref name="emit"/> with <paramref name="at"/> composed in front of the current placement.</summary>
    private MeshBuilder Placed(Matrix4x4? at, Action emit)
    {
        var saved = _at;
        var savedNormal = _normalAt;
        if (at is { } m)
        {
            CheckFinite(m);
            _at = m * saved;
            _normalAt = Matrix4x4.Invert(_at, out var inv) ? Matrix4x4.Transpose(inv)
                : throw new ArgumentException("The placement matrix cannot be inverted (a scale of zero?).", nameof(at));
        }
        try { emit(); }
        finally
        {
            _at = saved;
            _normalAt = savedNormal;
        }
        return this;
    }

    // ---- primitives -----------------------------------------------------------------------------

    /// <summary>An axis-aligned box of the given full size.</summary>
    public MeshBuilder Box(Vector3 size, Color color, Matrix4x4? at = null) => RoundedBox(size, 0f, color, at);

    /// <summary>A box whose twelve edges are cut by a flat bevel of width <paramref name="bevel"/> and whose eight corners
    /// are cut by a triangle (26 faces, 44 triangles). The bevel is at most half the smallest side.</summary>
    public MeshBuilder RoundedBox(Vector3 size, float bevel, Color color, Matrix4x4? at = null)
    {
        CheckSize(size, nameof(size));
        var h = size * 0.5f;
        var minHalf = MathF.Min(h.X, MathF.Min(h.Y, h.Z));
        if (!float.IsFinite(bevel) || bevel < 0 || bevel > minHalf)
            throw new ArgumentException($"Bevel {bevel} must lie between 0 and half the smallest side ({minHalf}).", nameof(bevel));
        return Placed(at, () =>
        {
            var i = h - new Vector3(bevel);
            // Faces.
            for (var axis = 0; axis < 3; axis++)
            for (var s = -1; s <= 1; s += 2)
            {
                var n = Axis(axis) * s;
                var u = Axis((axis + 1) % 3);
                var v = Axis((axis + 2) % 3);
                var c = n * Comp(h, axis);
                var du = u * Comp(i, (axis + 1) % 3);
                var dv = v * Comp(i, (axis + 2) % 3);
                Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, color, n);
            }
            if (bevel <= 0) return;
            // Edges: between the faces of axes a1 and a2, running along a3.
            for (var a3 = 0; a3 < 3; a3++)
            {
                var a1 = (a3 + 1) % 3;
                var a2 = (a3 + 2) % 3;
                for (var s1 = -1; s1 <= 1; s1 += 2)
                for (var s2 = -1; s2 <= 1; s2 += 2)
                {
                    var onA1 = Axis(a1) * (s1 * Comp(h, a1)) + Axis(a2) * (s2 * Comp(i, a2));
                    var onA2 = Axis(a1) * (s1 * Comp(i, a1)) + Axis(a2) * (s2 * Comp(h, a2));
                    var along = Axis(a3) * Comp(i, a3);
                    var n = Axis(a1) * s1 + Axis(a2) * s2;
                    Quad(onA1 - along, onA1 + along, onA2 + along, onA2 - along, color, n);
                }
            }
            // Corners.
            for (var sx = -1; sx <= 1; sx += 2)
            for (var sy = -1; sy <= 1; sy += 2)
            for (var sz = -1; sz <= 1; sz += 2)
            {
                var s = new Vector3(sx, sy, sz);
                Triangle(s * new Vector3(h.X, i.Y, i.Z), s * new Vector3(i.X, h.Y, i.Z), s * new Vector3(i.X, i.Y, h.Z), color, s);
            }
        });
    }

    /// <summary>A box running from <paramref name="from"/> to <paramref name="to"/> with the given cross-section
    /// (width, height): struts, poles, painted lines, strings.</summary>
    public MeshBuilder Beam(Vector3 from, Vector3 to, Vector2 section, Color color, Matrix4x4? at = null)
    {
        var d = to - from;
        var len = d.Length();
        if (!float.IsFinite(len) || len <= 1e-6f)
            throw new ArgumentException($"A beam needs two distinct ends, not {from} and {to}.", nameof(to));
        return Box(new Vector3(section.X, section.Y, len), color, Along(from, to) * (at ?? Matrix4x4.Identity));
    }

    /// <summary>A placement whose +Z runs from <paramref name="from"/> to <paramref name="to"/>, centred between them.</summary>
    public static Matrix4x4 Along(Vector3 from, Vector3 to)
    {
        var z = Vector3.Normalize(to - from);
        var up = MathF.Abs(z.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var x = Vector3.Normalize(Vector3.Cross(up, z));
        var y = Vector3.Cross(z, x);
        var mid = (from + to) * 0.5f;
        return new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, mid.X, mid.Y, mid.Z, 1);
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y (<paramref name="width"/> along X, <paramref name="depth"/> along Z).</summary>
    public MeshBuilder Plane(float width, float depth, Color color, Matrix4x4? at = null)
    {
        CheckPositive(width, nameof(width));
        CheckPositive(depth, nameof(depth));
        return Placed(at, () =>
        {
            var x = width * 0.5f;
            var z = depth * 0.5f;
            Quad(new(-x, 0, -z), new(x, 0, -z), new(x, 0, z), new(-x, 0, z), color, Vector3.UnitY);
        });
    }

    /// <summary>A cylinder about the Y axis from y = −height/2 to +height/2, with flat caps unless <paramref name="caps"/> is off.
    /// <paramref name="smooth"/> rounds the shading of the side only.</summary>
    public MeshBuilder Cylinder(float radius, float height, int segments, Color color, bool caps = true, bool smooth = false,
        Matrix4x4? at = null)
    {
        CheckPositive(radius, nameof(radius));
        CheckPositive(height, nameof(height));
        var y = height * 0.5f;
        LathePoint[] profile = caps
            ? [new(0, -y, color), new(radius, -y, color), new(radius, y, color), new(0, y, color)]
            : [new(radius, -y, color), new(radius, y, color)];
        return Lathe(profile, segments, smooth, at);
    }

    /// <summary>A cone about the Y axis: base of <paramref name="radius"/> at y = −height/2 (capped unless told not to), apex at +height/2.</summary>
    public MeshBuilder Cone(float radius, float height, int segments, Color color, bool cap = true, Matrix4x4? at = null)
    {
        CheckPositive(radius, nameof(radius));
        CheckPositive(height, nameof(height));
        var y = height * 0.5f;
        LathePoint[] profile = cap
            ? [new(0, -y, color), new(radius, -y, color), new(0, y, color)]
            : [new(radius, -y, color), new(0, y, color)];
        return Lathe(profile, segments, smooth: false, at);
    }

    /// <summary>A UV sphere: <paramref name="segments"/> around Y, <paramref name="rings"/> from pole to pole (at least 2).</summary>
    public MeshBuilder Sphere(float radius, int segments, int rings, Color color, bool smooth = false, Matrix4x4? at = null)
    {
        CheckPositive(radius, nameof(radius));
        if (rings < 2) throw new ArgumentException($"A sphere needs at least 2 rings, not {rings}.", nameof(rings));
        var profile = new LathePoint[rings + 1];
        for (var k = 0; k <= rings; k++)
        {
            var phi = MathF.PI * k / rings;
            profile[k] = new LathePoint(k == 0 || k == rings ? 0 : radius * MathF.Sin(phi), -radius * MathF.Cos(phi), color);
        }
        return Lathe(profile, segments, smooth, at, creaseDegrees: 180f);
    }

    /// <summary>A capsule about the Y axis, <paramref name="height"/> tall in all (at least 2 × radius), with
    /// <paramref name="rings"/> rings per half sphere (at least 1).</summary>
    public MeshBuilder Capsule(float radius, float height, int segments, int rings, Color color, bool smooth = true,
        Matrix4x4? at = null)
    {
        CheckPositive(radius, nameof(radius));
        CheckPositive(height, nameof(height));
        if (height < 2 * radius)
            throw new ArgumentException($"Capsule height {height} is less than twice its radius {radius}.", nameof(height));
        if (rings < 1) throw new ArgumentException($"A capsule needs at least 1 ring per end, not {rings}.", nameof(rings));
        var half = height * 0.5f - radius;
        var profile = new List<LathePoint>();
        for (var k = 0; k <= rings; k++)
        {
            var phi = MathF.PI * 0.5f * k / rings;
            profile.Add(new LathePoint(k == 0 ? 0 : radius * MathF.Sin(phi), -half - radius * MathF.Cos(phi), color));
        }
        if (half > 0)
            for (var k = rings; k >= 0; k--)
            {
                var phi = MathF.PI * 0.5f * k / rings;
                profile.Add(new LathePoint(k == 0 ? 0 : radius * MathF.Sin(phi), half + radius * MathF.Cos(phi), color));
            }
        else
            for (var k = rings - 1; k >= 0; k--)
            {
                var phi = MathF.PI * 0.5f * k / rings;
                profile.Add(new LathePoint(k == 0 ? 0 : radius * MathF.Sin(phi), radius * MathF.Cos(phi), color));
            }
        return Lathe(profile.ToArray(), segments, smooth, at, creaseDegrees: 180f);
    }

    /// <summary>A ring (torus) lying in the XZ plane about the Y axis.</summary>
    public MeshBuilder Ring(float majorRadius, float minorRadius, int segments, int sides, Color color, Matrix4x4? at = null)
    {
        CheckPositive(majorRadius, nameof(majorRadius));
        CheckPositive(minorRadius, nameof(minorRadius));
        CheckSegments(segments, nameof(segments));
        CheckSegments(sides, nameof(sides));
        if (minorRadius >= majorRadius)
            throw new ArgumentException($"Ring tube radius {minorRadius} must be smaller than its ring radius {majorRadius}.",
                nameof(minorRadius));
        return Placed(at, () =>
        {
            Vector3 P(int i, int j, out Vector3 n)
            {
                var t = MathF.Tau * i / segments;
                var p = MathF.Tau * j / sides;
                var radial = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
                n = radial * MathF.Cos(p) + Vector3.UnitY * MathF.Sin(p);
                return radial * majorRadius + n * minorRadius;
            }
            for (var i = 0; i < segments; i++)
            for (var j = 0; j < sides; j++)
            {
                var a = P(i, j, out var n0);
                var b = P(i + 1, j, out _);
                var c = P(i + 1, j + 1, out _);
                var d = P(i, j + 1, out var n1);
                Quad(a, b, c, d, color, n0 + n1);
            }
        });
    }

    /// <summary>
    /// A car wheel about the X axis in one piece: a tyre with chamfered shoulders, a rim recessed into each side and a hub
    /// standing out from it. <paramref name="width"/> is the tyre's width along X (the hub adds a little on each side).
    /// </summary>
    public MeshBuilder Wheel(float radius, float width, int segments, Color tyre, Color rim, Color hub, Matrix4x4? at = null)
    {
        CheckPositive(radius, nameof(radius));
        CheckPositive(width, nameof(width));
        var w = width * 0.5f;
        var ch = MathF.Min(radius * 0.12f, w * 0.4f);
        var rRim = radius * 0.62f;
        var rHub = radius * 0.22f;
        var inset = MathF.Min(width * 0.2f, radius * 0.15f);
        var hubOut = inset * 0.8f;
        LathePoint[] profile =
        [
            new(0, -(w + hubOut - inset), hub), new(rHub, -(w + hubOut - inset), hub), new(rHub, -(w - inset), rim),
            new(rRim, -(w - inset), tyre), new(rRim, -w, tyre), new(radius - ch, -w, tyre), new(radius, -w + ch, tyre),
            new(radius, w - ch, tyre), new(radius - ch, w, tyre), new(rRim, w, tyre), new(rRim, w - inset, rim),
            new(rHub, w - inset, hub), new(rHub, w + hubOut - inset, hub), new(0, w + hubOut - inset, hub),
        ];
        var toX = Matrix4x4.CreateRotationZ(-MathF.PI / 2f);
        return Placed(at, () => Lathe(profile, segments, smooth: false, toX));
    }

    /// <summary>
    /// A surface of revolution about the Y axis. The profile runs from one end to the other (for a closed solid,
    /// from the axis at the bottom, out and up, back to the axis at the top); the outside is on the right of the
    /// direction of travel in the (radius, y) plane. Each band between two profile points takes the colour of its
    /// first point. With <paramref name="smooth"/> the shading is rounded across profile corners flatter than
    /// <paramref name="creaseDegrees"/>; around the axis it is always rounded then.
    /// </summary>
    public MeshBuilder Lathe(ReadOnlySpan<LathePoint> profile, int segments, bool smooth = false, Matrix4x4? at = null,
        float creaseDegrees = 50f)
    {
        CheckSegments(segments, nameof(segments));
        if (profile.Length < 2)
            throw new ArgumentException($"A lathe profile needs at least 2 points, not {profile.Length}.", nameof(profile));
        foreach (var p in profile)
            if (!float.IsFinite(p.Radius) || !float.IsFinite(p.Y) || p.Radius < 0)
                throw new ArgumentException($"Lathe point ({p.Radius}, {p.Y}) needs a finite radius of 0 or more.", nameof(profile));
        var points = profile.ToArray();
        return Placed(at, () =>
        {
            if (smooth) LatheSmooth(points, segments, MathF.Cos(creaseDegrees * MathF.PI / 180f));
            else LatheFlat(points, segments);
        });
    }

    private void LatheFlat(LathePoint[] p, int segments)
    {
        for (var k = 0; k + 1 < p.Length; k++)
        {
            var (r0, y0, r1, y1) = (p[k].Radius, p[k].Y, p[k + 1].Radius, p[k + 1].Y);
            var n2 = new Vector2(y1 - y0, -(r1 - r0));
            for (var j = 0; j < segments; j++)
            {
                var (c0, s0) = CosSin(j, segments);
                var (c1, s1) = CosSin(j + 1, segments);
                var (cm, sm) = CosSin(2 * j + 1, 2 * segments);
                var hint = new Vector3(n2.X * cm, n2.Y, n2.X * sm);
                var a = new Vector3(r0 * c0, y0, r0 * s0);
                var b = new Vector3(r0 * c1, y0, r0 * s1);
                var c = new Vector3(r1 * c1, y1, r1 * s1);
                var d = new Vector3(r1 * c0, y1, r1 * s0);
                if (r0 > 0) Triangle(a, b, c, p[k].Color, hint);
                if (r1 > 0) Triangle(a, c, d, p[k].Color, hint);
            }
        }
    }

    private void LatheSmooth(LathePoint[] p, int segments, float creaseCos)
    {
        var bands = p.Length - 1;
        var n2 = new Vector2[bands];
        for (var k = 0; k < bands; k++)
        {
            var n = new Vector2(p[k + 1].Y - p[k].Y, -(p[k + 1].Radius - p[k].Radius));
            n2[k] = n.LengthSquared() > 0 ? Vector2.Normalize(n) : Vector2.Zero;
        }
        Vector2 Join(int band, int other)
        {
            if (other < 0 || other >= bands || n2[other] == Vector2.Zero) return n2[band];
            return Vector2.Dot(n2[band], n2[other]) >= creaseCos ? Vector2.Normalize(n2[band] + n2[other]) : n2[band];
        }
        for (var k = 0; k < bands; k++)
        {
            if (n2[k] == Vector2.Zero) continue;
            var start = Join(k, k - 1);
            var end = Join(k, k + 1);
            var ring0 = new int[segments];
            var ring1 = new int[segments];
            for (var j = 0; j < segments; j++)
            {
                var (c, s) = CosSin(j, segments);
                // On the axis a point's normal is the axis itself.
                var ns = p[k].Radius == 0 ? new Vector3(0, MathF.Sign(start.Y), 0) : new Vector3(start.X * c, start.Y, start.X * s);
                var ne = p[k + 1].Radius == 0 ? new Vector3(0, MathF.Sign(end.Y), 0) : new Vector3(end.X * c, end.Y, end.X * s);
                ring0[j] = SmoothVertex(new Vector3(p[k].Radius * c, p[k].Y, p[k].Radius * s), ns, p[k].Color);
                ring1[j] = SmoothVertex(new Vector3(p[k + 1].Radius * c, p[k + 1].Y, p[k + 1].Radius * s), ne, p[k].Color);
            }
            for (var j = 0; j < segments; j++)
            {
                var j1 = (j + 1) % segments;
                if (p[k].Radius > 0) SmoothTriangle(ring0[j], ring0[j1], ring1[j1]);
                if (p[k + 1].Radius > 0) SmoothTriangle(ring0[j], ring1[j1], ring1[j]);
            }
        }
    }

    /// <summary>
    /// Extrudes a closed 2D profile, given as (z, y) points (a side view: z forward, y up; either winding),
    /// across X from −width/2 to +width/2. The two side faces are inset by <paramref name="bevel"/> and joined to the
    /// walls by a flat bevel band; <paramref name="widthSegments"/> splits the walls across the width so that later
    /// dents and paint have vertices to work on. The profile must be a simple polygon (concave is fine).
    /// </summary>
    public MeshBuilder Extrude(ReadOnlySpan<Vector2> profile, float width, float bevel, Color color, int widthSegments = 1,
        Matrix4x4? at = null)
    {
        CheckPositive(width, nameof(width));
        if (profile.Length < 3)
            throw new ArgumentException($"An extrusion profile needs at least 3 points, not {profile.Length}.", nameof(profile));
        if (!float.IsFinite(bevel) || bevel < 0 || bevel * 2 >= width)
            throw new ArgumentException($"Bevel {bevel} must be 0 or more and less than half the width {width}.", nameof(bevel));
        if (widthSegments < 1)
            throw new ArgumentException($"Width segments {widthSegments} must be at least 1.", nameof(widthSegments));
        foreach (var q in profile)
            if (!float.IsFinite(q.X) || !float.IsFinite(q.Y))
                throw new ArgumentException($"Profile point {q} is not finite.", nameof(profile));
        var pts = Polygon2D.CounterClockwise(profile);
        var inset = bevel > 0 ? Polygon2D.Inset(pts, bevel) : pts;
        var tris = Polygon2D.Triangulate(inset);
        if (tris.Count == 0)
            throw new ArgumentException("The extrusion profile has no area (or crosses itself).", nameof(profile));
        return Placed(at, () =>
        {
            var half = width * 0.5f;
            var wall = half - bevel;
            Vector3 P(Vector2 q, float x) => new(x, q.Y, q.X);
            for (var side = -1; side <= 1; side += 2)
            {
                var n = Vector3.UnitX * side;
                for (var t = 0; t < tris.Count; t += 3)
                    Triangle(P(inset[tris[t]], half * side), P(inset[tris[t + 1]], half * side), P(inset[tris[t + 2]], half * side), color, n);
            }
            var count = pts.Length;
            for (var e = 0; e < count; e++)
            {
                var q0 = pts[e];
                var q1 = pts[(e + 1) % count];
                var dir = q1 - q0;
                // Outside of a counter-clockwise polygon is on the right of each edge.
                var out2 = new Vector2(dir.Y, -dir.X);
                var outward = new Vector3(0, out2.Y, out2.X);
                for (var s = 0; s < widthSegments; s++)
                {
                    var x0 = -wall + 2 * wall * s / widthSegments;
                    var x1 = -wall + 2 * wall * (s + 1) / widthSegments;
                    Quad(P(q0, x0), P(q1, x0), P(q1, x1), P(q0, x1), color, outward);
                }
                if (bevel <= 0) continue;
                var i0 = inset[e];
                var i1 = inset[(e + 1) % count];
                for (var side = -1; side <= 1; side += 2)
                {
                    var hint = Vector3.Normalize(outward) + Vector3.UnitX * side;
                    Quad(P(q0, wall * side), P(q1, wall * side), P(i1, half * side), P(i0, half * side), color, hint);
                }
            }
        });
    }

    /// <summary>Adds another builder's triangles, placed by <paramref name="at"/>.</summary>
    public MeshBuilder Append(MeshBuilder other, Matrix4x4? at = null)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, this)) throw new ArgumentException("A builder cannot append itself.", nameof(other));
        return AppendArrays(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(other._positions),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(other._normals),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(other._colors),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(other._indices), at);
    }

    /// <summary>Adds a finished mesh's triangles, placed by <paramref name="at"/> (normals follow the placement,
    /// and a mirroring placement reverses the winding so the front faces stay in front).</summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4? at = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        return AppendArrays(mesh.Positions, mesh.Normals, mesh.Colors, mesh.Indices, at);
    }

    private MeshBuilder AppendArrays(ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector3> nrm, ReadOnlySpan<Color> col,
        ReadOnlySpan<int> idx, Matrix4x4? at)
    {
        var p = pos.ToArray();
        var n = nrm.ToArray();
        var c = col.ToArray();
        var ix = idx.ToArray();
        return Placed(at, () =>
        {
            var baseIndex = _positions.Count;
            for (var i = 0; i < p.Length; i++)
            {
                _positions.Add(Vector3.Transform(p[i], _at));
                var tn = Vector3.TransformNormal(n[i], _normalAt);
                _normals.Add(tn.LengthSquared() > 0 ? Vector3.Normalize(tn) : n[i]);
                _colors.Add(c[i]);
                _flat.Add(true);
            }
            var flip = IsMirrored();
            for (var t = 0; t < ix.Length; t += 3)
            {
                _indices.Add(baseIndex + ix[t]);
                _indices.Add(baseIndex + ix[t + (flip ? 2 : 1)]);
                _indices.Add(baseIndex + ix[t + (flip ? 1 : 2)]);
            }
        });
    }

    // ---- wear and paint ---------------------------------------------------------------------------

    /// <summary>
    /// Pushes every vertex within <paramref name="radius"/> of <paramref name="centre"/> by <paramref name="push"/>,
    /// fading smoothly to nothing at the radius (a dent), then gives the touched flat triangles their new face normals.
    /// Vertices at the same place move alike, so the surface stays closed. Works on what was added so far.
    /// </summary>
    public MeshBuilder Dent(Vector3 centre, float radius, Vector3 push)
    {
        CheckPositive(radius, nameof(radius));
        var moved = false;
        for (var i = 0; i < _positions.Count; i++)
        {
            var d = Vector3.Distance(_positions[i], centre);
            if (d >= radius) continue;
            var f = 1f - d / radius;
            _positions[i] += push * (f * f * (3 - 2 * f));
            moved = true;
        }
        if (!moved) return this;
        for (var t = 0; t < _indices.Count; t += 3)
        {
            int a = _indices[t], b = _indices[t + 1], c = _indices[t + 2];
            if (!_flat[a] || !_flat[b] || !_flat[c]) continue;
            var cross = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            if (cross.LengthSquared() <= DegenerateCross * DegenerateCross) continue;
            var n = Vector3.Normalize(cross);
            _normals[a] = _normals[b] = _normals[c] = n;
        }
        return this;
    }

    /// <summary>Recolours the triangles (from <paramref name="firstTriangle"/> on) whose centre lies within
    /// <paramref name="radius"/> of <paramref name="centre"/>: a low-poly blotch such as a rust patch.
    /// Returns the number of triangles recoloured.</summary>
    public int Paint(Vector3 centre, float radius, Color color, int firstTriangle = 0)
    {
        CheckPositive(radius, nameof(radius));
        var r2 = radius * radius;
        var count = 0;
        for (var t = Math.Max(0, firstTriangle) * 3; t < _indices.Count; t += 3)
        {
            int a = _indices[t], b = _indices[t + 1], c = _indices[t + 2];
            var mid = (_positions[a] + _positions[b] + _positions[c]) / 3f;
            if (Vector3.DistanceSquared(mid, centre) > r2) continue;
            _colors[a] = _colors[b] = _colors[c] = color;
            count++;
        }
        return count;
    }

    /// <summary>Recolours each triangle (from <paramref name="firstTriangle"/> on) with <paramref name="pick"/>(its centre,
    /// its colour): patterns such as stripes or checks drawn on whatever faces a surface already has.</summary>
    public MeshBuilder Recolor(Func<Vector3, Color, Color> pick, int firstTriangle = 0)
    {
        ArgumentNullException.ThrowIfNull(pick);
        for (var t = Math.Max(0, firstTriangle) * 3; t < _indices.Count; t += 3)
        {
            int a = _indices[t], b = _indices[t + 1], c = _indices[t + 2];
            var mid = (_positions[a] + _positions[b] + _positions[c]) / 3f;
            var col = pick(mid, _colors[a]);
            _colors[a] = _colors[b] = _colors[c] = col;
        }
        return this;
    }

    // ---- checks and helpers ---------------------------------------------------------------------------

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
    private static float Comp(Vector3 v, int i) => i switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static (float cos, float sin) CosSin(int step, int of)
    {
        var a = MathF.Tau * step / of;
        return (MathF.Cos(a), MathF.Sin(a));
    }

    internal static void CheckPositive(float value, string name)
    {
        if (!float.IsFinite(value) || value <= 0)
            throw new ArgumentException($"{name} must be a positive size, not {value}.", name);
    }

    internal static void CheckSize(Vector3 size, string name)
    {
        if (!float.IsFinite(size.X) || !float.IsFinite(size.Y) || !float.IsFinite(size.Z) || size.X <= 0 || size.Y <= 0 || size.Z <= 0)
            throw new ArgumentException($"{name} {size} must be positive on every axis.", name);
    }

    internal static void CheckSegments(int segments, string name)
    {
        if (segments < 3) throw new ArgumentException($"{name} must be at least 3, not {segments}.", name);
        if (segments > 256) throw new ArgumentException($"{name} {segments} is more than the 256 a low-poly model needs.", name);
    }

    private static void CheckFinite(Matrix4x4 m)
    {
        if (!float.IsFinite(m.M11 + m.M12 + m.M13 + m.M14 + m.M21 + m.M22 + m.M23 + m.M24 +
                            m.M31 + m.M32 + m.M33 + m.M34 + m.M41 + m.M42 + m.M43 + m.M44))
            throw new ArgumentException("The placement matrix is not finite.", "at");
    }
}

/// <summary>One point of a lathe profile: distance from the axis, height, and the colour of the band that starts here.</summary>
public readonly record struct LathePoint(float Radius, float Y, Color Color);
