/*
 * Pins down how a camera converts between pixels and world space, how a ray behaves, and how the
 * engine keeps its enabled cameras in order. A CameraStage owns one headless engine; a test makes
 * a stage in a using, adds cameras to it, and then questions the camera or Engine.Cameras
 * directly. The conversions are checked in three ways, by round trip, against the view and
 * projection matrices, and against numbers worked by hand, because two conversions that are wrong
 * in matching ways would still pass a round trip.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Engine.Tests;

/// <summary>A 540 × 960 headless screen with one camera placed by the case.</summary>
internal sealed class CameraStage : IDisposable
{
    /// <summary>
    /// The 540 to 960 shape gives an aspect of 0.5625, on which the expected x values of the corner
    /// cases rest.
    /// </summary>
    public readonly HeadlessHost Host = new(screenWidth: 540, screenHeight: 960);

    /// <summary>
    /// Angles and fov are in degrees, size is half the visible height in world units, and the
    /// default mask ~0 has the bit of each layer set.
    /// </summary>
    public Camera Add(string name, Projection projection, Vector3 position, Vector3 euler,
        float fov = 60f, float size = 5f, float depth = 0f, int mask = ~0) =>
        new GameObject(name, Host.Engine).AddComponent<Camera>(c =>
        {
            c.Projection = projection;
            c.FieldOfView = fov;
            c.OrthographicSize = size;
            c.Depth = depth;
            c.CullingMask = mask;
            c.Transform.Position = position;
            c.Transform.LocalEulerAngles = euler;
        });

    /// <summary>A camera at z = 10 looking down −z, so +x is to the right on the screen and +y up.</summary>
    public Camera Front(Projection projection, float fov = 90f, float size = 5f) =>
        Add("Front", projection, new Vector3(0, 0, 10), new Vector3(0, 180, 0), fov, size);

    /// <summary>
    /// The host owns the engine that the cameras live in, so a camera is not to be used once its
    /// stage is disposed.
    /// </summary>
    public void Dispose() => Host.Dispose();
}

/// <summary>
/// Screen points in these cases are pixels counted from the bottom left corner, with z as the depth
/// along the camera's forward axis in world units.
/// </summary>
public class CameraConversionTests
{
    /// <summary>
    /// Serves as pixels when a screen point comes back and as world units when a world point does.
    /// </summary>
    private const float Eps = 2e-3f;

    /// <summary>
    /// The second column is one number with two meanings: degrees of view for a perspective row,
    /// half the height for an orthographic one. The angles include roll and a view at 89°, almost
    /// straight down, so a conversion that only works for an upright camera fails.
    /// </summary>
    public static TheoryData<Projection, float, float, float, float, float, float, float> Placements => new()
    {
        // projection, fov/size, camera x, y, z, euler x, y, z
        { Projection.Perspective, 60f, 0f, 0f, 10f, 0f, 180f, 0f },
        { Projection.Perspective, 35f, 3f, 4f, -8f, 25f, 40f, 0f },
        { Projection.Perspective, 90f, -2f, 6f, 1f, 60f, 300f, 15f },
        { Projection.Orthographic, 5f, 0f, 0f, 10f, 0f, 180f, 0f },
        { Projection.Orthographic, 2.5f, 1f, -3f, 4f, 30f, 75f, 10f },
        { Projection.Orthographic, 12f, -5f, 2f, -6f, 89f, 0f, 0f },
    };

    /// <summary>
    /// The last point, (-40, 1000), lies outside the 540 × 960 screen, so a conversion that clamped
    /// to the screen would not return it.
    /// </summary>
    private static readonly Vector3[] ScreenPoints =
    [
        new(270, 480, 1), new(0, 0, 0.5f), new(540, 960, 25), new(13, 901, 7), new(400, 120, 3.25f), new(-40, 1000, 2),
    ];

    [Theory, MemberData(nameof(Placements))]
    public void Screen_to_world_and_back_is_the_same_screen_point(
        Projection projection, float lens, float x, float y, float z, float ex, float ey, float ez)
    {
        using var stage = new CameraStage();
        // The row's single lens number goes to both settings, so the case needs no branch on the
        // projection.
        var cam = stage.Add("C", projection, new(x, y, z), new(ex, ey, ez), fov: lens, size: lens);
        foreach (var s in ScreenPoints)
        {
            var back = cam.WorldToScreenPoint(cam.ScreenToWorldPoint(s));
            // The allowance grows with depth, as float error does: 0.002 up to depth 1, but 0.05
            // for the point at depth 25.
            Assert.True(Vector3.Distance(back, s) < Eps * MathF.Max(1, s.Z), $"{s} came back as {back}");
        }
    }

    [Theory, MemberData(nameof(Placements))]
    public void World_to_screen_agrees_with_the_matrices_the_renderer_draws_with_and_comes_back(
        Projection projection, float lens, float x, float y, float z, float ex, float ey, float ez)
    {
        using var stage = new CameraStage();
        var cam = stage.Add("C", projection, new(x, y, z), new(ex, ey, ez), fov: lens, size: lens);
        // System.Numerics multiplies row vectors from the left, so the view matrix has to come
        // first; the other order would project before moving into camera space.
        var viewProjection = cam.ViewMatrix * cam.ProjectionMatrix(540f / 960f);
        // World points spread around in front of the camera.
        var f = cam.Transform.Forward;
        var r = cam.Transform.Right;
        var u = cam.Transform.Up;
        // Forward, right and up are perpendicular, so the sideways shifts leave the depths at 4, 9
        // and 2.5. They are positive, which keeps the points in front of the lens.
        Vector3[] points = [cam.Transform.Position + f * 4, cam.Transform.Position + f * 9 + r * 1.5f - u * 2, cam.Transform.Position + f * 2.5f + u * 0.7f];
        foreach (var w in points)
        {
            var screen = cam.WorldToScreenPoint(w);
            var clip = Vector4.Transform(new Vector4(w, 1), viewProjection);
            // Dividing by W gives the perspective shrink; after it the visible range is -1 to 1 on
            // both axes.
            var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
            // Half the screen is 270 × 480 pixels, so -1 maps to 0 and 1 to 540 or 960. Y is not
            // flipped, since screen y grows upwards here.
            var drawnAt = new Vector2((ndc.X + 1) * 270, (ndc.Y + 1) * 480);
            Assert.True(Vector2.Distance(drawnAt, new Vector2(screen.X, screen.Y)) < 0.05f, $"{w}: drawn at {drawnAt}, converted to {screen}");
            // Depth is measured along the forward axis, not along the slanted line to the point
            // and not as the matrix's own depth value. ScreenToWorldPoint needs this same measure
            // to find the way back.
            Assert.Equal(Vector3.Dot(w - cam.Transform.Position, f), screen.Z, 3);
            var again = cam.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(again, w) < Eps, $"{w} came back as {again}");
        }
    }

    [Theory]
    // projection, screen x, y, depth, expected world x, y, z — camera at z = 10 looking down −z, 540 × 960
    [InlineData(Projection.Orthographic, 270f, 480f, 10f, 0f, 0f, 0f)]
    [InlineData(Projection.Orthographic, 540f, 960f, 10f, 2.8125f, 5f, 0f)]
    [InlineData(Projection.Orthographic, 0f, 0f, 0f, -2.8125f, -5f, 10f)]
    [InlineData(Projection.Perspective, 270f, 960f, 10f, 0f, 10f, 0f)]
    [InlineData(Projection.Perspective, 0f, 480f, 4f, -2.25f, 0f, 6f)]
    [InlineData(Projection.Perspective, 540f, 0f, 20f, 11.25f, -20f, -10f)]
    public void Screen_corners_land_where_the_lens_puts_them(Projection projection, float sx, float sy, float depth,
        float wx, float wy, float wz)
    {
        using var stage = new CameraStage();
        // Orthographic size 5; perspective 90° so the half height at depth d is d.
        var cam = stage.Front(projection, fov: 90f, size: 5f);
        // Take the last row: at depth 20 a 90° lens has half height 20 and half width 20 × 0.5625
        // = 11.25, so the bottom right pixel is at (11.25, -20), and z is 10 - 20 = -10. In the
        // orthographic rows the half sizes stay 2.8125 and 5 at any depth.
        var w = cam.ScreenToWorldPoint(new Vector3(sx, sy, depth));
        Assert.True(Vector3.Distance(w, new Vector3(wx, wy, wz)) < 1e-3f, $"got {w}");
    }

    [Theory]
    [InlineData(Projection.Perspective)]
    [InlineData(Projection.Orthographic)]
    public void A_ray_through_a_screen_point_passes_every_world_point_behind_that_pixel(Projection projection)
    {
        using var stage = new CameraStage();
        var cam = stage.Add("C", projection, new(1, 2, -3), new(20, 35, 0), fov: 50f, size: 4f);
        foreach (var s in new[] { new Vector2(100, 700), new Vector2(270, 480), new Vector2(530, 15) })
        {
            var ray = cam.ScreenPointToRay(s);
            Assert.Equal(1f, ray.Direction.Length(), 4);
            // The ray starts on the near plane and not at the camera's position, so distances
            // along it are shorter than distances from the camera.
            Assert.Equal(cam.NearClip, Vector3.Dot(ray.Origin - cam.Transform.Position, cam.Transform.Forward), 3);
            // Orthographic rays are parallel, so the pixel may move the origin but must leave the
            // direction equal to forward.
            if (projection == Projection.Orthographic)
                Assert.True(Vector3.Distance(ray.Direction, cam.Transform.Forward) < 1e-4f);
            foreach (var depth in new[] { 1f, 7.5f, 40f })
            {
                var target = cam.ScreenToWorldPoint(new Vector3(s, depth));
                // The direction has length 1, so this dot product is the distance to the point of
                // the ray closest to the target. What is left between the two is the sideways
                // miss.
                var along = Vector3.Dot(target - ray.Origin, ray.Direction);
                Assert.True(along > 0);
                Assert.True(Vector3.Distance(ray.GetPoint(along), target) < 2e-3f * depth, $"{s} at depth {depth}");
            }
        }
    }

    [Fact]
    public void Conversions_follow_the_screen_size_when_it_changes()
    {
        using var stage = new CameraStage();
        var cam = stage.Front(Projection.Orthographic, size: 5f);
        // The camera already exists at this point, so an aspect remembered from its creation would
        // put the corner at x = 2.8125 instead of 5.
        stage.Host.Engine.SetScreenSize(1000, 1000);
        var corner = cam.ScreenToWorldPoint(new Vector3(1000, 1000, 10));
        Assert.True(Vector3.Distance(corner, new Vector3(5, 5, 0)) < 1e-4f, $"got {corner}");
    }

    [Fact]
    public void A_point_behind_the_camera_has_negative_depth()
    {
        using var stage = new CameraStage();
        var cam = stage.Front(Projection.Perspective);
        // The camera stands at z = 10 and looks towards smaller z, so z = 12 is two units behind
        // it and the origin ten units ahead.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, 12)).Z < 0);
        Assert.Equal(10f, cam.WorldToScreenPoint(Vector3.Zero).Z, 4);
    }

    [Fact]
    public void Bad_points_and_unusable_cameras_are_refused_with_the_bad_value_named()
    {
        using var stage = new CameraStage();
        var cam = stage.Front(Projection.Perspective);
        // Assert.Throws accepts only the exact exception type, so a derived type would fail here
        // too.
        var nan = Assert.Throws<ArgumentException>(() => cam.ScreenToWorldPoint(new Vector3(float.NaN, 1, 1)));
        Assert.Contains("NaN", nan.Message);
        Assert.Contains("Infinity", Assert.Throws<ArgumentException>(() => cam.WorldToScreenPoint(new Vector3(1, float.PositiveInfinity, 0))).Message);
        Assert.Throws<ArgumentException>(() => cam.ScreenPointToRay(new Vector2(1, float.NaN)));

        // The setter takes the 0 without complaint; the refusal comes when a conversion needs the
        // lens.
        cam.FieldOfView = 0f;
        Assert.Contains("field of view 0", Assert.Throws<InvalidOperationException>(() => cam.ScreenPointToRay(Vector2.Zero)).Message);
        // The field of view is still 0, but an orthographic camera is judged by its size, so the
        // message has to name that instead.
        cam.Projection = Projection.Orthographic;
        cam.OrthographicSize = -1f;
        Assert.Contains("orthographic size -1", Assert.Throws<InvalidOperationException>(() => cam.ScreenPointToRay(Vector2.Zero)).Message);

        // This has to come after the lens checks, since a destroyed camera refuses conversions.
        // The size is still -1 here, so being destroyed must be reported ahead of the bad lens.
        cam.GameObject.Destroy();
        Assert.Contains("Front", Assert.Throws<ObjectDisposedException>(() => cam.WorldToScreenPoint(Vector3.Zero)).Message);
        Assert.Contains("not attached", Assert.Throws<InvalidOperationException>(() => new Camera().ScreenPointToRay(Vector2.Zero)).Message);
    }

    [Fact]
    public void A_ray_needs_a_finite_direction_that_is_not_zero()
    {
        Assert.Contains("direction", Assert.Throws<ArgumentException>(() => new Ray(Vector3.Zero, Vector3.Zero)).Message);
        Assert.Contains("NaN", Assert.Throws<ArgumentException>(() => new Ray(new Vector3(float.NaN, 0, 0), Vector3.UnitX)).Message);
        var ray = new Ray(new Vector3(0, 0, 5), new Vector3(0, 0, -2));
        // Plane holds the points where normal · p + D = 0, so D = 0 is the plane z = 0 and D = -6
        // is z = 6. The distance is 5 world units although the direction was given with length 2;
        // counted in steps of that vector it would be 2.5.
        Assert.True(ray.Intersect(new Plane(Vector3.UnitZ, 0), out var d));
        Assert.Equal(5f, d, 5);
        Assert.False(ray.Intersect(new Plane(Vector3.UnitZ, -6), out _)); // the plane z = 6 is behind
        Assert.False(ray.Intersect(new Plane(Vector3.UnitX, 0), out _));  // parallel
    }
}

/// <summary>
/// The registry sorts by rising depth, so the camera with the highest depth comes last.
/// </summary>
public class CameraRegistryTests
{
    [Fact]
    public void Enabled_cameras_are_listed_by_depth_and_resorted_when_a_depth_changes()
    {
        using var stage = new CameraStage();
        var a = stage.Add("A", Projection.Perspective, Vector3.Zero, Vector3.Zero, depth: 5);
        var b = stage.Add("B", Projection.Perspective, Vector3.Zero, Vector3.Zero, depth: -1);
        var c = stage.Add("C", Projection.Perspective, Vector3.Zero, Vector3.Zero, depth: 5);
        Assert.Equal(["B", "A", "C"], Names(stage.Host.Engine.Cameras)); // equal depths keep enable order

        b.Depth = 10;
        // The new depth takes effect without switching the camera off and on, and A and C keep
        // their order at the shared depth 5.
        Assert.Equal(["A", "C", "B"], Names(stage.Host.Engine.Cameras));

        // A leaves through its own switch and C through its object's; both ways must take the
        // camera off the list.
        a.Enabled = false;
        c.GameObject.SetActive(false);
        Assert.Equal(["B"], Names(stage.Host.Engine.Cameras));
        a.Depth = 100; // a disabled camera's depth change counts when it comes back
        a.Enabled = true;
        // With its old depth of 5, A would stand before B at 10; at 100 it comes after.
        Assert.Equal(["B", "A"], Names(stage.Host.Engine.Cameras));

        b.GameObject.Destroy();
        Assert.Equal(["A"], Names(stage.Host.Engine.Cameras));
    }

    [Fact]
    public void The_main_camera_is_the_first_tagged_one_else_the_lowest_depth()
    {
        using var stage = new CameraStage();
        Assert.Null(stage.Host.Engine.Cameras.Main);
        var high = stage.Add("High", Projection.Perspective, Vector3.Zero, Vector3.Zero, depth: 3);
        var low = stage.Add("Low", Projection.Perspective, Vector3.Zero, Vector3.Zero, depth: 1);
        // Low was added second, so depth decides here and not the order of adding.
        Assert.Same(low, stage.Host.Engine.Cameras.Main);

        // The tag is set after the camera was listed, so Main has to go by the current tag.
        high.GameObject.Tag = "MainCamera";
        Assert.Same(high, stage.Host.Engine.Cameras.Main);

        // Being enabled comes before the tag: a tagged camera that is off cannot be the main one.
        high.Enabled = false;
        Assert.Same(low, stage.Host.Engine.Cameras.Main);
    }

    [Fact]
    public void A_camera_index_out_of_range_is_named()
    {
        using var stage = new CameraStage();
        stage.Add("Only", Projection.Perspective, Vector3.Zero, Vector3.Zero);
        // With one camera enabled the only valid index is 0, so 1 is the first index past the end.
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => stage.Host.Engine.Cameras[1]);
        Assert.Contains("camera index 1", ex.Message);
        Assert.Contains("1 enabled cameras", ex.Message);
    }

    /// <summary>
    /// Copies the registry's order into a list and reduces it to object names, so an expected order
    /// can be written as plain strings.
    /// </summary>
    private static string[] Names(CameraRegistry cameras)
    {
        var list = new List<Camera>();
        cameras.CopyTo(list);
        return list.Select(c => c.GameObject.Name).ToArray();
    }
}
