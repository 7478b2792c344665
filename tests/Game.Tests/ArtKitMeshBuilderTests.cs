/*
 * Checks the mesh builder against two tables: primitives with their expected triangle counts,
 * bounds and volumes, and bad calls with the argument that the refusal must name. The primitive
 * rows run twice, once as built and once appended through a mirroring matrix, so a new row gets
 * both checks. Separate tests cover the placement argument, the wheel's layout, denting, painting
 * and the vertex limit. The shared checks of indices, normals and winding come from
 * ArtKitMeshChecks.
 */
using System.Numerics;
using Kerbside.Art;
using Kerbside.Engine;
using static Kerbside.Game.Tests.ArtKitMeshChecks;

namespace Kerbside.Game.Tests;

/// <summary>The mesh builder's primitives, placements, wear operations and its refusals.</summary>
public sealed class ArtKitMeshBuilderTests
{
    private static readonly Color Red = new(1, 0, 0);

    /// <param name="Volume">Volume enclosed, for closed solids (null for open surfaces; NaN when only its sign is checked).</param>
    public sealed record Primitive(string Name, Action<MeshBuilder> Build, int Triangles, Vector3 Min, Vector3 Max, bool Convex,
        float? Volume = float.NaN)
    {
        /// <summary>
        /// Replaces the record's generated text, which would print all the members, with the short
        /// row name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Triangle counts can be worked out by hand. A rounded box has 6 faces and 12 edges of two
    /// triangles and 8 corners of one: 12 + 24 + 8 = 44. With a bevel of half the smallest side,
    /// four faces and four edges shrink to nothing, leaving 4 + 16 + 8 = 28. The L has 6 sides of
    /// two triangles and two ends of four, so 20, and an area of 3 times width 1 gives its volume.
    /// The beam is 5 long and leans by 3 and 4, so its half side of 0.1 adds 0.08 in Y and 0.06 in
    /// Z.
    /// </summary>
    public static TheoryData<Primitive> Primitives() =>
    [
        new("box", b => b.Box(new Vector3(2, 1, 4), Red), 12, new(-1, -0.5f, -2), new(1, 0.5f, 2), true, 8f),
        new("rounded box", b => b.RoundedBox(new Vector3(2, 1, 4), 0.2f, Red), 44, new(-1, -0.5f, -2), new(1, 0.5f, 2), true),
        new("rounded box, bevel half the smallest side", b => b.RoundedBox(new Vector3(2, 1, 4), 0.5f, Red), 28,
            new(-1, -0.5f, -2), new(1, 0.5f, 2), true),
        new("plane", b => b.Plane(3, 2, Red), 2, new(-1.5f, 0, -1), new(1.5f, 0, 1), false, null),
        new("cylinder", b => b.Cylinder(0.5f, 2, 8, Red), 32, new(-0.5f, -1, -0.5f), new(0.5f, 1, 0.5f), true),
        new("open tube", b => b.Cylinder(0.5f, 2, 8, Red, caps: false), 16, new(-0.5f, -1, -0.5f), new(0.5f, 1, 0.5f), true, null),
        new("smooth cylinder", b => b.Cylinder(0.5f, 2, 8, Red, smooth: true), 32, new(-0.5f, -1, -0.5f), new(0.5f, 1, 0.5f), true),
        new("cone", b => b.Cone(1, 2, 6, Red), 12, new(-1, -1, -MathF.Sin(MathF.PI / 3)), new(1, 1, MathF.Sin(MathF.PI / 3)), true),
        new("flat sphere", b => b.Sphere(1, 8, 4, Red), 48, new(-1, -1, -1), new(1, 1, 1), true),
        new("smooth sphere", b => b.Sphere(1, 8, 4, Red, smooth: true), 48, new(-1, -1, -1), new(1, 1, 1), true),
        new("capsule", b => b.Capsule(0.5f, 2, 8, 2, Red), 64, new(-0.5f, -1, -0.5f), new(0.5f, 1, 0.5f), true),
        new("capsule that is a sphere", b => b.Capsule(0.5f, 1, 8, 2, Red, smooth: false), 48, new(-0.5f, -0.5f, -0.5f),
            new(0.5f, 0.5f, 0.5f), true),
        new("ring", b => b.Ring(1, 0.25f, 8, 4, Red), 64, new(-1.25f, -0.25f, -1.25f), new(1.25f, 0.25f, 1.25f), false),
        new("wheel", b => b.Wheel(0.35f, 0.25f, 12, Red, Color.White, Color.Black), 288, new(-0.125f, -0.35f, -0.35f),
            new(0.125f, 0.35f, 0.35f), false),
        new("bevelled extrusion of a square", b => b.Extrude([new(0, 0), new(1, 0), new(1, 1), new(0, 1)], 2, 0.1f, Red, 2), 36,
            new(-1, 0, 0), new(1, 1, 1), true),
        new("extrusion of a clockwise L", b => b.Extrude([new(0, 0), new(0, 2), new(1, 2), new(1, 1), new(2, 1), new(2, 0)], 1, 0, Red),
            20, new(-0.5f, 0, 0), new(0.5f, 2, 2), false, 3f),
        new("extrusion with points along its edges", b => b.Extrude([new(0, 0), new(0.5f, 0), new(1, 0), new(1, 0.5f), new(1, 1), new(0, 1)],
            1, 0.05f, Red), 44, new(-0.5f, 0, 0), new(0.5f, 1, 1), true),
        new("beam", b => b.Beam(new Vector3(0, 0, 0), new Vector3(0, 3, 4), new Vector2(0.2f, 0.2f), Red), 12,
            new(-0.1f, -0.08f, -0.06f), new(0.1f, 3.08f, 4.06f), true),
    ];

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitive_is_a_valid_mesh_of_the_expected_size(Primitive p)
    {
        var b = new MeshBuilder();
        p.Build(b);
        var mesh = b.ToMesh(p.Name);

        AssertValid(mesh);
        Assert.Equal(p.Triangles, mesh.TriangleCount);
        AssertClose(p.Min, mesh.Bounds.Min, 1e-3f);
        AssertClose(p.Max, mesh.Bounds.Max, 1e-3f);
        // The centre of the bounds serves as the inner point; this only works for convex shapes,
        // as a face of an L or a ring may rightly face towards it.
        if (p.Convex) AssertFacesOutward(mesh, mesh.Bounds.Center);
        // The pattern skips null, where a signed volume means nothing, but lets NaN through: such
        // a row still has its sign checked, only not its size.
        if (p.Volume is { } volume)
        {
            var v = SignedVolume(mesh);
            Assert.True(v > 0, $"{p.Name} encloses {v}: its faces point inwards");
            if (!float.IsNaN(volume)) Assert.InRange(v, volume - 1e-3f, volume + 1e-3f);
        }
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitive_placed_by_a_matrix_moves_turns_and_mirrors_with_it(Primitive p)
    {
        var plain = new MeshBuilder();
        p.Build(plain);
        var reference = plain.ToMesh(p.Name);
        // Mirrored, stretched, turned and moved: a placement a batcher or a model may well use.
        var placement = Matrix4x4.CreateScale(-1.5f, 0.5f, 2f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(3, 1, -2);
        var placed = new MeshBuilder().Append(reference, placement).ToMesh(p.Name + " placed");

        AssertValid(placed);
        Assert.Equal(reference.TriangleCount, placed.TriangleCount);
        // Relies on Append keeping the vertices in order and one for one, so that the same index
        // names the same corner in both meshes.
        for (var i = 0; i < reference.VertexCount; i++)
            AssertClose(Vector3.Transform(reference.Positions[i], placement), placed.Positions[i], 1e-4f);
        if (p.Convex) AssertFacesOutward(placed, Vector3.Transform(reference.Bounds.Center, placement));
        // The scale multiplies volume by 1.5 × 0.5 × 2 = 1.5. One negative factor mirrors the
        // shape, so without reversed winding the result would be −1.5 times the reference and fall
        // outside the range.
        if (p.Volume is not null)
            Assert.InRange(SignedVolume(placed), SignedVolume(reference) * 1.5f * 0.999f, SignedVolume(reference) * 1.5f * 1.001f);
    }

    [Fact]
    public void A_primitives_own_placement_argument_matches_appending_it_placed()
    {
        var at = ArtKit.At(new Vector3(1, 2, 3), new Vector3(30, 45, 10), new Vector3(1, -1, 2));
        var direct = new MeshBuilder().Wheel(0.4f, 0.2f, 10, Red, Color.White, Color.Black, at).ToMesh("direct");
        var appended = new MeshBuilder().Append(new MeshBuilder().Wheel(0.4f, 0.2f, 10, Red, Color.White, Color.Black), at).ToMesh("appended");

        AssertValid(direct);
        Assert.Equal(appended.Indices.Length, direct.Indices.Length);
        // Corners are compared through the indices, not vertex by vertex, so the two meshes may
        // number their vertices differently as long as triangles and corners come in the same
        // order.
        for (var k = 0; k < direct.Indices.Length; k++)
        {
            AssertClose(appended.Positions[appended.Indices[k]], direct.Positions[direct.Indices[k]], 1e-4f);
            AssertClose(appended.Normals[appended.Indices[k]], direct.Normals[direct.Indices[k]], 1e-3f);
        }
    }

    [Fact]
    public void Wheel_turns_about_X_with_the_tyre_outside_the_rim_and_the_hub_standing_out_of_it()
    {
        // The three colours differ so that they can serve as labels: the helpers below find each
        // part's vertices by colour alone.
        var tyre = new Color(0.1f, 0.1f, 0.1f);
        var rim = new Color(0.8f, 0.8f, 0.8f);
        var hub = new Color(0.4f, 0.4f, 0.5f);
        var mesh = new MeshBuilder().Wheel(0.4f, 0.3f, 12, tyre, rim, hub).ToMesh("wheel");

        // Distance from the X axis, the one the wheel turns about, while Side measures along it.
        // Max throws on an empty sequence, so a part missing from the mesh fails the test as well.
        float Reach(Color c) => mesh.Positions.Where((_, i) => mesh.Colors[i] == c).Max(p => new Vector2(p.Y, p.Z).Length());
        float Side(Color c) => mesh.Positions.Where((_, i) => mesh.Colors[i] == c).Max(p => p.X);
        Assert.InRange(Reach(tyre), 0.399f, 0.401f);
        Assert.True(Reach(rim) < 0.3f && Reach(hub) < Reach(rim));
        Assert.True(Side(rim) < Side(tyre), "the rim is recessed into the tyre");
        Assert.True(Side(hub) > Side(rim), "the hub stands out of the rim");
    }

    [Fact]
    public void Dent_pushes_only_nearby_vertices_keeps_the_surface_closed_and_refreshes_the_normals()
    {
        // The extra profile points along the top and the four width segments put vertices in the
        // middle of the surface, one of them at the dent's centre; without them there would be
        // nothing near enough to push.
        var b = new MeshBuilder().Extrude([new(-1, 0), new(1, 0), new(1, 0.5f), new(0.5f, 0.5f), new(0, 0.5f), new(-0.5f, 0.5f), new(-1, 0.5f)],
            1, 0.05f, Red, widthSegments: 4);
        // Must stay as it is while the builder changes, or the comparison with the dented mesh
        // would show no movement.
        var before = b.ToMesh("before");
        var centre = new Vector3(0, 0.5f, 0);
        b.Dent(centre, 0.4f, new Vector3(0, -0.1f, 0));
        var after = b.ToMesh("after");

        // This is also the check on the normals: a flat triangle that kept its old normal after
        // tilting would no longer match its face.
        AssertValid(after);
        var moved = 0;
        for (var i = 0; i < before.VertexCount; i++)
        {
            var d = Vector3.Distance(before.Positions[i], centre);
            // A vertex at exactly the radius counts as outside and must be bit for bit the same.
            // Inside, a vertex may stay put, so movement is only counted.
            if (d >= 0.4f) Assert.Equal(before.Positions[i], after.Positions[i]);
            else if (after.Positions[i] != before.Positions[i]) moved++;
        }
        Assert.True(moved > 0);
        // The centre gets the full push, so some vertex has to lie at (0, 0.4, 0).
        AssertClose(centre - new Vector3(0, 0.1f, 0), after.Positions.MinBy(p => Vector3.Distance(p, centre - new Vector3(0, 0.1f, 0))), 1e-4f);
        // Vertices that shared a place still do, so no crack opens between faces.
        for (var i = 0; i < before.VertexCount; i++)
        for (var j = i + 1; j < before.VertexCount; j++)
            if (before.Positions[i] == before.Positions[j])
                Assert.Equal(after.Positions[i], after.Positions[j]);
    }

    [Fact]
    public void Paint_recolours_the_triangles_whose_centres_fall_inside_and_counts_them()
    {
        var b = new MeshBuilder().Plane(1, 1, Red, ArtKit.At(-5, 0, 0)).Plane(1, 1, Red, ArtKit.At(5, 0, 0));
        var rust = new Color(0.6f, 0.3f, 0.1f);

        // The centres of a unit plane's two triangles lie about 0.24 m from its middle, well
        // inside the radius of 1, while the other plane is 10 m away.
        Assert.Equal(2, b.Paint(new Vector3(5, 0, 0), 1f, rust));
        // Triangles 0 and 1 form the first plane, so starting at 2 passes over the only ones in
        // reach and nothing is painted.
        Assert.Equal(0, b.Paint(new Vector3(-5, 0, 0), 1f, rust, firstTriangle: 2));
        var mesh = b.ToMesh("painted");

        // Counts on three vertices for each triangle: the first plane's two triangles own the
        // first six.
        Assert.All(mesh.Colors.Take(6), c => Assert.Equal(Red, c));
        Assert.All(mesh.Colors.Skip(6), c => Assert.Equal(rust, c));
    }

    [Fact]
    public void A_mesh_over_the_backends_vertex_limit_is_refused_with_its_count()
    {
        var b = new MeshBuilder();
        while (b.VertexCount <= MeshBuilder.MaxVertices) b.Sphere(1, 64, 32, Red);

        // Adding the last sphere went over the limit without complaint; the refusal is expected
        // only when the mesh is made.
        var e = Assert.Throws<InvalidOperationException>(() => b.ToMesh("huge"));
        Assert.Contains(b.VertexCount.ToString(), e.Message);
    }

    /// <summary>
    /// A row holds a name, a call and the parameter to be blamed. Several sit just past a limit: a
    /// capsule of radius 1 needs a height of 2 and gets 1.5, and a box bevel may be half a side, as
    /// a primitive row shows, but not 0.6 of a unit side. An extrusion is stricter and refuses a
    /// bevel of exactly half its width.
    /// </summary>
    public static TheoryData<string, Action<MeshBuilder>, string> Refusals() => new()
    {
        { "two segments", b => b.Cylinder(1, 1, 2, Red), "segments" },
        { "NaN radius", b => b.Cylinder(float.NaN, 1, 8, Red), "radius" },
        { "zero height", b => b.Cone(1, 0, 8, Red), "height" },
        { "negative box side", b => b.Box(new Vector3(1, -1, 1), Red), "size" },
        { "bevel over half a side", b => b.RoundedBox(Vector3.One, 0.6f, Red), "bevel" },
        { "sphere of one ring", b => b.Sphere(1, 8, 1, Red), "rings" },
        { "capsule shorter than its width", b => b.Capsule(1, 1.5f, 8, 2, Red), "height" },
        { "ring tube as fat as the ring", b => b.Ring(1, 1, 8, 4, Red), "minorRadius" },
        { "ring of two sides", b => b.Ring(1, 0.2f, 8, 2, Red), "sides" },
        { "wheel of no width", b => b.Wheel(0.3f, 0, 8, Red, Red, Red), "width" },
        { "lathe of one point", b => b.Lathe([new LathePoint(1, 0, Red)], 8), "profile" },
        { "lathe point inside out", b => b.Lathe([new LathePoint(-1, 0, Red), new LathePoint(1, 1, Red)], 8), "profile" },
        { "extrusion of two points", b => b.Extrude([new(0, 0), new(1, 0)], 1, 0, Red), "profile" },
        { "extrusion of a bow tie", b => b.Extrude([new(0, 0), new(1, 1), new(1, 0), new(0, 1)], 1, 0, Red), "profile" },
        { "extrusion of a line", b => b.Extrude([new(0, 0), new(1, 0), new(2, 0)], 1, 0, Red), "profile" },
        { "extrusion bevel as wide as the body", b => b.Extrude([new(0, 0), new(1, 0), new(0, 1)], 1, 0.5f, Red), "bevel" },
        { "extrusion of no width segment", b => b.Extrude([new(0, 0), new(1, 0), new(0, 1)], 1, 0, Red, 0), "widthSegments" },
        { "beam with one end", b => b.Beam(Vector3.One, Vector3.One, Vector2.One, Red), "to" },
        { "placement that flattens", b => b.Box(Vector3.One, Red, Matrix4x4.CreateScale(1, 0, 1)), "at" },
        { "placement of infinities", b => b.Plane(1, 1, Red, Matrix4x4.CreateTranslation(float.PositiveInfinity, 0, 0)), "at" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Bad_input_is_refused_naming_the_argument(string what, Action<MeshBuilder> build, string param)
    {
        var b = new MeshBuilder();
        // Accepts subclasses too, such as ArgumentOutOfRangeException; what matters is the
        // parameter name.
        var e = Assert.ThrowsAny<ArgumentException>(() => build(b));

        Assert.True(param == e.ParamName, $"{what}: refused naming '{e.ParamName}', not '{param}'");
        // The arguments have to be checked before any vertex is added, so a refused call leaves
        // the builder as it was.
        Assert.Equal(0, b.VertexCount);
    }
}
