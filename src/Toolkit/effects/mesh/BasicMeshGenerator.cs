using System.Numerics;
using Kerbside.Engine;

namespace com.brindlecove.Mesh;

/// <summary>
/// Builds a plane (one face), a cube or a sphere (six faces) of square grid faces, one child object per face with its
/// mesh, a renderer and a mesh collider (so presses find it), keeping every vertex's initial and current position.
/// Faces meet edge to edge: a cube has edge 1 and a sphere radius 1. It builds when it wakes and whenever <see cref="Generate"/> is called after its values changed. A resolution below 2
/// is raised to 2 with a warning.
/// </summary>
public sealed class BasicMeshGenerator : Component
{
    public const int LeastResolution = 2;

    public Shape shapeOfMesh = Shape.Cube;
    public int resolution = 10;

    /// <summary>The look of the faces (one material shared by them).</summary>
    public Material? faceMaterial;

    private static readonly Vector3[] s_Directions = [Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitX, Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];

    private int m_NumberOfMeshFace;
    private int[] m_NumberOfResolutionOnMeshFace = [];
    private Vector3[] m_DirectionOfMeshFace = [];
    private Vector3[] m_DisplacementOfMeshFace = [];
    private List<MeshRenderer>? m_ListOfMeshFilters;
    private MeshFace[] m_TerrainFace = [];

    /// <summary>Grows with every build, so users of the faces can tell they were rebuilt.</summary>
    public int BuildCount { get; private set; }

    public int NumberOfMeshFace => m_NumberOfMeshFace;

    /// <summary>The faces' renderers, surplus ones (hidden) included.</summary>
    public IReadOnlyList<MeshRenderer> MeshFilters => m_ListOfMeshFilters ?? (IReadOnlyList<MeshRenderer>)[];

    protected override void Awake() => Generate();

    /// <summary>Sets up the faces for the current values and builds them.</summary>
    public void Generate()
    {
        SetUp();
        foreach (var face in m_TerrainFace) face.ConstructMesh();
        BuildCount++;
    }

    public MeshRenderer? GetMeshFilter(int t_Index) => InRange(t_Index, "GetMeshFilter") ? m_ListOfMeshFilters![t_Index] : null;

    public DeformedVertexPoint[] GetArraysOfDeformedVertexPoint(int t_Index) =>
        InRange(t_Index, "GetArraysOfDeformedVertexPoint") ? m_TerrainFace[t_Index].GetDeformedVertexPoint() : [];

    public float GetErrorRateOfVertexDisplacement(int t_Index)
    {
        if (!InRange(t_Index, "GetErrorRateOfVertexDisplacement")) return 0f;
        var s = m_ListOfMeshFilters![t_Index].Transform.LocalScale;
        return (s.X + s.Y + s.Z) / 3f / (resolution * 0.5f);
    }

    private void SetUp()
    {
        if (resolution < LeastResolution)
        {
            Engine.Log.Warning($"BasicMeshGenerator on '{Name}': resolution {resolution} is below {LeastResolution}; it is raised to {LeastResolution}");
            resolution = LeastResolution;
        }
        m_ListOfMeshFilters ??= new List<MeshRenderer>();
        m_NumberOfMeshFace = shapeOfMesh == Shape.Plane ? 1 : 6;
        m_DirectionOfMeshFace = shapeOfMesh == Shape.Plane ? [Vector3.UnitY] : s_Directions.ToArray();
        // Each face's centre lies half a unit out along its direction, so the six unit faces close into a cube of edge 1
        // (and, pushed out, into a whole sphere of radius 1).
        m_DisplacementOfMeshFace = shapeOfMesh == Shape.Plane ? [Vector3.Zero] : s_Directions.Select(d => d * 0.5f).ToArray();
        m_NumberOfResolutionOnMeshFace = Enumerable.Repeat(resolution, m_NumberOfMeshFace).ToArray();
        for (var f = 0; f < m_NumberOfMeshFace; f++)
        {
            if (f >= m_ListOfMeshFilters.Count)
            {
                var child = GameObject.CreateChild("Mesh");
                child.Layer = GameObject.Layer;
                var renderer = child.AddComponent<MeshRenderer>(r => r.Material = faceMaterial ?? new Material("Standard", Color.White));
                child.AddComponent<MeshCollider>();
                m_ListOfMeshFilters.Add(renderer);
            }
            var filter = m_ListOfMeshFilters[f];
            filter.GameObject.Name = "Mesh " + m_DirectionOfMeshFace[f];
            if (!filter.GameObject.ActiveSelf) filter.GameObject.SetActive(true);
        }
        for (var f = m_NumberOfMeshFace; f < m_ListOfMeshFilters.Count; f++) m_ListOfMeshFilters[f].GameObject.SetActive(false);
        m_TerrainFace = new MeshFace[m_NumberOfMeshFace];
        for (var f = 0; f < m_NumberOfMeshFace; f++)
            m_TerrainFace[f] = new MeshFace(shapeOfMesh, m_ListOfMeshFilters[f], m_NumberOfResolutionOnMeshFace[f], m_DirectionOfMeshFace[f], m_DisplacementOfMeshFace[f]);
    }

    private bool InRange(int index, string what)
    {
        if (index >= 0 && index < m_TerrainFace.Length) return true;
        Engine.Log.Error($"{what}: Invalid face index : {index}, Should be between [0,{m_TerrainFace.Length})");
        return false;
    }
}
