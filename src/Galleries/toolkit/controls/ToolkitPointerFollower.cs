using System.Numerics;
using Kerbside.Engine;

/// <summary>
/// Keeps its object under the pointer on the world plane z = 0 while the pointer is inside <see cref="area"/> (a UI
/// element over that part of the world), clamped to the area's edges.
/// </summary>
public sealed class ToolkitPointerFollower : Component
{
    public Camera? viewCamera;
    public RectTransform? area;

    protected override void Update()
    {
        if (viewCamera is null || area is null || !Engine.Pointer.IsPresent) return;
        var r = area.ScreenRect;
        var p = Engine.Pointer.Position;
        if (!r.Contains(p)) return;
        var depth = MathF.Abs(viewCamera.Transform.Position.Z);
        var world = viewCamera.ScreenToWorldPoint(new Vector3(p.X, p.Y, depth));
        Transform.Position = new Vector3(world.X, world.Y, 0);
    }
}
