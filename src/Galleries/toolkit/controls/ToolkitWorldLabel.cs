using System.Numerics;
using Kerbside.Engine;

/// <summary>Keeps a UI element over a world object: each frame it is placed where the gallery's camera shows
/// <see cref="target"/> plus <see cref="offset"/> (reference units), and hidden while the target is inactive or gone.</summary>
public sealed class ToolkitWorldLabel : Component
{
    public Transform? target;
    public Camera? viewCamera;
    public Vector2 offset;

    private RectTransform? m_Rect;

    protected override void Awake() => m_Rect = GetComponent<RectTransform>();

    protected override void LateUpdate() => Place();

    public void Place()
    {
        if (m_Rect is null || viewCamera is null || Transform.Parent?.GameObject.GetComponent<RectTransform>() is not { } parent) return;
        var shown = target is not null && !target.GameObject.IsDestroyed && target.GameObject.ActiveInHierarchy;
        foreach (var g in GameObject.GetComponentsInChildren<Graphic>(includeInactive: true)) g.Enabled = shown;
        if (!shown) return;
        var screen = viewCamera.WorldToScreenPoint(target!.Position);
        var scale = m_Rect.Canvas?.ScaleFactor ?? 1f;
        var centre = parent.ScreenRect.Center;
        m_Rect.AnchoredPosition = (new Vector2(screen.X, screen.Y) - centre) / scale + offset;
    }
}
