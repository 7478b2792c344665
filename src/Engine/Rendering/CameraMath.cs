using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// Screen ↔ world conversions of a camera, made from the same view and projection matrices the renderer draws
/// with, so a point converted here lands on the pixel where it is drawn.
///
/// Screen points are in game pixels of <see cref="EngineCore.ScreenSize"/> with the origin at the bottom-left and
/// y going up; the camera fills the whole screen. The z of a screen point is the depth along the camera's view
/// direction (<see cref="Transform.Forward"/>) in world units: 0 is the camera's own plane, positive in front of
/// it, negative behind.
///
/// The axes are right-handed, so a camera looking down −z (turned 180° about y) sees +x to the right and +y up,
/// while one looking down +z sees +x to the left.
/// </summary>
public sealed partial class Camera
{
    internal long RegistryOrder = -1;

    protected internal override void OnEnable() => Engine.Cameras.Add(this);

    protected internal override void OnDisable() => Engine.Cameras.Remove(this);

    private void OnDepthChanged()
    {
        if (RegistryOrder >= 0) GameObject.Engine.Cameras.MarkDirty();
    }

    /// <summary>Width over height of the screen this camera draws on.</summary>
    public float Aspect
    {
        get
        {
            var size = Engine.ScreenSize;
            return size.X / size.Y;
        }
    }

    /// <summary>The world point at the screen position (x, y) and the depth z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        CheckUsable();
        if (!Ray.IsFinite(screen))
            throw new ArgumentException($"Screen point {screen} is not finite.", nameof(screen));
        var view = ScreenToView(new Vector2(screen.X, screen.Y), screen.Z);
        return Vector3.Transform(view, CameraToWorld());
    }

    /// <summary>
    /// The ray from the camera through the screen position. It starts on the near clipping plane (so it finds only
    /// what the camera can draw); perspective rays fan out from the eye, orthographic rays all run along the view
    /// direction.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        CheckUsable();
        if (!float.IsFinite(screen.X) || !float.IsFinite(screen.Y))
            throw new ArgumentException($"Screen point {screen} is not finite.", nameof(screen));
        var toWorld = CameraToWorld();
        var near = Vector3.Transform(ScreenToView(screen, NearClip), toWorld);
        if (Projection == Projection.Orthographic) return new Ray(near, Transform.Forward);
        var far = Vector3.Transform(ScreenToView(screen, NearClip + 1f), toWorld);
        return new Ray(near, far - near);
    }

    /// <summary>The screen position of a world point; z is its depth along the view direction (negative behind the
    /// camera, where x and y come out mirrored; a perspective point on the camera's own plane has no screen position
    /// and gives infinite or NaN x and y).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        CheckUsable();
        if (!Ray.IsFinite(world))
            throw new ArgumentException($"World point {world} is not finite.", nameof(world));
        var v = Vector3.Transform(world, ViewMatrix);
        var depth = -v.Z;
        var (halfW, halfH) = HalfExtentsAt(depth);
        var size = Engine.ScreenSize;
        return new Vector3((v.X / halfW + 1f) * 0.5f * size.X, (v.Y / halfH + 1f) * 0.5f * size.Y, depth);
    }

    /// <summary>The point in view space (x right, y up, looking down −z) at a screen position and depth.</summary>
    private Vector3 ScreenToView(Vector2 screen, float depth)
    {
        var size = Engine.ScreenSize;
        var ndcX = screen.X / size.X * 2f - 1f;
        var ndcY = screen.Y / size.Y * 2f - 1f;
        var (halfW, halfH) = HalfExtentsAt(depth);
        return new Vector3(ndcX * halfW, ndcY * halfH, -depth);
    }

    /// <summary>Half the visible width and height, in world units, at a depth in front of the camera.</summary>
    private (float halfWidth, float halfHeight) HalfExtentsAt(float depth)
    {
        var aspect = Aspect;
        if (Projection == Projection.Orthographic) return (OrthographicSize * aspect, OrthographicSize);
        var halfH = depth * MathF.Tan(FieldOfView * (MathF.PI / 360f));
        return (halfH * aspect, halfH);
    }

    private Matrix4x4 CameraToWorld()
    {
        if (!Matrix4x4.Invert(ViewMatrix, out var inverse))
            throw new InvalidOperationException($"The view of camera '{GameObject.Name}' cannot be inverted.");
        return inverse;
    }

    private void CheckUsable()
    {
        if (GameObject is null)
            throw new InvalidOperationException("This camera is not attached to a scene object; add it with GameObject.AddComponent.");
        GameObject.ThrowIfDestroyed();
        if (Projection == Projection.Perspective && !(FieldOfView > 0f && FieldOfView < 180f))
            throw new InvalidOperationException(
                $"Camera '{GameObject.Name}' has field of view {FieldOfView}; it must lie between 0 and 180 degrees.");
        if (Projection == Projection.Orthographic && !(OrthographicSize > 0f && float.IsFinite(OrthographicSize)))
            throw new InvalidOperationException(
                $"Camera '{GameObject.Name}' has orthographic size {OrthographicSize}; it must be a positive number.");
    }
}
