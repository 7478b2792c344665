using System.Numerics;

namespace Kerbside.Engine;

/// <summary>How a world sprite's quad is turned.</summary>
public enum SpriteFacing
{
    /// <summary>Parallel to the camera's picture: always seen face on.</summary>
    Camera,
    /// <summary>Turned about the world's up axis only, towards the camera: stays upright (signs, markers).</summary>
    Upright,
    /// <summary>In the object's own X-Y plane, its front seen from its forward (+Z) side (ground marks, bars).</summary>
    Fixed,
}

/// <summary>
/// A flat, coloured (optionally pictured) quad in the world: <see cref="Width"/> × <see cref="Height"/> world units
/// (times the object's scale), placed at the object's position by <see cref="Pivot"/> (0,0 bottom-left, 1,1 top-right),
/// so with the pivot on the left edge a growing width stretches it to the right. The renderer asks
/// <see cref="GetWorldCorners"/> for the quad as the drawing camera sees it.
/// </summary>
public sealed class WorldSprite : Component, IWalkListMember
{
    private float _width = 1f;
    private float _height = 1f;
    private Vector2 _pivot = new(0.5f, 0.5f);
    private int _walkSlot = -1;

    int IWalkListMember.WalkSlot { get => _walkSlot; set => _walkSlot = value; }

    public float Width
    {
        get => _width;
        set => _width = float.IsFinite(value) && value >= 0 ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"World sprite on '{GameObject?.Name}': width {value} must be zero or more.");
    }

    public float Height
    {
        get => _height;
        set => _height = float.IsFinite(value) && value >= 0 ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"World sprite on '{GameObject?.Name}': height {value} must be zero or more.");
    }

    /// <summary>Multiplies the sprite's picture (or is the whole look without one).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The picture stretched over the quad (the same sprites the UI images use); none draws plain <see cref="Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    public SpriteFacing Facing { get; set; } = SpriteFacing.Camera;

    /// <summary>The point of the quad that sits on the object's position, in 0..1 of its size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = float.IsFinite(value.X) && float.IsFinite(value.Y) ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"World sprite on '{GameObject?.Name}': pivot {value} is not finite.");
    }

    /// <summary>
    /// The quad's corners in world space: bottom-left, bottom-right, top-right, top-left as seen from the front.
    /// <paramref name="camera"/> turns <see cref="SpriteFacing.Camera"/> and <see cref="SpriteFacing.Upright"/> quads
    /// towards it; without one they lie as <see cref="SpriteFacing.Fixed"/> ones do.
    /// </summary>
    public void GetWorldCorners(Camera? camera, Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException($"World sprite on '{Name}': 4 corners are needed, the span holds {corners.Length}.", nameof(corners));
        var t = Transform;
        var scale = t.LossyScale;
        Vector3 right, up;
        switch (camera is null ? SpriteFacing.Fixed : Facing)
        {
            case SpriteFacing.Camera:
                // The camera's picture-right: its forward × up (its +X axis points to the picture's left,
                // the engine being right-handed with +Z forward).
                up = camera!.Transform.Up;
                right = Vector3.Normalize(Vector3.Cross(camera.Transform.Forward, up));
                break;
            case SpriteFacing.Upright:
                up = Vector3.UnitY;
                var toCamera = camera!.Transform.Position - t.Position;
                toCamera.Y = 0;
                // Facing the camera means the quad's front normal points at it; right is then up × normal.
                right = toCamera.LengthSquared() < 1e-12f
                    ? Vector3.Normalize(Vector3.Cross(camera.Transform.Forward, camera.Transform.Up))
                    : Vector3.Normalize(Vector3.Cross(up, toCamera));
                break;
            default:
                right = t.Right;
                up = t.Up;
                break;
        }
        var w = right * (_width * scale.X);
        var h = up * (_height * scale.Y);
        var bottomLeft = t.Position - w * _pivot.X - h * _pivot.Y;
        corners[0] = bottomLeft;
        corners[1] = bottomLeft + w;
        corners[2] = bottomLeft + w + h;
        corners[3] = bottomLeft + h;
    }

    protected internal override void OnEnable() => Engine.EffectsSystem.Add(this);
    protected internal override void OnDisable() => Engine.EffectsSystem.Remove(this);
}
