namespace Kerbside.Engine;

/// <summary>Draws a mesh at its object's transform with a material.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material Material { get; set; } = Material.Default;

    /// <summary>Whether the renderer puts a soft blob shadow on the ground under this mesh.</summary>
    public bool CastsBlobShadow { get; set; }
}
