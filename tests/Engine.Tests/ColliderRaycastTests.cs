/*
 * Checks where rays enter box and sphere colliders, which collider wins, and which rays and shapes
 * count as no hit or are refused. Each test builds its own headless engine, adds colliders and
 * casts through PhysicsWorld without stepping a frame in between. Transforms, enabled switches and
 * destruction therefore have to be in effect by the time of the next cast.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Engine.Tests;

public class ColliderRaycastTests
{
    public enum Shape { Box, Sphere }

    /// <summary>
    /// Default shapes are a box of edge 1 and a sphere of radius 0.5. A sphere takes the largest
    /// scale: with (1, 3, 2) its radius is 1.5, so from x = -10 the distance is 8.5. For the box
    /// turned 45° the front edge is at z = -0.707; at x = 0.1 the face has receded to -0.607, so
    /// the distance from -5 is 4.393. The grazed sphere is met at y = -√(0.25 - 0.09) = -0.4, and
    /// (0.3, -0.4) / 0.5 gives the normal (0.6, -0.8).
    /// </summary>
    public static TheoryData<string, Shape, Vector3, Vector3, Vector3, Vector3, Vector3, float, Vector3> Hits => new()
    {
        // case, shape, object position, euler, scale, ray origin, ray direction, expected distance, expected normal
        { "unit box head-on", Shape.Box, Vector3.Zero, Vector3.Zero, Vector3.One, new(0, 0, -5), Vector3.UnitZ, 4.5f, -Vector3.UnitZ },
        { "box from above", Shape.Box, new(0, 1, 0), Vector3.Zero, Vector3.One, new(0.2f, 10, 0.3f), -Vector3.UnitY, 8.5f, Vector3.UnitY },
        { "stretched box", Shape.Box, Vector3.Zero, Vector3.Zero, new(4, 1, 1), new(-9, 0, 0), Vector3.UnitX, 7f, -Vector3.UnitX },
        { "box turned 90° about y", Shape.Box, Vector3.Zero, new(0, 90, 0), new(4, 1, 1), new(0, 0, -9), Vector3.UnitZ, 7f, -Vector3.UnitZ },
        { "box turned 45°, hit beside the edge", Shape.Box, Vector3.Zero, new(0, 45, 0), Vector3.One, new(0.1f, 0, -5), Vector3.UnitZ, 5.1f - MathF.Sqrt(0.5f), new(MathF.Sqrt(0.5f), 0, -MathF.Sqrt(0.5f)) },
        { "sphere head-on", Shape.Sphere, new(0, 0, 2), Vector3.Zero, Vector3.One, new(0, 0, -5), Vector3.UnitZ, 6.5f, -Vector3.UnitZ },
        { "sphere scaled unevenly stays round", Shape.Sphere, Vector3.Zero, Vector3.Zero, new(1, 3, 2), new(-10, 0, 0), Vector3.UnitX, 8.5f, -Vector3.UnitX },
        { "sphere grazed off-centre", Shape.Sphere, Vector3.Zero, Vector3.Zero, Vector3.One, new(0.3f, -5, 0), Vector3.UnitY, 5f - 0.4f, new(0.6f, -0.8f, 0) },
    };

    [Theory, MemberData(nameof(Hits))]
    public void A_ray_enters_the_shape_at_the_right_distance_and_face(string @case, Shape shape, Vector3 position, Vector3 euler,
        Vector3 scale, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        using var host = new HeadlessHost();
        var go = new GameObject(@case, host.Engine);
        go.Transform.Position = position;
        go.Transform.LocalEulerAngles = euler;
        go.Transform.LocalScale = scale;
        Collider3D collider = shape == Shape.Box ? go.AddComponent<BoxCollider>() : go.AddComponent<SphereCollider>();

        Assert.True(host.Engine.PhysicsWorld.Raycast(new Ray(origin, direction), out var hit), @case);
        Assert.Same(collider, hit.Collider);
        Assert.Equal(distance, hit.Distance, 3);
        // The distance counts world units along a direction of length 1, so point and distance
        // have to describe the same place.
        Assert.True(Vector3.Distance(hit.Point, origin + Vector3.Normalize(direction) * distance) < 1e-3f);
        Assert.True(Vector3.Distance(hit.Normal, normal) < 1e-3f, $"{@case}: normal {hit.Normal}");
    }

    [Fact]
    public void A_child_box_follows_its_parents_placement()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent", host.Engine);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.CreateChild("Child", new Vector3(0, 1, 0));
        // The parent's scale of 2 acts on the child's offset and on Center as well: y = 1 becomes
        // 2 and the 0.5 in z becomes 1. The near face is then at z = 0, ten units from the ray's
        // start.
        child.AddComponent<BoxCollider>(b => b.Center = new Vector3(0, 0, 0.5f));
        // World box: centre (10, 2, 1), edge 2.
        Assert.True(host.Engine.PhysicsWorld.Raycast(new Ray(new Vector3(10, 2, -10), Vector3.UnitZ), out var hit));
        Assert.Equal(10f, hit.Distance, 3);
        // The box ends at y = 3, so a ray at 3.2 passes just above it; with the scale ignored for
        // the position, the heights would not fit.
        Assert.False(host.Engine.PhysicsWorld.Raycast(new Ray(new Vector3(10, 3.2f, -10), Vector3.UnitZ), out _));
    }

    [Theory]
    [InlineData("ray starts inside", 0f, 0f, 0f, 100f, ~0)]
    [InlineData("pointing away", 0f, 0f, 5f, 100f, ~0)]
    [InlineData("too short", 0f, 0f, -5f, 4.4f, ~0)]
    [InlineData("passes beside", 0.6f, 0f, -5f, 100f, ~0)]
    [InlineData("layer masked out", 0f, 0f, -5f, 100f, ~(1 << 3))]
    public void Rays_that_should_not_hit_do_not(string @case, float x, float y, float z, float maxDistance, int mask)
    {
        using var host = new HeadlessHost();
        // Box and sphere share the object, so a miss has to hold for both shapes. The box face is
        // at z = -0.5, 4.5 from the start at -5, just beyond the limit of 4.4; x = 0.6 clears its
        // side at 0.5. A ray that starts inside does not report the far wall it leaves by.
        var go = new GameObject("Box", host.Engine) { Layer = 3 };
        go.AddComponent<BoxCollider>();
        go.AddComponent<SphereCollider>(s => s.Radius = 0.25f);
        Assert.False(host.Engine.PhysicsWorld.Raycast(new Ray(new Vector3(x, y, z), Vector3.UnitZ), out _, maxDistance, mask), @case);
    }

    [Fact]
    public void The_nearest_of_several_colliders_wins_and_disabled_or_inactive_ones_are_not_there()
    {
        using var host = new HeadlessHost();
        // The objects stay where they were made and only the box centres differ, so Center alone
        // sets the distances.
        BoxCollider At(string name, float z) => new GameObject(name, host.Engine).AddComponent<BoxCollider>(b => b.Center = new Vector3(0, 0, z));
        // Added from far to near, so winning by order of adding would give the wrong box. The
        // faces are 10.5, 6.5 and 4.5 from the ray's start.
        var far = At("Far", 6);
        var near = At("Near", 2);
        var nearest = At("Nearest", 0);
        var ray = new Ray(new Vector3(0, 0, -5), Vector3.UnitZ);

        Assert.True(host.Engine.PhysicsWorld.Raycast(ray, out var hit));
        Assert.Same(nearest, hit.Collider);
        nearest.Enabled = false;
        Assert.True(host.Engine.PhysicsWorld.Raycast(ray, out hit));
        Assert.Same(near, hit.Collider);
        near.GameObject.SetActive(false);
        Assert.True(host.Engine.PhysicsWorld.Raycast(ray, out hit));
        Assert.Same(far, hit.Collider);
        far.GameObject.Destroy();
        Assert.False(host.Engine.PhysicsWorld.Raycast(ray, out _));
        // Near and Nearest still exist, one inactive and one disabled, so the count covers only
        // colliders that can be hit.
        Assert.Equal(0, host.Engine.PhysicsWorld.ColliderCount);
    }

    [Fact]
    public void A_box_flattened_to_nothing_is_never_hit()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Flat", host.Engine);
        // The ray comes down along the flattened axis, straight at the middle of the 1 × 1 face
        // that would be left.
        go.Transform.LocalScale = new Vector3(1, 0, 1);
        go.AddComponent<BoxCollider>();
        Assert.False(host.Engine.PhysicsWorld.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out _));
    }

    [Fact]
    public void Bad_shapes_and_lengths_are_refused_with_the_value_named()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Shapes", host.Engine);
        var box = go.AddComponent<BoxCollider>();
        // Assert.Throws wants the exact type: a value out of range gives
        // ArgumentOutOfRangeException, while a NaN in Center gives plain ArgumentException.
        Assert.Contains("<1, -2, 1>", Assert.Throws<ArgumentOutOfRangeException>(() => box.Size = new Vector3(1, -2, 1)).Message);
        Assert.Contains("NaN", Assert.Throws<ArgumentException>(() => box.Center = new Vector3(float.NaN, 0, 0)).Message);
        var sphere = go.AddComponent<SphereCollider>();
        Assert.Contains("-1", Assert.Throws<ArgumentOutOfRangeException>(() => sphere.Radius = -1).Message);
        var circle = go.AddComponent<CircleCollider2D>();
        Assert.Contains("NaN", Assert.Throws<ArgumentOutOfRangeException>(() => circle.Radius = float.NaN).Message);
        Assert.Contains("-3", Assert.Throws<ArgumentOutOfRangeException>(() =>
            host.Engine.PhysicsWorld.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out _, -3)).Message);
        // A default value skips the checks in Ray's constructor, so Raycast has to refuse it
        // itself.
        Assert.Contains("never made", Assert.Throws<ArgumentException>(() => host.Engine.PhysicsWorld.Raycast(default, out _)).Message);
        // Made with new and not through AddComponent, the collider has no object and so no
        // placement to test the ray against.
        Assert.Contains("BoxCollider is not attached", Assert.Throws<InvalidOperationException>(() =>
            new BoxCollider().Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out _)).Message);
        Assert.Contains("CircleCollider2D is not attached", Assert.Throws<InvalidOperationException>(() =>
            new CircleCollider2D().OverlapPoint(Vector2.Zero)).Message);
    }
}
