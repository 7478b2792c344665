using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// Tweens of a transform, made on the runner of the transform's engine. Each starts from the transform's value at
/// the moment it starts playing and is tied to the transform's object (destroying the object kills the tween).
/// Rotations always turn the short way (quaternion slerp from the current rotation).
/// </summary>
public static class TransformTweens
{
    /// <summary>World position to <paramref name="to"/>.</summary>
    public static Tween TweenPosition(this Transform transform, Vector3 to, float duration) =>
        Runner(transform).Transform(NodeKind.Position, transform, to, duration);

    public static Tween TweenLocalPosition(this Transform transform, Vector3 to, float duration) =>
        Runner(transform).Transform(NodeKind.LocalPosition, transform, to, duration);

    /// <summary>World rotation to the Euler angles <paramref name="eulerDegrees"/> (the engine's convention, see
    /// <see cref="EulerMath"/>).</summary>
    public static Tween TweenRotation(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Runner(transform).Rotation(NodeKind.Rotation, transform, FromEuler(eulerDegrees), duration);

    public static Tween TweenRotation(this Transform transform, Quaternion to, float duration) =>
        Runner(transform).Rotation(NodeKind.Rotation, transform, to, duration);

    public static Tween TweenLocalRotation(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Runner(transform).Rotation(NodeKind.LocalRotation, transform, FromEuler(eulerDegrees), duration);

    public static Tween TweenLocalRotation(this Transform transform, Quaternion to, float duration) =>
        Runner(transform).Rotation(NodeKind.LocalRotation, transform, to, duration);

    /// <summary>Local scale, all axes.</summary>
    public static Tween TweenLocalScale(this Transform transform, Vector3 to, float duration) =>
        Runner(transform).Transform(NodeKind.LocalScale, transform, to, duration);

    /// <summary>Local scale on one axis; the other two are left to whatever else sets them.</summary>
    public static Tween TweenLocalScale(this Transform transform, Axis axis, float to, float duration)
    {
        if (axis is not (Axis.X or Axis.Y or Axis.Z))
            throw new ArgumentOutOfRangeException(nameof(axis), axis, $"Unknown axis {(int)axis}.");
        return Runner(transform).Transform(NodeKind.LocalScaleAxis, transform, new Vector3(to, 0, 0), duration, (int)axis);
    }

    private static TweenRunner Runner(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (transform.GameObject.IsDestroyed)
            throw new InvalidOperationException($"Cannot tween '{transform.GameObject.Name}': it was destroyed.");
        return transform.GameObject.Engine.Tweens;
    }

    private static Quaternion FromEuler(Vector3 degrees) =>
        EulerMath.FromEuler(TweenRunner.Finite(degrees, "rotation"));
}
