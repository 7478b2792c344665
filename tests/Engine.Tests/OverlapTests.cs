/*
 * Checks the 2D overlap queries of the physics world: which colliders they find, in what order,
 * and which arguments they refuse. Circle and Box place a collider on a new object, and Overlap
 * runs OverlapCircleAll and returns the names of the objects found, so results can be compared as
 * plain lists. No test steps a frame, so the queries have to work from the scene as it stands at
 * the call.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Engine.Tests;

public class OverlapCircleTests
{
    private static CircleCollider2D Circle(HeadlessHost host, string name, float x, float y, float radius = 0.1f, int layer = 0)
    {
        var go = new GameObject(name, host.Engine) { Layer = layer };
        go.Transform.Position = new Vector3(x, y, 0);
        return go.AddComponent<CircleCollider2D>(c => c.Radius = radius);
    }

    private static BoxCollider2D Box(HeadlessHost host, string name, float x, float y, float w, float h, float turnDegrees = 0f)
    {
        var go = new GameObject(name, host.Engine);
        go.Transform.Position = new Vector3(x, y, 0);
        // The turn is about z, so the box stays in the plane that the queries work in.
        go.Transform.LocalEulerAngles = new Vector3(0, 0, turnDegrees);
        return go.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(w, h));
    }

    private static string[] Overlap(HeadlessHost host, Vector2 center, float radius, int mask = ~0)
    {
        var found = new List<Collider2D> { null! }; // a stale entry: the call clears the list first
        var n = host.Engine.PhysicsWorld.OverlapCircleAll(center, radius, found, mask);
        // The returned number must match the list after the call, which fails if the stale entry
        // is kept but not counted.
        Assert.Equal(n, found.Count);
        return found.Select(c => c.GameObject.Name).ToArray();
    }

    [Fact]
    public void Colliders_come_nearest_centre_first_and_equal_distances_in_creation_order()
    {
        using var host = new HeadlessHost();
        Circle(host, "C 0.3", 0.3f, 0);
        Circle(host, "B left 0.2", -0.2f, 0);
        Circle(host, "A 0.1", 0, 0.1f);
        Circle(host, "B right 0.2", 0.2f, 0);
        Circle(host, "Out", 1f, 0);
        // "C 0.3" was made first but comes last by distance. Its centre lies outside the query
        // circle, yet its rim reaches in to 0.2; "Out" starts at 0.9 and is missed. The two at 0.2
        // tie, so the left one, made earlier, leads.
        Assert.Equal(["A 0.1", "B left 0.2", "B right 0.2", "C 0.3"], Overlap(host, Vector2.Zero, 0.25f));
    }

    [Fact]
    public void The_order_follows_where_the_colliders_are_now_not_where_they_were_made()
    {
        using var host = new HeadlessHost();
        var a = Circle(host, "A", 0.1f, 0);
        Circle(host, "B", 0.2f, 0);
        Assert.Equal(["A", "B"], Overlap(host, Vector2.Zero, 0.5f));
        // Moves A from 0.1 to 0.3, behind B at 0.2. The next query must see this without a frame
        // in between.
        a.Transform.Position = new Vector3(0.3f, 0, 0);
        Assert.Equal(["B", "A"], Overlap(host, Vector2.Zero, 0.5f));
    }

    /// <summary>
    /// The plate ends at x = -2, so a query at -2.15 has a gap of 0.15 and reaches it with radius
    /// 0.2, while the gap of 0.25 from -2.25 is too wide. The plug's rim is at 3 - 0.25 = 2.75,
    /// exactly 2.5 + 0.25, and touching counts as overlap. In the last row the offset from the
    /// diamond's centre is (0.7, 0.5); 0.7 + 0.5 = 1.2 is beyond its 0.707, leaving a gap of about
    /// 0.35 against a radius of 0.05.
    /// </summary>
    [Theory]
    // query centre x, y, radius; expected names
    [InlineData(0f, 0f, 0.2f, "Plate")]                    // inside the plate
    [InlineData(-2.15f, 0f, 0.2f, "Plate")]                // a large plate's edge in reach, its centre far away
    [InlineData(-2.25f, 0f, 0.2f, "")]                     // just beyond the edge
    [InlineData(2.5f, 0f, 0.25f, "Plug")]                  // touching the plug's rim exactly
    [InlineData(2.49f, 0f, 0.25f, "")]
    [InlineData(4.29f, 0f, 0.3f, "Diamond")]               // the turned square's corner reaches x = 4 + √2/2 ≈ 4.707
    [InlineData(4.7f, 0.5f, 0.05f, "")]                    // inside its unturned bounds, outside the diamond
    public void The_shapes_own_outline_decides_what_overlaps(float x, float y, float radius, string expected)
    {
        using var host = new HeadlessHost();
        Box(host, "Plate", 0, 0, 4, 1);
        Circle(host, "Plug", 3, 0, radius: 0.25f);
        Box(host, "Diamond", 4, 0, 1, 1, turnDegrees: 45);
        Assert.Equal(expected == "" ? [] : expected.Split(','), Overlap(host, new Vector2(x, y), radius));
    }

    [Fact]
    public void Masked_disabled_and_inactive_colliders_are_left_out()
    {
        using var host = new HeadlessHost();
        Circle(host, "Layer 0", 0, 0);
        Circle(host, "Layer 5", 0.05f, 0, layer: 5);
        // This one and the inactive one lie nearer than "Layer 5", well within the radius, so only
        // their state can keep them out of the result.
        Circle(host, "Disabled", 0.01f, 0).Enabled = false;
        Circle(host, "Inactive", 0.02f, 0).GameObject.SetActive(false);
        new GameObject("Sphere", host.Engine).AddComponent<SphereCollider>(); // 3D colliders are not in the plane's queries
        Assert.Equal(["Layer 0", "Layer 5"], Overlap(host, Vector2.Zero, 0.2f));
        // The mask has one bit per layer: 1 << 5 admits layer 5 alone, while the helper's default
        // ~0 admits every layer.
        Assert.Equal(["Layer 5"], Overlap(host, Vector2.Zero, 0.2f, mask: 1 << 5));
    }

    [Fact]
    public void Colliders_follow_their_transform_scale_and_offset()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Rack", host.Engine);
        parent.Transform.Position = new Vector3(10, 0, 5);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var socket = parent.CreateChild("Socket", new Vector3(1, 0, 0));
        var c = socket.AddComponent<CircleCollider2D>(c => { c.Radius = 0.25f; c.Offset = new Vector2(0, 1); });
        // World centre (12, 2), radius 0.5; z plays no part.
        Assert.Equal(new Vector2(12, 2), c.WorldCenter);
        // The parent's scale of 2 acts on everything below it: x = 10 + 2 * 1, y = 2 * 1 from the
        // offset, and radius 2 * 0.25.
        Assert.Equal(0.5f, c.WorldRadius);
        // The query centre is 0.6 from the collider's centre, so 0.1 from its rim: a radius of
        // 0.11 reaches it and 0.09 does not.
        Assert.Equal(["Socket"], Overlap(host, new Vector2(12.6f, 2), 0.11f));
        Assert.Empty(Overlap(host, new Vector2(12.6f, 2), 0.09f));
    }

    [Fact]
    public void A_point_query_finds_the_shape_that_contains_the_point()
    {
        using var host = new HeadlessHost();
        Box(host, "Wide", 0, 0, 4, 1);
        var small = Circle(host, "Small", 1.5f, 0, radius: 0.3f);
        Assert.Same(small, host.Engine.PhysicsWorld.OverlapPoint(new Vector2(1.6f, 0)));  // both contain it; the nearer centre wins
        // The plate spans x from -2 to 2 and y from -0.5 to 0.5, so (-1.9, 0.4) is just inside a
        // corner and y = 0.6 below is outside.
        Assert.Equal("Wide", host.Engine.PhysicsWorld.OverlapPoint(new Vector2(-1.9f, 0.4f))?.GameObject.Name);
        Assert.Null(host.Engine.PhysicsWorld.OverlapPoint(new Vector2(0, 0.6f)));
    }

    [Fact]
    public void Bad_queries_name_the_bad_value()
    {
        using var host = new HeadlessHost();
        var list = new List<Collider2D>();
        // A negative radius is reported as out of range, while a NaN coordinate is a plain
        // ArgumentException. Assert.Throws matches the exact type, so the two cannot be swapped.
        Assert.Contains("-1", Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.PhysicsWorld.OverlapCircleAll(Vector2.Zero, -1, list)).Message);
        Assert.Contains("NaN", Assert.Throws<ArgumentException>(() => host.Engine.PhysicsWorld.OverlapCircleAll(new Vector2(float.NaN, 0), 1, list)).Message);
        Assert.Throws<ArgumentNullException>(() => host.Engine.PhysicsWorld.OverlapCircleAll(Vector2.Zero, 1, null!));
        Assert.Contains("NaN", Assert.Throws<ArgumentException>(() => host.Engine.PhysicsWorld.OverlapPoint(new Vector2(0, float.NaN))).Message);
    }
}
