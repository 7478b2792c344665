/*
 * Checks that static batching reduces draws without moving or losing geometry. Most tests build a
 * Scenery or a set of props, run StaticBatcher.Batch on the root, and compare the merged renderers
 * with the sources, which stay in place but are switched off. WorldTriangles brings both sides
 * into world space so they can be compared corner by corner. StaticBatcher.Merge is also tested
 * directly, for its vertex limit and for empty input.
 */
using System.Numerics;
using Kerbside.Art;
using Kerbside.Engine;
using static Kerbside.Game.Tests.ArtKitMeshChecks;

namespace Kerbside.Game.Tests;

/// <summary>Merging still scenery: what is grouped, where the vertices end up, what is left alone.</summary>
public sealed class ArtKitBatcherTests
{
    private static Mesh Cube(string name, Color color) => new MeshBuilder().Box(Vector3.One, color).ToMesh(name);

    /// <summary>Scenery under a moved, turned root: two matte pieces (one nested, mirrored and stretched), one lamp,
    /// one matte piece on another layer.</summary>
    private sealed class Scenery : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly GameObject Root;
        public readonly MeshRenderer A, B, Lamp, OtherLayer;

        public Scenery()
        {
            Root = new GameObject("Scenery", Host.Engine);
            // The root is moved and turned so that mixing up world space and root space would
            // shift the merged vertices and fail the comparisons.
            Root.Transform.LocalPosition = new Vector3(10, 0, -5);
            Root.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
            A = ArtKit.Show(ArtKit.Node("A", Root, new Vector3(1, 0, 0)), Cube("a", Palette.Grass), Materials.Matte);
            var holder = ArtKit.Node("Holder", Root, new Vector3(0, 2, 0));
            holder.Transform.LocalEulerAngles = new Vector3(20, 0, 45);
            var b = ArtKit.Node("B", holder, new Vector3(0, 1, 3));
            // The scale factors multiply to -2 × 1 × 0.5 = -1. The negative sign means the piece
            // is mirrored, which reverses its triangle winding, and the uneven factors stretch it
            // as well.
            b.Transform.LocalScale = new Vector3(-2, 1, 0.5f);
            B = ArtKit.Show(b, new MeshBuilder().Wheel(0.4f, 0.2f, 10, Palette.Tyre, Palette.Rim, Palette.Hub).ToMesh("b"), Materials.Matte);
            Lamp = ArtKit.Show(ArtKit.Node("Lamp", Root, new Vector3(0, 4, 0)), Cube("lamp", Palette.Lamp), Materials.Lamp);
            var other = ArtKit.Node("Other", Root, new Vector3(-3, 0, 0));
            // Shares the matte material with A and B, so the layer alone has to keep it out of
            // their batch.
            other.Layer = 5;
            OtherLayer = ArtKit.Show(other, Cube("other", Palette.Kerb), Materials.Matte);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>The corners of each triangle in world space, in a fixed order within each triangle (a mirrored piece's
    /// triangles are wound the other way round once merged, so that they still face out).</summary>
    private static List<Vector3> WorldTriangles(MeshRenderer r)
    {
        var m = r.Transform.LocalToWorld;
        var mesh = r.Mesh!;
        return mesh.Indices.Chunk(3)
            .SelectMany(t => t.Select(i => Vector3.Transform(mesh.Positions[i], m))
                .OrderBy(p => MathF.Round(p.X, 3)).ThenBy(p => MathF.Round(p.Y, 3)).ThenBy(p => MathF.Round(p.Z, 3)))
            .ToList();
    }

    [Fact]
    public void Renderers_of_one_material_and_layer_become_one_mesh_at_the_same_world_places()
    {
        using var s = new Scenery();
        // Taken before batching, with A ahead of B, the order in which the merged mesh is expected
        // to hold them.
        var before = WorldTriangles(s.A).Concat(WorldTriangles(s.B)).ToList();
        var vertices = s.A.Mesh!.VertexCount + s.B.Mesh!.VertexCount;

        var report = StaticBatcher.Batch(s.Root);

        // Four renderers fall into three groups: A with B, the lamp, and the piece on layer 5. One
        // draw is saved, 4 - 3.
        Assert.Equal(4, report.SourceRenderers);
        Assert.Equal(3, report.Batches.Count);
        Assert.Equal(1, report.DrawsSaved);
        Assert.Equal(3, ArtKit.CountDraws(s.Root));
        Assert.All(new[] { s.A, s.B, s.Lamp, s.OtherLayer }, r => Assert.False(r.Enabled));
        var matte = Assert.Single(report.Batches, r => r.Material == Materials.Matte && r.GameObject.Layer == 0);
        Assert.Equal(vertices, matte.Mesh!.VertexCount);
        // Multiplying by the root's inverse leaves the batch's placement relative to the root.
        // Identity means the merged vertices are stored in the root's own space, which is what
        // lets a batch follow the root later.
        Assert.Equal(Matrix4x4.Identity, matte.Transform.LocalToWorld * s.Root.Transform.WorldToLocal, new MatrixTolerance());
        var after = WorldTriangles(matte);
        Assert.Equal(before.Count, after.Count);
        for (var i = 0; i < before.Count; i++) AssertClose(before[i], after[i], 1e-4f);
        AssertValid(matte.Mesh);
        Assert.Single(report.Batches, r => r.GameObject.Layer == 5);
        Assert.Single(report.Batches, r => r.Material == Materials.Lamp);
    }

    [Fact]
    public void The_batches_move_with_the_root_afterwards()
    {
        using var s = new Scenery();
        var report = StaticBatcher.Batch(s.Root);
        s.Root.Transform.Position += new Vector3(0, 0, 7);
        // Turned as well as moved, since vertices baked around the wrong origin could still pass
        // after a plain shift.
        s.Root.Transform.LocalEulerAngles = new Vector3(0, -60, 0);
        // The sources, switched off, still sit under the root and show where the geometry belongs now.
        var expected = WorldTriangles(s.A).Concat(WorldTriangles(s.B)).ToList();
        var matte = report.Batches.Single(r => r.Material == Materials.Matte && r.GameObject.Layer == 0);

        var actual = WorldTriangles(matte);
        for (var i = 0; i < expected.Count; i++) AssertClose(expected[i], actual[i], 1e-4f);
    }

    [Fact]
    public void Renderers_left_out_by_the_filter_or_switched_off_are_not_merged()
    {
        using var s = new Scenery();
        // Switched off before batching, so it must be neither merged nor switched on again. With
        // the lamp filtered out too, A and B remain as two sources for one batch, and the draws
        // left are that batch and the lamp.
        s.OtherLayer.Enabled = false;

        var report = StaticBatcher.Batch(s.Root, r => r != s.Lamp);

        Assert.Equal(2, report.SourceRenderers);
        Assert.Single(report.Batches);
        Assert.True(s.Lamp.Enabled);
        Assert.False(s.OtherLayer.Enabled);
        Assert.Equal(2, ArtKit.CountDraws(s.Root));
    }

    [Fact]
    public void Merging_past_the_vertex_limit_starts_a_new_mesh_without_splitting_one()
    {
        var sphere = new MeshBuilder().Sphere(1, 64, 32, Palette.Coin).ToMesh("sphere");
        // The division gives how many whole spheres fit in one mesh, and two more force a second.
        // With made-up numbers, a limit of 10 and pieces of 3 vertices give 3 + 2 = 5 pieces,
        // split 3 and 2.
        var count = MeshBuilder.MaxVertices / sphere.VertexCount + 2;
        var parts = Enumerable.Range(0, count).Select(i => (sphere, Matrix4x4.CreateTranslation(3 * i, 0, 0))).ToList();

        var meshes = StaticBatcher.Merge(parts, "spheres");

        Assert.Equal(2, meshes.Count);
        // A vertex count that is not a multiple of the sphere's would mean a sphere had been cut
        // across two meshes.
        Assert.All(meshes, m => Assert.Equal(0, m.VertexCount % sphere.VertexCount));
        Assert.All(meshes, m => Assert.True(m.VertexCount <= MeshBuilder.MaxVertices));
        Assert.Equal(count * sphere.VertexCount, meshes.Sum(m => m.VertexCount));
        Assert.Equal(["spheres", "spheres 2"], meshes.Select(m => m.Name));
        // Empty input gives an empty list, not a mesh without vertices.
        Assert.Empty(StaticBatcher.Merge([], "nothing"));
    }

    [Fact]
    public void A_whole_view_of_scenery_batches_into_one_draw_per_material()
    {
        using var host = new HeadlessHost();
        var view = new GameObject("Front", host.Engine);
        foreach (var prop in new[] { Props.Lot(host.Engine), Props.ShopFront(host.Engine), Props.Road(host.Engine), Props.Tree(host.Engine, TreeKind.Palm), Props.TrafficCone(host.Engine) })
            prop.Transform.SetParent(view.Transform, keepWorldPlacement: false);
        // Both counts are taken before Batch, which switches sources off and adds renderers of its
        // own. An unchanged triangle total afterwards shows that nothing was dropped and that the
        // sources are not counted twice.
        var triangles = ArtKit.CountTriangles(view);
        var materials = ArtKit.Renderers(view).Select(r => r.Material).Distinct().Count();

        var report = StaticBatcher.Batch(view);

        Assert.Equal(materials, ArtKit.CountDraws(view));
        Assert.Equal(triangles, ArtKit.CountTriangles(view));
        Assert.True(report.DrawsSaved >= 8, $"saved only {report.DrawsSaved} draws");
    }

    /// <summary>
    /// Compares element by element, because multiplying a matrix by an inverse seldom gives an
    /// exact identity in floats.
    /// </summary>
    private sealed class MatrixTolerance : IEqualityComparer<Matrix4x4>
    {
        public bool Equals(Matrix4x4 a, Matrix4x4 b)
        {
            for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++)
                if (MathF.Abs(a[r, c] - b[r, c]) > 1e-4f) return false;
            return true;
        }

        /// <summary>
        /// Equal values must share a hash code, and closeness does not chain: 0 matches 0.00008 and
        /// that matches 0.00016, but 0 does not match 0.00016. A constant is the simple way to keep
        /// the rule.
        /// </summary>
        public int GetHashCode(Matrix4x4 m) => 0;
    }
}
