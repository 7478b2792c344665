using System.Numerics;
using Kerbside.Engine;

/// <summary>
/// A handle of the toolkit gallery that follows the pointer while dragged, kept inside its parent's rectangle;
/// <see cref="moved"/> hears its new place (its anchored position, in reference units from the parent's centre).
/// </summary>
public sealed class ToolkitDraggable : Component, IUiPointerHandler
{
    public Action<Vector2>? moved;
    public Action? released;

    private RectTransform? m_Rect;
    private Vector2 m_Grab;
    private bool m_Dragging;

    public bool IsDragging => m_Dragging;

    /// <summary>The handle's place in reference units from its parent's centre.</summary>
    public Vector2 Position => m_Rect?.AnchoredPosition ?? Vector2.Zero;

    protected override void Awake() => m_Rect = GetComponent<RectTransform>();

    /// <summary>Moves the handle from code (kept inside the parent) and tells the listener.</summary>
    public void MoveTo(Vector2 position)
    {
        if (m_Rect is null) return;
        m_Rect.AnchoredPosition = Clamp(position);
        moved?.Invoke(m_Rect.AnchoredPosition);
    }

    void IUiPointerHandler.OnUiPress(UiPointerEvent e)
    {
        if (m_Rect is null) return;
        m_Dragging = true;
        m_Grab = m_Rect.AnchoredPosition - e.Position / UnitsToPixels();
    }

    void IUiPointerHandler.OnUiDrag(UiPointerEvent e)
    {
        if (m_Dragging) MoveTo(m_Grab + e.Position / UnitsToPixels());
    }

    void IUiPointerHandler.OnUiRelease(UiPointerEvent e)
    {
        if (!m_Dragging) return;
        m_Dragging = false;
        released?.Invoke();
    }

    protected override void OnDisable() => m_Dragging = false;

    private float UnitsToPixels() => m_Rect?.Canvas?.ScaleFactor is { } s and > 0 ? s : 1f;

    private Vector2 Clamp(Vector2 p)
    {
        if (Transform.Parent?.GameObject.GetComponent<RectTransform>() is not { } parent || m_Rect is null) return p;
        var half = (parent.SizeDelta - m_Rect.SizeDelta) * 0.5f;
        return new Vector2(Math.Clamp(p.X, -MathF.Max(0, half.X), MathF.Max(0, half.X)), Math.Clamp(p.Y, -MathF.Max(0, half.Y), MathF.Max(0, half.Y)));
    }
}
