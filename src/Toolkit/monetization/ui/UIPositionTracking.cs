using System.Numerics;
using Kerbside.Engine;

namespace com.brindlecove.UI;

/// <summary>
/// Puts its object where another one is, plus a displacement: on its first frame, and every frame while
/// <see cref="isContinuesTrackOfPosition"/> is set. A UI element following an object of the world is placed at that
/// object's screen point (through the main camera), anchored at its parent's lower left corner (a parent that fills
/// the canvas), with the displacement in reference units; anything else takes the world position plus the displacement.
/// </summary>
public sealed class UIPositionTracking : Component
{
    public Transform? UIPosition;
    public Vector3 displacement;
    public bool isContinuesTrackOfPosition;

    protected override void Start() => Track();

    protected override void LateUpdate()
    {
        if (isContinuesTrackOfPosition) Track();
    }

    public void Track()
    {
        if (UIPosition is null || UIPosition.GameObject.IsDestroyed) return;
        var own = GetComponent<RectTransform>();
        var followsUi = UIPosition.GameObject.GetComponent<RectTransform>() is not null;
        if (own is not null && !followsUi && own.Canvas is { } canvas && Engine.Cameras.Main is { } camera)
        {
            var screen = camera.WorldToScreenPoint(UIPosition.Position);
            var scale = canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1f;
            own.SetAnchors(Vector2.Zero, Vector2.Zero);
            own.AnchoredPosition = new Vector2(screen.X, screen.Y) / scale + new Vector2(displacement.X, displacement.Y);
            return;
        }
        Transform.Position = UIPosition.Position + displacement;
    }
}
