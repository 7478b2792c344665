using System.Numerics;

namespace Kerbside.Engine;

public enum Projection { Perspective, Orthographic }

/// <summary>
/// A camera looking along its object's <see cref="Transform.Forward"/> with its <see cref="Transform.Up"/> as up.
/// Active cameras render in ascending <see cref="Depth"/>; each draws only the layers in its <see cref="CullingMask"/>.
/// </summary>
public sealed partial class Camera : Component
{
    public Projection Projection { get; set; } = Projection.Perspective;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 50f;

    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;
    public float Depth
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            OnDepthChanged();
        }
    }

    /// <summary>Bit i set = layer i is drawn. All layers by default.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Whether this camera clears the screen before drawing (the first camera usually does).</summary>
    public bool ClearsScreen { get; set; } = true;
    public Color BackgroundTop { get; set; } = Color.FromHex("#7EC8F2");
    public Color BackgroundBottom { get; set; } = Color.FromHex("#DDF3FF");

    /// <summary>The light this camera's view is drawn in; null leaves it to the renderer's own light.</summary>
    public SceneLight? Light { get; set; }

    public bool Renders(int layer) => (CullingMask & (1 << layer)) != 0;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var pos = t.Position;
            return Matrix4x4.CreateLookAt(pos, pos + t.Forward, t.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect) => Projection == Projection.Perspective
        ? Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, aspect, NearClip, FarClip)
        : Matrix4x4.CreateOrthographic(OrthographicSize * 2f * aspect, OrthographicSize * 2f, NearClip, FarClip);
}
