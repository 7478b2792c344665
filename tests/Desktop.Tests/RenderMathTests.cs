using System.Numerics;
using Kerbside.Engine;
using Kerbside.Engine.Desktop;

namespace Kerbside.Desktop.Tests;

public sealed class RenderMathTests
{
    // A camera at the origin looking down +Z (the engine's forward), 60° vertical field, square picture, 1..100 m.
    private static Frustum LookingDownZ(bool orthographic = false)
    {
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);
        var projection = orthographic
            ? Matrix4x4.CreateOrthographic(10, 10, 1, 100)
            : Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, 1, 1, 100);
        // The planes are taken from the combined matrix, so the depth conversion must be applied
        // to the projection before the view is multiplied in.
        return Frustum.FromViewProjection(view * RenderMath.ToGlDepthRange(projection));
    }

    /// <summary>
    /// At depth 10 the perspective view reaches 10 × tan 30° = 5.77 from the axis, the orthographic
    /// one 5 at any depth. The box at x = 5.6 starts at 5.1, so only perspective sees it. The box
    /// at y = 6.2 starts at 5.7: outside at its near face (5.48 at depth 9.5) but inside at its far
    /// face (6.06 at 10.5).
    /// </summary>
    public static TheoryData<string, Vector3, float, bool, bool> Boxes => new()
    {
        // name, centre, half size, seen in perspective, seen orthographic (10 × 10 wide)
        { "in front", new Vector3(0, 0, 10), 0.5f, true, true },
        { "behind the camera", new Vector3(0, 0, -10), 0.5f, false, false },
        { "closer than the near plane", new Vector3(0, 0, 0.3f), 0.2f, false, false },
        { "beyond the far plane", new Vector3(0, 0, 120), 1f, false, false },
        { "straddling the far plane", new Vector3(0, 0, 100), 1f, true, true },
        { "far to the left", new Vector3(-30, 0, 10), 1f, false, false },
        { "just inside the right edge", new Vector3(5.6f, 0, 10), 0.5f, true, false },
        { "over the top edge (inside the wider far end)", new Vector3(0, 6.2f, 10), 0.5f, true, false },
        { "well above", new Vector3(0, 12, 10), 0.5f, false, false },
        { "wide enough to cover the view", new Vector3(0, 0, 20), 50f, true, true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Boxes_outside_the_view_volume_are_culled(string name, Vector3 center, float half, bool perspective, bool orthographic)
    {
        var box = new BoundingBox(center - new Vector3(half), center + new Vector3(half));
        Assert.True(perspective == LookingDownZ().Intersects(box), $"perspective: {name}");
        Assert.True(orthographic == LookingDownZ(orthographic: true).Intersects(box), $"orthographic: {name}");
    }

    [Theory]
    [InlineData(1f, -1f)]
    [InlineData(100f, 1f)]
    public void The_projection_maps_near_and_far_to_the_gl_depth_range(float distance, float ndcZ)
    {
        // The System.Numerics projection gives depth 0 at the near plane and 1 at the far plane;
        // after the conversion these must be -1 and 1.
        var projection = RenderMath.ToGlDepthRange(Matrix4x4.CreatePerspectiveFieldOfView(1f, 1f, 1f, 100f));
        // System.Numerics views look down −Z.
        var clip = Vector4.Transform(new Vector4(0, 0, -distance, 1), projection);
        Assert.Equal(ndcZ, clip.Z / clip.W, 4);
    }

    /// <summary>
    /// Each row gives the world box expected for a local box with half sizes 1, 2 and 3. For the
    /// eighth turn the new half size in X and Z is (1 + 3) × 0.7071 = 2.8284.
    /// </summary>
    public static TheoryData<Matrix4x4, Vector3, Vector3> Placements => new()
    {
        { Matrix4x4.Identity, new Vector3(-1, -2, -3), new Vector3(1, 2, 3) },
        { Matrix4x4.CreateTranslation(10, 0, 5), new Vector3(9, -2, 2), new Vector3(11, 2, 8) },
        { Matrix4x4.CreateScale(2, 1, 0.5f), new Vector3(-2, -2, -1.5f), new Vector3(2, 2, 1.5f) },
        // A quarter turn about Y swaps the X and Z extents.
        { Matrix4x4.CreateRotationY(MathF.PI / 2), new Vector3(-3, -2, -1), new Vector3(3, 2, 1) },
        // An eighth turn: the box grows to enclose the turned corners.
        { Matrix4x4.CreateRotationY(MathF.PI / 4), new Vector3(-2.828427f, -2, -2.828427f), new Vector3(2.828427f, 2, 2.828427f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void World_bounds_enclose_the_placed_box(Matrix4x4 placement, Vector3 min, Vector3 max)
    {
        var local = new BoundingBox(new Vector3(-1, -2, -3), new Vector3(1, 2, 3));
        var world = RenderMath.TransformBounds(local, placement);
        AssertClose(min, world.Min);
        AssertClose(max, world.Max);
    }

    [Fact]
    public void A_shadow_lies_flat_at_the_bottom_of_the_bounds_and_turns_with_the_object()
    {
        // The bottom is at local height 0 and the placement lifts it by 0.3, which is where the
        // expected shadow height comes from.
        var local = new BoundingBox(new Vector3(-1, 0, -2), new Vector3(1, 1.5f, 2));
        var placed = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(5, 0.3f, 0);
        var q = BlobShadows.Footprint(local, placed);

        var corners = new[] { q.A, q.B, q.C, q.D };
        Assert.All(corners, c => Assert.Equal(0.3f + BlobShadows.Lift, c.Y, 4));
        // Turned a quarter: the long (Z) side now runs along X, spread past the footprint.
        var footprint = BoundingBox.FromPoints(corners);
        // The local box is 2 long in X and 4 in Z. After the quarter turn the 4 lies along X and
        // the 2 along Z, each multiplied by Spread.
        AssertClose(new Vector3(2 * 2 * BlobShadows.Spread, 0, 2 * 1 * BlobShadows.Spread), footprint.Size);
        AssertClose(new Vector3(5, 0.3f + BlobShadows.Lift, 0), footprint.Center);
    }

    // A post 4 m tall standing right of the view (20 m ahead, where the view is about 11.5 m wide each side): the post
    // itself is out of view, its shadow is in view only where the light draws it out across the ground towards the middle.
    [Theory]
    [InlineData(0f, false)]  // a sun overhead: the shadow lies under the post, out of view
    [InlineData(-3f, true)]  // a low sun on the right: the shadow reaches 12 m left, into the view
    [InlineData(3f, false)]  // a low sun on the left: the shadow reaches further out
    public void A_caster_out_of_view_is_on_screen_when_its_drawn_out_shadow_falls_into_it(float reachX, bool shown)
    {
        using var host = new HeadlessHost();
        var post = new GameObject("Post", host.Engine);
        post.Transform.Position = new Vector3(14, -1, 20);
        var renderer = post.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = new Mesh("post",
                [new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(0, 4, 0)],
                [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [Color.White, Color.White, Color.White], [0, 1, 2]);
            r.CastsBlobShadow = true;
        });
        var frustum = LookingDownZ();

        Assert.False(frustum.Intersects(RenderMath.TransformBounds(renderer.Mesh!.Bounds, post.Transform.LocalToWorld)));
        Assert.Equal(shown, RaylibRenderer.Shows(frustum, renderer, new Vector3(reachX, 0, 0)));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // The limit applies to the distance between the points, so errors on the three axes count
        // together.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(213f)]
    public void A_model_picture_frames_the_model_tightly_from_the_same_side_however_it_is_turned(float yaw)
    {
        // A car-sized box; the model stands somewhere in the world, turned by yaw.
        var local = new BoundingBox(new Vector3(-0.9f, 0, -2.1f), new Vector3(0.9f, 1.4f, 2.1f));
        // The turn comes before the move, so the model spins about its own origin and not about
        // the world's.
        var place = Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(12, 0.25f, -3);
        var (view, projection, _) = ModelPictures.Camera(local, place);

        // Holds the largest distance of any corner from the picture's centre, in either direction;
        // 1 is the edge of the picture.
        var widest = 0f;
        for (var k = 0; k < 8; k++)
        {
            // The three low bits of k choose the minimum or maximum on X, Y and Z, so 0 to 7 visit
            // all eight corners. For k = 5 that is maximum X, minimum Y, maximum Z.
            var corner = new Vector3((k & 1) == 0 ? local.Min.X : local.Max.X, (k & 2) == 0 ? local.Min.Y : local.Max.Y,
                (k & 4) == 0 ? local.Min.Z : local.Max.Z);
            var clip = Vector4.Transform(new Vector4(Vector3.Transform(corner, place), 1), view * projection);
            // Every corner must also lie between the near and far planes, or part of the model
            // would be cut away.
            Assert.InRange(clip.Z / clip.W, -1f, 1f);
            widest = MathF.Max(widest, MathF.Max(MathF.Abs(clip.X / clip.W), MathF.Abs(clip.Y / clip.W)));
        }
        // The upper limit catches a cropped model, the lower one a model drawn too small for the
        // Fill it should reach.
        Assert.InRange(widest, ModelPictures.Fill - 0.03f, 1f);

        // Seen from the model's own front-right whatever its turn: model space to picture is the same matrix.
        var (unturnedView, _, _) = ModelPictures.Camera(local, Matrix4x4.Identity);
        // Both matrices lead from model space to view space; the unturned model sits at the
        // identity, so its view alone is enough. The entries compared cover the turn about Y and
        // the distance along the view axis, and their differences are summed against one
        // tolerance.
        var a = place * view;
        var b = unturnedView;
        Assert.True(Math.Abs(a.M11 - b.M11) + Math.Abs(a.M13 - b.M13) + Math.Abs(a.M31 - b.M31) + Math.Abs(a.M43 - b.M43) < 1e-3,
            $"turned {yaw}°: {a} vs {b}");
    }

    // The workshop's card pictures a car from the side the podium camera shows, so the card and the podium show one
    // body (the art kit draws a car's left front door as its own opening part, which reads differently from the side).
    [Fact]
    public void A_car_picture_shows_the_side_the_workshop_camera_sees_on_the_podium()
    {
        using var host = new HeadlessHost();
        var scene = DealershipScene.Build(host.Engine, new DealershipOptions());
        host.StepFrames(2);
        scene.Showroom.InstantiateCar([new CarProfile { levelNumber = 1, carCategory = CarCategory.SEDAN, name = "car" }]);
        host.Tick();

        var car = scene.Showroom.carHolderList[0].GameObject.GetComponent<PodiumSlot>()!.brokenCar!;
        Assert.True(Matrix4x4.Invert(car.Transform.LocalToWorld, out var toCar));
        var eye = Vector3.Transform(scene.WorkshopCamera.Transform.Position, toCar);
        Assert.Equal(MathF.Sign(eye.X), MathF.Sign(ModelPictures.ViewDirection.X));
        Assert.Equal(MathF.Sign(eye.Y), MathF.Sign(ModelPictures.ViewDirection.Y));
    }
}
