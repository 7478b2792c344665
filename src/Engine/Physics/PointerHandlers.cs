using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// What a collider's handlers hear about the pointer. <see cref="Camera"/> is the camera through which the press
/// found the collider and <see cref="PressPoint"/> the world point it hit; both stay those of the press for the
/// drag and the release.
/// </summary>
public readonly record struct PointerEvent(
    Collider Collider, Camera Camera, Vector2 Position, Vector2 PressPosition, Vector3 PressPoint);

/// <summary>Told when the pointer goes down over its object's collider.</summary>
public interface IPointerPressHandler
{
    void OnPointerPress(PointerEvent e);
}

/// <summary>Told once in every frame after the press while the pointer stays down, moved or not.</summary>
public interface IPointerDragHandler
{
    void OnPointerDrag(PointerEvent e);
}

/// <summary>Told when the pointer that pressed its object's collider comes up, wherever the pointer is then.</summary>
public interface IPointerReleaseHandler
{
    void OnPointerRelease(PointerEvent e);
}
