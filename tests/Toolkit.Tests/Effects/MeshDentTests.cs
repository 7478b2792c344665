/*
 * Checks the meshes built from square grid faces and the dents that pointer presses make in them.
 * BasicMeshGenerator builds one mesh per face and keeps a list of deformable points beside it;
 * MeshDeformationController casts a ray from the camera at a press and moves the points near the
 * hit. The points, addressed by vertex index, are the state both sides share, and the mesh
 * positions have to follow them. Scene sets up camera, plane and controller for the dent tests,
 * and PressAt aims at a place in the world.
 */
using System.Numerics;
using com.brindlecove.Mesh;
using Kerbside.Engine;

namespace Kerbside.Toolkit.Tests.Effects;

public sealed class MeshDentTests
{
    /// <summary>
    /// The place callback runs before the generator is added, so the object already has its final
    /// transform when the faces are built. The tests read the meshes straight after this call, with
    /// no frame in between.
    /// </summary>
    private static BasicMeshGenerator Generator(HeadlessHost host, Shape shape, int resolution, Action<GameObject>? place = null)
    {
        var go = new GameObject("Generator", host.Engine);
        place?.Invoke(go);
        return go.AddComponent<BasicMeshGenerator>(g =>
        {
            g.shapeOfMesh = shape;
            g.resolution = resolution;
        });
    }

    /// <summary>
    /// A face of resolution n has n x n vertices and 2 x (n - 1) x (n - 1) triangles: 3 gives 9 and
    /// 8, 4 gives 16 and 18. Whatever lies below 2 is built as 2, since a single vertex per side
    /// spans no square.
    /// </summary>
    public static TheoryData<Shape, int, int, int, int> Shapes => new()
    {
        // shape, resolution asked, faces, vertices per face, triangles per face
        { Shape.Cube, 2, 6, 4, 2 },
        { Shape.Plane, 3, 1, 9, 8 },
        { Shape.Sphere, 4, 6, 16, 18 },
        { Shape.Cube, 1, 6, 4, 2 },     // below 2: raised to 2
        { Shape.Plane, -5, 1, 4, 2 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_are_made_of_square_grid_faces(Shape shape, int resolution, int faces, int vertices, int triangles)
    {
        using var host = new HeadlessHost();
        using var log = host.Log.Capture();
        var generator = Generator(host, shape, resolution);
        Assert.Equal(faces, generator.NumberOfMeshFace);
        for (var f = 0; f < faces; f++)
        {
            var mesh = generator.GetMeshFilter(f)!.Mesh!;
            Assert.Equal(vertices, mesh.VertexCount);
            Assert.Equal(triangles, mesh.TriangleCount);
            // The deformable points match the vertices one to one, so the same index can be used
            // in both arrays.
            Assert.Equal(vertices, generator.GetArraysOfDeformedVertexPoint(f).Length);
            Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        }
        // An equality, so it checks both ways: the warning must appear for 1 and -5 and must be
        // absent for valid resolutions.
        Assert.Equal(resolution < 2, log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("raised to 2")));
    }

    [Fact]
    public void A_cube_has_edge_one_and_a_sphere_radius_one_and_the_faces_look_outward()
    {
        using var host = new HeadlessHost();
        var cube = Generator(host, Shape.Cube, 5);
        var corners = new HashSet<Vector3>();
        for (var f = 0; f < 6; f++)
        {
            var mesh = cube.GetMeshFilter(f)!.Mesh!;
            // The face's bounds are merged with the unit cube's; the result equals the unit cube
            // just when the face does not stick out of it. That the faces also reach the edges is
            // left to the corner count below.
            Assert.Equal(new BoundingBox(-Vector3.One * 0.5f, Vector3.One * 0.5f),
                new BoundingBox(Vector3.Min(mesh.Bounds.Min, -Vector3.One * 0.5f), Vector3.Max(mesh.Bounds.Max, Vector3.One * 0.5f)));
            // The exact comparison with 0.5 is deliberate: 0.5 has an exact float value, and the
            // set merges corners shared by several faces only if they are bit for bit equal in
            // value.
            foreach (var p in mesh.Positions)
                if (Math.Abs(p.X) == 0.5f && Math.Abs(p.Y) == 0.5f && Math.Abs(p.Z) == 0.5f) corners.Add(p);
            var centre = mesh.Positions.Aggregate(Vector3.Zero, (a, p) => a + p) / mesh.VertexCount;
            // The cube is centred on the origin, so the mean of a face's vertices points outward.
            // The face is flat, so its first normal speaks for the rest.
            Assert.True(Vector3.Dot(mesh.Normals[0], centre) > 0, $"face {f} looks outward");
        }
        // The faces meet: all eight corners of the unit cube are vertices.
        Assert.Equal(8, corners.Count);
        var sphere = Generator(host, Shape.Sphere, 6);
        for (var f = 0; f < 6; f++)
            Assert.All(sphere.GetMeshFilter(f)!.Mesh!.Positions, p => Assert.Equal(1f, p.Length(), 4));
    }

    [Fact]
    public void Surplus_faces_are_hidden_when_a_cube_becomes_a_plane()
    {
        using var host = new HeadlessHost();
        var generator = Generator(host, Shape.Cube, 3);
        generator.shapeOfMesh = Shape.Plane;
        generator.Generate();
        // The five spare faces are switched off but stay in the list, so the length of MeshFilters
        // is not the number of visible faces.
        Assert.Equal(6, generator.MeshFilters.Count);
        Assert.Equal(1, generator.MeshFilters.Count(m => m.GameObject.ActiveSelf));
        Assert.Equal("Mesh " + Vector3.UnitY, generator.MeshFilters[0].GameObject.Name);
    }

    /// <summary>A plane of 5 × 5 vertices turned to face a camera at -Z, and a dent controller on it.</summary>
    private static (BasicMeshGenerator Generator, MeshDeformationController Dents, Camera Camera) Scene(HeadlessHost host, bool controllerFirst = false)
    {
        // The camera stands 5 units in front of the origin; the plane has to be turned toward it
        // for a ray to meet its front.
        var camera = new GameObject("Camera", host.Engine).AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -5);
        MeshDeformationController? dents = null;
        // A local function, so that the controller can be created before or after the generator
        // with the same settings.
        void Controller(BasicMeshGenerator? g) => dents = new GameObject("Dents", host.Engine).AddComponent<MeshDeformationController>(d =>
        {
            d.cameraReference = camera;
            d.basicMeshGeneratorReference = g;
            d.impactArea = 0.05f;
            // The direction is in the mesh's own space. With the plane turned by -90 degrees about
            // X, a local -0.2 along Y is +0.2 along Z in the world, away from the camera.
            d.meshDeformDirection = new Vector3(0, -0.2f, 0);
        });
        if (controllerFirst) Controller(null);
        // Up turned toward the camera (-Z): the first face is seen face on.
        var generator = Generator(host, Shape.Plane, 5, go => go.Transform.EulerAngles = new Vector3(-90, 0, 0));
        if (controllerFirst)
        {
            // These frames let the controller start while its generator reference is still null;
            // the reference arrives only afterwards.
            host.StepFrames(2);
            dents!.basicMeshGeneratorReference = generator;
        }
        else Controller(generator);
        host.StepFrames();
        return (generator, dents!, camera);
    }

    /// <summary>
    /// Projects the world point to the screen and clicks there. The dent is made during the press
    /// itself: callers check the vertices without stepping a frame.
    /// </summary>
    private static void PressAt(HeadlessHost host, Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        host.Pointer.Down(s.X, s.Y);
        host.Pointer.Up();
    }

    /// <summary>
    /// A dent is measured from the initial position, not added to the current one. If it were
    /// added, the second press would leave the centre at -0.4 instead of -0.2.
    /// </summary>
    [Fact]
    public void Pressing_twice_on_a_vertex_leaves_it_at_its_initial_place_plus_the_dent()
    {
        using var host = new HeadlessHost();
        var (generator, dents, camera) = Scene(host);
        var points = generator.GetArraysOfDeformedVertexPoint(0);
        var centre = points[12]; // the middle of the 5 × 5 grid, at the origin
        Assert.Equal(Vector3.Zero, centre.InitialVertexPosition);

        PressAt(host, camera, Vector3.Zero);
        var after = centre.GetCurrentVertexPosition();
        // Aims at the centre's new place in the world, so the second ray still meets the dented
        // spot.
        PressAt(host, camera, new Vector3(0, 0, 0.2f)); // the dent moved the centre away from the camera
        Assert.Equal(new Vector3(0, -0.2f, 0), after);
        Assert.Equal(after, centre.GetCurrentVertexPosition());
        // The point and the mesh hold the position separately, so both are checked.
        Assert.Equal(after, generator.GetMeshFilter(0)!.Mesh!.Positions[12]);
        Assert.Equal(Vector3.Zero, points[0].GetCurrentDisplacement());
        Assert.False(dents.IsPressed);
    }

    /// <summary>
    /// The ray has to stop on some collider, but it need not be the plane's: vertices are chosen by
    /// their distance from the hit. The box is 0.1 deep and centred at z = -0.1, so its front lies
    /// at -0.15, where the press aims.
    /// </summary>
    [Fact]
    public void A_hit_on_another_collider_still_dents_the_vertices_near_the_hit()
    {
        using var host = new HeadlessHost();
        var (generator, _, camera) = Scene(host);
        // A small box in front of the plane's corner (0.5, 0.5): the ray stops on it, near that corner.
        var box = new GameObject("Box", host.Engine);
        box.Transform.Position = new Vector3(0.5f, 0.5f, -0.1f);
        box.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.1f, 0.1f, 0.1f));
        PressAt(host, camera, new Vector3(0.5f, 0.5f, -0.15f));
        var points = generator.GetArraysOfDeformedVertexPoint(0);
        var moved = points.Where(p => p.GetCurrentDisplacement() != Vector3.Zero).Select(p => p.VertexIndex).ToArray();
        // Needed because the check that follows passes on an empty list.
        Assert.NotEmpty(moved);
        // Initial positions are local, so they are taken to world space before measuring. With
        // vertices 0.25 apart, the limit of 0.3 admits the corner and its two direct neighbours;
        // the diagonal one, at about 0.35, would fail.
        Assert.All(moved, i => Assert.True(Vector3.Distance(Vector3.Transform(points[i].InitialVertexPosition,
            generator.GetMeshFilter(0)!.Transform.LocalToWorld), new Vector3(0.5f, 0.5f, 0)) < 0.3f, $"vertex {i} is near the corner"));
    }

    [Fact]
    public void A_controller_started_before_its_generator_built_finds_the_face_when_it_dents()
    {
        using var host = new HeadlessHost();
        var (generator, dents, camera) = Scene(host, controllerFirst: true);
        PressAt(host, camera, Vector3.Zero);
        Assert.Equal(new Vector3(0, -0.2f, 0), generator.GetArraysOfDeformedVertexPoint(0)[12].GetCurrentVertexPosition());

        // Rebuilt at another resolution, the controller takes the new face.
        generator.resolution = 3;
        // Generating again replaces the points, so those the controller held are out of date. The
        // next press must pick up the new set of 3 x 3 = 9, whose centre is index 1 + 1 x 3 = 4.
        generator.Generate();
        PressAt(host, camera, Vector3.Zero);
        Assert.Equal(9, dents.Points.Count);
        Assert.Equal(new Vector3(0, -0.2f, 0), generator.GetArraysOfDeformedVertexPoint(0)[4].GetCurrentVertexPosition());
    }
}
