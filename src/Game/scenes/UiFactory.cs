using System.Numerics;
using Kerbside.Engine;

/// <summary>
/// The scenes' small UI factory on the 1080 × 1920 reference screen: rounded boxes placed by an anchor point (the
/// pivot sits on the anchor, at the same fraction of the box), empty areas placed the same way, and text labels.
/// Each scene's own look (its colours, its shadows) lives beside its UI and is passed in here.
/// </summary>
public static class UiFactory
{
    /// <summary>A box's drop shadow: how far down it falls and its colour.</summary>
    public readonly record struct BoxShadow(float Drop, Color Color);

    /// <summary>An empty element placed by its anchor point, on its parent's layer.</summary>
    public static GameObject Area(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        GameObject go = parent.CreateChild(name);
        go.Layer = parent.Layer;
        go.AddComponent<RectTransform>(r =>
        {
            r.SetAnchors(anchor, anchor);
            r.Pivot = anchor;
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });
        return go;
    }

    /// <summary>A rounded box placed like <see cref="Area"/>, with a drop shadow when <paramref name="shadow"/> is given.</summary>
    public static GameObject Box(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        float radius, BoxShadow? shadow, bool raycast)
    {
        GameObject go = Area(parent, name, anchor, position, size);
        go.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = radius;
            i.Shadow = shadow is not null;
            if (shadow is { } s)
            {
                i.ShadowOffset = new Vector2(0, -s.Drop);
                i.ShadowColor = s.Color;
            }
            i.RaycastTarget = raycast;
        });
        return go;
    }

    /// <summary>A label centred on <paramref name="position"/> within its parent, in a box of <paramref name="box"/>.</summary>
    public static Label Text(GameObject parent, string name, string text, float size, Color color, Vector2 position, Vector2 box,
        TextAlignment alignment, bool wrap)
    {
        GameObject go = parent.CreateChild(name);
        go.Layer = parent.Layer;
        go.AddComponent<RectTransform>(r =>
        {
            r.AnchoredPosition = position;
            r.SizeDelta = box;
        });
        return go.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Color = color;
            l.Alignment = alignment;
            l.WordWrap = wrap;
        });
    }
}
