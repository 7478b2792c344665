using System.Numerics;

namespace Kerbside.Engine.Tests;

/// <summary>What deforming a mesh in place needs: normals that follow the new shape and rays that find it.</summary>
public sealed class PaintedMeshTests
{
    // A unit square in the XY plane facing -Z (seen from a camera at -Z), as two triangles.
    private static Mesh Square() => new("Square",
        [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)],
        [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX, Vector3.UnitX],
        [Color.White, Color.White, Color.White, Color.White],
        [0, 2, 1, 0, 3, 2]);

    [Fact]
    public void Recalculated_normals_follow_the_winding_and_a_raised_corner()
    {
        var mesh = Square();
        mesh.RecalculateNormals();
        foreach (var n in mesh.Normals) AssertClose(-Vector3.UnitZ, n);

        // Pull corner 3 towards the viewer: the faces tilt, corner 1 (only in the first triangle) keeps that face's normal.
        mesh.Positions[3] = new Vector3(0, 1, -1);
        var version = mesh.Version;
        mesh.RecalculateNormals();
        // The tilted triangle (0, 3, 2) faces (1, -1, -1); corner 0 shares it with the flat one, weighted by area.
        AssertClose(-Vector3.UnitZ, mesh.Normals[1]);
        AssertClose(Vector3.Normalize(new Vector3(1, -1, -1)), mesh.Normals[3]);
        AssertClose(Vector3.Normalize(new Vector3(1, -1, -2)), mesh.Normals[0]);
        Assert.Equal(version + 1, mesh.Version);
        Assert.Equal(-1f, mesh.Bounds.Min.Z);
    }

    [Fact]
    public void A_vertex_in_no_triangle_keeps_its_normal()
    {
        var mesh = new Mesh("Loose", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new(5, 5, 5)],
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [Color.White, Color.White, Color.White, Color.White], [0, 1, 2]);
        mesh.RecalculateNormals();
        Assert.Equal(Vector3.UnitY, mesh.Normals[3]);
        AssertClose(Vector3.UnitZ, mesh.Normals[0]);
    }

    public static TheoryData<Vector3, Vector3, bool, float> Rays => new()
    {
        // origin, direction, hit, distance (the object sits at z = 4, scaled 2)
        { new(1, 1, -6), Vector3.UnitZ, true, 10 },
        { new(1, 1, 16), -Vector3.UnitZ, true, 12 },   // from behind: hit from either side
        { new(3, 1, -6), Vector3.UnitZ, false, 0 },    // past the square's edge (it spans 0..2 after scaling)
        { new(1, 1, -6), -Vector3.UnitZ, false, 0 },   // pointing away
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_mesh_collider_is_hit_where_its_triangles_are_in_the_world(Vector3 origin, Vector3 direction, bool hits, float distance)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Panel", host.Engine);
        go.Transform.Position = new Vector3(0, 0, 4);
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        var collider = go.AddComponent<MeshCollider>(c => c.Mesh = Square());

        Assert.Equal(hits, host.Engine.PhysicsWorld.Raycast(new Ray(origin, direction), out var hit));
        if (!hits) return;
        Assert.Same(collider, hit.Collider);
        Assert.Equal(distance, hit.Distance, 4);
        Assert.True(Vector3.Dot(hit.Normal, direction) < 0, "the normal faces the ray");
    }

    [Fact]
    public void A_mesh_collider_finds_a_mesh_edited_in_place()
    {
        using var host = new HeadlessHost();
        var mesh = Square();
        new GameObject("Panel", host.Engine).AddComponent<MeshCollider>(c => c.Mesh = mesh);
        var ray = new Ray(new Vector3(0.1f, 0.8f, -5), Vector3.UnitZ);
        Assert.True(host.Engine.PhysicsWorld.Raycast(ray, out var before));
        mesh.Positions[3] = new Vector3(0, 1, -1);
        Assert.True(host.Engine.PhysicsWorld.Raycast(ray, out var after));
        Assert.True(after.Distance < before.Distance - 0.5f, $"the raised corner is nearer: {before.Distance} then {after.Distance}");
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
