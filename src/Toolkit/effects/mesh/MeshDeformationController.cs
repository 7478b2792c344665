using System.Numerics;
using com.brindlecove.Gameplay;
using Kerbside.Engine;

namespace com.brindlecove.Mesh;

/// <summary>
/// Dents a mesh where the player presses: while the finger is down, a ray from the camera through it that hits any
/// collider pushes the mesh's vertices near the hit point to their initial place plus <see cref="meshDeformDirection"/>
/// (the nearest vertex always), so pressing the same spot again pushes no further. It dents the generator's first face,
/// or <see cref="meshFiltererForDeformation"/>'s mesh when one is set; the generator's face is looked up when a dent
/// needs it, so the generator may build after this controller starts (and may rebuild). Presses on the UI are left out.
/// </summary>
public sealed class MeshDeformationController : Component
{
    public Kerbside.Engine.Camera? cameraReference;
    public BasicMeshGenerator? basicMeshGeneratorReference;
    public float impactArea = 0.1f;
    public Vector3 meshDeformDirection = new(0, -0.1f, 0);
    public MeshRenderer? meshFiltererForDeformation;

    private Kerbside.Engine.Mesh? m_MeshReference;
    private Transform? m_MeshTransformReference;
    private bool m_IsPressed;
    private int m_NumberOfVertices;
    private float m_AbsoluteImpactArea;
    private Transform? m_CameraTransformReference;
    private Vector2 m_TouchDownPosition;
    private Vector2 m_TouchPosition;
    private Vector2 m_TouchUpPosition;
    private Vector3 m_TouchPointOfRayCast;
    private Ray m_Ray;
    private RaycastHit m_RaycastHit;
    private DeformedVertexPoint[] m_DeformedVertexPointReference = [];
    private int m_GeneratorBuild = -1;
    private FirstTouch m_FirstTouch;

    public bool IsPressed => m_IsPressed;

    /// <summary>The points being dented (empty until a mesh is found).</summary>
    public IReadOnlyList<DeformedVertexPoint> Points => m_DeformedVertexPointReference;

    public Kerbside.Engine.Mesh? DentedMesh => m_MeshReference;

    protected override void Awake() => m_CameraTransformReference = cameraReference?.Transform;

    protected override void Start() => Collect();

    protected override void Update()
    {
        if (!m_FirstTouch.TryRead(Engine, out var touch)) return;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                m_IsPressed = true;
                m_TouchDownPosition = touch.Position;
                break;
            case TouchPhase.Ended:
                m_IsPressed = false;
                m_TouchUpPosition = touch.Position;
                break;
            default:
                m_TouchPosition = touch.Position;
                break;
        }
        m_TouchPointOfRayCast = new Vector3(touch.Position.X, touch.Position.Y, 0);
        if (!m_IsPressed) return;
        var camera = cameraReference ?? Engine.Cameras.Main;
        if (camera is null) return;
        m_Ray = camera.ScreenPointToRay(new Vector2(m_TouchPointOfRayCast.X, m_TouchPointOfRayCast.Y));
        if (Engine.PhysicsWorld.Raycast(m_Ray, out m_RaycastHit)) DeformAt(m_RaycastHit.Point);
    }

    /// <summary>Dents the mesh around the world point <paramref name="t_ImpactPoint"/>.</summary>
    public void DeformAt(Vector3 t_ImpactPoint)
    {
        if (!Collect() || m_MeshReference is not { } mesh || m_MeshTransformReference is not { } meshTransform) return;
        var points = m_DeformedVertexPointReference;
        var vertices = mesh.Positions.ToArray();
        var toWorld = meshTransform.LocalToWorld;
        var nearest = -1;
        var best = float.PositiveInfinity;
        for (var i = 0; i < points.Length; i++)
        {
            var d = Vector3.Distance(Vector3.Transform(points[i].GetCurrentVertexPosition(), toWorld), t_ImpactPoint);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }
        if (nearest < 0) return;
        Push(points[nearest], vertices);
        for (var i = 0; i < points.Length; i++)
            if (Vector3.Distance(Vector3.Transform(points[i].GetCurrentVertexPosition(), toWorld), t_ImpactPoint) <= m_AbsoluteImpactArea)
                Push(points[i], vertices);
        vertices.CopyTo(mesh.Positions, 0);
        mesh.RecalculateNormals();
    }

    /// <summary>Puts every vertex back where it was made.</summary>
    public void ResetDeformation()
    {
        if (m_MeshReference is not { } mesh) return;
        foreach (var p in m_DeformedVertexPointReference)
        {
            p.GetDeformedPositionFromInitialPosition(Vector3.Zero, true);
            p.EnableDeformation();
            if (p.VertexIndex < mesh.VertexCount) mesh.Positions[p.VertexIndex] = p.InitialVertexPosition;
        }
        mesh.RecalculateNormals();
    }

    private void Push(DeformedVertexPoint point, Vector3[] vertices)
    {
        if ((uint)point.VertexIndex < (uint)vertices.Length)
            vertices[point.VertexIndex] = point.GetDeformedPositionFromInitialPosition(meshDeformDirection, true);
    }

    /// <summary>Finds the mesh to dent and its points, again when the generator has rebuilt; false while there is none.</summary>
    private bool Collect()
    {
        if (meshFiltererForDeformation is { IsDestroyed: false } filter)
        {
            if (filter.Mesh is not { } own) return false;
            if (!ReferenceEquals(own, m_MeshReference))
            {
                m_DeformedVertexPointReference = own.Positions.Select((v, i) => new DeformedVertexPoint(i, Vector2.Zero, v)).ToArray();
                Take(filter, own);
            }
            return true;
        }
        if (basicMeshGeneratorReference is not { IsDestroyed: false } generator || generator.BuildCount == 0) return false;
        if (generator.BuildCount != m_GeneratorBuild)
        {
            var face = generator.MeshFilters.Count > 0 ? generator.MeshFilters[0] : null;
            if (face?.Mesh is not { } built) return false;
            m_DeformedVertexPointReference = generator.GetArraysOfDeformedVertexPoint(0);
            m_GeneratorBuild = generator.BuildCount;
            Take(face, built);
        }
        return true;
    }

    private void Take(MeshRenderer filter, Kerbside.Engine.Mesh mesh)
    {
        m_MeshReference = mesh;
        m_MeshTransformReference = filter.Transform;
        m_NumberOfVertices = mesh.VertexCount;
        var s = filter.Transform.LocalScale;
        m_AbsoluteImpactArea = (s.X + s.Y + s.Z) * impactArea;
    }
}
