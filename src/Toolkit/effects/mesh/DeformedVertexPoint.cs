using System.Numerics;

namespace com.brindlecove.Mesh;

/// <summary>One vertex of a generated face: its index, its place in the face's grid (row, column), where it was made
/// and where it is now (mesh-local), and whether it may still be deformed.</summary>
public sealed class DeformedVertexPoint
{
    private readonly int m_VertexIndex;
    private readonly Vector2 m_VertextGridPosition;
    private readonly Vector3 m_InitialVertexPosition;
    private Vector3 m_CurrentVertexPosition;
    private bool m_IsDeformationAlowed = true;

    public DeformedVertexPoint(int t_VertexIndex, Vector2 t_GridPosition, Vector3 t_InitialPosition)
    {
        m_VertexIndex = t_VertexIndex;
        m_VertextGridPosition = t_GridPosition;
        m_InitialVertexPosition = t_InitialPosition;
        m_CurrentVertexPosition = t_InitialPosition;
    }

    public int VertexIndex => m_VertexIndex;
    public Vector2 GridPosition => m_VertextGridPosition;
    public Vector3 InitialVertexPosition => m_InitialVertexPosition;

    public void EnableDeformation() => m_IsDeformationAlowed = true;

    public void DisableDeformation() => m_IsDeformationAlowed = false;

    public bool IsDeformationAllowed() => m_IsDeformationAlowed;

    public Vector3 GetCurrentVertexPosition() => m_CurrentVertexPosition;

    public Vector3 GetCurrentDisplacement() => m_CurrentVertexPosition - m_InitialVertexPosition;

    /// <summary>When allowed (or forced), moves the vertex by <paramref name="t_DeformDirection"/> from where it is and
    /// disallows further deformation; returns where it is.</summary>
    public Vector3 GetDeformedPositionFromCurrentPosition(Vector3 t_DeformDirection, bool t_ForceDeformation)
    {
        if (m_IsDeformationAlowed || t_ForceDeformation)
        {
            m_CurrentVertexPosition += t_DeformDirection;
            m_IsDeformationAlowed = false;
        }
        return m_CurrentVertexPosition;
    }

    /// <summary>When allowed (or forced), puts the vertex at its initial place plus <paramref name="t_DeformDirection"/>
    /// and disallows further deformation; returns where it is.</summary>
    public Vector3 GetDeformedPositionFromInitialPosition(Vector3 t_DeformDirection, bool t_ForceDeformation)
    {
        if (m_IsDeformationAlowed || t_ForceDeformation)
        {
            m_CurrentVertexPosition = m_InitialVertexPosition + t_DeformDirection;
            m_IsDeformationAlowed = false;
        }
        return m_CurrentVertexPosition;
    }
}
