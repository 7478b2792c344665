using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// A triangle mesh with per-vertex colours. Meshes are plain data: the desktop backend uploads
/// them to the GPU the first time they are drawn and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Color[] colors, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != positions.Length || colors.Length != positions.Length)
            throw new ArgumentException(
                $"Mesh '{name}': {positions.Length} positions, {normals.Length} normals and {colors.Length} colours must match.");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}': index count {indices.Length} is not a multiple of 3.");
        foreach (var i in indices)
            if ((uint)i >= (uint)positions.Length)
                throw new ArgumentException($"Mesh '{name}': index {i} is outside 0..{positions.Length - 1}.");
        Name = name;
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        Bounds = BoundingBox.FromPoints(positions);
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Color[] Colors { get; }
    public int[] Indices { get; }
    public BoundingBox Bounds { get; private set; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Bumped by <see cref="MarkChanged"/> after the arrays were edited in place.</summary>
    public int Version { get; private set; }

    /// <summary>Backend-owned GPU handle; the engine never touches it.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>
    /// Sets every vertex normal to the area-weighted mean of the faces of the triangles it belongs to (a face's normal
    /// follows its winding: counter-clockwise seen from the front), then marks the mesh changed. A vertex in no
    /// triangle, or only in triangles of no area, keeps its normal.
    /// </summary>
    public void RecalculateNormals()
    {
        var sums = new Vector3[Positions.Length];
        for (var i = 0; i < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            // The cross product's length is twice the triangle's area, which weights the sum.
            var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            sums[a] += face;
            sums[b] += face;
            sums[c] += face;
        }
        for (var v = 0; v < sums.Length; v++)
        {
            var length = sums[v].Length();
            if (length > 1e-12f && float.IsFinite(length)) Normals[v] = sums[v] / length;
        }
        MarkChanged();
    }

    public void MarkChanged()
    {
        Bounds = BoundingBox.FromPoints(Positions);
        Version++;
    }
}

/// <summary>An axis-aligned box.</summary>
public readonly record struct BoundingBox(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    public static BoundingBox FromPoints(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0) return new BoundingBox(Vector3.Zero, Vector3.Zero);
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new BoundingBox(min, max);
    }
}
