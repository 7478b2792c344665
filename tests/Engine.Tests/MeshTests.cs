/*
 * Checks that the Mesh constructor refuses inconsistent data and that bounds and version follow an
 * edit in place. Both tests build a one-triangle mesh through Make, which can vary the number of
 * normals and colours and the index list while the three positions stay fixed.
 */
using System.Numerics;

namespace Kerbside.Engine.Tests;

public class MeshTests
{
    /// <summary>
    /// Three positions make 0..2 the valid index range, so 3 and -1 in the table are the nearest
    /// misses on either side.
    /// </summary>
    private static readonly Vector3[] Tri = [new(0, 0, 0), new(2, 0, 0), new(0, 3, -1)];

    private static Mesh Make(int normals = 3, int colors = 3, params int[] indices) =>
        new("Panel", Tri, Enumerable.Repeat(Vector3.UnitZ, normals).ToArray(),
            Enumerable.Repeat(Color.White, colors).ToArray(), indices);

    // A mesh the renderer could not draw is refused when it is made, naming the mesh and the bad count or index.
    [Theory]
    [InlineData(2, 3, new[] { 0, 1, 2 }, "Mesh 'Panel': 3 positions, 2 normals and 3 colours must match.")]
    [InlineData(3, 4, new[] { 0, 1, 2 }, "Mesh 'Panel': 3 positions, 3 normals and 4 colours must match.")]
    [InlineData(3, 3, new[] { 0, 1 }, "Mesh 'Panel': index count 2 is not a multiple of 3.")]
    [InlineData(3, 3, new[] { 0, 1, 3 }, "Mesh 'Panel': index 3 is outside 0..2.")]
    [InlineData(3, 3, new[] { 0, -1, 2 }, "Mesh 'Panel': index -1 is outside 0..2.")]
    public void A_mesh_with_mismatched_arrays_or_a_stray_index_is_refused(int normals, int colors, int[] indices, string message)
    {
        var ex = Assert.Throws<ArgumentException>(() => Make(normals, colors, indices));
        Assert.Equal(message, ex.Message);
    }

    [Fact]
    public void Bounds_follow_the_positions_when_an_edit_is_marked()
    {
        var mesh = Make(indices: [0, 1, 2]);
        Assert.Equal(new BoundingBox(new(0, 0, -1), new(2, 3, 0)), mesh.Bounds);
        Assert.Equal(1, mesh.TriangleCount);

        mesh.Positions[1] = new Vector3(-4, 0, 5);
        // Read before MarkChanged so that the call can be shown to raise it by exactly one.
        var version = mesh.Version;
        mesh.MarkChanged();
        // Vertex 1 moved from x = 2 to x = -4 and z = 5, so the maximum x shrinks to 0: the box is
        // rebuilt, not just widened.
        Assert.Equal(new BoundingBox(new(-4, 0, -1), new(0, 3, 5)), mesh.Bounds);
        Assert.Equal(version + 1, mesh.Version);
    }
}
