using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// Tweens of UI elements: anchored position (both axes or one), image fill and graphic colour. Each starts from the
/// element's value when it starts playing, is tied to the element's object, and passes the element as the
/// callbacks' state, so making one captures nothing. A caption that grows tweens its transform's local scale
/// (<see cref="TransformTweens.TweenLocalScale(Transform, Vector3, float)"/>).
/// </summary>
public static class UiTweens
{
    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 to, float duration) =>
        Runner(rect).To(rect, static o => ((RectTransform)o).AnchoredPosition,
            static (o, v) => ((RectTransform)o).AnchoredPosition = v, to, duration).SetTarget(rect.GameObject);

    /// <summary>The anchored x alone; y stays whatever else sets it.</summary>
    public static Tween TweenAnchoredPositionX(this RectTransform rect, float to, float duration) =>
        Runner(rect).To(rect, static o => ((RectTransform)o).AnchoredPosition.X,
            static (o, v) =>
            {
                var r = (RectTransform)o;
                r.AnchoredPosition = r.AnchoredPosition with { X = v };
            }, to, duration).SetTarget(rect.GameObject);

    /// <summary>The anchored y alone; x stays whatever else sets it.</summary>
    public static Tween TweenAnchoredPositionY(this RectTransform rect, float to, float duration) =>
        Runner(rect).To(rect, static o => ((RectTransform)o).AnchoredPosition.Y,
            static (o, v) =>
            {
                var r = (RectTransform)o;
                r.AnchoredPosition = r.AnchoredPosition with { Y = v };
            }, to, duration).SetTarget(rect.GameObject);

    /// <summary>The image's fill amount (0 to 1; the image clamps what lies outside).</summary>
    public static Tween TweenFill(this Image image, float to, float duration) =>
        Runner(image).To(image, static o => ((Image)o).FillAmount, static (o, v) => ((Image)o).FillAmount = v, to, duration)
            .SetTarget(image.GameObject);

    /// <summary>The colour of an image or a label, alpha included.</summary>
    public static Tween TweenColor(this Graphic graphic, Color to, float duration) =>
        Runner(graphic).To(graphic, static o => ((Graphic)o).Color, static (o, v) => ((Graphic)o).Color = v, to, duration)
            .SetTarget(graphic.GameObject);

    private static TweenRunner Runner(Component element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (element.IsDestroyed || element.GameObject.IsDestroyed)
            throw new InvalidOperationException($"Cannot tween '{element.GameObject.Name}': it was destroyed.");
        return element.Engine.Tweens;
    }
}
