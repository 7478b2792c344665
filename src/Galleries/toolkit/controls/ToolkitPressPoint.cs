using System.Numerics;
using Kerbside.Engine;

/// <summary>Tells <see cref="pressed"/> the world point where the pointer pressed its object's collider.</summary>
public sealed class ToolkitPressPoint : Component, IPointerPressHandler
{
    public Action<Vector3>? pressed;

    public void OnPointerPress(PointerEvent e) => pressed?.Invoke(e.PressPoint);
}
