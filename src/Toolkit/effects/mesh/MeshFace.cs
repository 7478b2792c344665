using System.Numerics;
using Kerbside.Engine;

namespace com.brindlecove.Mesh;

/// <summary>
/// One square face of a generated shape: a grid of resolution × resolution vertices spanning a unit square around its
/// centre, across the axes A = (up.y, up.z, up.x) and B = up × A; on a sphere every vertex is pushed out to radius 1.
/// </summary>
public sealed class MeshFace
{
    private readonly Shape m_Shape;
    private readonly MeshRenderer m_Mesh;
    private readonly int m_Resolution;
    private readonly Vector3 m_LocalUp;
    private readonly Vector3 m_VertexDisplacement;
    private readonly Vector3 m_AxisA;
    private readonly Vector3 m_AxisB;
    private readonly DeformedVertexPoint[] m_DeformedVertexPoints;

    /// <param name="t_Mesh">The face's renderer: it is given the face's mesh, and so is a mesh collider beside it.</param>
    public MeshFace(Shape t_Shape, MeshRenderer t_Mesh, int t_Resolution, Vector3 t_LocalUp, Vector3 t_VertexDisplacement)
    {
        if (t_Resolution < 2) throw new ArgumentOutOfRangeException(nameof(t_Resolution), t_Resolution, "A face needs a resolution of at least 2.");
        m_Shape = t_Shape;
        m_Mesh = t_Mesh;
        m_Resolution = t_Resolution;
        m_LocalUp = t_LocalUp;
        m_VertexDisplacement = t_VertexDisplacement;
        m_AxisA = new Vector3(t_LocalUp.Y, t_LocalUp.Z, t_LocalUp.X);
        m_AxisB = Vector3.Cross(t_LocalUp, m_AxisA);
        m_DeformedVertexPoints = new DeformedVertexPoint[t_Resolution * t_Resolution];
    }

    public Vector3 LocalUp => m_LocalUp;

    public void ConstructMesh()
    {
        var n = m_Resolution;
        var vertices = new Vector3[n * n];
        var triangles = new List<int>((n - 1) * (n - 1) * 6);
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                var i = x + y * n;
                var px = x / (float)(n - 1);
                var py = y / (float)(n - 1);
                var p = m_VertexDisplacement + (px - 0.5f) * m_AxisA + (py - 0.5f) * m_AxisB;
                var vertex = m_Shape == Shape.Sphere ? Vector3.Normalize(p) : p;
                vertices[i] = vertex;
                m_DeformedVertexPoints[i] = new DeformedVertexPoint(i, new Vector2(y, x), vertex);
                if (x == n - 1 || y == n - 1) continue;
                triangles.AddRange([i, i + n + 1, i + n, i, i + 1, i + n + 1]);
            }
        var mesh = new Kerbside.Engine.Mesh($"{m_Mesh.GameObject.Name}", vertices, new Vector3[vertices.Length],
            Enumerable.Repeat(Color.White, vertices.Length).ToArray(), triangles.ToArray());
        mesh.RecalculateNormals();
        m_Mesh.Mesh = mesh;
        if (m_Mesh.GetComponent<MeshCollider>() is { } collider) collider.Mesh = mesh;
    }

    public DeformedVertexPoint[] GetDeformedVertexPoint() => m_DeformedVertexPoints;
}
